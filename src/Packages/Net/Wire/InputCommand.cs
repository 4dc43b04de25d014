using System.Numerics;

namespace Dustline.Packages.Net;

/// <summary>
/// What a client's player did in one of its ticks: movement (x right, y forward, each −1 to 1), the look in
/// degrees, the buttons and the weapon in hand. <paramref name="ViewMs"/> is the host time, in milliseconds, at
/// which the client saw the others when it made the command; the host rewinds its hits to it.
/// </summary>
public readonly record struct InputCommand(uint Tick, uint ViewMs, Vector2 Move, float Yaw, float Pitch, InputButtons Buttons, byte Weapon)
{
    public bool Holds(InputButtons b) => (Buttons & b) == b;
}
