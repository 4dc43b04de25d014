/*
 * Checks what BuildDrawList hands over for drawing: the items, their order and their geometry in
 * screen pixels. A test starts a TestWorld whose callback builds the widgets, adjusts them, builds
 * the list and compares it with numbers worked out by hand. The image tests share DrawImage, which
 * returns the item of one centred 200 x 100 image. Canvas y grows upwards and screen y downwards,
 * so expected values flip between the two.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// setUp runs after the world has started, because image is null until the start callback has
    /// assigned it. Single throws unless exactly one item is drawn, so a setup that empties the
    /// image cannot use this helper.
    /// </summary>
    private static UiDrawItem DrawImage(Action<Image> setUp, int width = 1920, int height = 1080)
    {
        Image image = null!;
        using var world = TestWorld.Start(() => image = Ui.Image(Ui.Canvas().Transform, "img", new Sprite("checker"), Color.White, Vector2.Zero, new Vector2(200, 100)),
            width, height);
        setUp(image);
        return world.Ui.BuildDrawList().AllItems.Single();
    }

    /// <summary>
    /// The two rectangles are screen pixels, then texture coordinates, both as x, y, width, height.
    /// Default means from the left or from the bottom. A quarter of the height 100 is 25, so the
    /// default vertical strip starts at 590 - 25 = 565, and at v = 0.75 because v is 0 at the
    /// image's top.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, UiRect, UiRect> Cuts => new()
    {
        // the image spans 860..1060 x 490..590; fill amount 0.25
        { FillMethod.Horizontal, FillOrigin.Default, new UiRect(860, 490, 50, 100), new UiRect(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, FillOrigin.Right, new UiRect(1010, 490, 50, 100), new UiRect(0.75f, 0, 0.25f, 1) },
        { FillMethod.Vertical, FillOrigin.Default, new UiRect(860, 565, 200, 25), new UiRect(0, 0.75f, 1, 0.25f) },
        { FillMethod.Vertical, FillOrigin.Top, new UiRect(860, 490, 200, 25), new UiRect(0, 0, 1, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Horizontal_and_vertical_fills_are_cut_to_the_filled_part(FillMethod method, FillOrigin origin, UiRect rect, UiRect uv)
    {
        var item = DrawImage(i =>
        {
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = 0.25f;
        });
        Assert.Equal(UiDrawKind.Sprite, item.Kind);
        Assert.Equal(rect, item.Bounds);
        Assert.Equal(uv, item.Uv);
        Assert.Null(item.Polygon);
    }

    [Fact]
    public void A_radial_fill_is_a_fan_from_the_centre_sweeping_clockwise_from_the_bottom()
    {
        var item = DrawImage(i =>
        {
            i.FillMethod = FillMethod.Radial;
            i.FillAmount = 0.25f;
        });
        // Centre (960, 540); from the bottom edge's middle, clockwise (on screen) through the bottom-left corner to the left edge's middle.
        Assert.Equal<Vector2>([new(960, 540), new(960, 590), new(860, 590), new(860, 540)], item.Polygon!.Select(Round));
        // Texture points match the polygon points by index: (960, 590) is the middle of the bottom
        // edge, hence (0.5, 1).
        Assert.Equal<Vector2>([new(0.5f, 0.5f), new(0.5f, 1f), new(0f, 1f), new(0f, 0.5f)], item.PolygonUv!.Select(Round));

        var half = DrawImage(i =>
        {
            i.FillMethod = FillMethod.Radial;
            i.FillAmount = 0.5f;
            i.FillOrigin = FillOrigin.Top;
            i.FillClockwise = false;
        });
        // From the top edge's middle counter-clockwise: top-left corner, bottom-left corner, bottom edge's middle.
        Assert.Equal<Vector2>([new(960, 540), new(960, 490), new(860, 490), new(860, 590), new(960, 590)], half.Polygon!.Select(Round));
    }

    /// <summary>
    /// Without a sprite, an image that is drawn comes out as a Rect item. A full radial fill also
    /// has to drop its polygon and be the whole rectangle again.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0f, false)]
    [InlineData(FillMethod.None, 0f, true)]      // no fill method: the amount is ignored
    [InlineData(FillMethod.Radial, 1f, true)]
    public void An_image_filled_to_nothing_is_not_drawn(FillMethod method, float amount, bool drawn)
    {
        Image image = null!;
        using var world = TestWorld.Start(() => image = Ui.Image(Ui.Canvas().Transform, "img", null, Color.Red, Vector2.Zero, new Vector2(10, 10)));
        image.FillMethod = method;
        image.FillAmount = amount;
        var items = world.Ui.BuildDrawList().AllItems.ToList();
        Assert.Equal(drawn, items.Count == 1);
        if (drawn)
        {
            Assert.Equal(UiDrawKind.Rect, items[0].Kind);
            Assert.Null(items[0].Polygon);
        }
    }

    [Fact]
    public void Text_sizes_and_outlines_are_in_screen_pixels()
    {
        Label label = null!;
        using var world = TestWorld.Start(() =>
        {
            label = Ui.Label(Ui.Canvas().Transform, "coins", "1200", 48, Vector2.Zero, new Vector2(300, 60), TextAlign.MiddleRight);
            label.OutlineWidth = 3f;
            label.OutlineColor = Color.Black;
            label.Color = Color.Yellow.WithAlpha(0.5f);
        }, 1280, 720);
        // A 1280 x 720 window is 2/3 of 1920 x 1080, and lengths shrink with it: font size 48
        // becomes 32, outline 3 becomes 2, and 300 x 60 becomes 200 x 40.
        var item = world.Ui.BuildDrawList().AllItems.Single();
        Assert.Equal(UiDrawKind.Text, item.Kind);
        Assert.Equal("1200", item.Text);
        Assert.Equal(32f, item.FontSize, 3);
        Assert.Equal(2f, item.OutlineWidth, 3);
        Assert.Equal(TextAlign.MiddleRight, item.Alignment);
        Assert.Equal(Color.Yellow.WithAlpha(0.5f), item.Color);
        Assert.Equal(new Vector2(200, 40), Round(item.Size));
    }

    [Fact]
    public void A_turned_element_gives_its_rotation_clockwise_on_screen_and_its_corners()
    {
        var item = DrawImage(i => i.RectTransform.Rotation = 90f);
        Assert.Equal(-90f, item.Rotation, 3);             // counter-clockwise in the canvas is anticlockwise on screen
        // Size stays that of the unturned element; the turn shows in Rotation and Corners. Corner
        // 0 starts at (-100, 50) from the centre, turns to (-50, -100) with y up, and so lands at
        // (960 - 50, 540 + 100) on screen.
        Assert.Equal(new Vector2(200, 100), Round(item.Size));
        Assert.Equal(new Vector2(960, 540), Round(item.Center));
        Assert.Equal(new Vector2(910, 640), Round(item.Corners[0]));  // the top-left corner swung down to the left
    }

    /// <summary>
    /// Among camera canvases the farthest comes first: near is created before far, yet far leads. A
    /// ScreenSpaceCamera canvas without a WorldCamera counts as an overlay and sorts with them,
    /// where its order of -1 puts it ahead.
    /// </summary>
    [Fact]
    public void Camera_canvases_come_first_with_their_camera_and_plane_distance()
    {
        Canvas overlay = null!, near = null!, far = null!;
        using var world = TestWorld.Start(() =>
        {
            var cameraHolder = new GameObject("Camera").AddComponent<RectMask>();   // any live component stands in for the renderer's camera
            overlay = Ui.Canvas("overlay");
            near = Ui.Canvas("near");
            near.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            near.WorldCamera = cameraHolder;
            near.PlaneDistance = 0.5f;
            far = Ui.Canvas("far");
            far.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            far.WorldCamera = cameraHolder;
            far.PlaneDistance = 5f;
            var lost = Ui.Canvas("no camera", sortingOrder: -1);
            lost.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        });
        var batches = world.Ui.BuildDrawList().Canvases;
        Assert.Equal(["far", "near", "no camera", "overlay"], batches.Select(b => b.Canvas.Name));
        Assert.True(batches[0].WithCamera);
        Assert.Equal(5f, batches[0].PlaneDistance);
        Assert.NotNull(batches[0].Camera);
        Assert.False(batches[2].WithCamera);
    }

    /// <summary>
    /// Two decimals absorb the float error of turning and scaling, so vectors can be compared for
    /// equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
