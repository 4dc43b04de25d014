/*
 * Builds a sound manager by hand and checks the settings it stores and the cues it plays.
 * SoundFixture gives it a child source for each role, short clips and, on request, the settings
 * widgets; tests of other screens can use it too. SoundTests starts it in a scene on a given
 * preference store, calls it or operates a widget, and then reads voices, volumes, stored values
 * and the log. A second start on the same store shows which settings survive a restart.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Haptics;

namespace Dustline.Game.Tests.Menu;

/// <summary>A sound manager with every source, short clips and the settings widgets.</summary>
internal static class SoundFixture
{
    /// <summary>
    /// The samples are constant and not silent; clips differ only by name, and the tests tell them
    /// apart by reference.
    /// </summary>
    public static AudioClip Clip(string name) => new(name, Enumerable.Repeat(0.2f, 4410).ToArray());

    /// <summary>
    /// Call it inside a scene's build callback, because it creates game objects. Without widgets
    /// the settings fields stay unset, which is enough for scenes that only need the cues.
    /// </summary>
    public static SoundManger Manager(bool withWidgets = false)
    {
        var root = new GameObject("Sound");
        var s = root.AddComponent<SoundManger>();
        AudioSource Source(string name, AudioClip? clip = null)
        {
            var src = new GameObject(name, root.Transform).AddComponent<AudioSource>();
            src.Clip = clip;
            return src;
        }
        s.AS_BG_music = Source("Music", Clip("music"));
        s.AS_BG_music.Loop = true;
        // Left without a clip, so a test can see when a cue assigns one.
        s.AS_button_click = Source("Effects");
        s.lastManReamining = Source("Last man", Clip("last man"));
        s.levelcompletes = Source("Level complete", Clip("complete voice"));
        s.tdm_Music = Source("TDM music", Clip("tdm music"));
        s.tdm_Start_AC = Source("TDM start", Clip("tdm start"));
        s.AC_button_click = Clip("click");
        s.AC_level_Fail = Clip("fail");
        s.AC_level_Complete = Clip("complete");
        s.AC_MatchMaking = Clip("match making");
        s.tdmStartGo = Clip("go");
        if (withWidgets)
        {
            var canvas = Ui.Canvas().Transform;
            s.soundOn_img = new GameObject("Sound on", canvas);
            s.soundOff_img = new GameObject("Sound off", canvas);
            s.musicOn_img = new GameObject("Music on", canvas);
            s.musicOff_img = new GameObject("Music off", canvas);
            s.toggle = Ui.Toggle(canvas, "Vibration", "", Vector2.Zero, new Vector2(200f, 60f));
            // Handlers are bound by a "Type.Method" text that the compiler cannot check, so
            // renaming the manager's method means changing it here too.
            s.toggle.OnValueChanged.Bind("SoundManger.Vibration");
            // The slider begins at 0.2, the low end of its range up to 3, so the 1 seen on a fresh
            // profile must have been set by the manager.
            s._sensitivity = Ui.Slider(canvas, "Sensitivity", new Vector2(0f, -100f), new Vector2(400f, 40f), 0.2f, 3f, 0.2f);
            s._sensitivity.OnValueChanged.Bind("SoundManger.Sensitivity");
        }
        return s;
    }
}

/// <summary>The sound manager: the settings it keeps, which sources follow the sound setting, and the cues.</summary>
public class SoundTests
{
    /// <summary>
    /// The extra action runs in the same build callback, right after the manager is made, so its
    /// objects belong to the scene from the first frame. The caller disposes the scene.
    /// </summary>
    private static (ScriptScene scene, SoundManger sound) Start(MemoryPreferenceStore prefs, Action? more = null)
    {
        SoundManger sound = null!;
        var scene = ScriptScene.Start(() =>
        {
            sound = SoundFixture.Manager(withWidgets: true);
            more?.Invoke();
        }, prefs);
        return (scene, sound);
    }

    [Fact]
    public void A_fresh_profile_turns_sound_and_music_on_and_shows_sensitivity_1()
    {
        var prefs = new MemoryPreferenceStore();
        var (scene, s) = Start(prefs);
        using var _ = scene;
        Assert.Equal((1, 1), (prefs.GetInt("sound"), prefs.GetInt("music")));
        Assert.True(s.AS_BG_music.IsPlaying);
        Assert.Equal(1f, s.AS_button_click.Volume);
        Assert.Equal(1f, s._sensitivity!.Value);
        Assert.True(s.soundOn_img!.ActiveSelf && !s.soundOff_img!.ActiveSelf && s.musicOn_img!.ActiveSelf && !s.musicOff_img!.ActiveSelf);
        Assert.False(s.toggle!.IsOn);
        Assert.Equal(0, prefs.GetInt("vibration"));
        Assert.Same(s, SoundManger.instance);
    }

    [Fact]
    public void With_sound_off_a_button_press_is_silent_while_the_last_enemy_voice_still_plays()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("sound", 0);
        var (scene, s) = Start(prefs);
        using var _ = scene;
        Assert.Equal(0f, s.AS_button_click.Volume);
        Assert.True(s.soundOff_img!.ActiveSelf);
        s.OnButtonClickSound();
        s.PlayLastManSound();
        // The press still creates a voice, but at gain 0: the setting works through the source's
        // volume and does not skip the cue.
        Assert.Equal(0f, Assert.Single(s.AS_button_click.Voices).Gain);
        Assert.True(s.lastManReamining.IsPlaying);
        // This source does not follow the sound setting, so its voice keeps full gain.
        Assert.Equal(1f, Assert.Single(s.lastManReamining.Voices).Gain);
    }

    [Fact]
    public void Music_off_stops_and_mutes_the_music_and_is_stored_until_music_is_switched_on()
    {
        var prefs = new MemoryPreferenceStore();
        var (scene, s) = Start(prefs);
        using (scene)
        {
            s.MusicOff();
            Assert.False(s.AS_BG_music.IsPlaying);
            Assert.True(s.AS_BG_music.Mute);
            Assert.Equal(0, prefs.GetInt("music"));
        }
        // A new scene on the same store; the music must stay off without another call to MusicOff.
        var (again, s2) = Start(prefs);
        using (again)
        {
            Assert.False(s2.AS_BG_music.IsPlaying);
            Assert.True(s2.musicOff_img!.ActiveSelf);
        }
    }

    [Fact]
    public void The_vibration_switch_stores_its_state_and_knocks_once_when_switched_on_and_shows_the_stored_state()
    {
        var prefs = new MemoryPreferenceStore();
        var (scene, s) = Start(prefs);
        using (scene)
        {
            // The counter is static and may already have counted other plays, so only the
            // difference is compared.
            var played = HapticFeedback.Played;
            // Pressing the widget flips it and reaches the manager through the bound handler, just
            // as a tap would.
            s.toggle!.Press();
            Assert.Equal(1, prefs.GetInt("vibration"));
            Assert.Equal(played + 1, HapticFeedback.Played);
            Assert.Equal(1, scene.Log.CountContaining(HapticFeedback.MediumImpactLine));
            s.toggle.Press();
            Assert.Equal(0, prefs.GetInt("vibration", -1));
            s.VibrationOn();
            // VibrationOn gives the failure pattern, which has its own log line, so it does not
            // mix with the switch's medium impact.
            Assert.Equal(1, scene.Log.CountContaining(HapticFeedback.FailureLine));
        }
        var (again, s2) = Start(prefs);
        using (again) Assert.True(s2.toggle!.IsOn);
    }

    [Fact]
    public void The_sensitivity_slider_stores_its_value_and_sets_the_mouse_look_when_the_scene_has_one()
    {
        var prefs = new MemoryPreferenceStore();
        MouseLook look = null!;
        var (scene, s) = Start(prefs, () => look = new GameObject("Look").AddComponent<MouseLook>());
        using var _ = scene;
        // Assigning the value raises the slider's change event, which stores it and passes it on
        // to the mouse look.
        s._sensitivity!.Value = 2.5f;
        Assert.Equal(2.5f, prefs.GetFloat("sensitivity"));
        Assert.Equal(2.5f, look.baseSensitivity);
    }

    [Fact]
    public void One_shots_overlap_on_their_source_and_the_failure_sting_becomes_the_effects_clip()
    {
        var (scene, s) = Start(new MemoryPreferenceStore());
        using var _ = scene;
        s.OnButtonClickSound();
        s.OnButtonClickSound();
        // The second click does not cut off the first; each one-shot gets its own voice.
        Assert.Equal(2, s.AS_button_click.Voices.Count);
        s.OnGameFail();
        // Unlike the clicks, the sting is set as the source's clip, replacing whatever clip the
        // effects source had.
        Assert.Same(s.AC_level_Fail, s.AS_button_click.Clip);
        Assert.True(s.AS_button_click.IsPlaying);
        s.TDMMusicOn();
        s.TdmMatchMakingClip();
        Assert.Equal(2, s.tdm_Music.Voices.Count);
        s.TdmMatchMakingStop();
        // Stopping the match-making tick ends both voices on the source, the music's included, so
        // switching the music off is then checked through Mute.
        Assert.Empty(s.tdm_Music.Voices);
        s.TDMMusicOFF();
        Assert.True(s.tdm_Music.Mute);
    }
}
