/*
 * Starts the gameplay scene with chosen profile values and checks what the player would hear, feel
 * and see from them: sound and music, the failure haptic, sprinting and the equipped weapon. Each
 * test builds its own GameplayFixture, and most close the instructions before acting.
 */
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Haptics;

namespace Dustline.Scenes.Tests;

/// <summary>The gameplay scene's sound manager and settings, the failure haptic and the kit's sprint under the manager.</summary>
public sealed class GameplaySoundAndKitTests
{
    [Fact]
    public void A_fresh_profile_gets_sound_and_music_on_with_the_music_playing()
    {
        using var f = new GameplayFixture(3, enemies: 2);
        f.Game.Frame();
        var sound = SoundManger.instance!;
        // The fixture stored nothing, so these keys were written by the game itself, while
        // "vibration" stays unwritten.
        Assert.Equal((true, true), (f.Prefs.HasKey("sound"), f.Prefs.HasKey("music")));
        Assert.Equal((1, 1), (f.Prefs.GetInt("sound"), f.Prefs.GetInt("music")));
        Assert.True(sound.AS_BG_music.IsPlaying);
        Assert.Equal(1f, sound.AS_button_click.Volume);
        Assert.False(f.Prefs.HasKey("vibration"));
    }

    [Fact]
    public void With_sound_off_the_clicks_are_silent_while_the_last_enemy_voice_plays()
    {
        using var f = new GameplayFixture(1, enemies: 2, p => p.SetInt("sound", 0));
        f.Game.Frame();
        var sound = SoundManger.instance!;
        // Closing the panel presses its continue button, which is the click looked for below.
        f.CloseInstructions();
        Assert.Equal(0f, sound.AS_button_click.Volume);
        Assert.Contains(sound.AS_button_click.Voices, v => v.Clip == sound.AC_button_click);   // played, at volume 0
        // One of the two counted enemies dies, leaving a single one and so starting the last-enemy
        // voice and the faster music.
        f.Enemies[0].Kill();
        f.Game.Frame();
        Assert.True(sound.lastManReamining.IsPlaying);
        Assert.True(sound.lastManReamining.Volume > 0f && !sound.lastManReamining.Mute);
        Assert.Equal(1.5f, sound.AS_BG_music.Pitch, 3);
    }

    /// <summary>
    /// The null case stores no key at all and must behave like a stored 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void A_failed_mission_plays_the_failure_haptic_only_with_vibration_on(int? vibration, int haptics)
    {
        using var f = new GameplayFixture(3, enemies: 2, p => { if (vibration is { } v) p.SetInt("vibration", v); });
        f.CloseInstructions();
        // Played is a running count that earlier tests may have raised, so only the difference is
        // compared.
        var before = HapticFeedback.Played;
        f.Gm.PlayerDied();
        f.Seconds(4.2f);
        Assert.True(f.Shown(f.Gm.Results.LevelFailedPanel));
        Assert.Equal(haptics, HapticFeedback.Played - before);
        Assert.Equal(haptics, f.Game.Log.CountContaining(HapticFeedback.FailureLine));
    }

    /// <summary>
    /// The bound is strict: 0.8 itself does not sprint, 0.81 does.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.81f, true)]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void Sprint_is_held_exactly_while_the_forward_axis_is_above_point_eight(float axis, bool sprint)
    {
        using var f = new GameplayFixture(3, enemies: 2);
        f.CloseInstructions();
        var input = f.Gm.inputStateComponent!;
        // With PlayerInput off, the axis set by hand is not replaced by real input during the
        // frame.
        f.Gm.Mainplayer!.GetComponent<PlayerInput>()!.Enabled = false;
        input.forwardAxis = axis;
        // Starts from the opposite value, so the test passes only if the frame really writes the
        // flag.
        input.sprint = !sprint;
        f.Game.Frame();
        Assert.Equal((sprint, sprint), (input.sprint, f.Gm.isSprinting));
    }

    [Fact]
    public void The_instructions_select_the_equipped_weapon_and_the_hud_shows_its_icon_and_rounds()
    {
        using var f = new GameplayFixture(3, enemies: 2, p => p.SetInt("equipedWeapon", 2));
        f.CloseInstructions();
        f.Seconds(1.5f);
        var inventory = f.Gm.weaponInventory!;
        // The stored number is not the inventory index: 2 in the profile selects slot 5, and the
        // HUD's icons follow the slot.
        Assert.Equal(5, inventory.currentWeapon);
        Assert.True(f.Gm.Hud.gunIcon[5]!.GameObject.ActiveSelf);
        Assert.Equal(inventory.Current!.bulletsPerClip.ToString(), f.Gm.Hud.Ammo!.Text);
        Assert.Equal(inventory.Current.bulletsLeft.ToString(), f.Gm.Hud.bulletsLeft!.Text);
    }
}
