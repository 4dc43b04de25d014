/*
 * Tests handlers bound to widget events by a "Class.Method" string, with or without a fixed
 * argument. MenuWorld starts a world with one MenuProbe and a canvas; a test adds widgets, binds
 * them, then fires them by pointer, by TestWorld.Click, by Press or by a value change. Bind checks
 * the name and the argument at once, while a script missing from the scene shows up when the event
 * fires. The probe logs its calls in Calls, so tests compare one ordered list.
 */
using System.Collections;
using System.Numerics;

namespace Dustline.Engine.Tests.UI;

/// <summary>A menu script whose public methods buttons bind by name.</summary>
public sealed class MenuProbe : Behaviour
{
    public readonly List<string> Calls = new();

    public void LevelToPlay(int level) => Calls.Add($"level {level}");
    public void LoadLevel() => Calls.Add("load");
    public void OpenLink(string link) => Calls.Add($"link {link}");
    public void SetVolume(float v) => Calls.Add($"volume {v}");
    public void Autofire(bool on) => Calls.Add($"autofire {on}");
    public void Named(string text) => Calls.Add($"named {text}");

    /// <summary>
    /// Started as a sequence, it runs up to the yield and logs its second entry after half a second
    /// of world time.
    /// </summary>
    public IEnumerator CountDown()
    {
        Calls.Add("countdown started");
        yield return new WaitSeconds(0.5f);
        Calls.Add("countdown done");
    }
}

/// <summary>A script no scene of these tests contains.</summary>
public sealed class AbsentProbe : Behaviour
{
    public void Hello() { }
}

public class HandlerTests
{
    /// <summary>
    /// Holds the probe of the latest MenuWorld call. Being static it outlives a test, which works
    /// because xUnit runs the tests of one class one after another; sharing it with another class
    /// would break that.
    /// </summary>
    private static MenuProbe menu = null!;

    private static TestWorld MenuWorld(Action<Transform> build) => TestWorld.Start(() =>
    {
        menu = new GameObject("Menu").AddComponent<MenuProbe>();
        build(Ui.Canvas().Transform);
    });

    [Fact]
    public void A_click_calls_the_bound_handler_on_the_live_script_with_its_argument()
    {
        using var world = MenuWorld(canvas =>
        {
            Ui.Button(canvas, "Level3", "3", new Vector2(-300, 0), new Vector2(200, 100)).OnClick.Bind("MenuProbe.LevelToPlay", 3);
            Ui.Button(canvas, "Level4", "4", new Vector2(300, 0), new Vector2(200, 100)).OnClick.Bind("MenuProbe.LevelToPlay", 4);
            Ui.Button(canvas, "Play", "Play", new Vector2(0, -300), new Vector2(200, 100)).OnClick.Bind("MenuProbe.LoadLevel");
            Ui.Button(canvas, "Site", "Site", new Vector2(0, 300), new Vector2(200, 100)).OnClick.Bind("MenuProbe.OpenLink", "https://example.org");
        });
        // Level3 sits 300 left of the centre, so x = 960 - 300 = 660 hits it with the pointer. The
        // calls below find their button by its binding instead and give the argument as text.
        world.ClickAt(660, 540);
        Assert.True(world.Click("MenuProbe.LevelToPlay", "4"));
        Assert.True(world.Click("MenuProbe.LoadLevel"));
        // The class may also be named with its namespace, though the binding was made with the
        // short name.
        Assert.True(world.Click("Dustline.Engine.Tests.UI.MenuProbe.OpenLink", "https://example.org"));
        Assert.False(world.Click("MenuProbe.LevelToPlay", "5"));
        Assert.False(world.Click("MenuProbe.LevelToPlay"));    // bound only with arguments
        Assert.Equal(["level 3", "level 4", "load", "link https://example.org"], menu.Calls);
    }

    [Fact]
    public void The_automation_presses_only_what_a_player_could_click()
    {
        Button hidden = null!, offscreen = null!, covered = null!, locked = null!;
        GameObject coverObj = null!;
        using var world = MenuWorld(canvas =>
        {
            hidden = Ui.Button(canvas, "Hidden", "", new Vector2(-600, 0), new Vector2(100, 100));
            offscreen = Ui.Button(canvas, "Off", "", new Vector2(-2000, 0), new Vector2(100, 100));
            covered = Ui.Button(canvas, "Covered", "", new Vector2(0, 0), new Vector2(100, 100));
            locked = Ui.Button(canvas, "Locked", "", new Vector2(600, 0), new Vector2(100, 100));
            // Made last, the panel lies over its earlier siblings. It spans 300 x 300 about the
            // centre, so it covers Covered but not Hidden and Locked, 600 to either side. The
            // button at -2000 is centred at x = 960 - 2000 = -1040, off the screen.
            coverObj = Ui.Panel(canvas, "MessageBox", Color.Black, Vector2.Zero, new Vector2(300, 300)).GameObject;
        });
        hidden.OnClick.Bind("MenuProbe.LevelToPlay", 1);
        offscreen.OnClick.Bind("MenuProbe.LevelToPlay", 2);
        covered.OnClick.Bind("MenuProbe.LevelToPlay", 3);
        locked.OnClick.Bind("MenuProbe.LevelToPlay", 4);
        hidden.GameObject.SetActive(false);
        locked.Interactable = false;

        // A refused click returns false instead of throwing, and no handler runs: the single entry
        // checked at the end would otherwise have company.
        for (var level = 1; level <= 4; level++) Assert.False(world.Click("MenuProbe.LevelToPlay", level.ToString()));
        var why = world.Ui.DescribeBindings("MenuProbe.LevelToPlay");
        Assert.Contains("'Canvas/Hidden' [1]: hidden", why);
        Assert.Contains("'Canvas/Off' [2]: off screen", why);
        Assert.Contains("'Canvas/Covered' [3]: covered by 'Canvas/MessageBox'", why);
        Assert.Contains("'Canvas/Locked' [4]: not interactable", why);

        coverObj.SetActive(false);
        Assert.True(world.Click("MenuProbe.LevelToPlay", 3));
        Assert.Equal(["level 3"], menu.Calls);
    }

    [Fact]
    public void A_binding_to_a_missing_class_or_method_fails_when_it_is_made()
    {
        using var world = MenuWorld(_ => { });
        var b = Ui.Button(Ui.Canvas().Transform, "b", "", Vector2.Zero, new Vector2(10, 10));
        var noClass = Assert.Throws<TypeLoadException>(() => b.OnClick.Bind("NoSuchMenu.Play"));
        Assert.Contains("'NoSuchMenu'", noClass.Message);
        var noMethod = Assert.Throws<MissingMethodException>(() => b.OnClick.Bind("MenuProbe.Play"));
        Assert.Contains("MenuProbe has no method named Play", noMethod.Message);
        // The method exists here, but its signature does not fit the binding. That is reported
        // with the same exception type as an unknown name, so the message has to tell the cases
        // apart; a float is not narrowed to the int parameter.
        var needsArg = Assert.Throws<MissingMethodException>(() => b.OnClick.Bind("MenuProbe.LevelToPlay"));
        Assert.Contains("needs an argument", needsArg.Message);
        var wrongArg = Assert.Throws<MissingMethodException>(() => b.OnClick.Bind("MenuProbe.LevelToPlay", 2.5f));
        Assert.Contains("takes the argument 2.5", wrongArg.Message);
        Assert.Throws<ArgumentException>(() => b.OnClick.Bind("NoDot"));
        // A failed Bind must leave nothing behind, or a later press would still try to run the bad
        // handler.
        Assert.Empty(b.OnClick.Handlers);
    }

    [Fact]
    public void A_click_bound_to_a_script_that_is_not_in_the_scene_is_a_clear_error()
    {
        Button b = null!;
        using var world = MenuWorld(canvas => b = Ui.Button(canvas, "Hello", "", Vector2.Zero, new Vector2(200, 100)));
        // Binding succeeds because the class and its method exist; no live instance is needed yet.
        // The click then has to name both the button and the missing script, since the mistake
        // lies in the scene and not in the string.
        b.OnClick.Bind("AbsentProbe.Hello");
        var e = Assert.Throws<InvalidOperationException>(() => world.Click("AbsentProbe.Hello"));
        Assert.Equal("Button 'Canvas/Hello' is bound to AbsentProbe.Hello, but no AbsentProbe is in the scene", e.Message);
    }

    [Fact]
    public void A_handler_without_an_argument_receives_the_widgets_value()
    {
        Toggle toggle = null!;
        Slider slider = null!;
        using var world = MenuWorld(canvas =>
        {
            toggle = Ui.Toggle(canvas, "Autofire", "Auto fire", new Vector2(0, 200), new Vector2(300, 60));
            slider = Ui.Slider(canvas, "Volume", new Vector2(0, -200), new Vector2(400, 40));
        });
        toggle.OnValueChanged.Bind("MenuProbe.Autofire");
        slider.OnValueChanged.Bind("MenuProbe.SetVolume");
        slider.OnValueChanged.Bind("MenuProbe.LoadLevel");   // a method that takes nothing just runs
        // The toggle starts off, so the click passes True. Setting IsOn or Value from code raises
        // the event as well, and the slider's two handlers run in the order they were bound.
        Assert.True(world.Click("MenuProbe.Autofire"));
        toggle.IsOn = false;
        slider.Value = 0.25f;
        Assert.Equal(["autofire True", "autofire False", "volume 0.25", "load"], menu.Calls);
    }

    [Fact]
    public void A_handler_that_is_a_sequence_method_starts_as_a_sequence()
    {
        using var world = MenuWorld(canvas => Ui.Button(canvas, "Go", "", Vector2.Zero, new Vector2(200, 100)).OnClick.Bind("MenuProbe.CountDown"));
        Assert.True(world.Click("MenuProbe.CountDown"));
        // The part before the yield has run by the time Click returns; 31 frames then outlast the
        // 0.5 second wait.
        Assert.Equal(["countdown started"], menu.Calls);
        world.Frames(31);
        Assert.Equal(["countdown started", "countdown done"], menu.Calls);
    }

    [Fact]
    public void Copies_of_a_button_keep_its_bound_handlers_but_not_its_listeners()
    {
        Button template = null!;
        var listened = 0;
        using var world = MenuWorld(canvas => template = Ui.Button(canvas, "Template", "", new Vector2(-400, 0), new Vector2(100, 100)));
        template.OnClick.Bind("MenuProbe.LevelToPlay", 7);
        template.OnClick.AddListener(() => listened++);
        // The copy brings the level 7 binding along but not the listener, so listened stays 0. Its
        // handler list is its own: binding LoadLevel to the copy adds nothing to the template,
        // which keeps its one handler.
        var copy = Objects.Instantiate(template.GameObject, template.Transform.Parent).GetComponent<Button>()!;
        copy.OnClick.Bind("MenuProbe.LoadLevel");
        Assert.True(copy.Press());
        Assert.Equal(0, listened);
        Assert.Equal(["level 7", "load"], menu.Calls);
        Assert.Single(template.OnClick.Handlers);
    }
}
