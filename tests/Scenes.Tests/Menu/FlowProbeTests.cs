/*
 * Clicks through from the main screen to mission 0 and expects scene 2 within 3.2 s of the last
 * click.
 */
namespace Dustline.Scenes.Tests.Menu;

public class FlowProbeTests
{
    [Fact]
    public void Probe()
    {
        using var run = MenuRun.Start();
        run.Click("MainMenu.OnClickPlayBtn");
        run.Click("MainMenu.ShowModeselection");
        run.Click("MainMenu.LevelToPlay", 0);
        run.Click("MainMenu.LoadLevel");
        run.Seconds(3.2f);
        Assert.Equal(2, run.Game.Scene);
    }
}
