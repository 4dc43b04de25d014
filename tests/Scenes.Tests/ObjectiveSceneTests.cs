/*
 * Runs the mission objectives and cut-scenes in the real gameplay scene. Tests either start a
 * scene directly with Play_CutScene or reach it as a player would, by killing the enemies and
 * moving the player into an objective's trigger. They then step game time and watch the active
 * camera, the panels and isobjectiveAcheived, the flag that lets a mission finish. Two helpers
 * find the objective belonging to a mission and the camera inside a cut-scene.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes.Tests;

/// <summary>The objectives and cut-scenes of the real gameplay scene.</summary>
public sealed class ObjectiveSceneTests
{
    /// <summary>
    /// The objective is looked up by name under the mission's level object, with the kind taken
    /// from the shipped file: mission 9 leads to "Objective companion". A mission without an
    /// objective makes this throw.
    /// </summary>
    private static GameObject ObjectiveOf(GameplayFixture f, int mission)
    {
        var kind = MissionFile.Shipped.Missions[mission].Objective!.Kind;
        return f.Gm.levels[mission]!.Transform.Find($"Objective {kind}")!.GameObject;
    }

    /// <summary>
    /// Inactive children are searched as well, because a scene that is put away would otherwise
    /// yield no camera.
    /// </summary>
    private static Camera CameraOf(GameObject scene) => scene.GetComponentInChildren<Camera>(includeInactive: true)!;

    /// <summary>
    /// Missions can share a scene: 2 and 14 both use entry 1. The scene must already stand at the
    /// mission's own objective before it is played.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(14, 1)]
    [InlineData(4, 2)]
    [InlineData(22, 2)]
    [InlineData(6, 3)]
    [InlineData(16, 3)]
    [InlineData(20, 4)]
    [InlineData(8, 5)]
    [InlineData(9, 6)]
    [InlineData(10, 7)]
    public void A_cut_scene_plays_at_its_missions_objective_and_ends_put_away(int mission, int entry)
    {
        using var f = new GameplayFixture(mission, enemies: 1);
        var scene = f.Gm.cutSceneSetup[entry]!;
        Assert.Equal(ObjectiveOf(f, mission).Transform.Position, scene.Transform.Position);
        Assert.False(scene.ActiveSelf);
        f.CloseInstructions();

        f.Gm.Play_CutScene(entry);
        f.Game.Frame();
        Assert.True(f.Shown(scene));
        Assert.Same(CameraOf(scene), Camera.Main);
        Assert.False(f.Shown(f.Gm.GamePlayPanel));
        // Fourteen seconds outlast each scene listed here, so by now it must be inactive and have
        // given up the main camera.
        f.Seconds(14f);
        Assert.False(scene.ActiveSelf);
        Assert.NotSame(CameraOf(scene), Camera.Main);
        Assert.Contains(f.Game.Runtime.Log.Lines, l => l.Contains("this is cut scene"));
    }

    /// <summary>
    /// Mission 9 appears twice, raising the objective with entry 6 but not with entry 4, so the
    /// scene decides this and not the mission.
    /// </summary>
    [Theory]
    [InlineData(6, 3, true)]     // the doctor: his getting up raises it
    [InlineData(8, 5, true)]     // the endings of missions 8 to 10
    [InlineData(9, 6, true)]
    [InlineData(10, 7, true)]
    [InlineData(2, 1, false)]    // papers, device and companion: the pickup slider raises it
    [InlineData(4, 2, false)]
    [InlineData(9, 4, false)]
    public void Only_the_doctor_and_the_endings_raise_the_objective_from_their_scene(int mission, int entry, bool raises)
    {
        using var f = new GameplayFixture(mission, enemies: 1);
        f.CloseInstructions();
        f.Gm.Play_CutScene(entry);
        f.Seconds(3f);
        Assert.False(f.Gm.isobjectiveAcheived);  // the scene shows what happens before it decides
        f.Seconds(11f);
        Assert.Equal(raises, f.Gm.isobjectiveAcheived);
    }

    [Theory]
    [InlineData(6, "doctor has been revived")]
    [InlineData(20, "Companion has been revived")]
    public void Standing_on_a_revived_doctor_or_companion_revives_once_and_never_brings_the_crosshair_over_the_scene_or_the_results(int mission, string revived)
    {
        using var f = new GameplayFixture(mission, enemies: 1);
        var gm = f.Gm;
        f.CloseInstructions();
        f.Enemies[0].Kill();
        f.Seconds(0.5f);
        var target = ObjectiveOf(f, mission).Transform.Position;
        // Half a metre to the side and slightly above the floor puts the player inside the
        // trigger. The enemy was killed first, since the objective opens only after that in this
        // test's path.
        gm.Mainplayer!.Transform.Position = target + new Vector3(0f, 0.05f, 0.5f);
        f.Game.RunUntil(() => f.Shown(gm.Hud.PickupPanel), 1f, "the pickup panel");
        var crosshairSeen = false;
        f.Game.RunUntil(() =>
        {
            // The check runs with each poll of the condition and keeps a true result, so even a
            // brief flash of the crosshair fails the test.
            crosshairSeen |= f.Shown(gm.crosHair);
            return f.Game.Runtime.Time.Scale == 0f;                 // the results' count-up is over
        }, 40f, "the results");
        Assert.True(f.Shown(gm.Results.levelCompletePanel));
        Assert.False(crosshairSeen, "the crosshair came back while the player stood on the objective");
        Assert.False(f.Shown(gm.Hud.PickupPanel));
        Assert.Equal(1, f.Game.Log.CountContaining(revived));
        // The player must still be standing on the objective at the end; otherwise the single
        // revival could be due to having walked away.
        Assert.True(Vector3.Distance(target, gm.Mainplayer.Transform.Position) < 2f, "the player left the trigger");
    }

    [Fact]
    public void Mission_nine_ends_with_the_companion_seated_in_the_helicopter()
    {
        using var f = new GameplayFixture(9, enemies: 1);
        f.CloseInstructions();
        var scene = f.Gm.cutSceneSetup[6]!;
        var seated = scene.Transform.Find("Helicopter/Seated Companion")!.GameObject;
        f.Enemies[0].Kill();
        f.Game.Frames(2);
        Assert.True(f.Shown(scene));
        Assert.False(f.Shown(f.Gm.levels[9]!.Transform.Find("Objective companion/Mesh")!.GameObject));
        f.Game.RunUntil(() => seated.ActiveSelf, 9f, "the companion seated");
        // The standing companion has to be gone when the seated one appears, or the same man would
        // be seen twice.
        Assert.False(scene.Transform.Find("Companion")!.GameObject.ActiveSelf);
        f.Game.RunUntil(() => f.Gm.isobjectiveAcheived, 10f, "the ending's objective event");
        f.Game.RunUntil(() => f.Shown(f.Gm.Results.levelCompletePanel), 12f, "the results");
    }

    [Fact]
    public void The_bomb_of_mission_eighteen_is_secured_by_stepping_into_its_cleared_trigger()
    {
        using var f = new GameplayFixture(18, enemies: 1);
        f.CloseInstructions();
        var bomb = ObjectiveOf(f, 18);
        var player = f.Gm.Mainplayer!.Transform;
        // Standing at the bomb while an enemy lives must not open the pickup panel.
        player.Position = bomb.Transform.Position + new Vector3(0f, 0f, 1f);
        f.Seconds(1f);
        Assert.False(f.Shown(f.Gm.Hud.PickupPanel));
        // The player steps out before the kill, so that the later move is a fresh entry into the
        // trigger.
        player.Position = bomb.Transform.Position + new Vector3(0f, 0f, 8f);
        f.Enemies[0].Kill();
        f.Seconds(0.5f);
        player.Position = bomb.Transform.Position + new Vector3(0f, 0f, 1f);
        f.Seconds(0.1f);
        Assert.True(f.Shown(f.Gm.Hud.PickupPanel));
        Assert.Equal("Collecting Bomb", f.Gm.Hud.PickUPmessage!.Text);
        Assert.True(bomb.GetComponent<BombSecure>()!.started);
        // With the 0.1 seconds already spent, this stops 0.4 seconds short of SecureSeconds. The
        // next second carries it 0.6 past.
        f.Seconds(ObjectiveScenes.SecureSeconds - 0.5f);
        Assert.False(f.Gm.isobjectiveAcheived);
        f.Seconds(1f);
        Assert.True(f.Gm.isobjectiveAcheived);
        Assert.False(bomb.Transform.Find("Armed Light")!.LocalScale.X > 0f);
    }

    [Fact]
    public void The_pickup_button_takes_the_weapon_stood_on_and_an_ammunition_box_is_retargeted_to_the_held_weapon()
    {
        using var f = new GameplayFixture(3, enemies: 1);
        f.CloseInstructions();
        var inventory = f.Gm.weaponInventory!;
        // The last slot serves as the test weapon, and the player must not own it yet or the
        // pickup would prove nothing.
        var slot = inventory.weaponOrder.Count - 1;
        Assert.False(inventory.weaponOrder[slot].haveWeapon);
        var player = f.Gm.Mainplayer!.Transform;
        var at = player.Position + new Vector3(0f, 0f, -6f);
        var gun = new GameObject("Dropped Gun");
        gun.Transform.Position = at;
        var col = gun.AddComponent<BoxCollider>();
        col.Size = new Vector3(1.5f, 2f, 1.5f);
        col.IsTrigger = true;
        gun.AddComponent<WeaponPickup>().weaponNumber = slot;
        // The new pickup gets a frame to enter the scene before the player is moved onto it.
        f.Game.Frame();

        player.Position = at;
        f.Seconds(0.1f);
        Assert.True(f.Shown(f.Gm.pickupButton));
        f.Game.ClickHoldingAlt("Pickup.PickupGun");
        f.Seconds(0.2f);
        Assert.True(inventory.weaponOrder[slot].haveWeapon);
        Assert.False(gun.IsAlive);
        Assert.False(f.Shown(f.Gm.pickupButton));

        var box = AmmoPickup.Live[0];
        // The box is first pointed at weapon 0; stepping on it must then switch it to whichever
        // weapon is held.
        box.Retarget(0);
        var held = inventory.currentWeapon;
        player.Position = box.Transform.Position;
        f.Seconds(0.1f);
        Assert.Equal(held, box.weaponNumber);
        Assert.True(f.Shown(f.Gm.pickupButton));
    }
}
