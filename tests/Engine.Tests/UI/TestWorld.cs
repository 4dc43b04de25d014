using System.Numerics;

namespace Dustline.Engine.Tests;

/// <summary>A running game with the input, interface, tween and animator systems, on a scene built by the test.</summary>
internal sealed class TestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    private TestWorld(GameRuntime rt, InteractionSystems systems)
    {
        Runtime = rt;
        Systems = systems;
    }

    public GameRuntime Runtime { get; }
    public InteractionSystems Systems { get; }
    public ScriptedInput Input => Systems.Input.Injected;
    public UiSystem Ui => Systems.Ui;

    /// <summary>Boots a scene from <paramref name="build"/> on a window of the given size and runs one frame.</summary>
    public static TestWorld Start(Action build, int width = 1920, int height = 1080)
    {
        var rt = new GameRuntime(new RuntimeOptions { Scenes = new SceneRegistry().Add(0, "Test", build) });
        var systems = InteractionSystems.Install(rt);
        systems.Input.Injected.SetScreenSize(width, height);
        rt.Boot(0);
        rt.Frame(Dt);
        return new TestWorld(rt, systems);
    }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(Dt);
    }

    /// <summary>Presses at a window pixel, releases on the next frame.</summary>
    public void ClickAt(float x, float y)
    {
        Input.ClickAt(new Vector2(x, y));
        Frames(2);
    }

    /// <summary>Presses the button bound to the handler through the pointer and runs the press and release frames; false when none can be pressed.</summary>
    public bool Click(string handler, object? argument = null)
    {
        if (!Ui.Click(handler, argument)) return false;
        while (Input.HasPendingPointerSteps) Frames();
        return true;
    }

    public void Dispose() => Runtime.Dispose();
}
