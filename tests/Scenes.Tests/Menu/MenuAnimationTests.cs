/*
 * Samples the menu's screen transitions at chosen moments and compares positions and scales with
 * where each step should have brought them. An anchored position of zero is an element's place on
 * the screen, 2000 units to a side or upwards is out of view, and a scale of zero hides a button
 * before it pops in. The waits within a test add up, so changing one shifts all the later checks.
 */
using System.Numerics;
using Dustline.Game;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>The menu's tween sequences on the real screens, on their timings.</summary>
public class MenuAnimationTests
{
    private static Vector2 At(Dustline.Engine.RectTransform r) => r.AnchoredPosition;

    [Fact]
    public void The_main_screen_leaves_edge_buttons_first_side_buttons_one_by_one_and_hands_over_at_2_s_and_hides_at_4_25_s()
    {
        using var run = MenuRun.Start();
        var a = AnimationManager.instance!;
        var menu = run.Menu;
        run.Click("MainMenu.PlayButton");
        // The waits put the checks at about 0.27, 1.02, 1.95, 2.05, 4.22 and 4.32 s after the
        // click, on either side of the hand-over at 2 s and the hiding at 4.25 s.
        run.Seconds(0.27f);
        Assert.Equal(new Vector2(-2000f, 0f), At(a.customAdLeft));
        Assert.Equal(new Vector2(2000f, 0f), At(a.customAdRight));
        Assert.Equal(Vector2.Zero, At(a.moregames));
        run.Seconds(0.75f);
        Assert.Equal(new Vector2(0f, 2000f), At(a.MP_Topbar));
        Assert.Equal(new Vector2(-2000f, 0f), At(a.moregames));
        Assert.Equal(Vector2.Zero, At(a.settings));
        Assert.Equal(0f, a.freecoinsad.Transform.LocalScale.X);
        run.Seconds(0.93f);
        Assert.False(menu.GunSelectionPanel.ActiveSelf);
        run.Seconds(0.1f);
        Assert.True(menu.GunSelectionPanel.ActiveSelf);
        Assert.Same(menu.worldSpaceCamera[1], menu.Canvas.WorldCamera);
        // Both panels are active between the hand-over and 4.25 s.
        Assert.True(menu.MainPanel.ActiveSelf);
        Assert.InRange(a.randomImage.FillAmount, 0.1f, 0.35f);
        run.Seconds(2.17f);
        Assert.True(menu.MainPanel.ActiveSelf);
        run.Seconds(0.1f);
        Assert.False(menu.MainPanel.ActiveSelf);
        // The log line must appear once, so the hiding step has not run twice.
        Assert.Equal(1, run.Game.Log.CountContaining("SETTING OBJECT FALSE"));
    }

    [Fact]
    public void The_gun_selection_screen_slides_in_and_pops_its_two_small_buttons_last()
    {
        using var run = MenuRun.Start();
        var a = AnimationManager.instance!;
        run.Menu.ShowGunSelection();
        a.ShowGunSelectionPanel();
        run.Game.Frame();
        // One frame in, the top bar is still on its way, which shows that it slides and does not
        // jump.
        Assert.NotEqual(Vector2.Zero, At(a.GP_Topbar));
        run.Seconds(0.2f);
        Assert.Equal(Vector2.Zero, At(a.GP_gunProperties));
        // About 2.35 s in, the small buttons have not begun to grow and the coins are still
        // moving; 0.6 s later all have arrived.
        run.Seconds(2.15f);
        Assert.Equal(0f, a.GP_freecoinsad.Transform.LocalScale.X);
        Assert.Equal(0f, a.GP_customAdLeft.Transform.LocalScale.X);
        Assert.NotEqual(Vector2.Zero, At(a.GP_coins));
        run.Seconds(0.6f);
        Assert.Equal(Vector2.Zero, At(a.GP_coins));
        Assert.Equal(1f, a.GP_freecoinsad.Transform.LocalScale.X, 3);
        Assert.Equal(1f, a.GP_customAdLeft.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Back_on_the_main_screen_the_top_bar_comes_first_and_the_free_coins_button_pops_from_nothing_last()
    {
        using var run = MenuRun.Start();
        var a = AnimationManager.instance!;
        run.Click("MainMenu.PlayButton");
        // Waits past 4.25 s, so the leaving sequence has hidden the main panel before it is
        // brought back.
        run.Seconds(4.5f);
        // The gun selection screen's back button.
        run.Menu.hideGunSelectionPanel();
        a.ShowMainPanel();
        run.Game.Frame();
        Assert.True(run.Menu.MainPanel.ActiveSelf);
        run.Seconds(0.52f);
        Assert.Equal(Vector2.Zero, At(a.MP_Topbar));
        Assert.NotEqual(Vector2.Zero, At(a.goTotMission));
        // About 3.2 s into the return the free coins button is still at nothing; by about 3.8 s it
        // is at full size.
        run.Seconds(2.7f);
        Assert.Equal(0f, a.freecoinsad.Transform.LocalScale.X);
        run.Seconds(0.55f);
        Assert.Equal(Vector2.Zero, At(a.customAdRight));
        Assert.Equal(1f, a.freecoinsad.Transform.LocalScale.X, 3);
        Assert.Same(run.Menu.worldSpaceCamera[0], run.Menu.Canvas.WorldCamera);
    }
}
