using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;

namespace Dustline.Scenes.Tests;

/// <summary>The gameplay scene on a mission: set-up, the HUD's handlers, results and rewards, driven as the kit would drive the counters.</summary>
public sealed class GameplaySceneTests
{
    private static HeadlessGame Start(int mission, Action<IPreferenceStore>? profile = null)
    {
        var prefs = new MemoryPreferenceStore();
        profile?.Invoke(prefs);
        var game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = SceneCatalogue.Create(),
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
            Prefs = prefs,
        }, rt => SceneCatalogue.Boot(rt, mission));
        game.Frames(2);
        Assert.Equal(SceneCatalogue.Gameplay, game.Scene);
        // The intro landing plays on a run's first mission; these tests start where it ends.
        if (GameManger.instance is { CurrentRecord.startCutscene.ActiveInHierarchy: true } gm) gm.SkipLanding();
        return game;
    }

    /// <summary>Presses the visible button bound to GameManger.<paramref name="handler"/>, as the player would.</summary>
    private static void Click(HeadlessGame game, string handler, object? argument = null) => game.ClickHoldingAlt("GameManger." + handler, argument);

    private static GameManger Gm(HeadlessGame game) => GameManger.instance ?? throw new InvalidOperationException("no manager");

    [Fact]
    public void Mission_start_keeps_its_root_places_the_player_and_opens_the_instructions()
    {
        using var game = Start(3);
        var gm = Gm(game);
        Assert.Equal(3, gm.levelNum);
        Assert.NotNull(game.Object("Missions/Mission 3"));
        Assert.Null(game.Object("Missions/Mission 4"));
        Assert.True(gm.levels[3]!.ActiveSelf);
        var start = gm.level_properties[3].player_postion!.Position;
        Assert.True(Vector3.Distance(start, gm.Mainplayer!.Transform.Position) < 0.05f, $"player at {gm.Mainplayer.Transform.Position}, start {start}");
        Assert.Equal("4", gm.Hud.levelNumberText!.Text);
        Assert.True(gm.Hud.instructionPanel!.ActiveSelf);
        Assert.False(gm.crosHair!.ActiveSelf);
        Assert.False(gm.Hud.instructionPanelBtn!.ActiveSelf);
        game.Seconds(3.1f);
        Assert.True(gm.Hud.instructionPanelBtn.ActiveSelf);
        Assert.Equal(gm.level_properties[3].level_instruction, gm.Hud.showmessesge!.Text);
        Click(game, "hidePlayer_InstructiondPanel");
        Assert.False(gm.Hud.instructionPanel.ActiveSelf);
        Assert.True(gm.crosHair.ActiveSelf);
    }
}
