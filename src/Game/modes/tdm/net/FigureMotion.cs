using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.Net;

namespace Dustline.Game;

/// <summary>
/// How one command moves a person's figure, the same on the host (which moves the bot's body by it) and on a
/// client (which predicts its own figure by it): the look is the command's; the stick, turned by the yaw, moves
/// the figure one tick at the bot body's walking speed, or its running speed while sprinting, along the
/// walkable grid (the whole way, else along one axis, else not at all).
/// </summary>
public static class FigureMotion
{
    /// <summary>A squad bot's walking and running speeds (m/s), which a person's figure keeps.</summary>
    public const float WalkSpeed = 2.2f, RunSpeed = 4.2f;

    /// <summary>How far above or below the grid a step may find its footing.</summary>
    private const float Footing = 0.6f;

    public static FigurePose Step(FigurePose pose, in InputCommand command) => Step(pose, command, WalkSpeed, RunSpeed);

    public static FigurePose Step(FigurePose pose, in InputCommand command, float walkSpeed, float runSpeed)
    {
        var look = pose with { Yaw = command.Yaw, Pitch = command.Pitch };
        var stick = command.Move;
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        if (stick == Vector2.Zero || !float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return look;
        var speed = command.Holds(InputButtons.Sprint) ? runSpeed : walkSpeed;
        var turn = Mathx.Euler(0f, command.Yaw, 0f);
        var forward = Vector3.Transform(-Vector3.UnitZ, turn);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var to = pose.Position + (right * stick.X + forward * stick.Y) * (speed / NetProtocol.TickRate);
        return look with { Position = Walk(pose.Position, to) };
    }

    private static Vector3 Walk(Vector3 from, Vector3 to)
    {
        if (Navigation.Grid is not { } grid) return to;
        foreach (var goal in (ReadOnlySpan<Vector3>)[to, new(to.X, from.Y, from.Z), new(from.X, from.Y, to.Z)])
        {
            if (goal == from || !grid.LineWalkable(from, goal)) continue;
            return grid.SamplePosition(goal, Footing, out var onGrid) ? onGrid : goal;
        }
        return from;
    }
}
