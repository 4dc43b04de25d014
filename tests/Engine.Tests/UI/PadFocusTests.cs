/*
 * Drives pad navigation from simulated input through to the focused widget. Fixture builds a fixed
 * layout of five buttons, a slider and a covering panel, and logs button clicks by name. Tests
 * move the focus with Tap or the stick, which also run the frames the interface needs to react,
 * then check Focus, Clicks, the slider's value or the input actions. A fresh fixture has no focus,
 * so a test must use the pad before it can expect one.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.UI;

/// <summary>The pad's focus: where it starts, where the D-pad and stick take it, what A and left/right do, when it shows.</summary>
public class PadFocusTests
{
    //   [top]
    //   [left] [middle] [right]      a slider below the middle; a panel covers "hidden" at the far right
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld World;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicks = new();
        public Slider Slider = null!;
        public Panel Cover = null!;

        public Fixture()
        {
            World = TestWorld.Start(() =>
            {
                var canvas = Ui.Canvas().Transform;
                foreach (var (name, x, y) in new[] { ("top", -300f, 300f), ("left", -300f, 0f), ("middle", 0f, 0f), ("right", 300f, 0f), ("hidden", 700f, 0f) })
                    Buttons[name] = Ui.Button(canvas, name, name, new Vector2(x, y), new Vector2(200f, 100f));
                Slider = Ui.Slider(canvas, "slider", new Vector2(0f, -250f), new Vector2(400f, 40f), 0f, 1f, 0.5f);
                // Made last, so it lies over hidden: it spans 550 to 850 across and hidden 600 to
                // 800, while right ends at 400 and stays free.
                Cover = Ui.Panel(canvas, "cover", Color.Grey, new Vector2(700f, 0f), new Vector2(300f, 200f));
            });
            // Runs after Start, when Buttons has been filled. The loop variable is new on each
            // turn, so a listener keeps the name of its own button.
            foreach (var (name, b) in Buttons) b.OnClick.AddListener(() => Clicks.Add(name));
        }

        public string? Focus => World.Ui.PadFocus is Button b ? b.Name : World.Ui.PadFocus?.Name;

        /// <summary>
        /// The zero-length hold is followed by two frames, so tapping the same button twice counts
        /// as two presses and not as one long one.
        /// </summary>
        public void Tap(PadButton button)
        {
            World.Input.HoldPadButton(button, 0f);
            World.Frames(2);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_focus_waits_for_the_pad_starts_on_the_first_in_reading_order_and_hides_when_the_mouse_moves()
    {
        using var f = new Fixture();
        Assert.Null(f.World.Ui.PadFocus);
        Assert.Null(f.World.Ui.BuildDrawList().FocusRing);

        f.Tap(PadButton.North);   // any pad button shows the focus without moving it
        Assert.Equal("top", f.Focus);
        var ring = f.World.Ui.BuildDrawList().FocusRing;
        Assert.Equal(f.Buttons["top"].RectTransform.ScreenRect, ring);

        f.World.Input.MoveMouseBy(new Vector2(30f, 0f));
        f.World.Frames();
        Assert.Null(f.World.Ui.BuildDrawList().FocusRing);
    }

    [Theory]
    [InlineData(new[] { PadButton.DpadDown }, "left")]
    [InlineData(new[] { PadButton.DpadDown, PadButton.DpadRight }, "middle")]
    [InlineData(new[] { PadButton.DpadDown, PadButton.DpadRight, PadButton.DpadRight }, "right")]
    // Nothing pressable lies right of "right": the covered button is never reached.
    [InlineData(new[] { PadButton.DpadDown, PadButton.DpadRight, PadButton.DpadRight, PadButton.DpadRight }, "right")]
    [InlineData(new[] { PadButton.DpadDown, PadButton.DpadRight, PadButton.DpadDown }, "slider")]
    [InlineData(new[] { PadButton.DpadDown, PadButton.DpadRight, PadButton.DpadUp }, "top")]
    [InlineData(new[] { PadButton.DpadUp, PadButton.DpadLeft }, "top")]
    public void The_D_pad_moves_to_the_nearest_pressable_widget_that_way(PadButton[] taps, string expected)
    {
        // North puts the focus on top, and the taps start from there. Going up from middle ends on
        // top, which lies 300 up and 300 to the left, so a target need not be straight ahead. With
        // nothing to go to, the focus stays where it is.
        using var f = new Fixture();
        f.Tap(PadButton.North);
        foreach (var t in taps) f.Tap(t);
        Assert.Equal(expected, f.Focus);
    }

    [Fact]
    public void The_stick_moves_once_then_repeats_while_held()
    {
        using var f = new Fixture();
        f.Tap(PadButton.DpadDown);   // top, then left
        Assert.Equal("left", f.Focus);
        f.World.Input.SetLeftStick(new Vector2(1f, 0f));
        f.World.Frames(10);
        Assert.Equal("middle", f.Focus);
        f.World.Frames(30);          // past the repeat delay
        // By now the stick has been held for 40 frames. right is the last reachable button in the
        // row, so further repeats could not carry the focus past it.
        Assert.Equal("right", f.Focus);
    }

    [Fact]
    public void A_presses_the_focused_button_through_the_pointer_and_a_covered_one_is_never_pressed()
    {
        using var f = new Fixture();
        f.Tap(PadButton.DpadDown);
        f.Tap(PadButton.DpadRight);
        f.Tap(PadButton.South);
        // The press goes through the pointer and needs frames to become a click, so two more
        // follow the two that Tap runs.
        f.World.Frames(2);
        Assert.Equal(["middle"], f.Clicks);
        Assert.Equal(1, f.Buttons["middle"].Clicks);
        Assert.Equal(InputDevice.Pad, f.World.Systems.Input.LastDevice);   // the borrowed pointer is not the mouse

        // Uncovered, the far button becomes reachable; covered again while focused, A presses nothing.
        f.Cover.GameObject.SetActive(false);
        f.Tap(PadButton.DpadRight);
        f.Tap(PadButton.DpadRight);
        Assert.Equal("hidden", f.Focus);
        f.Cover.GameObject.SetActive(true);
        f.World.Input.HoldPadButton(PadButton.South, 0f);
        // Four frames, as many as the successful press above was given, so a wrong click would
        // have had time to land.
        f.World.Frames(4);
        Assert.DoesNotContain("hidden", f.Clicks);
    }

    [Fact]
    public void Left_and_right_adjust_a_focused_slider_and_move_on_at_its_end()
    {
        using var f = new Fixture();
        f.Tap(PadButton.DpadDown);
        f.Tap(PadButton.DpadRight);
        f.Tap(PadButton.DpadDown);
        Assert.Equal("slider", f.Focus);
        f.Tap(PadButton.DpadRight);
        Assert.Equal(0.6f, f.Slider.Value, 3);
        // The first tap added 0.1 to the starting 0.5; four more reach the maximum of 1, and the
        // one that arrives there still leaves the focus on the slider.
        for (var i = 0; i < 4; i++) f.Tap(PadButton.DpadRight);
        Assert.Equal(1f, f.Slider.Value, 3);
        Assert.Equal("slider", f.Focus);
        f.Tap(PadButton.DpadRight);   // at the end: the focus moves on
        Assert.NotEqual("slider", f.Focus);
        f.Tap(PadButton.South);
        Assert.Equal(1f, f.Slider.Value, 3);
    }

    [Fact]
    public void While_the_focus_moves_A_and_the_D_pad_drive_no_action_but_B_still_goes_back()
    {
        using var f = new Fixture();
        var input = f.World.Systems.Input;
        // Showing the focus is what takes South and the D-pad away from the actions. The raw
        // button state stays readable through GetPadButton, and East keeps its action.
        f.Tap(PadButton.North);
        f.World.Input.SetPadButton(PadButton.South, true);
        f.World.Input.SetPadButton(PadButton.DpadUp, true);
        f.World.Input.SetPadButton(PadButton.East, true);
        f.World.Frames();
        Assert.True(input.GetPadButton(PadButton.South));
        Assert.False(input.GetAction(InputActions.Jump));
        Assert.False(input.GetAction(InputActions.MoveForward));
        Assert.True(input.GetAction(InputActions.Back));
    }

    [Fact]
    public void While_play_has_the_cursor_the_pad_drives_the_game_not_the_focus()
    {
        using var f = new Fixture();
        // The test object itself serves as the claim's owner. While the claim stands, the D-pad
        // starts no focus, so South has no button to press.
        f.World.Systems.Input.ClaimCursor(this);
        f.Tap(PadButton.DpadDown);
        Assert.True(f.World.Systems.Input.CursorCaptured);
        Assert.Null(f.World.Ui.PadFocus);
        f.Tap(PadButton.South);
        Assert.Empty(f.Clicks);
    }
}
