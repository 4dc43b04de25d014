/*
 * Builds one screen of widgets, types into a text field, draws the result and checks sampled
 * pixels against the rectangles in the user interface's draw list. The builder runs during Boot
 * and stores the widgets that the test needs in a static holder, so the test may touch them only
 * after Boot. Injected input and thirty frames settle the state before the window opens. The whole
 * sequence runs once for each window size, and sample positions come from the drawn bounds, so
 * they follow the scale.
 */
using System.Numerics;
using Dustline.Engine;
using Raylib_cs;
using Color = Dustline.Engine.Color;
using Image = Dustline.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Dustline.Desktop.Tests.Window;

/// <summary>Every widget of the user interface on one screen, drawn at two window sizes, for a person to look at.</summary>
public class WidgetGalleryTests
{
    private static readonly Color Back = new(0.08f, 0.1f, 0.13f);
    private static readonly Color Fill = new(0.95f, 0.62f, 0.15f);
    private static readonly Color Empty = new(0.22f, 0.24f, 0.28f);

    /// <summary>
    /// Holds the widgets that the assertions look up again; the others are only drawn. The fields
    /// stay null until the builder fills them.
    /// </summary>
    private sealed class Gallery
    {
        public Button Normal = null!, Disabled = null!;
        public Image Horizontal = null!, Radial = null!;
        public Slider Slider = null!;
        public Toggle On = null!, Off = null!;
        public TextInput Field = null!;
    }

    private static Gallery g = new();

    private static void Build()
    {
        // A new holder for each run, so the second window size cannot read widgets of the first.
        g = new Gallery();
        var canvas = Ui.Canvas("Gallery").Transform;
        Ui.FullPanel(canvas, "Backdrop", Back);
        Ui.Label(canvas, "Heading", "WIDGETS", 64f, new Vector2(0f, 460f), new Vector2(1200f, 90f));

        // Column 1: buttons and texts.
        g.Normal = Ui.Button(canvas, "Button", "PLAY", new Vector2(-640f, 300f), new Vector2(420f, 110f));
        g.Disabled = Ui.Button(canvas, "Disabled", "LOCKED", new Vector2(-640f, 160f), new Vector2(420f, 110f));
        g.Disabled.Interactable = false;
        var left = Ui.Label(canvas, "Left", "Left aligned", 36f, new Vector2(-640f, 40f), new Vector2(420f, 50f));
        left.Alignment = TextAlign.MiddleLeft;
        var outlined = Ui.Label(canvas, "Outlined", "OUTLINED", 48f, new Vector2(-640f, -40f), new Vector2(420f, 70f));
        outlined.OutlineWidth = 3f;
        outlined.OutlineColor = Color.Black;
        outlined.Color = Fill;
        var para = Ui.Label(canvas, "Wrapped", "A longer text wraps inside its box, line after line, so that a panel can hold a briefing.", 30f,
            new Vector2(-640f, -200f), new Vector2(420f, 200f));
        para.Alignment = TextAlign.UpperLeft;

        // Column 2: images and fills.
        Ui.Image(canvas, "Horizontal back", null, Empty, new Vector2(0f, 300f), new Vector2(460f, 60f));
        // Placed over a back of the same position and size that was created before it, so the part
        // left unfilled shows the back's colour.
        g.Horizontal = Ui.Image(canvas, "Horizontal", new Sprite("white"), Fill, new Vector2(0f, 300f), new Vector2(460f, 60f));
        g.Horizontal.FillMethod = FillMethod.Horizontal;
        g.Horizontal.FillAmount = 0.6f;
        Ui.Image(canvas, "Vertical back", null, Empty, new Vector2(-160f, 80f), new Vector2(90f, 240f));
        var vertical = Ui.Image(canvas, "Vertical", new Sprite("white"), new Color(0.3f, 0.8f, 0.4f), new Vector2(-160f, 80f), new Vector2(90f, 240f));
        vertical.FillMethod = FillMethod.Vertical;
        vertical.FillAmount = 0.4f;
        Ui.Image(canvas, "Radial back", new Sprite("circle"), Empty, new Vector2(60f, 80f), new Vector2(220f, 220f));
        g.Radial = Ui.Image(canvas, "Radial", new Sprite("circle"), Fill, new Vector2(60f, 80f), new Vector2(220f, 220f));
        g.Radial.FillMethod = FillMethod.Radial;
        g.Radial.FillOrigin = FillOrigin.Top;
        g.Radial.FillAmount = 0.3f;
        Ui.Image(canvas, "Icon", new Sprite("weapon-icon-3"), Color.White, new Vector2(0f, -170f), new Vector2(360f, 120f));

        // Column 3: value widgets.
        g.Slider = Ui.Slider(canvas, "Slider", new Vector2(640f, 300f), new Vector2(460f, 50f), value: 0.7f);
        Ui.Scrollbar(canvas, "Scrollbar", new Vector2(640f, 200f), new Vector2(460f, 36f), handleSize: 0.25f).Value = 0.3f;
        g.On = Ui.Toggle(canvas, "Toggle on", "Music", new Vector2(640f, 100f), new Vector2(460f, 60f), isOn: true);
        g.Off = Ui.Toggle(canvas, "Toggle off", "Vibration", new Vector2(640f, 20f), new Vector2(460f, 60f), isOn: false);
        g.Field = Ui.TextInput(canvas, "Field", new Vector2(640f, -80f), new Vector2(460f, 70f), "Your name", 12);
        Ui.TextInput(canvas, "Empty field", new Vector2(640f, -170f), new Vector2(460f, 70f), "Your age", 3);

        // Bottom: a snapping list of panels.
        var list = Ui.SnapList(canvas, "List", new Vector2(0f, -400f), new Vector2(1200f, 150f));
        list.PanelWidth = 260f;
        list.Spacing = 30f;
        // Six panels of 260 with five gaps of 30 need 1710 units, more than the list's 1200, so
        // the row is longer than its view.
        for (var i = 0; i < 6; i++)
        {
            var panel = Ui.Panel(list.Content!.Transform, $"Gun {i}", i == 0 ? Fill : Empty, Vector2.Zero, new Vector2(260f, 140f));
            Ui.Label(panel.Transform, "Name", $"GUN {i + 1}", 34f, Vector2.Zero, new Vector2(240f, 60f));
        }
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_widget_draws_where_its_rectangle_is(int width, int height)
    {
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = new SceneRegistry().Add(0, "Gallery", Build), Headless = false });
        var systems = InteractionSystems.Install(rt);
        // The layout size has to match the window opened below, or the bounds would not point at
        // the right pixels of the capture.
        systems.Input.Injected.SetScreenSize(width, height);
        rt.Boot(0);
        // The field takes the focus before the text is typed, and the frames that follow let it
        // receive the letters.
        g.Field.Focus();
        systems.Input.Injected.Type("Soldier");
        for (var i = 0; i < 30; i++) rt.Frame(1f / 60f);

        using var window = new WindowSession(width, height);
        var image = window.Capture(rt, $"widgets-{width}x{height}.png");
        try
        {
            var ui = rt.GetSystem<UiSystem>()!.BuildDrawList();
            // First throws when the graphic has no item in the draw list, so a widget that was not
            // drawn fails the test here.
            UiRect Bounds(Graphic graphic) => ui.AllItems.First(i => i.Source == graphic).Bounds;
            // Draw list bounds already count y from the top, as the image does, so no flip is
            // needed.
            RColor At(float x, float y) => Raylib.GetImageColor(image, (int)x, (int)y);

            var normal = Bounds(g.Normal.GetComponent<Image>()!);
            var disabled = Bounds(g.Disabled.GetComponent<Image>()!);
            // Ten pixels in from the corner is button background, well away from the caption in
            // the middle.
            var blue = At(normal.X + 10, normal.Y + 10);
            var grey = At(disabled.X + 10, disabled.Y + 10);
            Assert.True(blue.B > blue.R + 60, $"the button is blue, not {blue}");
            Assert.True(grey.B < blue.B - 30, $"the disabled button is dimmed ({grey} against {blue})");

            var bar = Bounds(g.Horizontal);
            // The bounds of a horizontally filled image cover only its filled part: 0.6 × 460 =
            // 276 canvas units, times the canvas scale.
            Assert.Equal(0.6f * 460f * ui.Canvases[0].ScaleFactor, bar.Width, 2);
            var filled = At(bar.X + bar.Width * 0.5f, bar.Y + bar.Height / 2);
            // Dividing by 0.6 recovers the full bar, and 0.9 of that lies past the fill: at scale
            // 1, 276 / 0.6 = 460 and the sample is at 414.
            var beyond = At(bar.X + bar.Width / 0.6f * 0.9f, bar.Y + bar.Height / 2);
            Assert.True(filled.R > 200 && filled.G > 120 && filled.B < 90, $"the filled part is orange, not {filled}");
            Assert.True(beyond.R < 90, $"past the fill the bar shows its back, not {beyond}");

            var radial = Bounds(g.Radial);
            var cx = radial.X + radial.Width / 2;
            var cy = radial.Y + radial.Height / 2;
            // The samples lie about 0.3 of the width from the centre, inside the circle's radius
            // of 0.5.
            var r = radial.Width * 0.3f;
            // Three tenths of a turn clockwise from the top: the upper right is filled, the upper left is not.
            var swept = At(cx + r * 0.7f, cy - r * 0.7f);
            var unswept = At(cx - r * 0.7f, cy - r * 0.7f);
            Assert.True(swept.R > 200 && swept.B < 90, $"the swept part of the dial is orange, not {swept}");
            Assert.True(unswept.R < 90, $"the rest of the dial is its back, not {unswept}");

            var slider = Bounds(g.Slider.FillRect!.GetComponent<Image>()!);
            var track = Bounds(g.Slider.GetComponentInChildren<Image>()!);
            // Compared to one decimal, so whole pixel rounding in either width does not matter.
            Assert.Equal(0.7f, slider.Width / track.Width, 1);

            var check = Bounds(g.On.Checkmark!);
            var on = At(check.X + check.Width / 2, check.Y + check.Height / 2);
            Assert.True(on.G > on.R + 40, $"the toggle that is on shows its green check, not {on}");
            // Any one way of hiding the check is enough: an inactive object, a transparent colour
            // or no item in the draw list.
            Assert.False(g.Off.Checkmark!.GameObject.ActiveInHierarchy && g.Off.Checkmark.Color.A > 0 && ui.AllItems.Any(i => i.Source == g.Off.Checkmark),
                "the toggle that is off shows no check");

            Assert.Equal("Soldier", g.Field.Text);
            var field = Bounds(g.Field.TextComponent!);
            var darkest = 255;
            // Scans the middle row over the first 40 percent of the field, where the typed word
            // begins, and keeps the lowest red value. A single column could fall between two
            // letters.
            for (var x = (int)field.X; x < (int)(field.X + field.Width * 0.4f); x++)
                darkest = Math.Min(darkest, At(x, field.Y + field.Height / 2).R);
            Assert.True(darkest < 80, $"the typed text shows in dark letters on the light field (darkest {darkest})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
