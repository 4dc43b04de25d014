/*
 * Builds the title scene in one pass: first the ad manager object and the art registration, then
 * the canvas from back to front, and last the object whose components run the scene. TitleSequence
 * is handed the pieces it works with, while videoOverscript holds the loading group and the
 * waiting time. Nothing is animated here; the method only sets starting positions and wires
 * references.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>
/// Scene 0, the start-up scene: the ad manager's long-lived object, and the title that plays for five
/// seconds before the menu, with the rendering quality fitted to the device's memory at its start.
/// </summary>
public static class StartupScene
{
    public static void Build()
    {
        // Long-lived objects of the run first, so that a run started on a mission has them too.
        AdsManagerObject.Create();
        // Comes before the canvas because the glow and the sweep below use sprites whose pictures
        // are registered here.
        MenuArt.Register();

        var canvas = Ui.Canvas("TitleCanvas");
        var root = canvas.Transform;
        Ui.FullPanel(root, "Backdrop", Palette.Ink);
        MenuUi.Picture(root, "Horizon glow", MenuSprites.Glow, Color.FromHex("#A8581E88"), MenuUi.Centre, new Vector2(0f, -60f), new Vector2(2600f, 520f))
            .RaycastTarget = false;
        MenuUi.Block(root, "Horizon", Color.FromHex("#F0A53A55"), MenuUi.Centre, new Vector2(0f, -60f), new Vector2(2400f, 4f)).RaycastTarget = false;

        var emblem = MenuUi.At(root, "Emblem", MenuUi.Centre, new Vector2(0f, 150f), new Vector2(150f, 150f));
        // A square of 106 turned by 45 degrees measures about 150 from corner to corner, which
        // just fills the emblem's box; the core of 62 reaches about 88.
        var diamond = MenuUi.Block(emblem.Transform, "Diamond", Palette.Accent, MenuUi.Centre, Vector2.Zero, new Vector2(106f, 106f));
        diamond.RectTransform.Rotation = 45f;
        var inner = MenuUi.Block(emblem.Transform, "Core", Palette.Ink, MenuUi.Centre, Vector2.Zero, new Vector2(62f, 62f));
        inner.RectTransform.Rotation = 45f;
        MenuUi.Block(emblem.Transform, "Sight", Palette.Accent, MenuUi.Centre, Vector2.Zero, new Vector2(14f, 14f));

        var title = MenuUi.Heading(root, "Title", "DUSTLINE", 150f, MenuUi.Centre, new Vector2(0f, -10f), new Vector2(1400f, 180f), color: Palette.Text);
        var tagline = MenuUi.Text(root, "Tagline", "HOLD THE LINE", Palette.Heading, MenuUi.Centre, new Vector2(0f, -120f), new Vector2(1000f, 60f),
            color: Palette.Accent);
        // Starts at x = -700, the left end of the title's 1400 wide box, at the same height as the
        // title.
        var sweep = MenuUi.Picture(root, "Sweep", MenuSprites.Sweep, Color.FromHex("#FFFFFF40"), MenuUi.Centre, new Vector2(-700f, -10f), new Vector2(90f, 220f));
        sweep.RaycastTarget = false;
        sweep.RectTransform.Rotation = -18f;

        var loading = MenuUi.At(root, "Loading", MenuUi.Bottom, new Vector2(0f, 110f), new Vector2(620f, 60f));
        MenuUi.Text(loading.Transform, "Caption", "LOADING", Palette.Small, MenuUi.Top, new Vector2(0f, 0f), new Vector2(620f, 34f), color: Palette.TextDim);
        var progress = MenuUi.FillBar(loading.Transform, "Progress", MenuUi.Bottom, Vector2.Zero, new Vector2(620f, 14f));

        // Added after the other elements so that it lies over them, and it takes no raycasts
        // despite covering the screen.
        var cover = MenuUi.Cover(root, "Fade", Color.Black);
        cover.RaycastTarget = false;

        var startup = new GameObject("Startup");
        var sequence = startup.AddComponent<TitleSequence>();
        sequence.cover = cover;
        sequence.emblem = emblem;
        sequence.title = title;
        sequence.tagline = tagline;
        sequence.sweep = sweep.RectTransform;
        sequence.progress = progress;
        var video = startup.AddComponent<videoOverscript>();
        video.loading = loading.GameObject;
        // The title's length is read from the component that does the waiting, so both follow one
        // number; the video component must therefore be added first.
        sequence.length = video.waitSeconds;
        startup.AddComponent<Quit>();
    }
}
