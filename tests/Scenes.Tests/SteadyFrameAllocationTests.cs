/*
 * Lets the player bot play a mission headless, with a fixed seed, and reads the bytes each update
 * allocated from the host. The median is judged, so occasional allocating frames are allowed.
 */
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes.Tests;

/// <summary>Played by the player bot, the game's update allocates nothing on a typical frame; spawns, shots and kills may.</summary>
public sealed class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData(MissionRules.TdmMission)]
    [InlineData(MissionRules.TimeTrialMission)]
    [InlineData(24)]
    public void The_median_frame_of_play_allocates_no_bytes(int mission)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("unlocklevel", Math.Min(mission, 24));
        using var game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = SceneCatalogue.Create(),
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
            Prefs = prefs,
            Seed = 20261223,
        }, rt => SceneCatalogue.Boot(rt, mission));
        // Switching the bot on is part of the condition, so it is tried again until it returns
        // something.
        game.RunUntil(() => GameManger.instance is not null && PlayerBot.SetActive(true) is not null, 20f, "the player");
        var gm = GameManger.instance!;
        if (gm.Hud.instructionPanelBtn is { ActiveInHierarchy: true }) game.Click("GameManger.hidePlayer_InstructiondPanel");
        // Health is refilled before each frame so that the player's death does not cut the sample
        // short.
        using var heal = game.BeforeEachFrame(_ => { if (gm.playerBodyComponent is { } b) b.hitPoints = 200f; });
        game.Seconds(10f); // past the start: the first spawns, the settling of the scene, the compiled code

        var bytes = new List<long>();
        for (var i = 0; i < 600 && !gm.levelCompleted && !gm.levelFailed; i++)
        {
            game.Frame();
            bytes.Add(game.Host.LastUpdateBytes);
        }
        // The loop also stops when the mission ends, so a sample too short to judge fails here.
        Assert.True(bytes.Count >= 300, $"only {bytes.Count} frames of play");
        bytes.Sort();
        var busiest = string.Join(", ", bytes.TakeLast(3));
        // With 600 sorted frames this is index 300, so at least 301 of them must have allocated
        // nothing.
        Assert.True(bytes[bytes.Count / 2] == 0, $"median {bytes[bytes.Count / 2]} B a frame; the busiest {busiest} B");
    }
}
