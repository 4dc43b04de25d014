/*
 * Checks how anchors, pivots, sizes, scale and rotation turn into screen rectangles. A test builds
 * a canvas and elements inside the callback given to TestWorld.Start, changes a transform if the
 * case needs it, calls world.Ui.Layout() and then reads the result. The read has to follow the
 * layout call, because a property written after the last layout has not been turned into a
 * rectangle yet. Two coordinate systems meet here: anchored positions and transform positions grow
 * upwards, while ScreenRect and pointer positions count down from the top left. Expected
 * rectangles are worked out by hand and compared through AssertRect.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The scale is (w / 1920)^(1 - match) * (h / 1080)^match. For 2560 x 1080 the width ratio is
    /// 4/3 and the height ratio 1, so match 0 gives 4/3, match 1 gives 1 and match 0.5 the square
    /// root of 4/3. At 1280 x 720 both ratios are 2/3, so match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(1280, 720, 0f, 2f / 3f)]
    [InlineData(2560, 1080, 0f, 4f / 3f)]      // match width
    [InlineData(2560, 1080, 1f, 1f)]           // match height
    [InlineData(2560, 1080, 0.5f, 1.1547005f)] // geometric blend: sqrt(4/3)
    public void Canvas_scales_from_the_reference_resolution(int w, int h, float match, float expected)
    {
        // The build callback fills this local before Start returns, so the null never reaches the
        // checks below.
        Canvas canvas = null!;
        using var world = TestWorld.Start(() =>
        {
            canvas = Ui.Canvas();
            canvas.MatchWidthOrHeight = match;
        }, w, h);
        world.Ui.Layout();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas is measured in reference units, so its size is the window divided by the
        // scale: 1280 / (2/3) = 1920.
        Assert.Equal(w / expected, canvas.Size.X, 2);
        Assert.Equal(h / expected, canvas.Size.Y, 2);
    }

    /// <summary>
    /// The pivot point lies at the anchor point plus anchoredPosition, and sizeDelta is added to
    /// the span between the anchors. For "stretched across" the width is 1920 - 100 = 1820 and the
    /// left edge 0 + 50; the centre is 540 + 100 = 640 up, so the top edge is 680 up, which is 1080
    /// - 680 = 400 from the top.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected screen rect at 1920 x 1080 (top-left origin)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new UiRect(860, 490, 200, 100) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new UiRect(10, 1010, 100, 50) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(100, 100), new UiRect(1815, 5, 100, 100) },
        { "stretched with inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new UiRect(10, 10, 1900, 1060) },
        { "stretched across, pivot left", new(0f, 0.5f), new(1f, 0.5f), new(0f, 0.5f), new(50, 100), new(-100, 80), new UiRect(50, 400, 1820, 80) },
        { "up 2000 (off screen above)", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 2000), new(200, 100), new UiRect(860, -1510, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rectangle(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        RectTransform rt = null!;
        using var world = TestWorld.Start(() =>
        {
            var canvas = Ui.Canvas();
            // The element starts with zero position and size; the values of the case replace them
            // before the first layout that is checked.
            rt = Ui.Element(canvas.Transform, name, Vector2.Zero, Vector2.Zero);
            rt.AnchorMin = aMin;
            rt.AnchorMax = aMax;
            rt.Pivot = pivot;
            rt.AnchoredPosition = pos;
            rt.SizeDelta = size;
        });
        world.Ui.Layout();
        AssertRect(expected, rt.ScreenRect);
    }

    [Fact]
    public void At_1280x720_the_reference_layout_shrinks_by_two_thirds()
    {
        RectTransform centred = null!, corner = null!;
        using var world = TestWorld.Start(() =>
        {
            var canvas = Ui.Canvas();
            centred = Ui.Element(canvas.Transform, "c", Vector2.Zero, new Vector2(300, 150));
            corner = Ui.Element(canvas.Transform, "tl", new Vector2(30, -30), new Vector2(90, 90), new Vector2(0, 1));
            // The pivot has to move to the top-left corner along with the anchor. With a centre
            // pivot the square would start at (30 - 45) * 2/3 = -10 instead of 30 * 2/3 = 20.
            corner.Pivot = new Vector2(0, 1);
        }, 1280, 720);
        world.Ui.Layout();
        AssertRect(new UiRect(540, 310, 200, 100), centred.ScreenRect);
        AssertRect(new UiRect(20, 20, 60, 60), corner.ScreenRect);
    }

    [Fact]
    public void Children_are_placed_in_their_parents_rectangle_and_follow_its_scale_and_rotation()
    {
        RectTransform parent = null!, child = null!;
        using var world = TestWorld.Start(() =>
        {
            var canvas = Ui.Canvas();
            parent = Ui.Element(canvas.Transform, "parent", new Vector2(100, 0), new Vector2(400, 200));
            child = Ui.Element(parent.Transform, "child", new Vector2(10, 10), new Vector2(50, 50), new Vector2(0, 0));
            child.Pivot = Vector2.Zero;
        });
        world.Ui.Layout();
        // The parent spans x 860..1260 and y 440..640 (top-left origin); the child sits 10 in from its bottom left.
        AssertRect(new UiRect(870, 580, 50, 50), child.ScreenRect);

        // Scaling keeps the pivot in place, so the parent grows from 400 x 200 to 800 x 400 about
        // (1060, 540). The child's inset doubles too: its left edge is 660 + 20 and its bottom 740
        // - 20 = 720, which puts its top at 620.
        parent.Scale = new Vector2(2, 2);
        world.Ui.Layout();
        AssertRect(new UiRect(660, 340, 800, 400), parent.ScreenRect);      // grows about its centre
        AssertRect(new UiRect(680, 620, 100, 100), child.ScreenRect);

        // The scale goes back to one first, so that the next rectangle shows the rotation alone.
        parent.Scale = Vector2.One;
        parent.Rotation = 90f;
        world.Ui.Layout();
        AssertRect(new UiRect(960, 340, 200, 400), parent.ScreenRect);      // a quarter turn swaps width and height
        // This point is above the unturned rectangle (y 440..640), and the next one is inside the
        // unturned rectangle but right of the turned one (x 960..1160). Together they fail if the
        // hit test ignores rotation.
        Assert.True(parent.ContainsWindowPoint(new Vector2(1060, 360)));    // inside the turned rectangle only
        Assert.False(parent.ContainsWindowPoint(new Vector2(1200, 540)));
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position()
    {
        RectTransform rt = null!;
        using var world = TestWorld.Start(() => rt = Ui.Element(Ui.Canvas().Transform, "e", new Vector2(10, 20), new Vector2(100, 100)));
        world.Ui.Layout();
        Assert.Equal(new Vector3(10, 20, 0), rt.Transform.LocalPosition);
        // The write goes through the transform, and the layout has to carry it back into
        // AnchoredPosition rather than overwrite it: (10 + 50, 20 - 5) = (60, 15).
        rt.Transform.LocalPosition += new Vector3(50, -5, 0);
        world.Ui.Layout();
        Assert.Equal(new Vector2(60, 15), rt.AnchoredPosition);
        // The world position of an overlay element is its pivot in screen pixels (y up).
        Assert.Equal(new Vector3(960 + 60, 540 + 15, 0), rt.Transform.Position);
    }

    [Fact]
    public void A_zero_scale_element_takes_no_pointer_and_draws_nothing()
    {
        Button b = null!;
        using var world = TestWorld.Start(() => b = Ui.Button(Ui.Canvas().Transform, "b", "", Vector2.Zero, new Vector2(200, 100)));
        // No frame or layout call follows this write, so the draw list and the hit test must take
        // the new scale into account by themselves.
        b.Transform.LocalScale = Vector3.Zero;
        var list = world.Ui.BuildDrawList();
        Assert.Empty(list.AllItems);
        Assert.Null(world.Ui.HitTest(new Vector2(960, 540)));
    }

    /// <summary>
    /// Compares the four numbers within 0.01 pixel, because scaling and rotation leave small float
    /// errors. A NaN fails, since a comparison with NaN is false.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");

        static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
    }
}
