/*
 * Adds commands and a subject to the standard vocabulary and checks that they behave like built-in
 * ones. Both commands use HoldKey, which marks a key as held in FakeKeys around each frame;
 * KeyCounter sees that mark from inside the game and counts. The hold command returns the
 * activity, so the script waits for it, while press hands it to the background and lets the script
 * go on at once.
 */
using Dustline.Engine;
using Dustline.Engine.Automation;
using Dustline.Engine.Hosting;

namespace Dustline.Desktop.Tests.Automation;

/// <summary>Commands and subjects added by a later layer, through the registration API.</summary>
public class VocabularyExtensionTests
{
    /// <summary>Stands for an input model's key state.</summary>
    public static class FakeKeys
    {
        /// <summary>
        /// The set is static and outlives a game, so the tests that hold keys clear it before they
        /// start.
        /// </summary>
        public static readonly HashSet<string> Held = new();
    }

    /// <summary>Counts the frames in which a key was down, as a movement script would.</summary>
    public sealed class KeyCounter : Behaviour
    {
        public int framesWithW;
        protected override void OnFrame()
        {
            if (FakeKeys.Held.Contains("W")) framesWithW++;
        }
    }

    /// <summary>Holds a key for a number of frames, then lets go.</summary>
    private sealed class HoldKey(string key, int frames) : IScriptActivity
    {
        private int left = frames;

        /// <summary>
        /// Adding on each frame is harmless, since a set ignores a key it already has.
        /// </summary>
        public void BeforeFrame(ScriptContext context) => FakeKeys.Held.Add(key);

        public bool AfterFrame(ScriptContext context, float realSeconds)
        {
            // Returning false asks for another frame. With 10 frames the first nine calls return
            // false, and the tenth removes the key and returns true, so the game sees exactly 10
            // held frames.
            if (--left > 0) return false;
            FakeKeys.Held.Remove(key);
            return true;
        }
    }

    private static ScriptVocabulary Vocabulary()
    {
        var v = ScriptVocabulary.CreateStandard();
        // The outer function runs when the script loads and checks the arguments; the function it
        // returns runs when the line is reached. Creating HoldKey in the inner one gives each run
        // of the line its own countdown.
        v.AddCommand("hold", "hold KEY FRAMES", args =>
        {
            args.Expect(2, "hold KEY FRAMES");
            var key = args[0];
            var frames = args.Int(1, "FRAMES");
            return ctx => new HoldKey(key, frames);
        });
        v.AddCommand("press", "press KEY FRAMES", args =>
        {
            args.Expect(2, "press KEY FRAMES");
            var key = args[0];
            var frames = args.Int(1, "FRAMES");
            return ctx =>
            {
                ctx.RunInBackground(new HoldKey(key, frames));
                // Null means that the line itself takes no time, so the next line runs at once.
                return null;
            };
        });
        // The key is fixed at load, but the set is looked up each time the subject is read; 1 and
        // 0 let scripts compare it as a number.
        v.AddSubject("held", SubjectArgument.Word, "held KEY", key => _ => FakeKeys.Held.Contains(key) ? 1 : 0);
        return v;
    }

    [Fact]
    public void A_command_that_takes_time_holds_the_script_for_its_frames()
    {
        FakeKeys.Held.Clear();
        using var game = HeadlessGame.Start(new SceneRegistry().Add(0, "Keys", () => new GameObject("K").AddComponent<KeyCounter>()),
            classWideAssemblies: [typeof(VocabularyExtensionTests).Assembly]);
        game.RunScript("hold W 10\nexpect held W == 0\nexpect value KeyCounter.framesWithW == 10", vocabulary: Vocabulary());
        Assert.Equal(10, game.FrameCount);
    }

    [Fact]
    public void A_background_activity_runs_while_the_script_goes_on()
    {
        FakeKeys.Held.Clear();
        using var game = HeadlessGame.Start(new SceneRegistry().Add(0, "Keys", () => new GameObject("K").AddComponent<KeyCounter>()),
            classWideAssemblies: [typeof(VocabularyExtensionTests).Assembly]);
        // Right after press no frame has begun, so the key is not yet held. Ten frames later it
        // is, with a count of 10; the 60 frames of the wait then outlast the remaining 20, and the
        // count stops at 30.
        game.RunScript("""
            press W 30
            expect held W == 0
            frames 10
            expect held W == 1
            expect value KeyCounter.framesWithW == 10
            wait 1
            expect held W == 0
            expect value KeyCounter.framesWithW == 30
            """, vocabulary: Vocabulary());
    }

    [Fact]
    public void Added_commands_are_checked_when_the_script_loads()
    {
        var e = Assert.Throws<ScriptLoadException>(() => Script.Parse("hold W\nexpect held == 1", "keys.txt", Vocabulary()));
        Assert.Equal(["keys.txt:1: \"hold W\": expected hold KEY FRAMES", "keys.txt:2: \"expect held == 1\": expected held KEY"], e.Errors);
    }

    [Fact]
    public void A_name_cannot_be_defined_twice()
    {
        var v = ScriptVocabulary.CreateStandard();
        // Registration itself must throw, so the function bodies given here never matter.
        Assert.Throws<InvalidOperationException>(() => v.AddCommand("wait", "wait", _ => _ => null));
        Assert.Throws<InvalidOperationException>(() => v.AddSubject("scene", SubjectArgument.None, "scene", _ => _ => 0));
    }
}
