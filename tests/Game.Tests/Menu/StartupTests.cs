/*
 * Checks the start-up scripts in two independent ways. The tier test calls the static chooser on a
 * bare QualitySettings, with no game running. The timing tests boot one script in a scene, advance
 * game time in slices around the expected moment, and read the current scene number, which goes
 * from 0 to 1.
 */
using Dustline.Engine;

namespace Dustline.Game.Tests.Menu;

/// <summary>The start-up scene's script: the quality tier by device memory, and the move to the next scene.</summary>
public class StartupTests
{
    /// <summary>
    /// The rows sit on both sides of each boundary. 1200 takes the full settings while its
    /// neighbours 1199 and 1201 take reduced ones, and 2048 is the last value of the middle tier.
    /// </summary>
    [Theory]
    [InlineData(512, false, 8, 0, 0.65f)]
    [InlineData(1199, false, 8, 0, 0.65f)]
    [InlineData(1200, true, 1, 4, 1f)]
    [InlineData(1201, false, 4, 0, 0.8f)]
    [InlineData(2048, false, 4, 0, 0.8f)]
    [InlineData(2049, true, 1, 4, 1f)]
    [InlineData(3072, true, 1, 4, 1f)]
    public void The_rendering_quality_follows_the_device_memory(int memoryMB, bool shadows, int textureDivisor, int pixelLights, float resolution)
    {
        var quality = new QualitySettings();
        videoOverscript.FitQualityToMemory(memoryMB, quality);
        Assert.Equal((shadows, textureDivisor, pixelLights), (quality.Shadows, quality.TextureDivisor, quality.PixelLights));
        Assert.Equal(resolution, quality.ResolutionScale, 5);
    }

    [Fact]
    public void The_title_moves_on_to_the_next_scene_after_five_seconds_of_game_time_and_sets_the_quality_at_once()
    {
        using var scene = ScriptScene.Start(() => new GameObject("Title").AddComponent<videoOverscript>(), memoryMB: 1024);
        Assert.Equal(0.65f, scene.Game.Runtime.Quality.ResolutionScale, 5);
        // At scale zero six seconds must count for nothing. Otherwise the 4.9 s that follow would
        // already pass the five-second mark.
        scene.Game.Runtime.Time.Scale = 0f;
        scene.Seconds(6f);
        Assert.Equal(0, scene.Game.Scene);
        scene.Game.Runtime.Time.Scale = 1f;
        scene.Seconds(4.9f);
        Assert.Equal(0, scene.Game.Scene);
        scene.Seconds(0.2f);
        Assert.Equal(1, scene.Game.Scene);
    }

    [Fact]
    public void The_plain_loader_loads_the_next_scene_in_the_background_3_s_after_the_start()
    {
        using var scene = ScriptScene.Start(() => new GameObject("Loader").AddComponent<loadScene>());
        scene.Seconds(2.95f);
        Assert.Equal(0, scene.Game.Scene);
        // A background load ends some frames after it begins, so this waits up to 0.3 s from 2.95
        // s instead of naming an exact frame.
        scene.Game.RunUntil(() => scene.Game.Scene == 1, 0.3f, "the background load");
    }
}
