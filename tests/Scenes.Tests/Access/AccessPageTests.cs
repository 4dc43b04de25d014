/*
 * Drives the settings page through a running menu, pressing its buttons by the name of the method
 * they call and an argument. After each press the tests look at three places: the stored
 * preferences, the live state in MeaningColors and the UI's text scale, and what the page draws. A
 * restart is played by starting a second menu whose profile is filled before it starts. Sizes are
 * stored as percentages, so 130 becomes a scale of 1.3.
 */
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Scenes.Tests.Menu;

namespace Dustline.Scenes.Tests.Access;

/// <summary>The ACCESS page of the menu's settings, pressed through the pointer: each choice is stored, applied at once and read at the next start.</summary>
public sealed class AccessPageTests
{
    private const int AccessTab = 5;

    /// <summary>
    /// The profile callback writes preferences for the menu to read as it starts; without it the
    /// menu runs on defaults.
    /// </summary>
    private static MenuRun OpenPage(Action<IPreferenceStore>? profile = null)
    {
        var run = MenuRun.Start(profile);
        run.Click("MainMenu.showSettignsPanel");
        run.Click("SettingsTabs.ShowPage", AccessTab);
        return run;
    }

    private static Color Sample(MenuRun run, string name) => run.Game.Object(name)!.GetComponent<Panel>()!.Color;

    [Fact]
    public void Choices_are_stored_applied_at_once_and_read_again_after_a_restart()
    {
        // Declared outside the first run, because it must carry the stored values past that run's
        // disposal.
        var prefs = new MemoryPreferenceStore();
        using (var run = OpenPage())
        {
            Assert.Equal((0, 0, 100), (run.Prefs.GetInt(AccessSettings.CaptionsKey), run.Prefs.GetInt(AccessSettings.ColorBlindKey),
                run.Prefs.GetInt(AccessSettings.TextSizeKey, 100)));
            var blueBefore = Sample(run, "Sample BLUE TEAM");

            run.Click("AccessSettings.SetCaptions", 1);
            run.Click("AccessSettings.SetColorPreset", (int)ColorPreset.Tritanopia);
            run.Click("AccessSettings.SetTextSize", 130);

            Assert.Equal(1, run.Prefs.GetInt(AccessSettings.CaptionsKey));
            Assert.Equal((int)ColorPreset.Tritanopia, run.Prefs.GetInt(AccessSettings.ColorBlindKey));
            Assert.Equal(130, run.Prefs.GetInt(AccessSettings.TextSizeKey));
            Assert.Equal(ColorPreset.Tritanopia, MeaningColors.Preset);
            Assert.Equal(1.3f, run.Ui.TextScale, 3);
            // The page's own sample follows at once, and the chosen button is the one painted.
            Assert.NotEqual(blueBefore, Sample(run, "Sample BLUE TEAM"));
            Assert.Equal(MeaningColors.Of(ColorRole.TeamBlue, ColorPreset.Tritanopia), Sample(run, "Sample BLUE TEAM"));
            var access = run.Game.Get<AccessSettings>();
            // Preset buttons are indexed by the enum's value, and index 0 must have gone back to
            // the idle colour.
            Assert.Equal(access.chosenColor, access.presetButtons[(int)ColorPreset.Tritanopia].TargetGraphic!.Color);
            Assert.Equal(access.idleColor, access.presetButtons[0].TargetGraphic!.Color);
            foreach (var key in new[] { AccessSettings.CaptionsKey, AccessSettings.ColorBlindKey, AccessSettings.TextSizeKey })
                prefs.SetInt(key, run.Prefs.GetInt(key));
        }

        using var again = MenuRun.Start(p =>
        {
            // Only the stored numbers cross over, so what the second menu shows must come from
            // reading them at its start.
            foreach (var key in new[] { AccessSettings.CaptionsKey, AccessSettings.ColorBlindKey, AccessSettings.TextSizeKey })
                p.SetInt(key, prefs.GetInt(key));
        });
        Assert.Equal(ColorPreset.Tritanopia, MeaningColors.Preset);
        Assert.Equal(1.3f, again.Ui.TextScale, 3);
        Assert.True(AccessSettings.CaptionsOn);
    }

    [Theory]
    [InlineData(7, 500, ColorPreset.None, 140)]
    [InlineData(-1, 10, ColorPreset.None, 85)]
    [InlineData(2, 115, ColorPreset.Protanopia, 115)]
    public void A_stored_value_out_of_range_falls_back_to_a_sound_one(int preset, int size, ColorPreset expectedPreset, int expectedSize)
    {
        // The two values recover differently: an unknown preset such as 7 or -1 becomes None,
        // while a size goes to the nearer limit, 500 to 140 and 10 to 85.
        using var run = MenuRun.Start(p =>
        {
            p.SetInt(AccessSettings.ColorBlindKey, preset);
            p.SetInt(AccessSettings.TextSizeKey, size);
        });
        Assert.Equal(expectedPreset, MeaningColors.Preset);
        Assert.Equal(expectedSize / 100f, run.Ui.TextScale, 3);
    }

    [Fact]
    public void The_text_size_scales_every_label_the_menu_draws_by_the_chosen_factor()
    {
        using var run = OpenPage();
        var before = TextSizes(run);
        run.Click("AccessSettings.SetTextSize", 140);
        var after = TextSizes(run);
        Assert.NotEmpty(before);
        // The same labels must be drawn before and after, or the comparison by key below would
        // fail on a missing one.
        Assert.Equal(before.Keys.ToHashSet(), after.Keys.ToHashSet());
        Assert.All(before, b => Assert.Equal(b.Value * 1.4f, after[b.Key], 2));
    }

    private static Dictionary<Graphic, float> TextSizes(MenuRun run) => TextSizes(run.Ui);

    /// <summary>The drawn font size of every label on screen.</summary>
    internal static Dictionary<Graphic, float> TextSizes(UiSystem ui)
    {
        var sizes = new Dictionary<Graphic, float>();
        // A label can appear as several text items; TryAdd keeps the first size and does not throw
        // on the repeats.
        foreach (var item in ui.BuildDrawList().AllItems)
            if (item.Kind == UiDrawKind.Text) sizes.TryAdd(item.Source, item.FontSize);
        return sizes;
    }
}
