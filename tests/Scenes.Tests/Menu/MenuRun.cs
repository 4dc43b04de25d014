using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>A fresh run of the real menu scene (booted on it), with the player's clicks as the automation makes them.</summary>
internal sealed class MenuRun : IDisposable
{
    private MenuRun(HeadlessGame game) => Game = game;

    public HeadlessGame Game { get; }
    public IPreferenceStore Prefs => Game.Prefs;
    public MainMenu Menu => MainMenu.Instance ?? throw new InvalidOperationException("The menu has not loaded");
    public UiSystem Ui => Game.Runtime.GetSystem<UiSystem>()!;

    /// <summary>Boots the menu scene on a profile prepared by <paramref name="profile"/>; with <paramref name="ready"/> waits out the loading cover and registration.</summary>
    public static MenuRun Start(Action<IPreferenceStore>? profile = null, bool ready = true, int memoryMB = 1000, IClock? clock = null, int boot = SceneCatalogue.MainMenu,
        RecordingLinkOpener? links = null)
    {
        var prefs = new MemoryPreferenceStore();
        profile?.Invoke(prefs);
        var game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = SceneCatalogue.Create(),
            Prefs = prefs,
            DeviceMemoryMB = memoryMB,
            Clock = clock ?? new ManualClock(new DateTime(2026, 3, 14, 9, 0, 0)),
            LinkOpener = links ?? new RecordingLinkOpener(),
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
        }, rt =>
        {
            SceneCatalogue.InstallSystems(rt);
            rt.Boot(boot);
        });
        var run = new MenuRun(game);
        game.Frame();
        if (ready)
        {
            game.Seconds(3.1f);
            run.Click("UserRegistration.SkipRegistration");
        }
        return run;
    }

    /// <summary>Presses the visible button bound to <paramref name="handler"/> (with <paramref name="argument"/>) through the pointer, as a person would.</summary>
    public void Click(string handler, object? argument = null) => Game.Click(handler, argument);

    public bool CanClick(string handler, object? argument = null) => Game.CanClick(handler, argument);

    public void Seconds(float s) => Game.Seconds(s);

    public void Dispose() => Game.Dispose();
}
