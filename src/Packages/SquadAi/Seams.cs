using Dustline.Engine;

namespace Dustline.Packages.SquadAi;

// Every place where the game changes the squad bots' behaviour. The package never names a game script: it
// calls the interfaces below through SquadSeams, and the game plugs its implementations in when its scene
// loads (class-wide, so a new run starts with none). With nothing plugged in, the bots play on their own rules.
//
//   DeathRules   every hit that leaves a bot at 0 health or less: the killing one and each later hit on the
//                dead body (scoring, credit, respawn requests)
//   DamageRule   sees each hit before it lands and may change or drop its damage
//   Player       the player's side: its transform, whether it lives, and how a bot's shot hurts it
//   BotGun.judge where a gun's shot lands, in place of the scene's colliders now (a shot judged as its
//                shooter saw the others); SquadBrain.piloted switches the brain off while something else
//                moves, turns and fires the body, which stays a target for the other bots
//
// The player's weapon reaches the bots through the kit's DirectHitRule seam: SquadHitRule routes a direct hit
// on a HitBox to the bot's health; the game may install its own rule instead (HitBox gives it what it needs).

/// <summary>Who dealt a hit: a bot, the player, or something named only (a weapon object).</summary>
public readonly record struct BotAttacker(Transform? Transform, SquadBrain? Bot, bool IsPlayer, string Name)
{
    public static BotAttacker FromBot(SquadBrain bot) => new(bot.Transform, bot, false, bot.GameObject.Name);
    public static BotAttacker FromPlayer(Transform? player, string name = "Player") => new(player, null, true, name);
    public static readonly BotAttacker None = new(null, null, false, "");

    /// <summary>The attacker's team: the player is blue.</summary>
    public SquadTeam Team => IsPlayer ? SquadTeam.Blue : Bot?.Team ?? SquadTeam.None;
}

/// <summary>One hit that reached a bot's health: the damage after the hit box's multiplier.</summary>
public readonly record struct BotHit(float Amount, HitBox? Box, BotAttacker Attacker);

/// <summary>A bot's death: the victim, the killer (a bot or the player) and the box of the last hit.</summary>
public readonly record struct BotDeath(BotHealth Victim, BotAttacker Killer, HitBox? Box);

/// <summary>What the game does when a hit leaves a bot at 0 health or less.</summary>
public interface IBotDeathRules
{
    /// <summary>
    /// Called after the health fell to 0 or less: once with <paramref name="killing"/> set (the death, before
    /// the package's own death handling), then once for every later hit on the dead body.
    /// </summary>
    void LethalHit(BotHealth victim, in BotHit hit, bool killing);
}

/// <summary>Sees each hit on a bot before it lands.</summary>
public interface IBotDamageRule
{
    /// <summary>The damage to apply (after the box's multiplier); 0 or less drops the hit.</summary>
    float Adjust(BotHealth victim, in BotHit hit);
}

/// <summary>The player as the bots see it.</summary>
public interface ISquadPlayer
{
    /// <summary>The player's transform while it can be fought; null otherwise.</summary>
    Transform? Target { get; }

    /// <summary>Where bots aim at the player (its chest).</summary>
    System.Numerics.Vector3 AimPoint { get; }

    /// <summary>A bot's shot hit the player's colliders.</summary>
    void Hit(float damage, SquadBrain shooter);
}

/// <summary>Decides where a bot gun's shot lands instead of the scene's colliders as they stand now.</summary>
public interface IShotJudge
{
    /// <summary>Lands the shot leaving <paramref name="from"/> along <paramref name="direction"/> (length 1) within
    /// <paramref name="range"/>, dealing its damage; returns where it ended (for the tracer).</summary>
    System.Numerics.Vector3 Land(BotGun gun, System.Numerics.Vector3 from, System.Numerics.Vector3 direction, float range);
}

/// <summary>The seams the game plugs in at start-up.</summary>
public static class SquadSeams
{
    public static IBotDeathRules? DeathRules;
    public static IBotDamageRule? DamageRule;
    /// <summary>The player; when unset the kit's player body in the scene is used (<see cref="KitPlayer"/>).</summary>
    public static ISquadPlayer? Player;
}
