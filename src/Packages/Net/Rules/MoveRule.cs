using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.Net;

/// <summary>
/// How one tick's command moves a person's figure along the ground: the stick (x right, y forward, at most full),
/// turned by the command's yaw, asks for walking speed, crouching or prone speed in those stances, or sprinting speed while
/// sprint is held with the stick forward and the trigger free; the figure's speed closes on that at
/// <see cref="Acceleration"/>. The same numbers drive the player's own walker, so the host's figure, the
/// client's prediction and what the player sees move alike, and no command can move a figure faster than
/// <see cref="SprintSpeed"/>.
/// </summary>
public static class MoveRule
{
    public const float WalkSpeed = 4.2f, SprintSpeed = 7f, CrouchSpeed = 2.2f, ProneSpeed = 1f;

    /// <summary>The eye above the feet, standing, crouched and prone (the walker's capsule scales it so); a
    /// person's shots leave from there on the host as they do from the client's camera.</summary>
    public const float EyeHeight = 1.62f, CrouchEyeHeight = 1.08f, ProneEyeHeight = 0.54f;

    /// <summary>The eye above the feet for the stance the command holds.</summary>
    public static float Eye(in InputCommand c) =>
        c.Holds(InputButtons.Prone) ? ProneEyeHeight : c.Holds(InputButtons.Crouch) ? CrouchEyeHeight : EyeHeight;

    /// <summary>Metres per second the speed changes by each second, starting and stopping.</summary>
    public const float Acceleration = 30f;

    public const float TickSeconds = 1f / NetProtocol.TickRate;

    /// <summary>The speed the command asks for.</summary>
    public static float Speed(in InputCommand c) =>
        c.Holds(InputButtons.Prone) ? ProneSpeed
        : c.Holds(InputButtons.Crouch) ? CrouchSpeed
        : c.Holds(InputButtons.Sprint) && c.Move.Y > 0f && !c.Holds(InputButtons.Fire) ? SprintSpeed
        : WalkSpeed;

    /// <summary>The figure one tick on: its speed moved toward the asked one, then its place by that speed.</summary>
    public static MoveState Step(in MoveState s, in InputCommand c)
    {
        var stick = c.Move;
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        var turn = Mathx.Euler(0f, float.IsFinite(c.Yaw) ? c.Yaw : 0f, 0f);
        var forward = Vector3.Transform(-Vector3.UnitZ, turn);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var wish = (right * stick.X + forward * stick.Y) * Speed(c);
        var v = Mathx.MoveTowards(new Vector3(s.Velocity.X, 0f, s.Velocity.Z), wish, Acceleration * TickSeconds);
        return new MoveState(s.Position + v * TickSeconds, v);
    }

    /// <summary>How far two positions are apart on the ground plane.</summary>
    public static float Apart(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
