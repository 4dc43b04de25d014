using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>
/// The team-deathmatch rules in the kit's and the squad package's seams, on while
/// <see cref="RespawnTDMChar.instance"/> is set. The player's direct hit on a live red bot is credited and
/// hurts only on a head box or once the bot is down to 25 health. Each lethal hit on a bot goes to the match's
/// score once (<see cref="TdmScore.Credit"/>); the first on a body also asks for the respawn and, for the
/// player's kill, places the effect, shows the killer badge and drops a weapon.
/// </summary>
public sealed class TdmRules : IDirectHitRule, IBotDeathRules
{
    /// <summary>At or below this health any hit of the player counts.</summary>
    public const float CreditHealth = 25f;
    /// <summary>The player's hits deal this times the box's multiplier.</summary>
    public const float PlayerHitDamage = 7f;
    public const float EffectSeconds = 2f;
    public const float DropSeconds = 15f;

    private IDirectHitRule? nextHit;
    private IBotDeathRules? nextDeath;

    private static bool On => RespawnTDMChar.instance is not null;

    /// <summary>Plugs the rules in over whatever is there (once per run).</summary>
    public static void Install()
    {
        var rules = KitSeams.DirectHitRule as TdmRules ?? SquadSeams.DeathRules as TdmRules ?? new TdmRules();
        if (KitSeams.DirectHitRule != rules)
        {
            rules.nextHit = KitSeams.DirectHitRule ?? new SquadHitRule();
            KitSeams.DirectHitRule = rules;
        }
        if (SquadSeams.DeathRules != rules)
        {
            rules.nextDeath = SquadSeams.DeathRules;
            SquadSeams.DeathRules = rules;
        }
    }

    public bool OnDirectHit(PlayerWeapon weapon, in RaycastHit hit)
    {
        if (On && HitBox.Of(hit.Collider) is { } box && PlayerHit(weapon, box)) return true;
        return nextHit?.OnDirectHit(weapon, hit) ?? false;
    }

    /// <summary>
    /// The player's hit on <paramref name="box"/>; false when the box does not belong to a live red bot
    /// (the package's own rule takes it then).
    /// </summary>
    public static bool PlayerHit(PlayerWeapon weapon, HitBox box)
    {
        if (box.Health is not { } health || health.GameObject.Tag != KitTags.Enemy) return false;
        var tdm = TdmBotHealth.Of(health);
        if (!health.IsDead) weapon.RegisterHit(box.IsHead);
        if (health.health > CreditHealth && box.damageMultiplier <= HitBox.HeadAbove)
        {
            tdm.isHitByPlayer = false;
            Log.Write("Hitting !!!" + "False");
            return true;
        }
        tdm.isHeadShot = box.damageMultiplier > HitBox.HeadAbove;
        tdm.isHitByPlayer = true;
        var attacker = BotAttacker.FromPlayer(weapon.player?.Transform ?? weapon.Transform, weapon.GameObject.Name);
        box.ApplyDamage(PlayerHitDamage, attacker);
        return true;
    }

    public void LethalHit(BotHealth victim, in BotHit hit, bool killing)
    {
        if (!On)
        {
            nextDeath?.LethalHit(victim, hit, killing);
            return;
        }
        Log.Write("Health goes to zero");
        if (killing) CombatFeed.BotKilled(victim, hit);
        var tdm = TdmBotHealth.Of(victim);
        var gm = GameManger.instance;
        var team = victim.isEnemy ? TdmTeam.Red : TdmTeam.Blue;
        var scores = !tdm.once;
        var byPlayer = scores && victim.isEnemy && tdm.isHitByPlayer;
        if (scores) Death(victim, tdm, gm);
        gm?.Match.Score.Credit(new TdmKill(new TdmPlace(team, tdm.my_index), scores, byPlayer));
    }

    // The first lethal hit on a body: the respawn, and for the player's kill its effect, badge and drop.
    private static void Death(BotHealth victim, TdmBotHealth tdm, GameManger? gm)
    {
        var respawner = RespawnTDMChar.instance;
        var name = victim.GameObject.Name;
        tdm.once = true;
        if (!victim.isEnemy)
        {
            respawner?.CompanionRespawn(name);
            return;
        }
        respawner?.EnemyRespawn(name);
        Log.Write("Is Hit by Player :" + (tdm.isHitByPlayer ? "True" : "False"));
        if (!tdm.isHitByPlayer) return;
        var at = victim.Transform.Position;
        if (gm?.vfxEffects is { } fx)
        {
            var effect = Objects.Instantiate(fx, at, System.Numerics.Quaternion.Identity);
            effect.SetActive(true);
            Objects.Destroy(effect, EffectSeconds);
        }
        if (gm?.killerBadge is { } badge) badge.GameObject.SetActive(true);
        if (DisableBdges.instance.Alive()) DisableBdges.instance!.isOn = true;
        if (tdm.randWeapon >= 0 && tdm.randWeapon < tdm.weapons.Length && tdm.weapons[tdm.randWeapon] is { } drop)
        {
            var copy = Objects.Instantiate(drop, at, System.Numerics.Quaternion.Identity);
            copy.SetActive(true);
            Objects.Destroy(copy, DropSeconds);
        }
        tdm.isHitByPlayer = false;
        tdm.isHeadShot = false;
    }
}
