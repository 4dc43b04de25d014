using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.Ads;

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
    /// <param name="network">Settings of the run's ad network (by default it fills every request).</param>
    /// <param name="store">The profile to run on (a later run on the same one is a restart); a fresh one by default.</param>
    public static MenuRun Start(Action<IPreferenceStore>? profile = null, bool ready = true, int memoryMB = 1000, IClock? clock = null, int boot = SceneCatalogue.MainMenu,
        RecordingLinkOpener? links = null, Action<AdNetworkOptions>? network = null, MemoryPreferenceStore? store = null)
    {
        var prefs = store ?? new MemoryPreferenceStore();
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
            if (network is not null)
            {
                var options = new AdNetworkOptions();
                network(options);
                AdNetwork.Install(rt, options);
            }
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

    /// <summary>Presses through the injected pointer where a press reaches the button bound to <paramref name="handler"/>, as a player's mouse does.</summary>
    public void Press(string handler, object? argument = null) => PointerPress.Press(Game, handler, argument);

    public bool CanClick(string handler, object? argument = null) => Game.CanClick(handler, argument);

    public void Seconds(float s) => Game.Seconds(s);

    public void Dispose() => Game.Dispose();
}
