using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>Screens the player leaves before their timed steps have run: no pending hide or cover may outlast the screen.</summary>
public class MenuScreenTimingTests
{
    private static void Escape(MenuRun run)
    {
        run.Game.Runtime.GetSystem<InputSystem>()!.Injected.PressKey(Key.Escape);
        run.Game.Frames(2);
    }

    [Theory]
    [InlineData(2.5f)]    // the gun selection screen is in, the main screen not yet hidden
    [InlineData(4.0f)]
    [InlineData(6.0f)]    // after the leave has ended
    public void Backing_out_of_the_armory_at_any_moment_leaves_the_main_screen_on_show_and_uncovered(float after)
    {
        using var run = MenuRun.Start();
        var menu = run.Menu;
        var cover = AnimationManager.instance!.randomImage;
        run.Press("MainMenu.PlayButton");
        run.Seconds(after);
        Assert.True(menu.GunSelectionPanel.ActiveSelf);
        Escape(run);
        run.Seconds(6f);

        Assert.True(menu.MainPanel.ActiveSelf);
        Assert.False(menu.GunSelectionPanel.ActiveSelf);
        Assert.Equal(0f, cover.FillAmount);
        Assert.True(run.CanClick("MainMenu.OnClickPlayBtn"));
    }

    [Fact]
    public void Going_to_the_store_while_the_main_screen_leaves_drops_the_leave_and_its_cover()
    {
        using var run = MenuRun.Start();
        var menu = run.Menu;
        run.Press("MainMenu.PlayButton");
        run.Seconds(0.3f);
        run.Press("MainMenu.showStorePanel");
        run.Seconds(5f);
        Assert.False(menu.GunSelectionPanel.ActiveSelf);
        Escape(run);
        run.Seconds(1f);
        Assert.True(menu.MainPanel.ActiveSelf);
        Assert.Equal(0f, AnimationManager.instance!.randomImage.FillAmount);
    }
}
