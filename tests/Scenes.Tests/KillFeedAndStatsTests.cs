using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes.Tests;

/// <summary>The kill feed, the hit marker and the round's stats in the real gameplay scene, with the player's fire button pressed through the input.</summary>
public sealed class KillFeedAndStatsTests
{
    private static readonly Action<Transform> StillEnemy = GameplayFixture.StillEnemy("Still Enemy", 12f);

    private static NpcBody Enemy(GameplayFixture f) => f.Game.FindAll<NpcBody>().First(n => n.GameObject.Name == "Still Enemy");

    private static HitLocation Part(NpcBody enemy, bool head) =>
        enemy.GameObject.GetComponentsInChildren<HitLocation>().First(h => h.IsHead == head);

    /// <summary>One pull of the trigger by the fire button, and time for the weapon to be ready again.</summary>
    private static void Pull(GameplayFixture f)
    {
        f.Game.Runtime.GetSystem<InputSystem>()!.Injected.HoldMouseButton(MouseButton.Left, 0.05f);
        f.Seconds(1.2f);
    }

    private static GameplayFixture Mission(string? name = null)
    {
        var f = new GameplayFixture(5, enemies: 1, p => { if (name is not null) p.SetString(ProfileKeys.UserName, name); }, content: StillEnemy);
        f.CloseInstructions();
        f.Seconds(1.5f);
        return f;
    }

    [Theory]
    [InlineData(true, "Rook")]
    [InlineData(false, null)]
    public void A_kill_puts_the_killer_the_weapon_the_victim_and_the_head_mark_on_top_of_the_feed_which_fades_after_a_while(bool head, string? name)
    {
        using var f = Mission(name);
        var enemy = Enemy(f);
        var weapon = f.AimAt(Part(enemy, head).Transform.Position);
        Pull(f);
        Assert.True(enemy.IsDead);

        var feed = KillFeed.Instance!;
        var line = Assert.Single(feed.Lines);
        Assert.Equal((name ?? "You", weapon.data!.Name, "Enemy", head), (line.Killer, line.Weapon, line.Victim, line.Head));
        Assert.Equal(feed.friendColor, line.KillerColor);
        Assert.Equal(feed.foeColor, line.VictimColor);
        // What the row shows.
        Assert.True(f.Shown(feed.rows[0]));
        Assert.Equal((name ?? "You", weapon.data.Name, "Enemy"), (feed.killers[0].Text, feed.weapons[0].Text, feed.victims[0].Text));
        Assert.Equal(head, f.Shown(feed.heads[0].GameObject));
        Assert.False(f.Shown(feed.rows[1]));

        f.Seconds(KillFeed.ShowSeconds);
        Assert.Empty(feed.Lines);
        Assert.False(f.Shown(feed.rows[0]));
    }

    [Fact]
    public void A_hit_shows_the_marker_and_plays_the_hit_tick_and_a_head_plays_the_head_tick()
    {
        using var f = Mission();
        var enemy = Enemy(f);
        var marker = f.Game.Get<HitMarker>();
        var audio = AudioScene.Of(f.Game.Runtime);
        var weapon = f.AimAt(Part(enemy, head: false).Transform.Position);
        weapon.damage = 1f;
        Pull(f);
        Assert.Equal((1, 0), (audio.PlayCount("hit-tick"), audio.PlayCount("head-tick")));
        Assert.False(marker.Showing); // gone again after its quarter second

        f.AimAt(Part(enemy, head: true).Transform.Position).damage = 1f;
        f.Game.Runtime.GetSystem<InputSystem>()!.Injected.HoldMouseButton(MouseButton.Left, 0.05f);
        f.Game.RunUntil(() => marker.Showing, 1f, "the hit marker");
        Assert.True(marker.ShowingHead);
        Assert.Equal((1, 1), (audio.PlayCount("hit-tick"), audio.PlayCount("head-tick")));
    }

    [Fact]
    public void Stats_count_each_pull_once_as_a_shot_a_hit_when_any_pellet_lands_and_a_head_hit_and_the_results_show_them()
    {
        using var f = Mission();
        var enemy = Enemy(f);
        var before = PlayerWeapon.ShotsFired;

        // A spread of pellets at the legs, some of which miss: one shot, one hit.
        var legs = enemy.GameObject.GetComponentsInChildren<HitLocation>().MinBy(h => h.Transform.Position.Y)!;
        var weapon = f.AimAt(legs.Transform.Position);
        weapon.damage = 1f;
        weapon.pellets = 8;
        weapon.spread = 2f;
        Pull(f);
        // Two pulls into the sky: shots, no hits.
        f.AimAt(f.Gm.mouseLook!.cameraTransform!.Position + new System.Numerics.Vector3(0f, 50f, -5f)).damage = 1f;
        Pull(f);
        Pull(f);
        // A head hit that does not kill.
        f.AimAt(Part(enemy, head: true).Transform.Position).damage = 1f;
        Pull(f);
        Assert.False(enemy.IsDead);

        var stats = RoundStats.Current!;
        var tally = Assert.Single(stats.Weapons, w => w.Shots > 0);
        Assert.Equal(weapon.data!.Name, tally.Name);
        Assert.Equal(PlayerWeapon.ShotsFired - before, tally.Shots);
        Assert.Equal((4, 2, 1), (tally.Shots, tally.Hits, tally.Heads));
        Assert.Equal((50f, 50f), (tally.Accuracy, tally.HeadRate));
        Assert.Equal((4, 2, 1), (stats.Total.Shots, stats.Total.Hits, stats.Total.Heads));
        Assert.InRange(stats.Total.Seconds, 5f, 9f); // the seconds of live play since the instructions closed
        Assert.Equal(stats.Total.Seconds, tally.Seconds, 1);

        // The last pull kills with a head shot and wins; the results show the table and end the round.
        f.Enemies[0].Kill();
        f.AimAt(Part(enemy, head: true).Transform.Position);
        Pull(f);
        f.Game.RunUntil(() => f.Shown(f.Gm.Results.levelCompletePanel), 10f, "the results");
        var table = f.Game.Get<RoundStatsTable>();
        Assert.True(f.Shown(table.GameObject));
        Assert.True(stats.Finished);
        var row = table.cells[0].Select(c => c.Text).ToArray();
        Assert.Equal([weapon.data.Name.ToUpperInvariant(), "5", "3", "60%", "67%"], row[..5]);
        Assert.False(f.Shown(table.rows[1]));
        Assert.Equal("5", table.cells[^1][1].Text);
        // Five shots are below the accuracy's minimum; the counts and the won mission's time are kept.
        Assert.Equal((5, 3), (f.Prefs.GetInt(BestStats.ShotsKey), f.Prefs.GetInt(BestStats.HitsKey)));
        Assert.Equal(0f, f.Prefs.GetFloat(BestStats.AccuracyKey));
        Assert.Equal(stats.Total.Seconds, f.Prefs.GetFloat(BestStats.TimeKey), 2);
    }
}
