using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.Ads;

namespace Dustline.Scenes.Tests;

/// <summary>
/// The banners and medium rectangles each screen shows never lie over what a player reads or presses
/// there: the HUD's counters, health and ammunition in play, and the buttons and texts of the briefing, the
/// pause panel and the result screens.
/// </summary>
public sealed class AdLayoutTests
{
    [Theory]
    [InlineData("play", 1, 100)]
    [InlineData("play", 1, 75)]
    [InlineData("play", 1, 150)]
    [InlineData("briefing", 2, 100)]
    [InlineData("pause", 2, 100)]
    [InlineData("results", 2, 100)]
    [InlineData("time trial", 1, 100)]
    [InlineData("time trial", 1, 150)]
    public void No_ad_covers_what_the_screen_shows_a_player(string screen, int ads, int hudScale)
    {
        var mission = screen == "time trial" ? MissionRules.TimeTrialMission : 0;
        // The touch controls shown, so that the HUD's every button is on screen.
        using var f = new GameplayFixture(mission, enemies: 1, p => { p.SetInt("hudScale", hudScale); p.SetInt("touchControls", 1); }, memoryMB: 4096);
        // The menu asks for the banners once a run; a mission started after it shows them from its start.
        adsManager.Instance!.Initialize_MainMenuAds();
        f.Seconds(3f);
        if (mission <= MissionRules.LastCampaignMission) f.CloseInstructions();
        f.Click("Pause");
        f.Game.RunUntil(() => !Overlay.IsFullScreenOpen, 10f, "the pause's interstitial to close");
        f.Click("Restart");
        var first = f.Gm;
        f.Game.RunUntil(() => GameManger.instance is { } g && g != first, 10f, "the mission again");
        f.Game.Frames(2);
        f.Game.RunUntil(() => !Overlay.IsFullScreenOpen, 15f, "the mission start's interstitial to close");
        var gm = f.Gm;
        // The restart may play the intro landing: the briefing comes after it.
        if (mission <= MissionRules.LastCampaignMission) f.Game.RunUntil(() => f.Shown(gm.Hud.instructionPanelBtn), 40f, "the briefing's continue");
        GameObject root;
        switch (screen)
        {
            case "briefing":
                root = gm.Hud.instructionPanel!;
                break;
            case "play":
                f.CloseInstructions();
                root = gm.GamePlayPanel!;
                break;
            case "pause":
                f.CloseInstructions();
                f.Click("Pause");
                f.Game.RunUntil(() => !Overlay.IsFullScreenOpen, 10f, "the pause's interstitial to close");
                f.Seconds(1.5f);
                root = gm.Hud.PausePanel!;
                break;
            case "results":
                f.CloseInstructions();
                f.Enemies[0].Kill();
                f.Game.RunUntil(() => f.Shown(gm.Results.levelCompletePanel), 12f, "the results");
                f.Game.RunUntil(() => !Overlay.IsFullScreenOpen, 10f, "the mission end's interstitial to close");
                root = gm.Results.levelCompletePanel!;
                break;
            default:
                root = gm.GamePlayPanel!;
                break;
        }
        f.Game.RunUntil(() => Banners(f).Count >= ads, 10f, $"{ads} ads on the {screen} screen");
        Assert.True(root.ActiveInHierarchy, $"the {screen} screen is not up");

        var covered = new List<string>();
        foreach (var banner in Banners(f))
            foreach (var (what, rect) in Readable(root))
                if (Overlaps(rect, banner.Rect)) covered.Add($"{what} under the {banner.Format} at {banner.Position}");
        Assert.True(covered.Count == 0, string.Join("\n", covered));

        // Nor do the screen's buttons lie over each other, whatever the HUD scale.
        var buttons = Readable(root).Where(r => r.what.StartsWith("the button", StringComparison.Ordinal)).ToList();
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
                if (Overlaps(buttons[i].rect, buttons[j].rect)) covered.Add($"{buttons[i].what} over {buttons[j].what}");
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static AdOverlay Overlay => AdNetwork.Current.Overlay;

    private static IReadOnlyList<BannerSlot> Banners(GameplayFixture f)
    {
        var input = f.Game.Runtime.GetSystem<InputSystem>()!;
        return Overlay.Layout(input.ScreenWidth, input.ScreenHeight).Banners;
    }

    /// <summary>The shown texts and the interactable buttons under a screen, with their window rectangles.</summary>
    private static IEnumerable<(string what, UiRect rect)> Readable(GameObject root)
    {
        foreach (var label in root.GetComponentsInChildren<Label>())
            if (label.GameObject.ActiveInHierarchy && label.Text.Trim().Length > 0 && label.Color.A > 0.05f)
                yield return ($"\"{label.Text}\"", Ui.RectOf(label.GameObject).ScreenRect);
        foreach (var button in root.GetComponentsInChildren<Selectable>())
            if (button.GameObject.ActiveInHierarchy && button.IsInteractable && button is Button or Toggle)
                yield return ($"the button {button.Name}", Ui.RectOf(button.GameObject).ScreenRect);
    }

    private static bool Overlaps(UiRect a, OverlayRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
