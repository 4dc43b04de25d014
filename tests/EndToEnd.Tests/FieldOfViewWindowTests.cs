using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Dustline.EndToEnd.Tests;

/// <summary>The field of view slider moved with the real pointer: the next mission's view takes in more of the scene.</summary>
public partial class FieldOfViewWindowTests
{
    // The first mission's opening view, after its briefing: the house ahead of the start stands at the screen's centre.
    private const string Opening = """
        waitfor 40 point GameManger.hidePlayer_InstructiondPanel != none
        click GameManger.hidePlayer_InstructiondPanel
        wait 1.5
        screenshot SHOT
        quit
        """;

    [XWindowFact]
    public void Dragging_the_field_of_view_slider_to_its_end_widens_the_view_of_play()
    {
        using var dir = new TempFolder();
        var menu = dir.Write("menu.txt", """
            waitfor 40 point UserRegistration.SkipRegistration != none
            print point UserRegistration.SkipRegistration
            waitfor 15 point MainMenu.showSettignsPanel != none
            print point MainMenu.showSettignsPanel
            waitfor 15 point SettingsTabs.ShowPage 1 != none
            print point SettingsTabs.ShowPage 1
            waitfor 15 active VideoSettingsPage.fovValue == 1
            wait 0.3
            print value VideoSettingsPage.fov.RectTransform.ScreenRect
            waitfor 20 pref fov == 110
            quit
            """);
        using (var x = new XSession(menu, "--data-dir", dir.Path("wide")))
        {
            x.Press("point UserRegistration.SkipRegistration");
            x.Press("point MainMenu.showSettignsPanel");
            x.Press("point SettingsTabs.ShowPage 1");
            var rect = RectPattern().Match(x.Printed("value VideoSettingsPage.fov.RectTransform.ScreenRect"));
            Assert.True(rect.Success, "the slider's rectangle was not printed");
            float F(int g) => float.Parse(rect.Groups[g].Value, CultureInfo.InvariantCulture);
            var (left, top, width, height) = (F(1), F(2), F(3), F(4));
            var y = (int)(top + height / 2f);
            // From the handle at 75 (0.3 of the way from 60 to 110) to past the track's right end.
            x.Drag((int)(left + width * 0.3f), y, (int)(left + width + 40f), y);
            Assert.True(x.Exit(60) == 0, x.Failure("the slider did not store 110").Message);
        }

        var narrow = HouseHeight(Play(dir, "narrow"));
        var wide = HouseHeight(Play(dir, "wide"));
        Assert.True(wide < narrow * 0.75f, $"the house ahead is {narrow} px tall at the default field of view and {wide} px at 110");
    }

    /// <summary>Plays the first mission's opening on a data folder and returns the screenshot's path.</summary>
    private static string Play(TempFolder dir, string data)
    {
        var shot = dir.Path(data + ".png");
        var script = dir.Write(data + ".txt", Opening.Replace("SHOT", shot) + "\n");
        var run = DustlineProcess.Run(["--data-dir", dir.Path(data), "--mission", "1", "--seed", "7", "--script", script]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return shot;
    }

    /// <summary>
    /// How tall, in pixels, the house's front is in a column right of the door ahead: the run of colour like
    /// the pixel just above the crosshair's height, between the sky and the ground.
    /// </summary>
    private static int HouseHeight(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var x = image.Width * 700 / 1280;
            var cy = image.Height * 47 / 100;
            var centre = Raylib.GetImageColor(image, x, cy);
            bool Same(int py)
            {
                var c = Raylib.GetImageColor(image, x, py);
                return Math.Abs(c.R - centre.R) + Math.Abs(c.G - centre.G) + Math.Abs(c.B - centre.B) < 40;
            }
            int top = cy, bottom = cy;
            while (top > 0 && Same(top - 1)) top--;
            while (bottom < image.Height - 1 && Same(bottom + 1)) bottom++;
            return bottom - top + 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [GeneratedRegex(@"\(([-\d.]+), ([-\d.]+), ([-\d.]+) x ([-\d.]+)\)")]
    private static partial Regex RectPattern();
}
