using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.Net;

namespace Dustline.Game;

/// <summary>
/// How one command moves a person's figure in the match's world, the same on the host (which moves the seated
/// bot's body by it) and on a client (which predicts its own figure by it): <see cref="MoveRule"/> along the
/// ground, then along the walkable grid (the whole way, else along one axis, else not at all).
/// </summary>
public static class FigureMotion
{
    /// <summary>How far above or below the grid a step may find its footing.</summary>
    private const float Footing = 0.6f;

    public static MoveState Step(MoveState state, InputCommand command)
    {
        var next = MoveRule.Step(state, command);
        return next with { Position = Walk(state.Position, next.Position) };
    }

    private static Vector3 Walk(Vector3 from, Vector3 to)
    {
        if (from == to || Navigation.Grid is not { } grid) return to;
        foreach (var goal in (ReadOnlySpan<Vector3>)[to, new(to.X, from.Y, from.Z), new(from.X, from.Y, to.Z)])
        {
            if (goal == from || !grid.LineWalkable(from, goal)) continue;
            return grid.SamplePosition(goal, Footing, out var onGrid) ? onGrid : goal;
        }
        return from;
    }
}
