/*
 * Works the gameplay scene's HUD with clicks, keys and direct calls, and checks the panels, the
 * time scale, the stored settings and the cursor. Each test builds its own GameplayFixture, gets
 * past the instructions where they stand in the way, moves the scene on with Seconds or Frame, and
 * reads the outcome through Gm, Prefs or the runtime. HudControlTests covers the controls inside a
 * mission, PauseKeyTests the pause by key or lost focus and the cursor capture. A scene reload
 * replaces the GameManger, so tests that restart wait for a new instance before they read on.
 */
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes.Tests;

/// <summary>The in-mission controls of the gameplay scene: pause, auto-fire, the pickup panel, the weapon offer, the intro cycle and the skip-landing button.</summary>
public sealed class HudControlTests
{
    /// <summary>
    /// The second argument says whether the score strip is expected to vanish while paused; after
    /// resuming it must be back in both cases.
    /// </summary>
    [Theory]
    [InlineData(26, true)]
    [InlineData(3, false)]
    public void Pause_runs_on_for_a_second_then_freezes_and_only_mission_26_hides_the_score_strip(int mission, bool strip)
    {
        using var f = new GameplayFixture(mission, enemies: 2);
        var gm = f.Gm;
        f.Game.Frame();
        // The strip is switched on by hand so that both missions start with it shown; otherwise
        // its state during the pause would prove nothing.
        gm.tdmScoreObj!.SetActive(true);
        if (mission < 25) f.CloseInstructions();
        f.Click("Pause");
        Assert.True(f.Shown(gm.Hud.PausePanel));
        Assert.Equal(!strip, f.Shown(gm.tdmScoreObj));
        Assert.False(f.Shown(gm.crosHair) || f.Shown(gm.Hud.hitmarker));
        // The two waits bracket the one-second delay: at 0.9 s the scale is still 1, at 1.1 s it
        // is 0.
        f.Seconds(0.9f);
        Assert.Equal(1f, f.Game.Runtime.Time.Scale);
        f.Seconds(0.2f);
        Assert.Equal(0f, f.Game.Runtime.Time.Scale);
        f.Click("Resume");
        Assert.Equal(1f, f.Game.Runtime.Time.Scale);
        Assert.True(f.Shown(gm.tdmScoreObj));
        Assert.False(f.Shown(gm.Hud.PausePanel));
        Assert.True(f.Shown(gm.crosHair) && f.Shown(gm.GamePlayPanel));
    }

    [Fact]
    public void Resuming_within_the_first_second_of_a_pause_leaves_the_game_running()
    {
        using var f = new GameplayFixture(3, enemies: 2);
        f.CloseInstructions();
        f.Click("Pause");
        f.Seconds(0.5f);
        f.Click("Resume");
        // By now 2.5 s have passed since the pause, well beyond the moment its freeze was due. A
        // freeze left pending by the resume would show here as a scale of 0.
        f.Seconds(2f);
        Assert.Equal(1f, f.Game.Runtime.Time.Scale);
        Assert.False(f.Shown(f.Gm.Hud.PausePanel));
    }

    [Fact]
    public void Auto_fire_hides_both_fire_buttons_and_stores_the_switch()
    {
        // The stored touch mode shows the fire buttons, which the test needs before it can see
        // auto-fire hide them.
        using var f = new GameplayFixture(3, enemies: 2, p => p.SetInt("touchControls", (int)TouchControlsMode.Shown));
        var gm = f.Gm;
        f.CloseInstructions();
        Assert.True(f.Shown(gm.Hud.firebutton1) && f.Shown(gm.Hud.firbutton2));
        f.Click("Autofire");
        Assert.True(gm.Hud.autoFiretoggle!.IsOn);
        Assert.False(f.Shown(gm.Hud.firebutton1) || f.Shown(gm.Hud.firbutton2));
        Assert.Equal(1, f.Prefs.GetInt("autofire"));
        // The same click turns the switch back, and the stored value must follow it from 1 to 0.
        f.Click("Autofire");
        Assert.True(f.Shown(gm.Hud.firebutton1) && f.Shown(gm.Hud.firbutton2));
        Assert.Equal(0, f.Prefs.GetInt("autofire"));
    }

    [Fact]
    public void A_stored_auto_fire_starts_the_mission_with_the_toggle_on()
    {
        // The settings are handed in through the fixture's profile callback, so the toggle has to
        // take its state from them without a click.
        using var f = new GameplayFixture(3, enemies: 2, p =>
        {
            p.SetInt("autofire", 1);
            p.SetInt("touchControls", (int)TouchControlsMode.Shown);
        });
        f.Game.Frame();
        Assert.True(f.Gm.Hud.autoFiretoggle!.IsOn);
        Assert.False(f.Shown(f.Gm.Hud.firebutton1));
    }

    [Fact]
    public void Showing_the_pickup_panel_twice_fills_once_and_keeps_the_second_message()
    {
        using var f = new GameplayFixture(2, enemies: 1);
        var gm = f.Gm;
        f.CloseInstructions();
        gm.Hud.showPickupPanel("Cracking Password...");
        // The first call has already added one frame's worth of filling, Time.Delta times
        // PickupFillRate.
        var filled = gm.Hud.pickUpsSlider!.Value;
        Assert.Equal(Time.Delta * MissionHud.PickupFillRate, filled, 5);
        Assert.True(filled > 0f);
        // No frame runs between the two calls, so this one may change the message but must not add
        // to the slider a second time.
        gm.Hud.showPickupPanel("Picking Up Device...");
        Assert.Equal(filled, gm.Hud.pickUpsSlider.Value);
        Assert.Equal("Picking Up Device...", gm.Hud.PickUPmessage!.Text);
        Assert.True(f.Shown(gm.Hud.PickupPanel));
        Assert.False(f.Shown(gm.crosHair));
        // Hiding also resets the slider to 0, so the next pickup starts empty, and gives the
        // crosshair back.
        gm.Hud.hidePickupPanel();
        Assert.Equal((false, 0f, true), (f.Shown(gm.Hud.PickupPanel), gm.Hud.pickUpsSlider.Value, f.Shown(gm.crosHair)));
        Assert.False(gm.Hud.isPickup);
    }

    [Fact]
    public void The_try_a_new_weapon_button_goes_dim_ten_seconds_after_the_instructions_even_when_paused_in_between()
    {
        using var f = new GameplayFixture(3, enemies: 2);
        var gm = f.Gm;
        f.CloseInstructions();
        var button = gm.Hud.tryNewweaponButton!;
        f.Seconds(5f);
        f.Click("Pause");
        f.Seconds(20f);                      // frozen after 1 s: 6 s of game time so far
        Assert.True(button.Interactable);
        f.Click("Resume");
        // 6 s plus 3.8 s makes 9.8 s of game time, just short of the limit; the 0.4 s that follow
        // bring it to 10.2 s.
        f.Seconds(3.8f);
        Assert.True(button.Interactable);
        f.Seconds(0.4f);
        Assert.False(button.Interactable);
        // The icon is looked up as the button's first child, so the order of the button's children
        // matters to this check.
        Assert.Equal(gm.Hud.weaponIconcolor, button.Transform.Children[0].GameObject.GetComponent<Image>()!.Color);
        Assert.False(button.GameObject.GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void The_weapon_offer_records_the_chosen_slot_and_closing_it_brings_back_the_crosshair()
    {
        using var f = new GameplayFixture(3, enemies: 2);
        var gm = f.Gm;
        f.CloseInstructions();
        f.Click("ShowTryNewWeaponPanel");
        Assert.True(f.Shown(gm.Hud.tryNewWeaponPanel));
        Assert.False(f.Shown(gm.crosHair));
        // The slot is passed straight to the manager with no click, and only its recording on the
        // HUD is checked.
        gm.WatchVideoToTryNewRandWeap(7);
        Assert.Equal(7, gm.Hud.weaponNumber);
        f.Click("HideTryNewWeaponPanel");
        Assert.False(f.Shown(gm.Hud.tryNewWeaponPanel));
        Assert.True(f.Shown(gm.crosHair));
    }

    /// <summary>
    /// A second argument of -1 matches no index in the loop, so those cases expect every icon to be
    /// off.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(30, -1)]
    [InlineData(-1, -1)]
    public void The_weapon_icon_shows_the_selected_slot_only(int slot, int shown)
    {
        using var f = new GameplayFixture(3, enemies: 2);
        var gm = f.Gm;
        // Slot 5 is picked first so that the second call also has an earlier icon to switch off.
        gm.Hud.UpdateGunIconSrite(5);
        gm.Hud.UpdateGunIconSrite(slot);
        for (var i = 0; i < gm.Hud.gunIcon.Length; i++) Assert.Equal(i == shown, gm.Hud.gunIcon[i]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_skip_landing_button_stays_hidden_on_a_fresh_profile_and_on_loads_without_intro()
    {
        using var f = new GameplayFixture(0, enemies: 2, intro: true);
        var gm = f.Gm;
        // The wait of 4.1 s passes the point where the button would be revealed. On this fresh
        // profile it stays hidden, and the stored flag becomes 1.
        f.Seconds(4.1f);
        Assert.False(f.Shown(gm.skipLanding_btn));
        Assert.Equal(1, f.Prefs.GetInt("firsttimehideskipbutton"));
        // The next load skipped its intro, so the reveal keeps the button hidden.
        gm.Restart();
        // The old manager is kept for comparison, since the reload is over only when the static
        // instance is a different object. After that the test reads f.Gm, because gm still points
        // to the old scene.
        var old = gm;
        f.Game.RunUntil(() => GameManger.instance is { } g && g != old, 2f, "the reloaded scene");
        f.Seconds(4.1f);
        Assert.True(f.Gm.skipStartCutScene);
        Assert.False(f.Shown(f.Gm.skipLanding_btn));
    }

    /// <summary>
    /// The counter goes up by one with each load and returns to 0 after 3, so a first load and four
    /// reloads give 1, 2, 3, 0, 1.
    /// </summary>
    [Fact]
    public void The_intro_counter_cycles_across_scene_reloads()
    {
        using var f = new GameplayFixture(1, enemies: 2, intro: true);
        f.Game.Frame();
        var counters = new List<int> { GameManger.startCutscenecoutner };
        for (var load = 0; load < 4; load++)
        {
            var old = f.Gm;
            old.Restart();
            f.Game.RunUntil(() => GameManger.instance is { } g && g != old, 2f, "the reloaded scene");
            // One frame must run in the new scene before the counter is read, as was done for the
            // first load.
            f.Game.Frame();
            counters.Add(GameManger.startCutscenecoutner);
        }
        Assert.Equal([1, 2, 3, 0, 1], counters);
    }

    [Fact]
    public void The_fade_sets_the_start_colour_then_runs_to_the_end_colour_over_five_seconds()
    {
        using var f = new GameplayFixture(3, enemies: 2);
        var gm = f.Gm;
        gm.Hud.FadeOut();
        f.Game.Frame();
        f.Game.Frame();
        // Two frames into the fade the alpha is still above 0.9, which shows that it began at the
        // start colour; 5.2 s later it must have arrived at the end colour.
        Assert.True(gm.Hud._fadeout!.Color.A > 0.9f);
        f.Seconds(5.2f);
        Assert.Equal(gm.Hud._endColor, gm.Hud._fadeout.Color);
    }

    [Fact]
    public void The_ad_loading_overlay_takes_the_alpha_and_keeps_its_colour()
    {
        using var f = new GameplayFixture(3, enemies: 2);
        var image = f.Gm.Hud.adLoadingPanel!.GetComponent<Graphic>()!;
        // The argument ends up as the alpha: 1 gives opaque black, 0 an invisible image.
        f.Gm.AdLoadingPanel(1);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), image.Color);
        f.Gm.AdLoadingPanel(0);
        Assert.Equal(0f, image.Alpha);
    }
}

/// <summary>The keyboard's and the window's ways into the pause panel, and the cursor each screen leaves the player.</summary>
public sealed class PauseKeyTests
{
    /// <summary>
    /// "focus lost" is handled apart in the test; the other values are key names read by
    /// Keys.Parse.
    /// </summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("P")]
    [InlineData("focus lost")]
    public void A_key_or_a_lost_focus_pauses_play_and_only_the_player_resumes_it(string how)
    {
        using var f = new GameplayFixture(3, enemies: 2);
        var gm = f.Gm;
        f.CloseInstructions();
        var input = f.Game.Runtime.GetSystem<InputSystem>()!;
        // The cursor must be captured first, or finding it free during the pause would say
        // nothing.
        f.Game.Frames(3);
        Assert.True(input.CursorCaptured);
        if (how == "focus lost") input.Injected.SetFocused(false);
        else input.Injected.PressKey(Keys.Parse(how));
        f.Game.Frames(2);
        Assert.True(f.Shown(gm.Hud.PausePanel), $"{how} did not pause");
        // Focus comes back before the wait, so the 3 s show that regaining it does not resume play
        // by itself.
        input.Injected.SetFocused(true);
        f.Seconds(3f);
        Assert.Equal(0f, f.Game.Runtime.Time.Scale);
        Assert.True(f.Shown(gm.Hud.PausePanel), "play went on by itself");
        Assert.Equal("free", input.CursorCaptured ? "captured" : "free");

        // Escape resumes in every case, whichever way the pause began.
        input.Injected.PressKey(Key.Escape);
        f.Game.Frames(3);
        Assert.False(f.Shown(gm.Hud.PausePanel));
        Assert.Equal(1f, f.Game.Runtime.Time.Scale);
        Assert.True(input.CursorCaptured);
    }

    [Fact]
    public void The_results_panel_takes_over_from_the_completion_caption_and_frees_the_cursor()
    {
        using var f = new GameplayFixture(1, enemies: 1);
        var gm = f.Gm;
        f.CloseInstructions();
        f.Enemies[0].Kill();
        // The caption has to be seen first; only then does its absence under the results show that
        // they replaced it.
        f.Game.RunUntil(() => f.Shown(gm.Results.levelCompleteText), 5f, "the completion caption");
        f.Game.RunUntil(() => f.Shown(gm.Results.levelCompletePanel), 8f, "the results");
        f.Game.Frames(1);
        Assert.False(f.Shown(gm.Results.levelCompleteText));
        Assert.False(f.Game.Runtime.GetSystem<InputSystem>()!.CursorCaptured);
        Assert.True(f.Game.CanClick("GameManger.ClaimReward"));   // the first completion's reward lies over the results
    }
}
