/*
 * Checks the lines that deaths add to the kill feed: killer, weapon, victim, head mark and side
 * colours. WithFeed starts a match world with a KillFeed component in it and hands back a getter;
 * the tests then cause a death with w.Shoot or w.BotShoots and read the feed's Lines. The colour
 * preset is static state shared between tests, so the test that changes it must put it back.
 */
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game.Tests.Tdm;

/// <summary>What a match's deaths put in the kill feed: names and sides, the weapon and the head mark.</summary>
public class KillFeedTests
{
    private static TdmWorld WithFeed(out Func<KillFeed> feed)
    {
        // A lambda cannot capture an out parameter, so the component goes into a local and the
        // getter reads that local.
        KillFeed? f = null;
        var w = TdmWorld.Start(more: _ => f = new GameObject("Kill feed").AddComponent<KillFeed>());
        feed = () => f!;
        return w;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_players_kill_of_a_red_bot_names_the_player_the_gun_and_the_bot_with_a_head_mark_for_a_head_box(bool head)
    {
        using var w = WithFeed(out var feed);
        var e = w.Enemies[1];
        // Without this the loop below would not end, since body hits on a bot above the credit
        // health take nothing off.
        if (!head) e.health = TdmRules.CreditHealth; // weak enough for a body hit to count
        while (!e.IsDead) w.Shoot(e, head);
        var line = Assert.Single(feed().Lines);
        Assert.Equal(("You", w.Weapon.data!.Name, "Team 2 Player 2", head), (line.Killer, line.Weapon, line.Victim, line.Head));
        Assert.Equal((feed().friendColor, feed().foeColor), (line.KillerColor, line.VictimColor));
    }

    [Fact]
    public void A_bots_kill_names_the_bot_on_its_side_and_a_later_hit_on_the_body_adds_nothing()
    {
        using var w = WithFeed(out var feed);
        var victim = w.Enemies[2];
        w.BotShoots(victim, 500f);
        // This hit lands on a dead body; Assert.Single below fails if it adds a second line.
        w.BotShoots(victim, 10f);
        var line = Assert.Single(feed().Lines);
        Assert.Equal(("Team 1 Player 1", CombatFeed.NpcWeapon, "Team 2 Player 3", false), (line.Killer, line.Weapon, line.Victim, line.Head));
        Assert.Equal((feed().friendColor, feed().foeColor), (line.KillerColor, line.VictimColor));
    }

    [Theory]
    [InlineData(ColorPreset.Deuteranopia)]
    [InlineData(ColorPreset.Tritanopia)]
    public void Under_a_colour_blind_preset_the_sides_take_the_presets_team_colours(ColorPreset preset)
    {
        using var w = WithFeed(out var feed);
        MeaningColors.Preset = preset;
        try
        {
            var victim = w.Enemies[2];
            w.BotShoots(victim, 500f);
            var line = Assert.Single(feed().Lines);
            // Each team colour is moved 30% of the way to white, so a channel of 0.5 becomes 0.65.
            Assert.Equal(Color.Lerp(MeaningColors.Of(ColorRole.TeamBlue), Color.White, 0.3f), line.KillerColor);
            Assert.Equal(Color.Lerp(MeaningColors.Of(ColorRole.TeamRed), Color.White, 0.3f), line.VictimColor);
            Assert.NotEqual(feed().foeColor, line.VictimColor);
        }
        finally
        {
            // Runs even when an assertion fails; a preset left on would change the colours other
            // tests expect.
            MeaningColors.Preset = ColorPreset.None;
        }
    }
}
