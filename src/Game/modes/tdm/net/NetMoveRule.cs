using System.Numerics;
using Dustline.Packages.Net;

namespace Dustline.Game;

/// <summary>
/// One tick of a person's figure moved by its command on the ground plane: the stick turned by the look's yaw,
/// at walking speed or, pushed forward with sprint held, sprinting speed. The client predicts with it.
/// </summary>
public static class NetMoveRule
{
    public const float WalkSpeed = 4.2f, SprintSpeed = 7f;

    public static Vector3 Step(Vector3 at, InputCommand c)
    {
        var move = c.Move;
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        var yaw = c.Yaw * MathF.PI / 180f;
        var forward = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var speed = c.Holds(InputButtons.Sprint) && move.Y > 0f ? SprintSpeed : WalkSpeed;
        return at + (right * move.X + forward * move.Y) * (speed / NetProtocol.TickRate);
    }

    /// <summary>How far apart two positions are on the ground plane.</summary>
    public static float Apart(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
