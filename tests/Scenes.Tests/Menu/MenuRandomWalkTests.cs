using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>
/// A seeded random walk of a player's presses over the menu for a minute of game time: whatever is pressed,
/// and the back key, in whatever order and at whatever moment, the menu always shows a screen or its
/// loading cover.
/// </summary>
public class MenuRandomWalkTests
{
    /// <summary>Presses that end the walk's subject rather than test it: quitting the game.</summary>
    private static readonly string[] Excluded = ["MainMenu.Yes"];

    private static IReadOnlyList<UiHandler> HandlersOf(Selectable widget) => widget switch
    {
        Button b => b.OnClick.Handlers,
        Toggle t => t.OnValueChanged.Handlers,
        _ => [],
    };

    private static string Names(Selectable widget) => string.Join("+", HandlersOf(widget).Select(h => h.ArgumentText is { } a ? $"{h.Name}({a})" : h.Name));

    private static bool ScreenShown(MainMenu menu) =>
        new[] { menu.MainPanel, menu.modeSelectionPanel, menu.ModeSelectionPanel, menu.GunSelectionPanel, menu.StorePanel, menu.loading }
            .Any(s => s.ActiveInHierarchy);

    /// <summary>Where the open full-screen ad's close button is, once it shows.</summary>
    private static System.Numerics.Vector2? AdClose(MenuRun run)
    {
        if (run.Game.Runtime.GetSystem<Dustline.Packages.Ads.AdNetwork>() is not { } network) return null;
        var input = run.Game.Runtime.GetSystem<InputSystem>()!;
        if (network.Overlay.Layout(input.ScreenWidth, input.ScreenHeight).FullScreen is not { CloseButtonAvailable: true } ad) return null;
        return new System.Numerics.Vector2(ad.CloseButton.X + ad.CloseButton.Width / 2f, ad.CloseButton.Y + ad.CloseButton.Height / 2f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_minute_of_random_presses_never_leaves_the_menu_without_a_screen(int seed)
    {
        using var run = MenuRun.Start(p => p.SetInt("cash", 30_000), ready: false, memoryMB: 4096);
        var random = new Random(seed);
        var pressed = new List<string>();
        var games = 0;
        var end = run.Game.Runtime.Time.GameTime + 60.0;
        run.Seconds(3.1f);   // past the loading cover of the menu's start

        void Check(string when)
        {
            if (run.Game.Scene != SceneCatalogue.MainMenu || MainMenu.Instance is not { } menu) return;
            Assert.True(ScreenShown(menu), $"no screen {when}, after: {string.Join(" > ", pressed.TakeLast(12))}");
        }

        while (run.Game.Runtime.Time.GameTime < end)
        {
            if (run.Game.Scene == SceneCatalogue.Gameplay)
            {
                // A mission was started and its scene is up: the walk goes on in a freshly loaded menu.
                games++;
                run.Game.RunUntil(() => GameManger.instance is not null, 10f, "the gameplay manager");
                Dustline.Engine.Scenes.Load(SceneCatalogue.MainMenu);
                run.Game.RunUntil(() => run.Game.Scene == SceneCatalogue.MainMenu && MainMenu.Instance is not null, 5f, "the menu again");
                run.Seconds(3.1f);
                pressed.Add("(mission started, menu again)");
                continue;
            }
            if (AdClose(run) is { } close)
            {
                // A full-screen ad is up: a player closes it once its button shows.
                pressed.Add("(ad closed)");
                PointerPress.At(run.Game, close);
                continue;
            }
            var choices = run.Ui.ListClickable().Where(c => !HandlersOf(c.Widget).Any(h => Excluded.Contains(h.Name))).ToList();
            if (choices.Count == 0)
            {
                run.Game.Frame();
                Check("with nothing to press");
                continue;
            }
            if (random.Next(8) == 0)
            {
                // The back key, which a player also has.
                pressed.Add("Escape");
                run.Game.Runtime.GetSystem<InputSystem>()!.Injected.PressKey(Key.Escape);
                run.Game.Frames(2);
            }
            else
            {
                var choice = choices[random.Next(choices.Count)];
                pressed.Add(Names(choice.Widget));
                PointerPress.At(run.Game, choice.Point);
            }
            Check("right after the press");
            // Sometimes at once, sometimes after a pause long enough for the screens' timed steps to run.
            var wait = random.Next(6) == 0 ? random.Next(60, 360) : random.Next(0, 20);
            for (var i = 0; i < wait && run.Game.Scene == SceneCatalogue.MainMenu; i++)
            {
                run.Game.Frame();
                Check($"{i + 1} frames after the press");
            }
        }
        Assert.True(pressed.Count > 30, $"only {pressed.Count} presses: {string.Join(", ", pressed)}");
        Assert.True(pressed.Select(p => p.Split('(')[0]).Distinct().Count() > 15, "the walk stayed in a corner of the menu: " + string.Join(", ", pressed.Distinct()));
    }
}
