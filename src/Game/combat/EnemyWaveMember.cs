using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// On a wave's enemy: as each copy appears it steps aside from its spawn point (copies may share one) and
/// goes to look where the player is.
/// </summary>
public sealed class EnemyWaveMember : Behaviour
{
    /// <summary>How far from its spawn point a copy may stand.</summary>
    public float scatter = 3f;

    protected override void OnStart()
    {
        var offset = Rand.InsideUnitCircle() * scatter;
        var at = Transform.Position + new Vector3(offset.X, 0f, offset.Y);
        if (Navigation.SamplePosition(at, 2f, out var onGrid)) at = onGrid;
        if (GetComponent<NavAgent>() is { } agent && agent.Warp(at)) { }
        else Transform.Position = at;
        if (GetComponent<NpcBrain>() is { playerBody: { IsDead: false } player } brain) brain.Investigate(player.Transform.Position);
    }
}
