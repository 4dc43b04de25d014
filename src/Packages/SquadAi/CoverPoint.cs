using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.SquadAi;

/// <summary>
/// A place a designer marks as cover (beside a wall, behind a crate). Bots move between cover points and run
/// to one that a threat cannot see when they come under fire; one bot holds a point at a time.
/// </summary>
public sealed class CoverPoint : Behaviour
{
    private static List<CoverPoint> live = new();

    /// <summary>The bot holding this point, if any.</summary>
    public SquadBrain? occupant;

    public static IReadOnlyList<CoverPoint> Live => live;

    public Vector3 Position => Transform.Position;

    public bool IsFree(SquadBrain asking) => !occupant.Alive() || occupant == asking || occupant!.IsDead;

    protected override void OnEnable() => live.Add(this);
    protected override void OnDisable() => live.Remove(this);

    /// <summary>Whether the world blocks the view from <paramref name="eye"/> to a standing bot's chest at this point.</summary>
    public bool HiddenFrom(Vector3 eye, float chestHeight = 1.2f)
    {
        var p = Position + Vector3.UnitY * chestHeight;
        var d = p - eye;
        var len = d.Length();
        if (len < 1e-3f) return false;
        return Physics.Raycast(eye, d / len, len - 0.2f, KitLayers.Mask(KitLayers.World), TriggerQuery.Ignore);
    }
}
