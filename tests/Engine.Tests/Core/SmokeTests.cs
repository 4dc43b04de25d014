/*
 * Boots a one-object scene, drives it for 90 frames of 1/60 second and checks that hooks, physics
 * steps and a timed sequence ran, as a quick pass over the runtime's main loop.
 */
using System.Collections;
using Dustline.Engine;

namespace Dustline.Engine.Tests.Core;

public class SmokeTests
{
    private sealed class Counter : Behaviour
    {
        public int Frames, Steps;
        public List<string> Log = new();
        protected override void OnLoad() => Log.Add("load");
        protected override void OnEnable() => Log.Add("enable");
        protected override void OnStart()
        {
            Log.Add("start");
            StartSequence(Run());
        }
        protected override void OnFrame() => Frames++;
        protected override void OnPhysicsStep() => Steps++;
        private IEnumerator Run()
        {
            yield return new WaitSeconds(1f);
            Log.Add("after1s");
        }
    }

    [Fact]
    public void Runs_frames_steps_and_sequences()
    {
        Counter? c = null;
        var scenes = new SceneRegistry().Add(0, "Test", () => c = new GameObject("a").AddComponent<Counter>());
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = scenes });
        rt.Boot(0);
        for (var i = 0; i < 90; i++) rt.Frame(1f / 60f);
        Assert.Equal(90, c!.Frames);
        // 1.5 game seconds at 0.02 a step make 75 steps; 74 is accepted because summed float frame
        // times can fall just short of the last one.
        Assert.InRange(c.Steps, 74, 75);
        Assert.Equal(new[] { "load", "enable", "start", "after1s" }, c.Log);
    }
}
