/*
 * Checks the script commands click, key and look against a fixture scene with one visible button,
 * one hidden button and, unless left out, a PanelProbe. The probe records what the commands
 * caused: handler calls, turned angles and whether W was seen held during a frame. Tests that run
 * a script start a game first, while the malformed-line test only parses, since those faults must
 * surface before anything runs.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Automation;
using Dustline.Engine.Hosting;

namespace Dustline.Desktop.Tests.Automation;

/// <summary>A script of the fixture scene: what its buttons call and how far its view was turned.</summary>
public sealed class PanelProbe : Behaviour, IViewLook
{
    /// <summary>
    /// The list keeps order and duplicates, so tests can compare the exact sequence of presses.
    /// </summary>
    public readonly List<string> Calls = new();
    public float Yaw, Pitch;
    public bool ForwardSeen;

    public void LevelToPlay(int level) => Calls.Add($"level {level}");
    public void Play() => Calls.Add("play");
    /// <summary>
    /// Turns add up rather than replace each other, so a test can tell two look lines from one.
    /// </summary>
    public void Turn(float yawDegrees, float pitchDegrees) => (Yaw, Pitch) = (Yaw + yawDegrees, Pitch + pitchDegrees);

    /// <summary>
    /// Samples the key once a frame and latches it, so a hold that has ended by the time of the
    /// assertion still shows.
    /// </summary>
    protected override void OnFrame()
    {
        if (Input.GetKey(Key.W)) ForwardSeen = true;
    }
}

public class InteractionVocabularyTests
{
    private static HeadlessGame Start(bool withView = true) => HeadlessGame.Start(new RuntimeOptions
    {
        Scenes = new SceneRegistry().Add(0, "Fixture", () =>
        {
            // The probe is the scene's one IViewLook, so leaving it out leaves look with nothing
            // to turn.
            if (withView) new GameObject("Probe").AddComponent<PanelProbe>();
            var canvas = Ui.Canvas().Transform;
            Ui.Button(canvas, "Level3", "3", new Vector2(-300, 0), new Vector2(200, 100)).OnClick.Bind("PanelProbe.LevelToPlay", 3);
            var hidden = Ui.Button(canvas, "Play", "Play", new Vector2(300, 0), new Vector2(200, 100));
            hidden.OnClick.Bind("PanelProbe.Play");
            // Hidden only after binding, so a click on Play finds a bound button and must fail for
            // being hidden, not for being unbound.
            hidden.GameObject.SetActive(false);
        }),
    }, rt =>
    {
        InteractionSystems.Install(rt);
        rt.Boot(0);
    });

    private static ScriptVocabulary Vocabulary()
    {
        var v = ScriptVocabulary.CreateStandard();
        InteractionVocabulary.AddTo(v);
        return v;
    }

    [Fact]
    public void Click_presses_the_button_bound_to_the_handler_and_argument()
    {
        using var game = Start();
        game.Frames(2);
        game.RunScript("click PanelProbe.LevelToPlay 3\nframes 1", vocabulary: Vocabulary());
        Assert.Equal(["level 3"], game.Get<PanelProbe>().Calls);
    }

    [Theory]
    [InlineData("click PanelProbe.LevelToPlay 4", "a person could not press PanelProbe.LevelToPlay 4 now: no button or toggle is bound to PanelProbe.LevelToPlay 4")]
    [InlineData("click PanelProbe.Play", "hidden")]
    [InlineData("click Nobody.Nothing", "no button or toggle is bound to Nobody.Nothing")]
    public void Click_fails_the_run_naming_the_line_when_no_visible_button_is_bound(string line, string expected)
    {
        using var game = Start();
        game.Frames(2);
        var e = Assert.Throws<ScriptFailedException>(() => game.RunScript(line, vocabulary: Vocabulary()));
        Assert.Contains(expected, e.Message);
        Assert.Contains("script:1", e.Message);
        // A refused click must also leave no trace: the handler may not have run before the
        // failure was reported.
        Assert.Empty(game.Get<PanelProbe>().Calls);
    }

    [Fact]
    public void Key_holds_the_key_while_the_script_goes_on_and_look_turns_the_view()
    {
        using var game = Start();
        // The key is asked for 0.5 s but the script waits just 0.2 s, so the looks and the wait
        // have to run while W is still down. The turns add up to 30 + 15 = 45 and -10 + 5 = -5.
        game.RunScript("key W 0.5\nlook 30 -10\nlook 15 5\nwait 0.2", vocabulary: Vocabulary());
        var probe = game.Get<PanelProbe>();
        Assert.True(probe.ForwardSeen);
        Assert.Equal((45f, -5f), (probe.Yaw, probe.Pitch));
        // Another 0.5 s brings the total to at least 0.7 s, past the 0.5 s hold, so the key must
        // have been let go without a script line asking for it.
        game.Seconds(0.5f);
        Assert.False(Input.GetKey(Key.W));
    }

    [Theory]
    [InlineData("key NoSuchKey 1", "unknown key")]
    [InlineData("key W -1", "at least 0")]
    [InlineData("look 10", "look YAW PITCH")]
    [InlineData("click", "click HANDLER [ARG]")]
    public void Malformed_lines_are_refused_when_the_script_loads(string line, string expected)
    {
        var e = Assert.Throws<ScriptLoadException>(() => Script.Parse(line, "s", Vocabulary()));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Look_fails_when_nothing_can_be_turned()
    {
        using var game = Start(withView: false);
        var e = Assert.Throws<ScriptFailedException>(() => game.RunScript("look 10 0", vocabulary: Vocabulary()));
        Assert.Contains("nothing in the scene can be turned", e.Message);
    }
}
