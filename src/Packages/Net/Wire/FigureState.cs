using System.Numerics;

namespace Dustline.Packages.Net;

/// <summary>One figure in a snapshot: where it stands and looks (degrees), its health, the weapon in hand and the
/// rounds in its clip, and its tallies: kills, deaths, and the shots of its own that the host landed on a foe (and of
/// those, on a head).</summary>
public readonly record struct FigureState(byte Id, FigureFlags Flags, Vector3 Position, float Yaw, float Pitch,
    ushort Health, byte Weapon, byte Kills, byte Deaths, byte Clip = 0, ushort Hits = 0, ushort Heads = 0)
{
    public bool Is(FigureFlags f) => (Flags & f) == f;
}
