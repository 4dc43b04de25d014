using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>
/// The game's side of the kit's combat log: each pull of the player's trigger goes to the round's stats, and
/// each death, of a kit character or a match bot, to the kill feed with the killer's weapon and whether the
/// killing hit was on the head.
/// </summary>
public sealed class CombatFeed : ICombatLog
{
    public static readonly CombatFeed Log = new();

    /// <summary>What the computer-controlled fighters carry, as the feed names it.</summary>
    public const string NpcWeapon = "Rifle";

    public void ShotResolved(PlayerWeapon weapon, bool hit, bool head) =>
        RoundStats.Current?.Shot(WeaponName(weapon), hit, head);

    public void NpcKilled(NpcBody victim, in NpcHit hit)
    {
        if (KillFeed.Instance is not { } feed) return;
        var (killer, friend) = hit.ByPlayer ? (KillFeed.PlayerName, true) : KillFeed.CharacterName(hit.Attacker);
        var weapon = hit.ByPlayer ? PlayerWeaponName(hit.Attacker, hit.Explosion) : NpcWeapon;
        var victimFriend = !victim.countsAsEnemy;
        feed.Add(new KillLine(killer, feed.SideColor(friend), weapon,
            victimFriend ? "Ally" : "Enemy", feed.SideColor(victimFriend), hit.Part is { IsHead: true }));
    }

    /// <summary>A match bot's death (the killing hit).</summary>
    public static void BotKilled(BotHealth victim, in BotHit hit)
    {
        if (KillFeed.Instance is not { } feed) return;
        var a = hit.Attacker;
        var killer = a.IsPlayer ? KillFeed.PlayerName : a.Bot is { } bot ? KillFeed.BotName(bot.health, bot.GameObject.Name) : KillFeed.BotName(a.Name);
        var weapon = a.IsPlayer ? a.Name : KillFeed.WeaponOf(a.Bot?.health);
        var killerFriend = a.Team == SquadTeam.Blue;
        feed.Add(new KillLine(killer, feed.SideColor(killerFriend), weapon,
            KillFeed.BotName(victim, victim.GameObject.Name), feed.SideColor(!victim.isEnemy), hit.Box is { IsHead: true }));
    }

    public static string WeaponName(PlayerWeapon weapon) => weapon.data?.Name ?? weapon.GameObject.Name;

    /// <summary>The weapon the player killed with: the one in hand, or the thrown one for an explosion.</summary>
    private static string PlayerWeaponName(Transform? player, bool explosion)
    {
        var inventory = player?.GetComponentInChildren<WeaponInventory>(includeInactive: true);
        if (inventory is null) return "Gun";
        if (explosion)
            foreach (var w in inventory.weaponOrder)
                if (w.Kind == WeaponKind.Thrown) return WeaponName(w);
        return inventory.Current is { } current ? WeaponName(current) : "Gun";
    }
}
