using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;

namespace Dustline.Game.Tests.Menu;

/// <summary>
/// A running game on a small scene built by the test, with the input, interface, tween and animator
/// systems, an injected local clock and a profile the test can prepare.
/// </summary>
internal sealed class ScriptScene : IDisposable
{
    private ScriptScene(HeadlessGame game, InteractionSystems systems)
    {
        Game = game;
        Systems = systems;
    }

    public HeadlessGame Game { get; }
    public InteractionSystems Systems { get; }
    public IPreferenceStore Prefs => Game.Prefs;
    public DebugLog Log => Game.Log;
    public ScriptedInput Input => Systems.Input.Injected;
    public UiSystem Ui => Systems.Ui;

    public static ScriptScene Start(Action build, IPreferenceStore? prefs = null, IClock? clock = null, int memoryMB = 4096, RecordingLinkOpener? links = null,
        bool physics = false)
    {
        InteractionSystems? systems = null;
        var game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = new SceneRegistry().Add(0, "Test", build).Add(1, "Next", () => _ = new GameObject("Next scene")),
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Clock = clock ?? new ManualClock(new DateTime(2026, 3, 14, 9, 0, 0)),
            DeviceMemoryMB = memoryMB,
            LinkOpener = links ?? new RecordingLinkOpener(),
            ClassWideAssemblies = [typeof(MainMenu).Assembly],
        }, rt =>
        {
            systems = InteractionSystems.Install(rt);
            systems.Input.Injected.SetScreenSize(1920, 1080);
            if (physics) rt.AddSystem(new PhysicsSystem());
            rt.Boot(0);
        });
        var scene = new ScriptScene(game, systems!);
        game.Frame();
        return scene;
    }

    public void Frames(int n = 1) => Game.Frames(n);
    public void Seconds(float s) => Game.Seconds(s);

    /// <summary>Moves finger 0 (the left mouse button) to <paramref name="at"/>, pressed, for one frame.</summary>
    public void Finger(Vector2 at)
    {
        Input.SetFinger(0, at);
        Frames();
    }

    public void LiftFinger()
    {
        Input.LiftFinger(0);
        Frames();
    }

    public void Dispose() => Game.Dispose();
}
