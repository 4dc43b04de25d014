/*
 * Draws the same two labels at text scale 1 and 1.4, each time in a fresh runtime and window, and
 * measures the lit pixels of their text. The scene builder leaves the labels in static fields,
 * where the drawing helper finds them to look up their boxes in the draw list. The test then
 * compares the sizes of the two runs.
 */
using System.Numerics;
using Dustline.Engine;
using Raylib_cs;
using Color = Dustline.Engine.Color;

namespace Dustline.Desktop.Tests.Window;

/// <summary>A label enlarged by the text size grows while it fits its box, and shrinks back toward its own size where it would not.</summary>
public class TextFitWindowTests
{
    private static Label roomy = null!, tight = null!;

    private static void Build()
    {
        var canvas = Ui.Canvas("Fit").Transform;
        Ui.FullPanel(canvas, "Backdrop", Color.Black);
        roomy = Ui.Label(canvas, "Roomy", "SKIP MISSION", 30f, new Vector2(-400f, 0f), new Vector2(600f, 200f));
        tight = Ui.Label(canvas, "Tight", "SKIP MISSION", 30f, new Vector2(400f, 0f), new Vector2(230f, 48f));
        foreach (var label in new[] { roomy, tight }) label.Color = Color.White;
    }

    /// <summary>The box of lit pixels inside a rectangle of the capture.</summary>
    private static (int width, int height) Ink(Raylib_cs.Image image, UiRect area)
    {
        // Starting values beyond the possible range let the first lit pixel set all four edges;
        // maxX stays -1 when there is none.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        // The search reaches 40 pixels past the box on each side, so text that spills out is
        // measured too.
        for (var y = (int)area.Y - 40; y < (int)(area.Y + area.Height) + 40; y++)
            for (var x = (int)area.X - 40; x < (int)(area.X + area.Width) + 40; x++)
                if (Raylib.GetImageColor(image, x, y).R > 128)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        // Both edges are inside the text, hence the + 1: lit columns 10 to 14 are 5 wide.
        return maxX < 0 ? (0, 0) : (maxX - minX + 1, maxY - minY + 1);
    }

    private static ((int, int) roomy, (int, int) tight, UiRect tightBox) Draw(float textScale, string shot)
    {
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = new SceneRegistry().Add(0, "Fit", Build), Headless = false });
        var systems = InteractionSystems.Install(rt);
        // Layout must use the window's size, because the box positions are read as pixels of the
        // capture.
        systems.Input.Injected.SetScreenSize(1280, 720);
        rt.Boot(0);
        systems.Ui.TextScale = textScale;
        for (var i = 0; i < 3; i++) rt.Frame(1f / 60f);
        using var window = new WindowSession(1280, 720);
        var image = window.Capture(rt, shot);
        try
        {
            var list = systems.Ui.BuildDrawList();
            UiRect Box(Label l) => list.AllItems.First(i => i.Source == l).Bounds;
            return (Ink(image, Box(roomy)), Ink(image, Box(tight)), Box(tight));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Enlarged_text_grows_where_it_has_room_and_stays_inside_a_tight_box()
    {
        var (roomyPlain, tightPlain, _) = Draw(1f, "text-fit-100.png");
        var (roomyLarge, tightLarge, box) = Draw(1.4f, "text-fit-140.png");

        // The roomy label should widen by the full factor of 1.4, give or take 0.1 for whole
        // pixels.
        Assert.InRange(roomyLarge.Item1 / (float)roomyPlain.Item1, 1.3f, 1.5f);
        Assert.True(tightLarge.Item1 <= box.Width + 1 && tightLarge.Item2 <= box.Height + 1,
            $"the tight label's text ({tightLarge}) stays inside its {box.Width} x {box.Height} box");
        Assert.True(tightLarge.Item1 >= tightPlain.Item1, "a tight label never draws smaller than its own size");
    }
}
