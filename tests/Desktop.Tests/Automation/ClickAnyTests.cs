/*
 * Drives a headless game whose scene holds a probe and four buttons, and checks how the clickany
 * command chooses and presses one. Each test starts its own game with a given number of buttons
 * shown, runs two frames, then runs a script with a vocabulary that knows the extra command. A
 * press reaches PanelProbe through the button's binding, so the probe's Calls list is the evidence
 * of what was clicked.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Automation;
using Dustline.Engine.Hosting;

namespace Dustline.Desktop.Tests.Automation;

/// <summary><c>clickany</c> walks the screens as a person would, through the pointer.</summary>
public class ClickAnyTests
{
    private static HeadlessGame Start(int shown) => HeadlessGame.Start(new RuntimeOptions
    {
        ClassWideAssemblies = [typeof(PanelProbe).Assembly],
        Scenes = new SceneRegistry().Add(0, "Fixture", () =>
        {
            new GameObject("Probe").AddComponent<PanelProbe>();
            var canvas = Ui.Canvas().Transform;
            for (var i = 0; i < 4; i++)
            {
                // The centres lie at x = -450, -150, 150 and 450, and at 200 wide the buttons
                // leave gaps of 100, so a point belongs to one button at most.
                var b = Ui.Button(canvas, $"Level{i}", $"{i}", new Vector2(-450 + 300 * i, 0), new Vector2(200, 100));
                b.OnClick.Bind("PanelProbe.LevelToPlay", i);
                // The first `shown` buttons stay active: with 3, Level3 exists but is hidden, so
                // "level 3" in the calls would mean a hidden button was pressed.
                b.GameObject.SetActive(i < shown);
            }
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
        ClickAnyCommand.AddTo(v);
        return v;
    }

    [Fact]
    public void Clickany_presses_the_one_visible_button_with_the_pointer_at_its_centre()
    {
        using var game = Start(shown: 1);
        game.Frames(2);
        game.RunScript("expect clickable == 1\nclickany\nexpect clickable == 1", vocabulary: Vocabulary());
        Assert.Equal(["level 0"], game.Get<PanelProbe>().Calls);
        var input = game.Runtime.GetSystem<InputSystem>()!;
        var ui = game.Runtime.GetSystem<UiSystem>()!;
        Assert.Equal(Assert.Single(ui.ListClickable()).Point, input.Injected.PointerPosition);
    }

    [Fact]
    public void A_seeded_walk_picks_among_the_visible_buttons_and_repeats_with_its_seed()
    {
        List<string> Walk(string seeds)
        {
            using var game = Start(shown: 3);
            game.Frames(2);
            // Each seed becomes its own line, so "1 2" runs as "clickany 1" and then "clickany 2".
            game.RunScript(string.Join("\n", seeds.Split(' ').Select(s => $"clickany {s}")), vocabulary: Vocabulary());
            return game.Get<PanelProbe>().Calls;
        }
        var seeds = string.Join(' ', Enumerable.Range(1, 30));
        var first = Walk(seeds);
        Assert.Equal(30, first.Count);
        // Thirty seeds must between them reach each of the three visible buttons; the second walk,
        // in a new game, must then give the same order.
        Assert.Equal(["level 0", "level 1", "level 2"], first.Distinct().Order());
        Assert.Equal(first, Walk(seeds));
    }

    [Fact]
    public void Clickany_fails_the_line_when_nothing_can_be_clicked()
    {
        using var game = Start(shown: 0);
        game.Frames(2);
        var e = Assert.Throws<ScriptFailedException>(() => game.RunScript("expect clickable == 0\nclickany", vocabulary: Vocabulary()));
        Assert.Equal("script:2: \"clickany\": nothing on the screen can be clicked now", e.Message);
    }
}
