/*
 * Checks the input system from key names up to actions, by injecting device state into a test
 * world and reading the result after each frame. Durations and ramps are counted in frames of a
 * sixtieth of a second. Raw keys, sticks, mouse and fingers come first, then the axes, touches and
 * look built from them, then the binding table that maps controls to actions. The last test runs
 * without an input system to pin what the static entry point answers then.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.Input;

public class InputTests
{
    /// <summary>
    /// A world without objects, so that only injected input has an effect. Each test disposes its
    /// own.
    /// </summary>
    private static TestWorld Empty() => TestWorld.Start(() => { });

    /// <summary>
    /// Case does not matter, and short forms work: Esc, a bare digit for the digit key, and Shift
    /// for the left one.
    /// </summary>
    [Theory]
    [InlineData("W", Key.W)]
    [InlineData("space", Key.Space)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("Esc", Key.Escape)]
    [InlineData("1", Key.Digit1)]
    [InlineData("Shift", Key.LeftShift)]
    [InlineData("F11", Key.F11)]
    [InlineData("UpArrow", Key.Up)]
    public void Keys_are_named_as_scripts_write_them(string name, Key key) => Assert.Equal(key, Keys.Parse(name));

    /// <summary>
    /// A plain enum parse would accept "12" as a number; here it is refused, while "1" above names
    /// a key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("12")]
    [InlineData("Banana")]
    public void An_unknown_key_name_is_refused_with_the_list_of_names(string name)
    {
        var e = Assert.Throws<FormatException>(() => Keys.Parse(name));
        Assert.Contains("Space", e.Message);
    }

    [Fact]
    public void A_key_held_for_two_seconds_is_down_for_120_frames()
    {
        using var world = Empty();
        var sys = world.Systems.Input;
        world.Input.HoldKey(Key.W, 2f);
        var down = 0;
        var pressed = 0;
        var released = 0;
        // Two seconds make 120 frames, and the loop runs 80 more to catch a key that stays down or
        // a second release.
        for (var i = 0; i < 200; i++)
        {
            world.Frames();
            if (sys.GetKey(Key.W)) down++;
            if (sys.GetKeyDown(Key.W)) pressed++;
            if (sys.GetKeyUp(Key.W)) released++;
        }
        Assert.Equal((120, 1, 1), (down, pressed, released));

        world.Input.PressKey(Key.Space);      // "key Space 0.1" and a bare press are at least one frame
        world.Frames();
        Assert.True(sys.GetKeyDown(Key.Space));
        world.Frames();
        Assert.False(sys.GetKey(Key.Space));
    }

    /// <summary>
    /// Opposite keys cancel to 0, and letters and arrows can be mixed across the two axes.
    /// </summary>
    public static TheoryData<Key[], float, float> AxisKeys => new()
    {
        { [Key.D], 1f, 0f },
        { [Key.A], -1f, 0f },
        { [Key.W], 0f, 1f },
        { [Key.Down], 0f, -1f },
        { [Key.W, Key.S], 0f, 0f },
        { [Key.Left, Key.W], -1f, 1f },
    };

    [Theory]
    [MemberData(nameof(AxisKeys))]
    public void The_move_axes_come_from_wasd_and_the_arrow_keys(Key[] keys, float horizontal, float vertical)
    {
        using var world = Empty();
        foreach (var k in keys) world.Input.SetKey(k, true);
        world.Frames();
        var sys = world.Systems.Input;
        Assert.Equal(horizontal, sys.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, sys.GetAxisRaw("Vertical"));
        // Long enough for any ramp to finish: a smoothed axis gains 0.05 a frame and is full after
        // 20.
        world.Frames(30);
        Assert.Equal(new Vector2(horizontal, vertical), sys.Move);
    }

    [Fact]
    public void Smoothed_axes_ramp_up_fall_back_and_snap_through_zero_on_reversal()
    {
        using var world = Empty();
        var sys = world.Systems.Input;
        world.Input.SetKey(Key.D, true);
        world.Frames(10);
        // Ten frames at 0.05 each.
        Assert.Equal(0.5f, sys.GetAxis("Horizontal"), 3);
        world.Input.SetKey(Key.D, false);
        world.Input.SetKey(Key.A, true);
        world.Frames();
        // The reversal first drops the 0.5 to 0 and then takes one step the other way. Without the
        // snap the axis would still read about 0.45.
        Assert.Equal(-0.05f, sys.GetAxis("Horizontal"), 3);
        world.Input.SetKey(Key.A, false);
        world.Frames(30);
        Assert.Equal(0f, sys.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_left_stick_adds_to_the_move_axes_past_its_dead_zone()
    {
        using var world = Empty();
        var sys = world.Systems.Input;
        // This tilt has a length of about 0.18, which is inside the dead zone.
        world.Input.SetLeftStick(new Vector2(0.1f, 0.15f));
        world.Frames();
        Assert.Equal(Vector2.Zero, sys.Move);
        world.Input.SetLeftStick(new Vector2(0f, 0.6f));
        world.Frames();
        // The range beyond the dead zone is stretched to 0..1: with a zone of 0.2, a tilt of 0.6
        // gives 0.4 / 0.8 = 0.5. It arrives in one frame, so the stick is not ramped as keys are.
        Assert.Equal(0.5f, sys.GetAxis("Vertical"), 4);
        world.Input.SetKey(Key.W, true);
        world.Frames(60);
        Assert.Equal(1f, sys.GetAxis("Vertical"));       // keys and stick together stay within 1
    }

    [Fact]
    public void The_mouse_is_the_first_touch_with_its_phases()
    {
        using var world = Empty();
        var sys = world.Systems.Input;
        var phases = new List<(TouchPhase, Vector2, Vector2)>();
        // Runs one frame and notes the first touch if there is one. Five calls leave four entries,
        // because the touch is gone in the frame after Ended.
        void Record()
        {
            world.Frames();
            if (sys.TouchCount > 0) phases.Add((sys.GetTouch(0).Phase, sys.GetTouch(0).Position, sys.GetTouch(0).DeltaPosition));
        }

        world.Input.PressAt(new Vector2(100, 1000));   // window pixels, top-left origin
        Record();
        world.Input.MoveMouseTo(new Vector2(100, 1000));
        Record();
        // Window y falls from 1000 to 990, which is a rise on the flipped screen axis: 80 becomes
        // 90 and the delta is +10.
        world.Input.MoveMouseTo(new Vector2(130, 990));
        Record();
        world.Input.Release();
        Record();
        Record();
        Assert.Equal([
            (TouchPhase.Began, new Vector2(100, 80), Vector2.Zero),           // screen pixels, bottom-left origin
            (TouchPhase.Stationary, new Vector2(100, 80), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(130, 90), new Vector2(30, 10)),
            (TouchPhase.Ended, new Vector2(130, 90), Vector2.Zero),
        ], phases);
        Assert.Equal(0, sys.TouchCount);
    }

    [Fact]
    public void Touch_screen_fingers_keep_their_order_and_a_lifted_finger_ends_while_others_stay()
    {
        using var world = Empty();
        var sys = world.Systems.Input;
        world.Input.SetFinger(7, new Vector2(10, 10));
        world.Frames();
        world.Input.SetFinger(3, new Vector2(500, 500));
        world.Frames();
        // Order follows arrival and not the finger's number, so 7 stays ahead of 3.
        Assert.Equal([7, 3], sys.Touches.Select(t => t.FingerId));
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Began], sys.Touches.Select(t => t.Phase));
        world.Input.LiftFinger(7);
        world.Frames();
        // The lifted finger moves behind those still down and is listed for one last frame.
        Assert.Equal([(3, TouchPhase.Stationary), (7, TouchPhase.Ended)], sys.Touches.Select(t => (t.FingerId, t.Phase)));
        world.Frames();
        Assert.Equal([3], sys.Touches.Select(t => t.FingerId));
        // Losing the focus cancels a finger that is still down; it does not end it as a lift
        // would.
        world.Input.SetFocused(false);
        world.Frames();
        Assert.Equal(TouchPhase.Canceled, sys.GetTouch(0).Phase);
    }

    [Fact]
    public void Look_follows_the_mouse_only_while_the_cursor_is_captured()
    {
        using var world = Empty();
        var sys = world.Systems.Input;
        world.Input.MoveMouseBy(new Vector2(50, -20));   // right and up (window y points down)
        world.Frames();
        Assert.Equal(Vector2.Zero, sys.Look);
        // The mouse axis reports motion even with a free cursor, at 0.1 per pixel; only Look waits
        // for the capture.
        Assert.Equal(5f, sys.GetAxis("Mouse X"), 4);
        sys.ClaimCursor(this);
        world.Frames(2);   // the capture's own frames carry no look
        world.Input.MoveMouseBy(new Vector2(50, -20));
        world.Frames();
        Assert.Equal(new Vector2(5f, 2f), sys.Look);
        world.Input.SetRightStick(new Vector2(1f, 0f));
        world.Frames();
        // The stick gives a speed per second, so one frame adds a sixtieth of it. The mouse motion
        // of the frame before must not linger.
        Assert.Equal(sys.StickLookSpeed / 60f, sys.GetAxis("Look X"), 3);
    }

    [Fact]
    public void Actions_read_the_binding_table_which_can_be_rebound_and_stored_as_text()
    {
        using var world = Empty();
        var sys = world.Systems.Input;
        // The three inputs go through the default bindings to Fire, Jump and SwitchWeapon, all
        // within one frame.
        world.Input.HoldMouseButton(MouseButton.Left, 0.05f);
        world.Input.SetPadButton(PadButton.South, true);
        world.Input.Scroll(1f);
        world.Frames();
        Assert.True(sys.GetActionDown(InputActions.Fire));
        Assert.True(sys.GetAction(InputActions.Jump));
        Assert.True(sys.GetActionDown(InputActions.SwitchWeapon));

        // Set replaces the whole list for the action, so from here Fire answers to F and the right
        // trigger and no longer to the mouse button.
        sys.Bindings.Set(InputActions.Fire, InputBinding.Of(Key.F), InputBinding.RightTrigger);
        world.Input.SetTriggers(0f, 0.8f);
        world.Frames();
        Assert.True(sys.GetAction(InputActions.Fire));
        Assert.Equal([InputActions.Fire], sys.Bindings.ActionsBoundTo(InputBinding.Of(Key.F)));

        var saved = sys.Bindings.ToText();
        Assert.Contains("Fire=Key:F,Pad:RightTrigger\n", saved);
        // A new table starts from the defaults, so loading must bring Fire across and leave Jump
        // equal to its default.
        var fresh = new InputBindings();
        fresh.LoadText(saved);
        Assert.Equal(sys.Bindings.Get(InputActions.Fire), fresh.Get(InputActions.Fire));
        Assert.Equal(new InputBindings().Get(InputActions.Jump), fresh.Get(InputActions.Jump));

        Assert.Throws<ArgumentException>(() => sys.Bindings.Get("Dance"));
        Assert.Throws<FormatException>(() => fresh.LoadText("Fire=Key:Banana"));
        Assert.Equal(sys.Bindings.Get(InputActions.Fire), fresh.Get(InputActions.Fire));   // a bad text changes nothing
        Assert.Throws<ArgumentException>(() => sys.GetAxis("Throttle"));
    }

    [Fact]
    public void Escape_is_the_back_key()
    {
        using var world = Empty();
        // The key is held for six frames, yet back counts only in the first.
        world.Input.HoldKey(Key.Escape, 0.1f);
        world.Frames();
        Assert.True(world.Systems.Input.BackPressed);
        // The static class must give the same answer as the running world's system. It needs the
        // Engine prefix because plain Input means this namespace here.
        Assert.True(Engine.Input.BackPressed);
        world.Frames();
        Assert.False(world.Systems.Input.BackPressed);
    }

    [Fact]
    public void Without_an_input_system_nothing_is_pressed()
    {
        var scenes = new SceneRegistry().Add(0, "Bare", () => { });
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = scenes });
        rt.Boot(0);
        rt.Frame(TestWorld.Dt);
        // Reads fall back to nothing pressed and no motion, so game code can ask without checking.
        // Injected has no neutral value to return and throws.
        Assert.False(Engine.Input.GetKey(Key.W));
        Assert.Equal(Vector2.Zero, Engine.Input.Move);
        Assert.Throws<InvalidOperationException>(() => Engine.Input.Injected);
    }
}
