/*
 * Builds the video settings page and holds the layout helpers that it shares with the audio page.
 * The page method creates its component first, then fills two columns through SliderRow and
 * Options, which return the widgets for the component to keep. Changes travel back by handler
 * name: sliders bind it to their change event, while option buttons add their index. DEFAULTS goes
 * a different way, through a separate component that sits on the page's parent.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using static Dustline.Scenes.MenuUi;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// The right column starts at 60 + 470 + 60 = 590, which leaves a gap of 60 between columns; a
    /// change to ColumnWidth needs RightColumn moved with it.
    /// </summary>
    private const float LeftColumn = 60f, RightColumn = 590f, ColumnWidth = 470f, RowHeight = 110f, FirstRow = -225f;

    /// <summary>The settings card's VIDEO page: two columns of five settings each, and DEFAULTS under them.</summary>
    private static void VideoPage(Transform page, MainMenu menu)
    {
        var video = page.GameObject.AddComponent<VideoSettingsPage>();
        // The page must already have a parent when this runs. The component sits one level up
        // because the audio page has a DEFAULTS button with the same handler.
        page.Parent!.GameObject.AddComponent<SettingsDefaults>();

        (video.fov, video.fovValue) = SliderRow(page, "FIELD OF VIEW (DEGREES)", LeftColumn, Row(0), VideoSettings.FovMin, VideoSettings.FovMax, true, Handler<VideoSettingsPage>(nameof(VideoSettingsPage.Fov)));
        video.invertY = Options(page, "INVERT Y", LeftColumn, Row(1), ["OFF", "ON"], Handler<VideoSettingsPage>(nameof(VideoSettingsPage.InvertY)));
        video.crosshairStyle = Options(page, "CROSSHAIR", LeftColumn, Row(2), ["CROSS", "DOT", "CIRCLE"], Handler<VideoSettingsPage>(nameof(VideoSettingsPage.CrosshairStyle)));
        (video.crosshairSize, video.crosshairSizeValue) = SliderRow(page, "CROSSHAIR SIZE", LeftColumn, Row(3),
            VideoSettings.CrosshairSizeMin, VideoSettings.CrosshairSizeMax, false, Handler<VideoSettingsPage>(nameof(VideoSettingsPage.CrosshairSize)));
        video.crosshairColor = Options(page, "CROSSHAIR COLOUR", LeftColumn, Row(4), VideoSettings.CrosshairColors.Select(c => c.Name).ToArray(),
            Handler<VideoSettingsPage>(nameof(VideoSettingsPage.CrosshairColor)), 18f);
        // Must follow the Options call, which fills the options array in the order of
        // CrosshairColors, so index i names the same colour in both.
        for (var i = 0; i < VideoSettings.CrosshairColors.Length; i++) LabelOf(video.crosshairColor.options[i]).Color = VideoSettings.CrosshairColors[i].Color;

        (video.hudScale, video.hudScaleValue) = SliderRow(page, "HUD SCALE", RightColumn, Row(0), VideoSettings.HudScaleMin, VideoSettings.HudScaleMax, true,
            Handler<VideoSettingsPage>(nameof(VideoSettingsPage.HudScale)));
        video.touchControls = Options(page, "TOUCH CONTROLS", RightColumn, Row(1), ["AUTO", "SHOWN", "HIDDEN"], Handler<VideoSettingsPage>(nameof(VideoSettingsPage.TouchControls)));
        video.windowMode = Options(page, "WINDOW", RightColumn, Row(2), ["WINDOWED", "BORDERLESS"], Handler<VideoSettingsPage>(nameof(VideoSettingsPage.WindowMode)));
        // A cap of 0 is shown as NONE. The button passes the position in FrameCaps, not the cap,
        // so the order of that array matters to the handler.
        video.frameCap = Options(page, "FRAME CAP", RightColumn, Row(3), VideoSettings.FrameCaps.Select(c => c == 0 ? "NONE" : c.ToString()).ToArray(),
            Handler<VideoSettingsPage>(nameof(VideoSettingsPage.FrameCap)));
        video.quality = Options(page, "QUALITY", RightColumn, Row(4), QualitySettings.LevelNames.Select(n => n.ToUpperInvariant()).ToArray(),
            Handler<VideoSettingsPage>(nameof(VideoSettingsPage.Quality)));

        DefaultsButton(page);
    }

    /// <summary>
    /// Offsets grow more negative down the page: row 0 is at -225, row 2 at -445 and row 4 at -665.
    /// </summary>
    private static float Row(int index) => FirstRow - index * RowHeight;

    /// <summary>DEFAULTS at the page's bottom right: every video and audio setting and the look sensitivity back as they came.</summary>
    private static void DefaultsButton(Transform page) =>
        Button(page, "Defaults", "DEFAULTS", TopRight, new Vector2(-60f, -790f), new Vector2(300f, 64f), Weight.Danger, 28f, pivot: new Vector2(1f, 0.5f))
            .On<SettingsDefaults>(nameof(SettingsDefaults.Restore));

    /// <summary>A caption over a slider with its value to the right; the slider calls <paramref name="handler"/> as it moves.</summary>
    private static (Slider slider, Label value) SliderRow(Transform page, string caption, float x, float y, float min, float max, bool whole, string handler)
    {
        RowCaption(page, caption, x, y);
        // The slider is 340 wide and starts at its minimum. The value label begins 360 from x and
        // is 110 wide, so it ends exactly at the column's 470.
        var slider = MenuUi.Slider(page, caption, TopLeft, new Vector2(x, y - 40f), new Vector2(ColumnWidth - 130f, 40f), min, max, min);
        slider.WholeNumbers = whole;
        slider.OnValueChanged.Bind(handler);
        // Left empty here; the caller hands the label to its page component together with the
        // slider.
        var value = Text(page, caption + " value", "", Palette.Small, TopLeft, new Vector2(x + ColumnWidth - 110f, y - 60f), new Vector2(110f, 44f),
            TextAlign.MiddleRight, pivot: new Vector2(0f, 0.5f));
        return (slider, value);
    }

    /// <summary>A caption over a row of buttons, one per option; button i calls <paramref name="handler"/> with i.</summary>
    private static OptionRow Options(Transform page, string caption, float x, float y, string[] names, string handler, float fontSize = 22f)
    {
        RowCaption(page, caption, x, y);
        // The row component gets a child object of its own, but the buttons below are children of
        // the page, not of that object.
        var row = new GameObject(caption + " options", page).AddComponent<OptionRow>();
        row.chosenColor = Palette.Accent;
        row.idleColor = Palette.PanelLight;
        // The options share the column evenly, less 8 for the gap: two options give buttons 227
        // wide, four give 109.5. Longer lists need a smaller fontSize, as the crosshair colours do
        // with 18.
        var width = ColumnWidth / names.Length;
        // ToArray creates the buttons at once and only once, so callers can index options as soon
        // as this returns.
        row.options = names.Select((name, i) =>
            Button(page, caption + " " + name, name, TopLeft, new Vector2(x + i * width, y - 60f), new Vector2(width - 8f, 52f), Weight.Quiet, fontSize,
                pivot: new Vector2(0f, 0.5f)).On(handler, i)).ToArray();
        return row;
    }

    private static void RowCaption(Transform page, string caption, float x, float y) =>
        Text(page, caption + " caption", caption, Palette.Small, TopLeft, new Vector2(x, y), new Vector2(ColumnWidth, 36f), TextAlign.MiddleLeft,
            Palette.TextDim, new Vector2(0f, 0.5f));
}
