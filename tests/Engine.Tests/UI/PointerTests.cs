/*
 * Tests which graphic receives the mouse, and whether a press goes to the interface or on to the
 * game. Tests build overlapping or switched-off widgets, then use ClickAt for a whole click, or
 * PressAt and Release with frames between them to look at the state while the button is held. The
 * draw list and HitTest are checked against each other: what is drawn last is hit first. A press
 * the interface takes is marked as consumed and does not raise the Fire action.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// In screen pixels, y down; it matches canvas position zero in a 1920 x 1080 world.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void Of_overlapping_buttons_the_later_sibling_takes_the_click()
    {
        Button first = null!, second = null!;
        var clicks = new List<string>();
        using var world = TestWorld.Start(() =>
        {
            var canvas = Ui.Canvas();
            first = Ui.Button(canvas.Transform, "first", "", new Vector2(-50, 0), new Vector2(200, 100));
            second = Ui.Button(canvas.Transform, "second", "", new Vector2(50, 0), new Vector2(200, 100));
        });
        first.OnClick.AddListener(() => clicks.Add("first"));
        second.OnClick.AddListener(() => clicks.Add("second"));

        // first spans 810 to 1010 across and second 910 to 1110, so 960 lies in both, while 870
        // and 1050 lie in one.
        world.ClickAt(960, 540);   // both cover the centre
        world.ClickAt(870, 540);   // only the first
        world.ClickAt(1050, 540);  // only the second
        Assert.Equal(["second", "first", "second"], clicks);
    }

    [Fact]
    public void Children_draw_over_their_parents_and_later_siblings_over_earlier_ones()
    {
        Panel back = null!, child = null!, front = null!;
        Label text = null!;
        using var world = TestWorld.Start(() =>
        {
            var canvas = Ui.Canvas();
            back = Ui.FullPanel(canvas.Transform, "back", Color.Grey);
            child = Ui.Panel(back.Transform, "child", Color.Red, Vector2.Zero, new Vector2(100, 100));
            text = Ui.Label(child.Transform, "text", "hi", 30, Vector2.Zero, new Vector2(100, 40));
            front = Ui.Panel(canvas.Transform, "front", Color.Blue, Vector2.Zero, new Vector2(50, 50));
        });
        // The order is depth first: back, then everything below it, then its sibling front. A
        // label inside child therefore still lies under front.
        var order = world.Ui.BuildDrawList().AllItems.Select(i => i.Source).ToList();
        Assert.Equal<Graphic>([back, child, text, front], order);
        Assert.Same(front, world.Ui.HitTest(Centre));
    }

    [Fact]
    public void A_panel_over_a_button_takes_the_press_and_keeps_it_from_the_game()
    {
        var clicked = 0;
        Panel cover = null!;
        using var world = TestWorld.Start(() =>
        {
            var canvas = Ui.Canvas();
            Ui.Button(canvas.Transform, "b", "", Vector2.Zero, new Vector2(200, 100)).OnClick.AddListener(() => clicked++);
            // Half transparent, yet it takes the press: what decides is RaycastTarget, not how
            // much shows through.
            cover = Ui.FullPanel(canvas.Transform, "cover", new Color(0, 0, 0, 0.5f));
        });
        world.Input.PressAt(Centre);
        world.Frames();
        Assert.True(world.Systems.Input.PressConsumedByUi);
        Assert.True(world.Systems.Input.PointerOverUi);
        // The raw mouse state still reports the press; it is the Fire action that is held back.
        // The release is held back too, so the game does not see an up without a down.
        Assert.True(world.Systems.Input.GetMouseButton(MouseButton.Left));
        Assert.False(world.Systems.Input.GetAction(InputActions.Fire));
        world.Input.Release();
        world.Frames();
        Assert.False(world.Systems.Input.GetActionUp(InputActions.Fire));
        Assert.Equal(0, clicked);

        cover.RaycastTarget = false;     // a cover that lets the pointer through
        world.ClickAt(960, 540);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_button_under_a_hidden_parent_is_not_there_and_the_press_reaches_the_game()
    {
        var clicked = 0;
        GameObject screen = null!;
        using var world = TestWorld.Start(() =>
        {
            var canvas = Ui.Canvas();
            screen = Ui.Stretched(canvas.Transform, "screen").GameObject;
            Ui.Button(screen.Transform, "b", "", Vector2.Zero, new Vector2(200, 100)).OnClick.AddListener(() => clicked++);
        });
        // Switching off the parent is enough, the button itself is not touched. Its listener
        // survives, so it works again as soon as the parent is active.
        screen.SetActive(false);
        world.Input.PressAt(Centre);
        world.Frames();
        Assert.False(world.Systems.Input.PressConsumedByUi);
        Assert.True(world.Systems.Input.GetActionDown(InputActions.Fire));
        world.Input.Release();
        world.Frames();
        Assert.Equal(0, clicked);

        screen.SetActive(true);
        world.ClickAt(960, 540);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_but_still_blocks_and_shows_the_disabled_tint()
    {
        var clicked = 0;
        Button b = null!;
        using var world = TestWorld.Start(() =>
        {
            b = Ui.Button(Ui.Canvas().Transform, "b", "", Vector2.Zero, new Vector2(200, 100), Color.White);
            b.OnClick.AddListener(() => clicked++);
        });
        b.Interactable = false;
        world.Input.PressAt(Centre);
        world.Frames();
        Assert.True(world.Systems.Input.PressConsumedByUi);
        world.Input.Release();
        world.Frames();
        Assert.Equal(0, clicked);
        // Press refuses too, so the flag also holds for calls that bypass the pointer. The
        // button's empty text yields no draw item, which is why Single finds just the background.
        Assert.False(b.Press());
        Assert.Equal(b.DisabledColor, world.Ui.BuildDrawList().AllItems.Single().Color);
    }

    [Fact]
    public void The_pressed_tint_shows_while_held_and_releasing_off_the_button_clicks_nothing()
    {
        var clicked = 0;
        Button b = null!;
        using var world = TestWorld.Start(() =>
        {
            b = Ui.Button(Ui.Canvas().Transform, "b", "", Vector2.Zero, new Vector2(200, 100), Color.White);
            b.OnClick.AddListener(() => clicked++);
        });
        world.Input.PressAt(Centre);
        world.Frames();
        Assert.True(b.IsPressed);
        Assert.Equal(b.PressedColor, world.Ui.BuildDrawList().AllItems.Single().Color);
        // The button covers 860 to 1060 by 490 to 590, so (100, 100) is well outside. A click
        // needs the release on the button as well; here the press must simply end, without leaving
        // IsPressed set.
        world.Input.DragTo(new Vector2(100, 100));
        world.Input.Release();
        world.Frames(2);
        Assert.False(b.IsPressed);
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void A_higher_sorting_order_canvas_lies_on_top_whatever_the_creation_order()
    {
        Panel top = null!, bottom = null!;
        using var world = TestWorld.Start(() =>
        {
            // The canvas with the higher order is made first, so creation order alone would put it
            // underneath. The draw list runs from the lowest order to the highest, and HitTest
            // returns the last one.
            top = Ui.FullPanel(Ui.Canvas("hud", sortingOrder: 5).Transform, "top", Color.Red);
            bottom = Ui.FullPanel(Ui.Canvas("menu", sortingOrder: 0).Transform, "bottom", Color.Blue);
        });
        Assert.Equal<Graphic>([bottom, top], world.Ui.BuildDrawList().AllItems.Select(i => i.Source));
        Assert.Same(top, world.Ui.HitTest(Centre));
    }

    [Fact]
    public void With_the_cursor_captured_the_interface_ignores_the_pointer()
    {
        var clicked = 0;
        using var world = TestWorld.Start(() =>
            Ui.Button(Ui.Canvas().Transform, "b", "", Vector2.Zero, new Vector2(200, 100)).OnClick.AddListener(() => clicked++));
        // While the cursor is claimed, a press right on the button goes to Fire, the reverse of
        // what happens with a free cursor.
        world.Systems.Input.ClaimCursor(this);
        world.Input.PressAt(Centre);
        world.Frames();
        Assert.True(world.Systems.Input.GetActionDown(InputActions.Fire));
        world.Input.Release();
        world.Frames();
        Assert.Equal(0, clicked);
    }
}
