/*
 * Checks the damage, kill credit and weapon drop rules by hitting bots in a world from
 * TdmWorld.Start and reading back health, scores and log lines. The player fires through w.Shoot
 * and a companion through w.BotShoots. A counted player hit leaves isHitByPlayer set on its
 * target, and the death reads that flag to decide whether the kill is the player's own.
 * Score.PlayerKills counts those kills while playerScore is the blue team's total, so the two can
 * differ after one death.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.SquadAi;

namespace Dustline.Game.Tests.Tdm;

/// <summary>When the player's hits count and hurt, and what each bot death scores.</summary>
public class KillCreditTests
{
    /// <summary>
    /// The rows stand on both sides of each limit: 15 against 16 for the multiplier, 26 against 25
    /// for health. A counted hit costs 7 × the multiplier, so 16 takes 112 from 300 and leaves 188,
    /// and 6 takes 42 from 24 and leaves -18. The weapon's own damage of 33 does not enter the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(300f, 20f, 160f, true, true)]     // a head hit on a full-health enemy: 7 × 20
    [InlineData(300f, 16f, 188f, true, true)]
    [InlineData(300f, 15f, 300f, false, false)]   // 15 is not a head: no damage, no credit
    [InlineData(100f, 10f, 100f, false, false)]
    [InlineData(26f, 10f, 26f, false, false)]
    [InlineData(25f, 10f, -45f, true, false)]     // at 25 or less any box counts: 7 × its multiplier
    [InlineData(24f, 6f, -18f, true, false)]
    [InlineData(25f, 20f, -115f, true, true)]
    public void The_players_hit_hurts_and_is_credited_only_on_a_head_or_a_weakened_enemy(float start, float multiplier, float after, bool credited, bool headShot)
    {
        using var w = TdmWorld.Start();
        var e = w.Enemies[0];
        e.health = start;
        var box = TdmWorld.Box(e, head: true);
        box.damageMultiplier = multiplier;
        w.Weapon.damage = 33f;
        Assert.True(w.Shoot(box));
        Assert.Equal(after, e.health, 3);
        var tdm = TdmWorld.Tdm(e);
        // Only survivors have their flags read, because a kill by the player has already cleared
        // isHitByPlayer when Shoot returns; for a death the credit shows in PlayerKills instead.
        if (after > 0f)
        {
            Assert.Equal(credited, tdm.isHitByPlayer);
            Assert.Equal(headShot, tdm.isHeadShot);
        }
        Assert.Equal(credited ? 0 : 1, w.LogCount("Hitting !!!False"));
        Assert.Equal(after <= 0f ? 1 : 0, w.Gm.Match.Score.PlayerKills);
    }

    [Fact]
    public void A_kill_by_the_player_scores_credits_shows_the_badge_and_drops_a_weapon_for_15_seconds()
    {
        // One shot is enough: a bot starts with 100 health and its head box costs 140.
        using var w = TdmWorld.Start();
        var e = w.Enemies[1];
        w.Shoot(e, head: true);
        Assert.True(e.IsDead);
        Assert.Equal(1, w.Gm.Match.Score.PlayerKills);
        Assert.Equal(1, w.Gm.playerScore);
        Assert.Equal(0, w.Gm.enemyScore);
        Assert.Equal("1", w.Gm.Match.playerKillsText!.Text);
        Assert.Equal("1", w.Gm.Match.playerScoreText!.Text);
        Assert.Equal(1, w.Gm.Match.Score.RedDeaths![1]);
        Assert.True(w.Gm.killerBadge!.GameObject.ActiveSelf);
        Assert.True(DisableBdges.instance!.isOn);
        // The flag is already false here although the log below holds True: the death reads the
        // credit first and clears it afterwards.
        Assert.False(TdmWorld.Tdm(e).isHitByPlayer);
        Assert.Equal(["Health goes to zero", "Is EnemyRespawn ", "Is Respawn 2", "Is Hit by Player :True", "1Player Kills "],
            w.Log.Lines.Where(l => l.StartsWith("Health") || l.StartsWith("Is ") || l.EndsWith("Player Kills ")).ToArray());

        w.Game.Frame();
        var drops = Objects.FindAllOfType<Transform>().Where(t => t.GameObject.Name.StartsWith("Drop")).Select(t => t.GameObject).ToList();
        var drop = Assert.Single(drops);
        Assert.Equal(e.Transform.Position, drop.Transform.Position);
        // "Drop last" is 9 characters long, and Math.Min keeps the slice valid for a shorter name.
        Assert.NotEqual("Drop last", drop.Name[..Math.Min(9, drop.Name.Length)]);
        Assert.Single(Objects.FindAllOfType<Transform>(), t => t.GameObject.Name.StartsWith("Kill effect"));
        // At 2.1 s the effect and the badge have gone but the drop remains; the 13 s run after it
        // makes 15.1 s, just past the drop's life.
        w.Run(2.1f);
        Assert.DoesNotContain(Objects.FindAllOfType<Transform>(), t => t.GameObject.Name.StartsWith("Kill effect"));
        Assert.False(w.Gm.killerBadge.GameObject.ActiveSelf);
        Assert.True(drop.IsAlive);
        w.Run(13f);
        Assert.False(drop.IsAlive);
    }

    [Fact]
    public void An_enemy_weakened_by_the_player_and_finished_by_a_companion_is_the_players_kill()
    {
        using var w = TdmWorld.Start();
        var e = w.Enemies[0];
        // 160 less 140 leaves 20 with the credit flag set. The companion's shot does not clear it,
        // so the death still counts for the player.
        e.health = 160f;
        w.Shoot(e, head: true);
        Assert.Equal(20f, e.health, 3);
        w.BotShoots(e, 30f);
        Assert.True(e.IsDead);
        Assert.Equal(1, w.Gm.Match.Score.PlayerKills);
        Assert.Equal(1, w.Gm.playerScore);
    }

    [Fact]
    public void A_body_hit_above_25_after_a_head_hit_takes_the_credit_back()
    {
        using var w = TdmWorld.Start();
        var e = w.Enemies[0];
        // The head hit takes 300 to 160 and sets the flag. The body hit then meets a bot above 25,
        // so it costs nothing and only clears the flag; the companion's kill is a team point
        // without a personal one.
        e.health = 300f;
        w.Shoot(e, head: true);
        Assert.True(TdmWorld.Tdm(e).isHitByPlayer);
        w.Shoot(e, head: false);
        Assert.False(TdmWorld.Tdm(e).isHitByPlayer);
        Assert.Equal(160f, e.health, 3);
        w.BotShoots(e, 200f);
        Assert.True(e.IsDead);
        Assert.Equal(0, w.Gm.Match.Score.PlayerKills);
        Assert.Equal(1, w.Gm.playerScore);
        Assert.Equal(1, w.LogCount("Is Hit by Player :False"));
        Assert.False(w.Gm.killerBadge!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Hits_on_a_dead_body_score_one_point_but_each_runs_the_score_check_again()
    {
        using var w = TdmWorld.Start();
        var e = w.Enemies[2];
        // Starting from 9, the death brings blue to 10, a score at which every check plays the
        // Unstop cue. The cue count therefore tells how many checks ran: one for each of the three
        // hits.
        w.Gm.playerScore = 9;
        w.BotShoots(e, 500f);
        Assert.Equal(10, w.Gm.playerScore);
        w.Run(0.2f);
        w.BotShoots(e, 50f);
        w.Run(0.2f);
        Assert.Equal(KitTagsDead, e.GameObject.Tag);
        Assert.True(w.Shoot(e, head: false));   // no longer an "Enemy" root: the package's own rule takes it
        w.Run(0.2f);
        Assert.Equal(10, w.Gm.playerScore);
        Assert.Equal(0, w.Gm.Match.Score.PlayerKills);
        Assert.Equal(3, w.Gm.Match.Score.RedDeaths![2]);
        Assert.Equal(3, w.LogCount("Health goes to zero"));
        Assert.Equal(1, w.LogCount("Is EnemyRespawn "));
        Assert.Equal(3, w.Heard(TdmWorld.Unstop));
    }

    private const string KitTagsDead = "DeadEnemy";

    [Fact]
    public void A_companions_death_is_a_red_point_and_the_players_hit_on_a_companion_does_nothing()
    {
        using var w = TdmWorld.Start();
        // Blue deaths are indexed by the number in the bot's name, so the second companion counts
        // in slot 2, not 1.
        var c = w.Companions[1];
        Assert.True(w.Shoot(c, head: true));
        Assert.Equal(100f, c.health);
        Box(c).ApplyDamage(50f, BotAttacker.FromBot(w.Enemies[0].GetComponent<SquadBrain>()!));
        Assert.True(c.IsDead);
        Assert.Equal(1, w.Gm.enemyScore);
        Assert.Equal(0, w.Gm.playerScore);
        Assert.Equal(1, w.Gm.Match.Score.BlueDeaths![2]);
        Assert.Equal("1", w.Gm.Match.enemyScoreText!.Text);
    }

    private static HitBox Box(BotHealth h) => TdmWorld.Box(h, head: false);

    /// <summary>
    /// A red index is the name's number less one and a blue index is the number itself. Letter case
    /// and a "(Clone)" suffix make no difference, and a name without a number gives 0.
    /// </summary>
    [Theory]
    [InlineData("Team 2 Player 1", true, 0)]
    [InlineData("Team 2 Player 4(Clone)", true, 3)]
    [InlineData("team 2 player 3", true, 2)]
    [InlineData("Team 1 Player 1", false, 1)]
    [InlineData("Team 1 Player 3", false, 3)]
    [InlineData("Team 1 Scout", false, 0)]
    public void A_bots_index_comes_from_its_name(string name, bool enemy, int index) =>
        Assert.Equal(index, TdmBotHealth.IndexOf(name, enemy));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_weapon_drop_is_never_the_last_of_several(int count)
    {
        using var w = TdmWorld.Start();
        var seen = new HashSet<int>();
        // 400 draws make it very unlikely that a possible index is missed. A count of 5 must give
        // 0 to 3, while counts of 1 and 2 both give only 0.
        for (var i = 0; i < 400; i++) seen.Add(TdmBotHealth.DrawWeapon(count));
        var expected = Enumerable.Range(0, Math.Max(1, count - 1)).ToHashSet();
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Without_the_respawner_the_players_hits_and_bot_deaths_follow_the_packages_rules()
    {
        using var w = TdmWorld.Start();
        Objects.Destroy(w.Respawner.GameObject);
        w.Game.Frame();
        Assert.Null(RespawnTDMChar.instance);
        var e = w.Enemies[0];
        w.Weapon.damage = 5f;
        var torso = Box(e).Transform.Position;
        // The ray starts 3 units in front of the torso along Z. The box it really strikes supplies
        // the multiplier below, so the expected health does not depend on which box that is.
        Assert.True(Physics.Raycast(torso - Vector3.UnitZ * 3f, Vector3.UnitZ, out var rh, 10f));
        Assert.Same(e, HitBox.Of(rh.Collider)?.Health);
        Assert.True(Dustline.Packages.FpsKit.KitSeams.DirectHitRule!.OnDirectHit(w.Weapon, rh));
        // With no respawner a body hit on a healthy bot hurts, by weapon damage × multiplier
        // instead of 7 × multiplier.
        Assert.Equal(100f - 5f * HitBox.Of(rh.Collider)!.damageMultiplier, e.health, 3);
        w.BotShoots(e, 500f);
        Assert.Equal(0, w.Gm.playerScore);
    }

    [Fact]
    public void Enemies_within_10_units_turn_to_face_the_player()
    {
        using var w = TdmWorld.Start();
        var near = w.Enemies[0];
        var far = w.Enemies[3];
        var farRotation = far.Transform.Rotation;
        w.Player.Transform.Position = near.Transform.Position + new Vector3(6f, 0f, 0f);
        w.Run(0.1f);
        var toPlayer = Vector3.Normalize(w.Player.Transform.Position + Vector3.UnitY - near.Transform.Position);
        // A dot product above 0.99 allows about 8 degrees of error. The aim point is one unit
        // above the player's position, so the turn includes some pitch.
        Assert.True(Vector3.Dot(near.Transform.Forward, toPlayer) > 0.99f, $"forward {near.Transform.Forward}");
        Assert.Equal(farRotation, far.Transform.Rotation);
    }
}
