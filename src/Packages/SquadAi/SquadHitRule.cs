using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.SquadAi;

/// <summary>
/// The player's direct hits on squad bots, through the kit's <see cref="KitSeams.DirectHitRule"/>: a hit on a
/// <see cref="HitBox"/> of a red bot deals the weapon's damage through the box, with the player as attacker;
/// a hit on a blue bot (a team mate) is taken and does nothing. Hits on anything else go to the rule this one
/// was installed over, then to the kit. The game's own rule can stand in its place and use
/// <see cref="HitBox"/> and <see cref="BotHealth"/> the same way.
/// </summary>
public sealed class SquadHitRule : IDirectHitRule
{
    public IDirectHitRule? next;

    /// <summary>Installs a rule over whatever rule is plugged in now; returns it.</summary>
    public static SquadHitRule Install()
    {
        var rule = new SquadHitRule { next = KitSeams.DirectHitRule };
        KitSeams.DirectHitRule = rule;
        return rule;
    }

    public bool OnDirectHit(PlayerWeapon weapon, in RaycastHit hit)
    {
        var box = HitBox.Of(hit.Collider);
        if (box?.Health is not { } health) return next?.OnDirectHit(weapon, hit) ?? false;
        if (!health.isEnemy) return true;
        var attacker = BotAttacker.FromPlayer(weapon.player?.Transform ?? weapon.Transform, weapon.GameObject.Name);
        var living = !health.IsDead;
        box.ApplyDamage(weapon.damage, attacker);
        if (living) weapon.RegisterHit(box.IsHead);
        return true;
    }
}
