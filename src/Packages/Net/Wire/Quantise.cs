using System.Numerics;

namespace Dustline.Packages.Net;

/// <summary>How the wire packs numbers: positions to 1/64 m within ±511 m, yaw to 1/182 degree, pitch to
/// 1/100 degree, a movement axis to 1/127; a value that is not a number goes as 0.</summary>
public static class Quantise
{
    /// <summary>Steps per metre of a position.</summary>
    public const float PositionScale = 64f;

    /// <summary>The largest distance from the origin a position keeps on the wire.</summary>
    public const float PositionRange = short.MaxValue / PositionScale;

    public static short Metres(float v) =>
        float.IsFinite(v) ? (short)Math.Clamp(MathF.Round(v * PositionScale), short.MinValue + 1, short.MaxValue) : (short)0;
    public static float Metres(short q) => q / PositionScale;

    public static void Position(WireWriter w, Vector3 p)
    {
        w.I16(Metres(p.X));
        w.I16(Metres(p.Y));
        w.I16(Metres(p.Z));
    }

    public static Vector3 Position(ref WireReader r) => new(Metres(r.I16()), Metres(r.I16()), Metres(r.I16()));

    /// <summary>Any angle, wrapped to 0–360.</summary>
    public static ushort Yaw(float degrees)
    {
        if (!float.IsFinite(degrees)) return 0;
        var turns = degrees / 360f;
        turns -= MathF.Floor(turns);
        return (ushort)((uint)MathF.Round(turns * 65536f) & 0xFFFF);
    }

    public static float Yaw(ushort q) => q * (360f / 65536f);

    /// <summary>Pitch from −90 to 90 degrees.</summary>
    public static short Pitch(float degrees) => float.IsFinite(degrees) ? (short)MathF.Round(Math.Clamp(degrees, -90f, 90f) * 100f) : (short)0;

    /// <summary>A pitch past ±90 marks the packet bad.</summary>
    public static float Pitch(ref WireReader r)
    {
        var q = r.I16();
        if (q is < -9000 or > 9000) r.Fail(WireFault.BadValue);
        return q / 100f;
    }

    public static sbyte Axis(float v) => float.IsFinite(v) ? (sbyte)MathF.Round(Math.Clamp(v, -1f, 1f) * 127f) : (sbyte)0;

    /// <summary>−128 is not written and marks the packet bad.</summary>
    public static float Axis(ref WireReader r)
    {
        var q = (sbyte)r.U8();
        if (q == sbyte.MinValue) r.Fail(WireFault.BadValue);
        return q / 127f;
    }

    /// <summary>A command as it arrives: its axes and angles rounded as the wire rounds them.</summary>
    public static InputCommand Command(in InputCommand c) => c with
    {
        Move = new(Axis(c.Move.X) / 127f, Axis(c.Move.Y) / 127f),
        Yaw = Yaw(Yaw(c.Yaw)),
        Pitch = Pitch(c.Pitch) / 100f,
    };
}
