/*
 * Wraps a single scene, registered as number 0, in a booted runtime and steps it in fixed frames;
 * the caller disposes the runtime.
 */
using Dustline.Engine;

namespace Dustline.Engine.Tests.Rendering;

/// <summary>Boots a run on one scene built by the given action.</summary>
internal static class TestScene
{
    public static GameRuntime Boot(Action build, int seed = 1)
    {
        var rt = new GameRuntime(new RuntimeOptions { Scenes = new SceneRegistry().Add(0, "Test", build), Seed = seed });
        rt.Boot(0);
        return rt;
    }

    public static void Frames(this GameRuntime rt, int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++) rt.Frame(dt);
    }

    /// <summary>
    /// Rounds to whole frames: 1.5 s at 1/60 gives 90 despite float error.
    /// </summary>
    public static void Seconds(this GameRuntime rt, float seconds, float dt = 1f / 60f) =>
        rt.Frames((int)MathF.Round(seconds / dt), dt);
}
