/*
 * Drives the player's Pickup script through trigger contacts in an ObjectiveWorld. Entering a
 * trigger, staying in it and leaving it have separate effects: entry opens the panel and may hide
 * the mesh, staying fills the slider, and leaving keeps the progress. The tests tell these apart
 * by moving the player, killing enemies while the player stands still, and waiting for times
 * worked out from the fill rate. The later tests cover weapon pickups and the bomb, which starts
 * on entry and ends through an animation event.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game.Tests.Objectives;

/// <summary>The player's pickup contacts with objective triggers and with the kit's weapon pickups.</summary>
public sealed class PickupTests
{
    [Theory]
    [InlineData("Papers", "Cracking Password...")]
    [InlineData("Device", "Picking Up Device...")]
    public void A_trigger_entered_while_an_enemy_lives_stays_closed_and_fills_from_the_step_after_the_kill(string tag, string message)
    {
        using var w = new ObjectiveWorld(tag, enemies: 1);
        // With one enemy alive the contact is made but refused: no progress, no panel, and the
        // mesh stays visible.
        w.Enter();
        Assert.Equal(0f, w.Slider);
        Assert.False(ObjectiveWorld.Shown(w.Gm.Hud.PickupPanel));
        Assert.True(w.Mesh.Enabled);

        // The player does not move here, so whatever changes next comes from the continuing
        // contact and not from a new entry.
        w.Enemies[0].Kill();
        w.Step();
        Assert.True(w.Slider > 0f, "the slider fills on the next physics step after the kill");
        // The panel, the hidden mesh and the cut-scene belong to an entry, which has already happened.
        Assert.False(ObjectiveWorld.Shown(w.Gm.Hud.PickupPanel));
        Assert.True(w.Mesh.Enabled);
        Assert.False(w.Gm.isobjectiveAcheived);

        // The slider runs from 0 to 1, so one divided by the rate is the full time in seconds; 0.3
        // s is slack for frame steps.
        w.Game.Seconds(1f / MissionHud.PickupFillRate + 0.3f);
        Assert.True(w.Gm.isobjectiveAcheived);
        Assert.False(w.Objective.ActiveSelf);

        // A new entry into a fresh trigger shows the panel with its message and hides the mesh.
        using var fresh = new ObjectiveWorld(tag, enemies: 0);
        fresh.Enter();
        Assert.True(ObjectiveWorld.Shown(fresh.Gm.Hud.PickupPanel));
        Assert.Equal(message, fresh.Gm.Hud.PickUPmessage!.Text);
        Assert.False(fresh.Mesh.Enabled);
    }

    [Fact]
    public void Leaving_and_entering_again_keeps_the_slider_where_it_was()
    {
        using var w = new ObjectiveWorld("Papers", enemies: 0);
        w.Enter();
        w.Game.Seconds(2f);
        var before = w.Slider;
        // About 0.3 after two seconds means a rate near 0.15 a second.
        Assert.InRange(before, 0.25f, 0.35f);
        w.Leave();
        w.Game.Seconds(2f);
        Assert.Equal(before, w.Slider, 2);
        Assert.True(ObjectiveWorld.Shown(w.Gm.Hud.PickupPanel));
        w.Enter();
        Assert.True(w.Slider >= before);
        // Waits only for the part still missing, plus 0.3 s. Had the slider restarted on re-entry,
        // it would be about 1.7 s short of full here.
        w.Game.Seconds(1f / MissionHud.PickupFillRate - 2f + 0.3f);
        Assert.True(w.Gm.isobjectiveAcheived);
    }

    /// <summary>
    /// Both tags fill the slider and close the panel, but only Companion raises the objective by
    /// that alone. Neither hides the mesh, unlike Papers and Device.
    /// </summary>
    [Theory]
    [InlineData("Doctor", false, true)]     // the doctor's objective comes from the cut-scene's event
    [InlineData("Companion", true, false)]
    public void A_full_slider_puts_the_panel_away_and_raises_the_companion_but_not_the_doctor(string tag, bool raised, bool unused)
    {
        _ = unused;
        using var w = new ObjectiveWorld(tag, enemies: 0);
        w.Enter();
        Assert.True(ObjectiveWorld.Shown(w.Gm.Hud.PickupPanel));
        w.Game.Seconds(1f / MissionHud.PickupFillRate + 0.3f);
        Assert.False(ObjectiveWorld.Shown(w.Gm.Hud.PickupPanel));
        Assert.Equal(raised, w.Gm.isobjectiveAcheived);
        Assert.True(w.Mesh.Enabled);
    }

    [Fact]
    public void Stepping_on_a_weapon_shows_the_button_with_its_sprite_and_stepping_off_forgets_it()
    {
        using var w = new ObjectiveWorld("Papers", enemies: 0);
        var gun = new GameObject("Weapon Pickup");
        // Ten units along x keeps the weapon clear of both the objective's trigger and the Away
        // position, so only one contact is in play at a time.
        gun.Transform.Position = new Vector3(10f, 0f, 0f);
        var col = gun.AddComponent<BoxCollider>();
        col.Size = new Vector3(1.5f, 1.5f, 1.5f);
        col.IsTrigger = true;
        var pickup = gun.AddComponent<WeaponPickup>();
        w.Step();

        w.MoveTo(new Vector3(10f, 0f, 0f));
        Assert.Same(pickup, w.Pickup.wp);
        Assert.True(ObjectiveWorld.Shown(w.Gm.pickupButton));
        // Child 1 of the button is the weapon picture; child 0 is its text.
        Assert.Equal(w.Pickup.weaponImage, w.Gm.pickupButton!.Transform.Children[1].GameObject.GetComponent<Image>()!.Sprite);

        w.Leave();
        Assert.Null(w.Pickup.wp);
        Assert.Null(w.Pickup.ap);
        Assert.False(ObjectiveWorld.Shown(w.Gm.pickupButton));
        w.Pickup.PickupGun();                  // nothing remembered: nothing happens
        Assert.True(gun.IsAlive);
        Assert.False(pickup.pickedUp);
    }

    [Fact]
    public void A_bomb_answers_only_once_the_area_is_cleared_and_raises_the_objective_at_the_end_of_its_securing()
    {
        using var w = new ObjectiveWorld("Bomb", enemies: 1);
        // The event sits at the very end of the one-second clip and names a method of the
        // AnimationEvent component added to the same object below, which is what raises the
        // objective.
        var clip = new AnimationClip("Securing", 1f).Event(1f, "ObjectiveAcheived");
        var controller = new AnimatorController().AddBool(BombSecure.SecureBool);
        controller.AddState("Armed", null);
        controller.AddState("Securing", clip);
        // The bomb script only has to set this bool; the animator then moves to the securing clip
        // by itself.
        controller.AddTransition("Armed", "Securing").WhenTrue(BombSecure.SecureBool);
        var animator = w.Objective.AddComponent<Animator>();
        animator.Controller = controller;
        w.Objective.AddComponent<AnimationEvent>();
        var bomb = w.Objective.AddComponent<BombSecure>();
        bomb.animator = animator;
        w.Step();

        w.Enter();
        // Calling the pickup directly is refused as well while an enemy lives, so the check does
        // not depend on the trigger contact.
        bomb.PickUpItem(w.Gm.Mainplayer!);
        Assert.False(bomb.started);
        w.Enemies[0].Kill();
        w.Game.Seconds(2f);
        Assert.False(bomb.started);            // staying inside does nothing for a bomb
        Assert.False(w.Gm.isobjectiveAcheived);

        // Only a fresh entry is answered, so the player has to step out and back in after the
        // kill.
        w.Leave();
        w.Enter();
        Assert.True(bomb.started);
        Assert.Equal("Collecting Bomb", w.Gm.Hud.PickUPmessage!.Text);
        // The two waits, 0.8 s and then 0.4 s, bracket the event at 1 s of the clip.
        w.Game.Seconds(0.8f);
        Assert.False(w.Gm.isobjectiveAcheived);
        w.Game.Seconds(0.4f);
        Assert.True(w.Gm.isobjectiveAcheived);
    }
}
