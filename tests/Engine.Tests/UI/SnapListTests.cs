/*
 * Checks a horizontal list that comes to rest on one panel at a time, moved by buttons, by code or
 * by dragging. RowWorld builds the same scene for each test and records the panels reported by
 * OnPanelChanged. The current panel and its report change first, and the row then glides there
 * over later frames, so tests check CurrentPanel early and the screen position after running about
 * a second of frames and a layout. A panel is in place when its centre is at x 960, the centre of
 * the list.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.UI;

public class SnapListTests
{
    /// <summary>
    /// Holds what the build callback creates so that a test can reach it; Reports keeps the panel
    /// indices in the order they were raised.
    /// </summary>
    private sealed class Row
    {
        public SnapList List = null!;
        public Button Previous = null!, Next = null!;
        public readonly List<int> Reports = new();
    }

    /// <summary>Four 600-wide panels in a 600 x 300 list at the centre (x 660..1260), with previous and next buttons below it.</summary>
    private static TestWorld RowWorld(out Row row)
    {
        var r = new Row();
        var world = TestWorld.Start(() =>
        {
            var canvas = Ui.Canvas();
            r.List = Ui.SnapList(canvas.Transform, "Guns", Vector2.Zero, new Vector2(600, 300));
            // The panels are made 500 wide, but the row advances by the list's width of 600: panel
            // 1 starts centred at 1560.
            for (var i = 0; i < 4; i++)
                Ui.Panel(r.List.Content!.Transform, $"Gun{i}", Color.Grey, Vector2.Zero, new Vector2(500, 280));
            r.Previous = Ui.Button(canvas.Transform, "Prev", "<", new Vector2(-200, -300), new Vector2(100, 100));
            r.Next = Ui.Button(canvas.Transform, "Next", ">", new Vector2(200, -300), new Vector2(100, 100));
            r.List.PreviousButton = r.Previous;
            r.List.NextButton = r.Next;
        });
        // The listener is added after the first frame, so Reports holds what the test causes and
        // nothing raised while the scene started.
        r.List.OnPanelChanged.AddListener(r.Reports.Add);
        row = r;
        return world;
    }

    private static float CentreOf(RectTransform panel) => panel.ScreenRect.Center.X;

    [Fact]
    public void Next_and_previous_step_one_panel_stop_at_the_ends_and_report_each_panel()
    {
        using var world = RowWorld(out var row);
        Assert.Equal(4, row.List.PanelCount);
        Assert.Equal(960f, CentreOf(row.List.Panels[0]), 1);
        // No frame runs between the presses, so each one must step from the current panel and not
        // from where the row is drawn. The fourth press finds no further panel and adds no report.
        row.Next.Press();
        row.Next.Press();
        row.Next.Press();
        row.Next.Press();      // already on the last
        row.Previous.Press();
        Assert.Equal([1, 2, 3, 2], row.Reports);
        Assert.Equal(2, row.List.CurrentPanel);
        // Sixty frames of 1/60 s give the glide one second to finish.
        world.Frames(60);
        world.Ui.Layout();
        Assert.False(row.List.IsSnapping);
        Assert.Equal(960f, CentreOf(row.List.Panels[2]), 1);
    }

    [Fact]
    public void The_row_glides_to_its_panel_on_real_time_even_when_the_game_is_paused()
    {
        using var world = RowWorld(out var row);
        Time.Scale = 0f;
        row.List.GoToPanel(1);
        // Three frames are 0.05 s: long enough to have left 1560 and too short to have reached
        // 960, which is why the range below leaves out both ends.
        world.Frames(3);
        world.Ui.Layout();
        var partWay = CentreOf(row.List.Panels[1]);
        Assert.InRange(partWay, 961f, 1559f);
        world.Frames(60);
        world.Ui.Layout();
        Assert.Equal(960f, CentreOf(row.List.Panels[1]), 1);
    }

    /// <summary>
    /// The row rests on the panel nearest to dragX / -600, held within 0..3: 350 / 600 = 0.58 gives
    /// 1, 250 / 600 = 0.42 gives 0, 1000 / 600 = 1.67 gives 2, and a drag to the right gives a
    /// negative number and so 0.
    /// </summary>
    [Theory]
    [InlineData(-350f, 1)]   // dragged left past half a panel: the next one
    [InlineData(-250f, 0)]   // not far enough: back to the first
    [InlineData(-1000f, 2)]  // nearest to where the row was let go
    [InlineData(400f, 0)]    // before the first: the first
    public void A_drag_snaps_to_the_nearest_panel_on_release(float dragX, int expected)
    {
        using var world = RowWorld(out var row);
        world.Input.Drag(new Vector2(960, 540), new Vector2(960 + dragX, 540), 10);
        world.Frames(12);
        Assert.Equal(expected, row.List.CurrentPanel);
        // A release reports once even when the row returns to the panel it started on, unlike a
        // button press at the end of the row.
        Assert.Equal([expected], row.Reports);
        world.Frames(60);
        world.Ui.Layout();
        Assert.Equal(960f, CentreOf(row.List.Panels[expected]), 1);
    }

    [Fact]
    public void Dragging_the_row_over_a_button_on_a_panel_drags_the_row_and_clicks_nothing()
    {
        using var world = RowWorld(out var row);
        var clicked = 0;
        Ui.Button(row.List.Panels[0].Transform, "Buy", "Buy", Vector2.Zero, new Vector2(200, 80)).OnClick.AddListener(() => clicked++);
        // The drag starts on the button and travels 400 to the left, past half a panel, so the row
        // goes to panel 1 and the press must not count as a click.
        world.Input.Drag(new Vector2(960, 540), new Vector2(560, 540), 8);
        world.Frames(10);
        Assert.Equal(0, clicked);
        Assert.Equal(1, row.List.CurrentPanel);
        world.Frames(60);
        world.ClickAt(960, 540);   // panel 1 has no button; a click on panel 0's button needs panel 0 in view
        Assert.Equal(0, clicked);
        // The instant move skips the glide, so the button is back under the pointer for the click
        // that follows. That click shows the button does work when it is not dragged.
        row.List.GoToPanel(0, instant: true);
        world.ClickAt(960, 540);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Panels_outside_the_list_are_clipped_away_for_drawing_and_for_the_pointer()
    {
        using var world = RowWorld(out var row);
        // The filter keeps items whose parent is the content, which are the panels themselves. All
        // four stay in the draw list, and the shared clip rectangle is what hides the three
        // outside.
        var items = world.Ui.BuildDrawList().AllItems.Where(i => i.Source.Transform.Parent == row.List.Content!.Transform).ToList();
        Assert.Equal(4, items.Count);
        Assert.All(items, i => Assert.Equal(new UiRect(660, 390, 600, 300), i.Clip));
        // Panel 1 lies at x 1260..1860, beyond the list's right edge: a press there does not hit it.
        Assert.Null(world.Ui.HitTest(new Vector2(1500, 540)));
    }
}
