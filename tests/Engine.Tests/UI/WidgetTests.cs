/*
 * Checks sliders, scroll bars and toggles, both by writing their properties and by working them
 * with the pointer. The property tests put the component on a bare GameObject in an empty scene,
 * while the pointer tests build the control on a canvas so that it has a place on screen. Pointer
 * steps are queued and played one per frame, so the number of frames after a drag has to cover its
 * press, moves and release. Listeners are attached after the set-up, so the recorded changes are
 * those the test causes.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.UI;

public class WidgetTests
{
    [Theory]
    [InlineData(0f, 100f, false, 50f, 50f)]
    [InlineData(0f, 100f, false, 150f, 100f)]
    [InlineData(0f, 100f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(5f, 10f, false, 0f, 5f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]   // NaN leaves the value as it was
    public void A_slider_clamps_every_value_written_to_its_range(float min, float max, bool whole, float written, float read)
    {
        using var world = TestWorld.Start(() => { });
        var slider = new GameObject("s").AddComponent<Slider>();
        // The range and rounding are set before the value, because a write is clamped to the range
        // in force at that moment.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = written;
        Assert.Equal(read, slider.Value);
    }

    [Fact]
    public void Narrowing_a_sliders_range_clamps_its_value_and_reports_the_change()
    {
        var seen = new List<float>();
        using var world = TestWorld.Start(() => { });
        var slider = new GameObject("s").AddComponent<Slider>();
        slider.MaxValue = 100f;
        slider.Value = 80f;
        slider.OnValueChanged.AddListener(seen.Add);
        // The value 80 no longer fits and becomes 50, which counts as a change and is reported
        // once.
        slider.MaxValue = 50f;
        slider.Value = 50f;     // unchanged: no report
        Assert.Equal(50f, slider.Value);
        Assert.Equal([50f], seen);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_and_moves_the_fill()
    {
        Slider slider = null!;
        var seen = new List<float>();
        using var world = TestWorld.Start(() => slider = Ui.Slider(Ui.Canvas().Transform, "s", Vector2.Zero, new Vector2(400, 40), 0f, 10f, 0f));
        // A press beside the handle jumps to the pointer: (860 - 760) / 400 of the range 0..10 is
        // 2.5.
        slider.OnValueChanged.AddListener(seen.Add);
        // The slider spans x 760..1160 on screen.
        world.Input.PressAt(new Vector2(860, 540));        // a quarter of the way: 2.5
        world.Frames();
        Assert.Equal(2.5f, slider.Value, 3);
        // The press is marked as used by the interface, which lets game code ignore it.
        Assert.True(world.Systems.Input.PressConsumedByUi);
        world.Input.DragTo(new Vector2(1060, 530), 4);     // three quarters; vertical drift does not matter
        world.Frames(4);
        Assert.Equal(7.5f, slider.Value, 3);
        // The pointer leaves the slider, but the drag goes on until the release and the value
        // stops at the maximum.
        world.Input.DragTo(new Vector2(1500, 540));        // past the end: the maximum
        world.Input.Release();
        world.Frames(2);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(new Vector2(1f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(10f, seen[^1]);

        slider.WholeNumbers = true;
        // (903 - 760) / 400 * 10 = 3.575, which becomes 4.
        world.Input.PressAt(new Vector2(903, 540));        // 3.575 rounds to 4
        world.Input.Release();
        world.Frames(2);
        Assert.Equal(4f, slider.Value);
        // The fill follows the rounded value, 4 / 10, and not the pointer's 0.3575.
        Assert.Equal(0.4f, slider.FillRect.AnchorMax.X, 4);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_is_not_moved_by_the_pointer()
    {
        Slider slider = null!;
        using var world = TestWorld.Start(() => slider = Ui.Slider(Ui.Canvas().Transform, "s", Vector2.Zero, new Vector2(400, 40), 0f, 1f, 0.5f));
        slider.Interactable = false;
        // On an interactable slider this drag would run from 0.1 to 0.975, so an unchanged 0.5
        // shows that it was ignored.
        world.Input.Drag(new Vector2(800, 540), new Vector2(1150, 540), 5);
        world.Frames(8);
        Assert.Equal(0.5f, slider.Value);
    }

    /// <summary>
    /// The sums 1.05 and -0.05 are cut to the nearest end. The third case stays in range and guards
    /// against clamping too much.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0.1f, 1f)]
    [InlineData(0.05f, -0.1f, 0f)]
    [InlineData(0.5f, 0.1f, 0.6f)]
    public void A_scroll_bar_keeps_its_value_between_0_and_1(float start, float step, float expected)
    {
        using var world = TestWorld.Start(() => { });
        var bar = new GameObject("b").AddComponent<Scrollbar>();
        bar.Value = start;
        bar.Value += step;
        Assert.Equal(expected, bar.Value, 5);
    }

    [Fact]
    public void Dragging_a_scroll_bars_handle_moves_it_along_the_free_track()
    {
        Scrollbar bar = null!;
        using var world = TestWorld.Start(() => bar = Ui.Scrollbar(Ui.Canvas().Transform, "b", Vector2.Zero, new Vector2(500, 40), handleSize: 0.2f));
        // Track x 710..1210; the handle (100 wide) starts at 710..810. Grab its middle and move 200 of the 400 free.
        world.Input.PressAt(new Vector2(760, 540));
        // The frames below cover one press, two moves and one release.
        world.Input.DragTo(new Vector2(960, 540), 2);
        world.Input.Release();
        world.Frames(4);
        Assert.Equal(0.5f, bar.Value, 3);
        // The handle's left anchor is value * (1 - size) = 0.5 * 0.8 = 0.4, and its right anchor
        // lies one handle size further on.
        Assert.Equal(0.4f, bar.HandleRect!.AnchorMin.X, 3);
        Assert.Equal(0.6f, bar.HandleRect.AnchorMax.X, 3);
    }

    // A handle grabbed beside its centre keeps that offset: neither control jumps on the press, and the
    // drag moves the handle by the pointer's travel.
    [Theory]
    [InlineData("scroll bar", 790f, 990f, 0f, 0.5f)] // track 710..1210, handle 710..810, 400 free
    [InlineData("slider", 970f, 1070f, 0.5f, 0.75f)] // area 760..1160, handle centred at 960
    public void A_handle_grabbed_off_centre_keeps_its_offset_while_dragged(string control, float pressX, float dragX, float onPress, float afterDrag)
    {
        // Slider and scroll bar are read through one delegate, so the same press and drag checks
        // serve both.
        Func<float> value = null!;
        using var world = TestWorld.Start(() =>
        {
            var canvas = Ui.Canvas().Transform;
            if (control == "slider")
            {
                var slider = Ui.Slider(canvas, "s", Vector2.Zero, new Vector2(400, 40), 0f, 1f, 0.5f);
                value = () => slider.Value;
            }
            else
            {
                var bar = Ui.Scrollbar(canvas, "b", Vector2.Zero, new Vector2(500, 40), handleSize: 0.2f);
                value = () => bar.Value;
            }
        });
        // The scroll bar is pressed 30 right of its handle's centre and dragged 200 of 400 free
        // pixels, which gives 0.5. The slider is pressed 10 right of centre and dragged 100 of
        // 400, so 0.5 becomes 0.75.
        world.Input.PressAt(new Vector2(pressX, 540));
        world.Frames();
        Assert.Equal(onPress, value(), 3);
        world.Input.DragTo(new Vector2(dragX, 540), 2);
        world.Input.Release();
        world.Frames(4);
        Assert.Equal(afterDrag, value(), 3);
    }

    [Fact]
    public void Toggles_in_a_group_turn_each_other_off_and_the_last_one_on_stays_on()
    {
        Toggle male = null!, female = null!;
        var changes = new List<string>();
        using var world = TestWorld.Start(() =>
        {
            var canvas = Ui.Canvas();
            var group = canvas.GameObject.AddComponent<ToggleGroup>();
            // Male starts on and is added to the group afterwards, so the group begins with one
            // toggle on.
            male = Ui.Toggle(canvas.Transform, "Male", "Male", new Vector2(0, 100), new Vector2(300, 60), isOn: true);
            female = Ui.Toggle(canvas.Transform, "Female", "Female", new Vector2(0, -100), new Vector2(300, 60));
            male.Group = group;
            female.Group = group;
        });
        male.OnValueChanged.AddListener(on => changes.Add($"male {on}"));
        female.OnValueChanged.AddListener(on => changes.Add($"female {on}"));
        // Click the boxes: each toggle's box is the 60 x 60 square at its left (x 810..870).
        world.ClickAt(840, 640);
        Assert.True(female.IsOn);
        Assert.False(male.IsOn);
        Assert.False(male.Checkmark!.Enabled);
        world.ClickAt(840, 640);   // the only one on: stays on
        Assert.True(female.IsOn);
        // The toggle that goes off reports before the one that comes on, and the second click adds
        // nothing.
        Assert.Equal(["male False", "female True"], changes);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_reports_each_change()
    {
        Toggle t = null!;
        var seen = new List<bool>();
        using var world = TestWorld.Start(() => t = Ui.Toggle(Ui.Canvas().Transform, "t", "", Vector2.Zero, new Vector2(60, 60)));
        t.OnValueChanged.AddListener(seen.Add);
        world.ClickAt(960, 540);
        world.ClickAt(960, 540);
        // The silent setter adds no entry to the list but must still update the checkmark.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], seen);
        Assert.True(t.Checkmark!.Enabled);
    }
}
