using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.SquadAi;

/// <summary>The player the bots fight: the game's (<see cref="SquadSeams.Player"/>) or the kit's player body of the scene.</summary>
public static class SquadPlayer
{
    private static KitPlayer? kit;

    public static ISquadPlayer? Current
    {
        get
        {
            if (SquadSeams.Player is { } p) return p;
            var body = Objects.FindOfType<PlayerBody>();
            if (body is null) return null;
            if (kit is null || kit.Body != body) kit = new KitPlayer(body);
            return kit;
        }
    }
}

/// <summary>The kit's player body as the bots see it: a blue target while it lives.</summary>
public sealed class KitPlayer(PlayerBody body) : ISquadPlayer
{
    public PlayerBody Body { get; } = body;

    public Transform? Target => Body.Alive() && Body.IsActiveAndEnabled && !Body.IsDead ? Body.Transform : null;

    public Vector3 AimPoint => Body.Transform.Position + Body.Transform.Up * 1.2f;

    public void Hit(float damage, SquadBrain shooter)
    {
        Body.ApplyDamage(damage, shooter.Transform, melee: false, shooter.GameObject, new DamageRecord(damage, shooter.GameObject));
        var overlay = DamageDirectionOverlay.Instance;
        if (overlay.Alive()) overlay!.AddIndicator(shooter.GameObject);
    }
}
