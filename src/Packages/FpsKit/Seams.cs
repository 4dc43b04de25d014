using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

// Every place where the game changes the kit's behaviour. The kit never names a game script: it calls the
// interfaces below through KitSeams, and the game plugs its implementations in when its scene loads
// (class-wide, so a new run starts with none). With nothing plugged in, the kit plays on its own rules.
//
//   Counters       enemy bodies count in when enabled and one kill when their hit points cross zero
//   PlayerDeath    after the death sound: the game fails the mission, or revives in team deathmatch
//   HeadShots      a head hit of the player's weapon (direct path: only when lethal; applied path: always)
//   Hud            health after each hit and heal, clip size and rounds every frame, the weapon icon on each
//                  selection, the ammunition message, the auto-fire switch, the full-screen map
//   KillCamera     a lethal shot of over 15 m on the last counted enemy becomes a bullet the game flies;
//                  the game calls PlayerWeapon.DeliverKillShot when it arrives
//   DirectHitRule  team deathmatch takes over the player's direct hits (credit and its own damage)
//   BotObjectives  where the player bot goes once no counted enemy is left, and the button back into play
//   CombatLog      each pull of the player's trigger once its hits are known, and each character's death
//                  (the game's kill feed and round stats)
//   IUsable        what the use key works on (the kit's pickups and the game's objective items)
//   ISquadCaptain  the squad package's captain, wired by the game's squad setter

/// <summary>The mission's kill counters: the kit only adds to them.</summary>
public interface ICombatCounters
{
    /// <summary>An enemy body became enabled in the scene (once per enable).</summary>
    void EnemyEnabled(NpcBody enemy);

    /// <summary>An enemy body's hit points fell from above 0 to 0 or below (once per enemy).</summary>
    void EnemyKilled(NpcBody enemy);

    /// <summary>Enemies killed so far in the mission.</summary>
    int Killed { get; }

    /// <summary>The mission's kill target.</summary>
    int Total { get; }
}

/// <summary>What happens once the player's body has died and its death sound has played.</summary>
public interface IPlayerDeathHandler
{
    void PlayerDied(PlayerBody body);
}

/// <summary>A hit on a location tagged "Head" that counts as a head shot.</summary>
public interface IHeadShotListener
{
    void HeadShot(HitLocation location);
}

/// <summary>The head-up display the kit writes into.</summary>
public interface IHud
{
    /// <summary>After every hit taken and every heal: the player's hit points.</summary>
    void HealthChanged(float hitPoints);

    /// <summary>When a weapon starts, when one is selected and every frame: the current weapon's clip size.</summary>
    void ClipSize(int rounds);

    /// <summary>Every frame: the rounds left in the current clip.</summary>
    void RoundsLeft(int rounds);

    /// <summary>Each weapon selection, with the kit slot being selected.</summary>
    void WeaponSelected(int slot);

    /// <summary>An ammunition pickup was taken.</summary>
    void AmmoPickedUp();

    /// <summary>Whether the auto-fire switch is on.</summary>
    bool AutoFireOn { get; }

    /// <summary>The full-screen map opened (true) or returned to its small view (false).</summary>
    void FullMapShown(bool shown);
}

/// <summary>A lethal long shot on the last counted enemy, replaced by a visible bullet.</summary>
public readonly record struct KillShot(PlayerWeapon Weapon, HitLocation? Location, NpcBody Enemy, Vector3 Point, float Damage, bool Head);

/// <summary>The kill camera: the kit decides when a shot starts it and builds the bullet; the game flies it.</summary>
public interface IKillCamera
{
    /// <summary>
    /// The kit has created <paramref name="bullet"/> at the weapon's bullet start and placed <paramref name="marker"/>
    /// at the hit point on <paramref name="hitPart"/>. The shot's damage waits for <see cref="PlayerWeapon.DeliverKillShot"/>.
    /// </summary>
    void BulletLaunched(GameObject bullet, GameObject marker, Transform hitPart, PlayerWeapon weapon, KillShot shot);
}

/// <summary>A rule that takes over a direct hit of the player's weapon (team deathmatch credit and damage).</summary>
public interface IDirectHitRule
{
    /// <summary>True when the rule handled the hit and the kit's own damage must not apply.</summary>
    bool OnDirectHit(PlayerWeapon weapon, in RaycastHit hit);
}

/// <summary>Where the player bot goes when no counted enemy is left.</summary>
public interface IBotObjectives
{
    /// <summary>Adds the objective objects the bot may walk to.</summary>
    void CollectObjectives(List<Transform> into);

    /// <summary>
    /// The handler of the button that takes the player from a panel shown over play back into it (the
    /// briefing's continue), while one is pressable; the bot presses it through the pointer as a person would.
    /// </summary>
    string? ButtonBackIntoPlay() => null;
}

/// <summary>A squad's captain in the squad-bot package; the game wires its members at load.</summary>
public interface ISquadCaptain
{
    void SetSquadMembers(IReadOnlyList<ISquadMember> members);
}

/// <summary>A follower of a squad captain.</summary>
public interface ISquadMember
{
    Transform Transform { get; }
}

/// <summary>An object the player's use action (E) picks up or works: the kit's pickups and the game's objective items.</summary>
public interface IUsable
{
    void PickUpItem(GameObject user);
}

/// <summary>What the game learns of the fight: the player's shots and the characters' deaths.</summary>
public interface ICombatLog
{
    /// <summary>
    /// One pull of the trigger of a gun or a melee weapon, after its hits: <paramref name="hit"/> when any of its
    /// pellets landed on a character (<see cref="PlayerWeapon.RegisterHit"/>), <paramref name="head"/> when one was a head.
    /// </summary>
    void ShotResolved(PlayerWeapon weapon, bool hit, bool head);

    /// <summary>A computer-controlled character died of <paramref name="hit"/>.</summary>
    void NpcKilled(NpcBody victim, in NpcHit hit);
}

/// <summary>The seams the game plugs in at start-up.</summary>
public static class KitSeams
{
    public static ICombatCounters? Counters;
    public static IPlayerDeathHandler? PlayerDeath;
    public static IHeadShotListener? HeadShots;
    public static IHud? Hud;
    public static IKillCamera? KillCamera;
    public static IDirectHitRule? DirectHitRule;
    public static IBotObjectives? BotObjectives;
    public static ICombatLog? CombatLog;
}
