/*
 * Works the video and audio settings pages through the pointer and compares three places: the
 * stored keys, the running game and the widgets. Tests open a page with OpenPage, move sliders
 * with Drag and press choices with Click. Keeping the preference store outside the run lets a test
 * seed it, read it directly, or start a second run on it as a restart. The closing theory leaves
 * the pages alone: it stores bad values before the boot and reads them back through the settings
 * classes.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>The VIDEO and AUDIO pages of the settings card, worked through the pointer: what each control stores, applies and keeps.</summary>
public sealed class VideoAudioSettingsTests
{
    /// <summary>
    /// These are the indexes that SettingsTabs.ShowPage takes, so they must follow the order of the
    /// card's pages. Page 0 holds the sound and music switches.
    /// </summary>
    private const int VideoTab = 1, AudioTab = 2;

    /// <summary>
    /// Expects the main screen on show. The card is opened first because the tab buttons can be
    /// clicked only while they are visible.
    /// </summary>
    private static void OpenPage(MenuRun run, int tab)
    {
        run.Click("MainMenu.showSettignsPanel");
        run.Click("SettingsTabs.ShowPage", tab);
    }

    /// <summary>Drags a slider's handle with the injected pointer to <paramref name="fraction"/> of its track, as a person's mouse does.</summary>
    private static void Drag(MenuRun run, Slider slider, float fraction)
    {
        run.Game.Frame();                                   // a page shown by the last click is laid out
        var rect = slider.RectTransform.ScreenRect;
        // The drag has to start on the handle, so its x comes from the slider's current value: on
        // a track 200 wide at 0.25, that is 50 from the left edge.
        var from = new Vector2(rect.X + rect.Width * slider.NormalizedValue, rect.Center.Y);
        // The fraction is not held to 0..1: 1.2 ends a fifth of the track's width beyond its right
        // end.
        var to = new Vector2(rect.X + rect.Width * fraction, rect.Center.Y);
        var pointer = run.Game.Runtime.GetSystem<InputSystem>()!.Injected;
        pointer.Drag(from, to, 8);
        // The injected drag is worked off as frames run, so these come before the caller reads any
        // value.
        run.Game.Frames(12);
    }

    [Fact]
    public void The_video_controls_store_their_keys_apply_what_the_run_shows_and_come_back_after_a_restart()
    {
        var store = new MemoryPreferenceStore();
        // The block disposes of the first run before the second starts on the same store, which
        // makes the second one a restart.
        using (var run = MenuRun.Start(store: store))
        {
            OpenPage(run, VideoTab);
            var page = run.Game.Get<VideoSettingsPage>();
            Drag(run, page.fov!, 1.2f);                      // past the end: held at the top of the range
            Drag(run, page.hudScale!, 1f);
            Drag(run, page.crosshairSize!, 0f);
            run.Click("VideoSettingsPage.InvertY", 1);
            run.Click("VideoSettingsPage.CrosshairStyle", 2);
            run.Click("VideoSettingsPage.CrosshairColor", 3);
            run.Click("VideoSettingsPage.TouchControls", 2);
            run.Click("VideoSettingsPage.WindowMode", 1);
            // The argument is the choice's position, not the value stored. Choice 3 stores a cap
            // of 0, which the runtime shows as -1, while choice 2 sets 144.
            run.Click("VideoSettingsPage.FrameCap", 3);
            run.Click("VideoSettingsPage.Quality", 0);

            Assert.Equal((110f, 150, 0.5f, 1, 2, 3, 2, 1, 0, 0),
                (store.GetFloat("fov"), store.GetInt("hudScale"), store.GetFloat("crosshairSize"), store.GetInt("invertY"), store.GetInt("crosshairStyle"),
                    store.GetInt("crosshairColor"), store.GetInt("touchControls"), store.GetInt("windowMode"), store.GetInt("frameCap"), store.GetInt("quality")));
            Assert.Equal("110", page.fovValue!.Text);
            var rt = run.Game.Runtime;
            Assert.Equal((WindowMode.BorderlessFullScreen, -1, 0), (rt.WindowMode, rt.TargetFrameRate, rt.Quality.Level));
            run.Click("VideoSettingsPage.FrameCap", 2);
            Assert.Equal(144, rt.TargetFrameRate);
        }

        // The first run has already dealt with registration on this store, so this one only waits
        // out the cover and does not press the skip button.
        using var again = MenuRun.Start(store: store, ready: false);
        again.Seconds(3.1f);
        var rt2 = again.Game.Runtime;
        // Checked before the settings card is opened, so the values must have been applied by the
        // start itself and not by the page.
        Assert.Equal((WindowMode.BorderlessFullScreen, 144, 0), (rt2.WindowMode, rt2.TargetFrameRate, rt2.Quality.Level));
        OpenPage(again, VideoTab);
        var shown = again.Game.Get<VideoSettingsPage>();
        Assert.Equal((110f, 150f, 0.5f), (shown.fov!.Value, shown.hudScale!.Value, shown.crosshairSize!.Value));
        // Chosen is a position again: the stored cap of 144 comes back as choice 2.
        Assert.Equal((1, 2, 3, 2, 1, 2, 0),
            (shown.invertY!.Chosen, shown.crosshairStyle!.Chosen, shown.crosshairColor!.Chosen, shown.touchControls!.Chosen, shown.windowMode!.Chosen,
                shown.frameCap!.Chosen, shown.quality!.Chosen));
    }

    [Fact]
    public void The_volume_sliders_set_the_master_and_channel_volumes_and_the_music_switch_still_silences()
    {
        var store = new MemoryPreferenceStore();
        using var run = MenuRun.Start(store: store);
        OpenPage(run, AudioTab);
        var page = run.Game.Get<AudioSettingsPage>();
        Drag(run, page.master!, 0.5f);
        Drag(run, page.effects!, 0.2f);
        var scene = AudioScene.Of(run.Game.Runtime);
        // The music slider was not touched, so its key is read with a fallback of 1, which is full
        // volume.
        Assert.Equal((0.5f, 0.2f, 1f), (store.GetFloat("volumeMaster"), store.GetFloat("volumeEffects"), store.GetFloat("volumeMusic", 1f)));
        Assert.Equal((0.5f, 0.2f, 1f), (scene.MasterVolume, scene.ChannelVolume(AudioChannel.Effects), scene.ChannelVolume(AudioChannel.Music)));
        var music = SoundManger.instance!.AS_BG_music;
        // Exactly one voice may play the tune. Its gain is the source's volume times channel 1
        // times master 0.5, so a source at 0.8 would give 0.4.
        var tune = scene.Voices.Single(v => v.Source == music);
        Assert.Equal(music.Volume * 0.5f, tune.Gain, 3);             // the music channel at full, under the master

        // The music switch is on page 0, so that page must be shown before its button can be
        // clicked.
        run.Click("SettingsTabs.ShowPage", 0);
        run.Click("SoundManger.MusicOff");
        // Passes when the voice is gone and also when it remains at zero gain. The master's label
        // must still read 50 %, as the switch leaves that setting alone.
        Assert.DoesNotContain(scene.Voices, v => v.Source == music && v.Gain > 0f);
        Assert.Equal("50 %", page.masterValue!.Text);
    }

    [Fact]
    public void Defaults_puts_every_video_and_audio_setting_and_the_sensitivity_back()
    {
        var store = new MemoryPreferenceStore();
        // The seeds are stored values, not choice positions: the cap is 144 here, where a click
        // would pass 2.
        store.SetFloat("fov", 100f);
        store.SetInt("windowMode", 1);
        store.SetInt("frameCap", 144);
        store.SetInt("quality", 2);
        store.SetInt("hudScale", 130);
        store.SetFloat("volumeMaster", 0.2f);
        store.SetFloat("sensitivity", 2.5f);
        using var run = MenuRun.Start(store: store, memoryMB: 1000);
        var rt = run.Game.Runtime;
        // Shows that the seeds took hold at the start; without this, the values after the restore
        // would prove nothing.
        Assert.Equal((WindowMode.BorderlessFullScreen, 144, 2, 0.2f), (rt.WindowMode, rt.TargetFrameRate, rt.Quality.Level, AudioScene.Of(rt).MasterVolume));
        OpenPage(run, AudioTab);
        run.Click("SettingsDefaults.Restore");

        // HasKey serves as the test for each key, so one key left in the store fails. Restoring
        // therefore removes the video and audio keys and does not write defaults into them.
        Assert.DoesNotContain(VideoSettings.Keys.Concat(AudioSettings.Keys), store.HasKey);
        Assert.Equal(1f, store.GetFloat("sensitivity"));
        // Back to what the menu and the device give: the menu's own frame rate, the tier fitted to 1000 MB.
        Assert.Equal((WindowMode.Windowed, 600, 0, 1f), (rt.WindowMode, rt.TargetFrameRate, rt.Quality.Level, AudioScene.Of(rt).MasterVolume));
        // The slider runs to 100 while the setting runs to 1, hence the division.
        Assert.Equal(1f, run.Game.Get<AudioSettingsPage>().master!.Value / 100f);
        run.Click("SettingsTabs.ShowPage", VideoTab);
        Assert.Equal((VideoSettings.FovDefault, 100f), (run.Game.Get<VideoSettingsPage>().fov!.Value, run.Game.Get<VideoSettingsPage>().hudScale!.Value));
    }

    [Fact]
    public void A_window_mode_switched_for_the_run_outlives_a_scene_change_and_a_stored_one_still_applies()
    {
        var store = new MemoryPreferenceStore();
        using var run = MenuRun.Start(store: store);
        var rt = run.Game.Runtime;
        // Set on the runtime directly, with no key stored, so the menu loaded next must leave the
        // mode as it finds it.
        rt.WindowMode = WindowMode.BorderlessFullScreen;           // as the window host's F11 does
        rt.SceneManager.Load(SceneCatalogue.MainMenu);
        run.Seconds(3.1f);                                          // the new menu's loading cover
        Assert.Equal(WindowMode.BorderlessFullScreen, rt.WindowMode);
        OpenPage(run, VideoTab);
        // Here the mode goes through the page, whose choice must win over the one set for the run.
        run.Click("VideoSettingsPage.WindowMode", 0);
        Assert.Equal(WindowMode.Windowed, rt.WindowMode);
    }

    /// <summary>
    /// Each row holds a write to the store, a read and the expected result. Numbers past a limit go
    /// to that limit, as fov 500 gives 110 and -3 gives 60, but NaN or text gives the default 75.
    /// Unknown choices fall back, and an unlisted frame cap moves to a listed one, 130 to 120. The
    /// read is a function so that it runs after the boot, not while the table is built.
    /// </summary>
    public static TheoryData<Action<IPreferenceStore>, Func<object>, object> Stored => new()
    {
        { p => p.SetFloat("fov", 500f), () => VideoSettings.Fov, 110f },
        { p => p.SetFloat("fov", -3f), () => VideoSettings.Fov, 60f },
        { p => p.SetFloat("fov", float.NaN), () => VideoSettings.Fov, 75f },
        { p => p.SetString("fov", "wide"), () => VideoSettings.Fov, 75f },
        { p => p.SetInt("hudScale", 10), () => VideoSettings.HudScale, 75 },
        { p => p.SetInt("hudScale", 9000), () => VideoSettings.HudScale, 150 },
        { p => p.SetFloat("crosshairSize", float.PositiveInfinity), () => VideoSettings.CrosshairSize, 1f },
        { p => p.SetInt("crosshairStyle", 9), () => VideoSettings.CrosshairStyle, CrosshairStyle.Cross },
        { p => p.SetInt("crosshairColor", -1), () => VideoSettings.CrosshairColorIndex, 0 },
        { p => p.SetInt("touchControls", 7), () => VideoSettings.TouchControls, TouchControlsMode.Automatic },
        { p => p.SetInt("windowMode", 3), () => VideoSettings.WindowMode, WindowMode.Windowed },
        { p => p.SetInt("frameCap", 75), () => VideoSettings.FrameCap!, 60 },
        { p => p.SetInt("frameCap", 130), () => VideoSettings.FrameCap!, 120 },
        { p => p.SetInt("frameCap", -5), () => VideoSettings.FrameCap!, 0 },
        { p => p.SetInt("quality", 7), () => VideoSettings.QualityTier!, 2 },
        { p => p.SetFloat("volumeMaster", 3f), () => AudioSettings.Master, 1f },
        { p => p.SetFloat("volumeMusic", -1f), () => AudioSettings.Music, 0f },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_value_out_of_range_or_of_the_wrong_kind_reads_back_within_its_range(Action<IPreferenceStore> store, Func<object> read, object expected)
    {
        // The row's write is passed as the profile step, so the bad value is in the store before
        // the scene boots.
        using var run = MenuRun.Start(store, ready: false);
        Assert.Equal(expected, read());
    }
}
