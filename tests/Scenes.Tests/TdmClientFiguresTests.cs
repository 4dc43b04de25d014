using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Net;
using Dustline.Packages.SquadAi;

namespace Dustline.Scenes.Tests;

/// <summary>What a joined red player sees of the host's match: the figures on bodies of their own teams with
/// their weapons, the host's kills in the feed, the clip the host counts, and reloads sent to the host.</summary>
public sealed class TdmClientFiguresTests
{
    private static readonly byte Scout = WeaponCatalog.KitSlots, Longshot = (byte)WeaponCatalog.SlotOfStoreWeapon(4);

    private static Vector3 At(byte figure) => new(10f + 3f * figure, 0f, 470f);

    [Fact]
    public void A_red_player_sees_every_figure_on_its_own_teams_body_with_its_weapon_the_hosts_kills_and_the_hosts_clip()
    {
        using var c = new JoinedClient(new Welcome(5, NetTeam.Red, 1, 0), new Vector3(2f, 0f, 430f));
        byte[] others = [0, 1, 2, 3, 4, 6, 7];
        byte WeaponOf(byte f) => f switch { 0 => Scout, 4 => Longshot, _ => FigureWeapons.BotRifle };
        foreach (var f in others)
            c.Others.Add(new FigureState(f, FigureFlags.Alive | (f >= 4 ? FigureFlags.Red : 0) | (f is 0 or 4 ? FigureFlags.Person : 0), At(f), 0f, 0f, 100, WeaponOf(f), 0, 0));
        c.Host.SendAll(new Roster([new(0, NetTeam.Blue, 0, true, "Host"), new(1, NetTeam.Blue, 1, false, "Rook"), new(4, NetTeam.Red, 0, true, "Oda"),
            new(5, NetTeam.Red, 1, true, "Mira")]), Delivery.Reliable);
        var agents = c.Gm.Match._agents!;
        BotHealth? BodyAt(byte f) => agents.GetComponentsInChildren<BotHealth>().SingleOrDefault(h => Vector3.Distance(h.Transform.Position, At(f)) < 0.05f);
        c.Until(() => others.All(f => BodyAt(f) is not null), 10, "every figure placed");

        // Each figure on a body of its own team (the host's player on a blue one), no body showing two.
        foreach (var f in others) Assert.Equal(f >= TdmScore.PlacesPerTeam, BodyAt(f)!.isEnemy);
        Assert.Equal(others.Length, others.Select(BodyAt).Distinct().Count());
        Assert.DoesNotContain(agents.GetComponentsInChildren<BotHealth>(), h => others.All(f => h != BodyAt(f)));

        // Each holds its weapon's third-person model: a person's gun from the catalog, a bot's the figures' own.
        Mesh GunOf(byte f) => PuppetGun.Of(BodyAt(f)!.GameObject)!.Model.Mesh;
        Assert.Same(PartModels.Held(WeaponCatalog.Shipped[Scout]).mesh, GunOf(0));
        Assert.Same(PartModels.Held(WeaponCatalog.Shipped[Longshot]).mesh, GunOf(4));
        Assert.Same(PartModels.Held(WeaponCatalog.Shipped.FigureDefault).mesh, GunOf(1));

        // The host's kills in the feed: names as on the board, the killer's weapon, sides as a red player's.
        var feed = KillFeed.Instance!;
        c.Events.Add(new MatchEvent(1, MatchEventKind.Kill, 4, 1, 1));
        c.Events.Add(new MatchEvent(2, MatchEventKind.Kill, 0, 5, 0));
        c.Others.RemoveAll(f => f.Id == 1);
        c.Others.Add(new FigureState(1, FigureFlags.None, At(1), 0f, 0f, 0, FigureWeapons.BotRifle, 0, 1));
        c.Until(() => feed.Lines.Count() >= 2, 5, "the kills in the feed");
        c.Seconds(0.5);
        Assert.Equal([("Host", WeaponCatalog.Shipped[Scout].Name, "Mira", false, feed.foeColor, feed.friendColor),
            ("Oda", WeaponCatalog.Shipped[Longshot].Name, "Rook", true, feed.friendColor, feed.foeColor)],
            feed.Lines.Select(l => (l.Killer, l.Weapon, l.Victim, l.Head, l.KillerColor, l.VictimColor)));
        c.Events.Clear();

        // The clip shows the host's count; the reload key and the pad's reload button each reach the host.
        c.OwnClip = 17;
        var weapon = c.Gm.weaponInventory!.Current!;
        c.Until(() => weapon.bulletsLeft == 17, 5, "the host's clip shown");
        foreach (var press in new Action[] { () => c.Input.PressKey(Key.R), () => c.Input.HoldPadButton(PadButton.West, 0f) })
        {
            c.Until(() => !weapon.IsReloading && weapon.bulletsLeft == 17, 10, "the host's clip again");
            var before = c.Commands.Count;
            press();
            c.Until(() => c.Commands.Skip(before).Any(k => k.Holds(InputButtons.Reload)), 5, "a reload at the host");
        }

        // The host's own reload plays here, and its full clip follows.
        c.Until(() => !weapon.IsReloading, 10, "the reload over");
        c.OwnFlags = FigureFlags.Reloading;
        c.Until(() => weapon.IsReloading, 5, "the host's reload shown");
        c.OwnFlags = FigureFlags.None;
        c.OwnClip = (byte)weapon.bulletsPerClip;
        c.Until(() => !weapon.IsReloading && weapon.bulletsLeft == weapon.bulletsPerClip, 10, "the full clip");

        // The weapon panel counts the host's verdicts, not the client's own: a figure stands in the sights, the
        // player fires at it, and only the hits the host then reports count.
        var look = c.Gm.Mainplayer!.GetComponentInChildren<MouseLook>()!;
        var ahead = c.Gm.Mainplayer.Transform.Position + Aim.Direction(look.Yaw, 0f) * 4f;
        c.Others.RemoveAll(f => f.Id == 6);
        c.Others.Add(new FigureState(6, FigureFlags.Alive | FigureFlags.Red, ahead, 0f, 0f, 100, FigureWeapons.BotRifle, 0, 0));
        c.Until(() => BodyAt(6) is null && agents.GetComponentsInChildren<BotHealth>().Any(h => Vector3.Distance(h.Transform.Position, ahead) < 0.05f), 5, "the figure ahead");
        var stats = RoundStats.Current!;
        var pulls = stats.Total.Shots;
        c.Input.HoldMouseButton(MouseButton.Left, 0.6f);
        c.Seconds(1);
        Assert.True(stats.Total.Shots > pulls, "no shot fired");
        Assert.Equal(0, stats.Total.Hits);
        (c.OwnHits, c.OwnHeads) = (3, 1);
        c.Until(() => stats.Total.Hits == 3, 5, "the host's hits counted");
        var held = stats.Weapons.Single(w => w.Name == CombatFeed.WeaponName(weapon));
        Assert.Equal((3, 1, 3, 1), (held.Hits, held.Heads, stats.Total.Hits, stats.Total.Heads));
    }
}
