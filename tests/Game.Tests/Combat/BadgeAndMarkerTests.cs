/*
 * Checks how long head-shot and killer badges stay visible and that head shots are counted. Each
 * test builds a small world through CombatWorld.Start, steps one frame so the scripts start, then
 * makes requests and looks at ActiveSelf after measured game time. The Badge helper builds the
 * same world for both hider types, and Request and Cast let one theory drive either of them.
 */
using Dustline.Engine;

namespace Dustline.Game.Tests.Combat;

public class BadgeAndMarkerTests
{
    [Fact]
    public void Each_head_shot_counts_even_while_the_marker_shows_and_the_first_scheduled_hide_hides_it()
    {
        HeadScore? score = null;
        using var game = CombatWorld.Start(() =>
        {
            var marker = new GameObject("Head Image");
            score = new GameObject("Head Score").AddComponent<HeadScore>();
            score.HeadImage = marker;
        });
        game.Frame();
        Assert.Same(score, HeadScore.Instance);
        Assert.False(score!.HeadImage!.ActiveSelf); // hidden at scene start
        score.HeadImgActivate();
        // The count is static, so this expects it to stand at 0 when the world has started.
        Assert.Equal(1, GameManger.headShot);
        Assert.True(score.HeadImage.ActiveSelf);
        game.Seconds(1f);
        score.HeadImgActivate();
        Assert.Equal(2, GameManger.headShot);
        // Only 1.1 s have passed since the second call, so the hide seen here is the one the first
        // call scheduled.
        game.Seconds(1.1f); // 2.1 s after the first
        Assert.False(score.HeadImage.ActiveSelf);
    }

    /// <summary>
    /// T selects the hider script and killer the badge it works on; the two must agree, as the
    /// manager receives the badge only when killer is true.
    /// </summary>
    private static (Image badge, T hider) Badge<T>(bool killer, out Engine.Hosting.HeadlessGame game) where T : Behaviour, new()
    {
        Image? badge = null;
        T? hider = null;
        game = CombatWorld.Start(() =>
        {
            var gm = new GameObject("Game Manager").AddComponent<GameManger>();
            gm.levels = [new GameObject("Mission 0")];
            gm.level_properties.Add(new LevelProperties());
            badge = new GameObject(killer ? "Killer Badge" : "Head Shot Badge").AddComponent<Image>();
            if (killer) gm.killerBadge = badge;
            // The manager is complete and published before the hider is added, so the hider can
            // find it from its first moment.
            GameManger.instance = gm;
            hider = new GameObject("Hider").AddComponent<T>();
            // The head-shot hider gets its badge directly, while the killer badge is reachable
            // through the manager.
            if (hider is HeadShotBadges heads) heads.badge = badge;
        });
        game.Frame();
        return (badge!, hider!);
    }

    private static void Request(Behaviour hider)
    {
        // A request is only a flag, which the hider picks up on a later frame; that is why two
        // requests within one frame merge into one.
        if (hider is DisableBdges d) d.isOn = true;
        else ((HeadShotBadges)hider).isOn = true;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_hides_the_badge_a_second_later_once_per_frame_it_was_made(bool killer)
    {
        // Cast turns both results into the same tuple type, which the conditional needs, and
        // either branch assigns game.
        var (badge, hider) = killer ? Cast(Badge<DisableBdges>(true, out var game)) : Cast(Badge<HeadShotBadges>(false, out game));
        using (game)
        {
            // Twice in one frame: one hide.
            Request(hider);
            Request(hider);
            game.Frame();
            // The checks at about 0.5 s and 1.1 s bracket the one-second delay.
            game.Seconds(0.5f);
            Assert.True(badge.GameObject.ActiveSelf);
            game.Seconds(0.6f);
            Assert.False(badge.GameObject.ActiveSelf);
            // Showing the badge again exposes a second hide, which would otherwise change nothing
            // visible.
            badge.GameObject.SetActive(true);
            game.Seconds(2f);
            Assert.True(badge.GameObject.ActiveSelf); // no second hide was scheduled

            // On two frames in a row: two hides, the second a frame after the first.
            Request(hider);
            game.Frame();
            Request(hider);
            game.Frame();
            // One frame has passed since the first request was picked up, so 59 more bring its
            // hide due at one second. The second hide follows a frame later, within the two frames
            // stepped below.
            game.Seconds(1f - 1f / 60f);
            Assert.False(badge.GameObject.ActiveSelf);
            badge.GameObject.SetActive(true);
            game.Frames(2);
            Assert.False(badge.GameObject.ActiveSelf);
        }
    }

    private static (Image, Behaviour) Cast<T>((Image badge, T hider) x) where T : Behaviour => (x.badge, x.hider);

    [Fact]
    public void Disabling_a_badge_hider_hides_its_badge_at_once()
    {
        var (badge, hider) = Badge<DisableBdges>(true, out var game);
        using (game)
        {
            Assert.True(badge.GameObject.ActiveSelf);
            // No frame is stepped before the check, so the hide must happen during this
            // assignment.
            hider.Enabled = false;
            Assert.False(badge.GameObject.ActiveSelf);
        }
    }
}
