/*
 * Boots the scene catalogue headless and checks how the start-up scene hands over: to the menu
 * after five seconds of game time, or to gameplay when a mission is given. Time passes only as the
 * tests step the game.
 */
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;

namespace Dustline.Scenes.Tests;

public class StartupSceneTests
{
    private static HeadlessGame Start(int? mission = null) =>
        HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = SceneCatalogue.Create(),
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
        }, rt => SceneCatalogue.Boot(rt, mission));

    [Fact]
    public void The_start_up_scene_moves_on_to_the_menu_after_five_seconds_of_game_time()
    {
        using var game = Start();
        Assert.Equal((0, "Startup"), (game.Scene, game.SceneName));
        // 4.9 and then 5.1 seconds in total, one check on each side of the five-second mark.
        game.Seconds(4.9f);
        Assert.Equal(0, game.Scene);
        game.Seconds(0.2f);
        Assert.Equal((1, "MainMenu"), (game.Scene, game.SceneName));
        Assert.Null(game.Find<videoOverscript>());
        Assert.NotNull(game.Find<MainMenu>());
    }

    [Fact]
    public void The_wait_is_game_time_so_a_paused_start_up_scene_stays()
    {
        using var game = Start();
        game.Runtime.Time.Scale = 0f;
        game.Seconds(10f);
        Assert.Equal(0, game.Scene);
        game.Runtime.Time.Scale = 1f;
        // The paused ten seconds must not count, so nearly the whole wait is still ahead.
        game.RunUntil(() => game.Scene == SceneCatalogue.MainMenu, 5.1f);
    }

    [Fact]
    public void A_run_started_on_a_mission_builds_the_start_up_scene_then_the_gameplay_scene_on_that_mission()
    {
        using var game = Start(mission: 12);
        Assert.Equal(0, game.Scene);
        Assert.Equal(12, game.Prefs.GetInt(SceneCatalogue.CurrentLevelKey));
        game.Frame();
        Assert.Equal((2, "Gameplay"), (game.Scene, game.SceneName));
        // Long enough for a start-up wait left running to show itself by loading the menu.
        game.Seconds(5f);
        Assert.Equal(2, game.Scene);
    }
}
