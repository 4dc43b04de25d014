using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Net;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>
/// Lands a person's shot on the host as its shooter saw the match: every figure rewound by the shooter's view
/// time (within <see cref="HitHistory.MaxRewindSeconds"/>), the world as it stands. The nearest figure hit takes
/// the gun's damage through its hit box of that multiplier (the host's player through its body); a wall in
/// front stops the shot, and so does a team mate, unharmed.
/// </summary>
internal sealed class HostShotJudge(HostMatch match) : IShotJudge
{
    private const int WorldMask = 1 << KitLayers.World;
    private readonly List<RaycastHit> _hits = new(8);

    public Vector3 Land(BotGun gun, Vector3 from, Vector3 direction, float range)
    {
        var shooter = match.FigureOf(gun.brain);
        if (shooter is null) return from + direction * range;
        var viewTime = shooter.Client is { } c ? c.Last.ViewMs / 1000.0 : match.HostNow;
        // A person's shot leaves from their eye, as the client's camera aimed it, not the bot body's.
        if (shooter is { Piloted: not null, Client: { } client }) from = shooter.Pose.Position + Vector3.UnitY * MoveRule.Eye(client.Last);
        var judgeTime = HitHistory.JudgeTime(match.HostNow, viewTime);
        var (reach, verdict, victim) = Judge(gun, shooter, from, direction, range, judgeTime);
        NetTrace.Current?.Shot(match.HostNow, shooter.Id, viewTime, judgeTime, from, direction, range, verdict, victim);
        return from + direction * reach;
    }

    // How far the shot went, what it met and the figure it met (-1 for none), dealing the damage of a hit.
    private (float Reach, string Verdict, int Victim) Judge(BotGun gun, HostFigure shooter, Vector3 from, Vector3 direction, float range, double judgeTime)
    {
        var hit = match.History.Raycast(shooter.Id, from, direction, range, judgeTime);
        var reach = hit?.Distance ?? range;
        if (Wall(from, direction, reach) is { } wall) return (wall, NetTrace.Wall, -1);
        if (hit is not { } h) return (range, NetTrace.Miss, -1);
        var victim = match.Figures[h.Figure];
        if (victim.Red == shooter.Red) return (h.Distance, NetTrace.Mate, h.Figure);
        var attacker = gun.brain is { } b ? BotAttacker.FromBot(b) : BotAttacker.None;
        if (victim.Body is null)
        {
            if (gun.brain is not null) SquadPlayer.Current?.Hit(gun.damage * HitBox.MultiplierOf(BodyPart.Torso), gun.brain);
            Landed(shooter, h.Multiplier);
            return (h.Distance, NetTrace.Hit, h.Figure);
        }
        if (Box(victim.Body, h.Multiplier) is { } box) box.ApplyDamage(gun.damage, attacker);
        else victim.Body.ApplyDamage(gun.damage * h.Multiplier, null, attacker);
        Landed(shooter, h.Multiplier);
        return (h.Distance, NetTrace.Hit, h.Figure);
    }

    // The shooter's own tally of shots that met a foe, as its weapon panel shows it.
    private static void Landed(HostFigure shooter, float multiplier)
    {
        shooter.Hits++;
        if (multiplier >= HitBox.MultiplierOf(BodyPart.Head)) shooter.Heads++;
    }

    private float? Wall(Vector3 from, Vector3 direction, float reach)
    {
        _hits.Clear();
        Physics.RaycastAll(from, direction, _hits, reach, WorldMask, TriggerQuery.Ignore);
        float? nearest = null;
        foreach (var w in _hits)
            if (HitBox.Of(w.Collider) is null && (nearest is null || w.Distance < nearest)) nearest = w.Distance;
        return nearest;
    }

    // The victim's hit box of the multiplier the rewound volume carried.
    private static HitBox? Box(BotHealth body, float multiplier)
    {
        HitBox? best = null;
        foreach (var box in body.GameObject.GetComponentsInChildren<HitBox>())
            if (best is null || MathF.Abs(box.damageMultiplier - multiplier) < MathF.Abs(best.damageMultiplier - multiplier)) best = box;
        return best;
    }
}
