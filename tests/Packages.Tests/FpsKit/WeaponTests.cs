/*
 * Tests firing, reloading, shot effects, wall marks and vibration of the player's weapons, in a
 * world with a wall 20 m ahead. Start equips a weapon by preference, waits until it is ready and
 * hands back a Rig, which owns the world. HoldFire is the usual way to shoot: it works the mouse
 * button for a number of frames and counts shots through the static PlayerWeapon.ShotsFired. Since
 * that counter is shared by all weapons, only differences of it mean anything.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

public class WeaponTests
{
    private sealed class Rig : IDisposable
    {
        public required KitWorld World;
        public required PlayerBody Player;
        public WeaponInventory Inventory => Player.GetComponentInChildren<WeaponInventory>()!;
        public PlayerInputState Input => Player.GetComponent<PlayerInputState>()!;
        public PlayerWeapon Weapon => Inventory.Current!;

        /// <summary>Holds fire for <paramref name="frames"/> frames; returns the shots fired meanwhile.</summary>
        public int HoldFire(int frames)
        {
            // Noted before the button goes down, because the counter carries on from earlier shots
            // and earlier tests.
            var before = PlayerWeapon.ShotsFired;
            World.Input.SetMouseButton(MouseButton.Left, true);
            World.Frames(frames);
            World.Input.SetMouseButton(MouseButton.Left, false);
            // One more frame with the button up lets the weapon see the release; without it, two
            // calls in a row would look like one long pull.
            World.Frame();
            return PlayerWeapon.ShotsFired - before;
        }

        public void Dispose() => World.Dispose();
    }

    /// <param name="wall">Dresses the wall 20 m ahead of the player.</param>
    private static Rig Start(int equipped = 0, Action<GameObject>? wall = null)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("equipedWeapon", equipped);
        PlayerBody? p = null;
        var w = KitWorld.Start(() =>
        {
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.05f, 0f), 0f);
            // This w is the wall's GameObject and not the world of the outer w. The wall is 1 m
            // thick and centred on z = -20, which puts its near face at -19.5. It is dressed here,
            // before the world has run a frame with it.
            var w = KitWorld.Wall(new Vector3(0f, 2f, -20f), new Vector3(20f, 4f, 1f));
            wall?.Invoke(w);
        }, prefs: prefs);
        w.Seconds(1.5f);
        return new Rig { World = w, Player = p! };
    }

    [Theory]
    [InlineData(0, 60)]   // carbine, 0.12 s
    [InlineData(1, 60)]   // SMG, 0.07 s
    [InlineData(5, 120)]  // LMG, 0.09 s
    public void An_automatic_weapon_fires_at_its_fire_rate_while_held(int equipped, int frames)
    {
        using var r = Start(equipped);
        var interval = r.Weapon.fireRate;
        var shots = r.HoldFire(frames);
        // The first shot leaves at once and one more follows for each full interval. At 60 frames
        // and 0.12 s that is 1 + (int)8.33 = 9. One fewer is accepted, because shots can only fall
        // on frames and may come a little late.
        var expected = 1 + (int)(frames / 60f / interval);
        Assert.InRange(shots, expected - 1, expected);
        Assert.Equal(r.Weapon.bulletsPerClip - shots, r.Weapon.bulletsLeft);
    }

    [Fact]
    public void A_semi_automatic_weapon_fires_once_per_pull()
    {
        using var r = Start(equipped: 4); // marksman rifle
        Assert.False(r.Weapon.automatic);
        Assert.Equal(1, r.HoldFire(90));
        var shots = 0;
        for (var pull = 0; pull < 4; pull++)
        {
            shots += r.HoldFire(2);
            // Leaves time for the weapon's own firing interval, so that a pull is never refused
            // for coming too soon.
            r.World.Seconds(0.4f);
        }
        Assert.Equal(4, shots);
    }

    [Fact]
    public void An_empty_clip_reloads_by_itself_from_the_reserve_after_the_reload_time()
    {
        using var r = Start(equipped: 0);
        var w = r.Weapon;
        var clip = w.bulletsPerClip;
        var reserve = w.ammo;
        // The 300 frames have to outlast the clip and still end inside the reload that follows. A
        // change to clip size, fire rate or reload time in the catalogue can break this balance.
        var shots = r.HoldFire(60 * 5);
        Assert.Equal(clip, shots); // the clip ran dry; no shot during the reload
        Assert.True(w.IsReloading);
        r.World.Seconds(w.reloadTime + 0.1f);
        Assert.False(w.IsReloading);
        Assert.Equal(clip, w.bulletsLeft);
        Assert.Equal(reserve - clip, w.ammo);
    }

    [Fact]
    public void Reload_on_request_tops_the_clip_up_and_not_past_the_reserve()
    {
        using var r = Start(equipped: 0);
        var w = r.Weapon;
        r.HoldFire(40);
        var fired = w.bulletsPerClip - w.bulletsLeft;
        Assert.True(fired > 0);
        // The reserve must be smaller than the number of rounds fired. Then the reload stops at
        // the reserve and not at the full clip: with 6 fired, the clip ends 4 short.
        w.ammo = 2;
        r.World.Input.PressKey(Key.R);
        r.World.Frame();
        Assert.True(w.IsReloading);
        Assert.Equal(0, r.HoldFire(30)); // no shot while reloading
        r.World.Seconds(w.reloadTime);
        Assert.Equal(w.bulletsPerClip - fired + 2, w.bulletsLeft);
        Assert.Equal(0, w.ammo);
        Assert.False(w.Reload()); // nothing left to load
    }

    [Fact]
    public void A_full_clip_or_an_empty_reserve_does_not_reload()
    {
        using var r = Start(equipped: 0);
        Assert.False(r.Weapon.Reload());
        // Opens the clip first, so that the refusal below can come only from the empty reserve.
        r.HoldFire(3);
        r.Weapon.ammo = 0;
        Assert.False(r.Weapon.Reload());
    }

    [Fact]
    public void A_shot_leaves_a_tracer_an_impact_and_a_flash()
    {
        using var r = Start(equipped: 0);
        var fx = r.Player.GetComponentInChildren<WeaponEffects>()!;
        r.HoldFire(1);
        Assert.Equal(1, fx.TracersStarted);
        Assert.Equal(1, fx.ImpactsStarted); // the wall 20 m ahead
        Assert.True(r.Weapon.muzzleFlash!.Enabled);
        // Six frames are 0.1 s, by which time the flash must be out.
        r.World.Frames(6);
        Assert.False(r.Weapon.muzzleFlash!.Enabled);
    }

    [Theory]
    [InlineData("standing", true)]
    [InlineData("on a body", false)]
    [InlineData("breakable", false)]
    public void A_shot_marks_the_face_of_a_wall_that_stays_put_and_not_one_that_moves_or_breaks(string kind, bool marked)
    {
        using var r = Start(equipped: 0, wall: w =>
        {
            // Kinematic keeps the wall where it is, so the shot still lands; having a body at all
            // is what denies it a mark.
            if (kind == "on a body") w.AddComponent<Rigidbody>().IsKinematic = true;
            if (kind == "breakable") w.AddComponent<BreakableObject>().hitPoints = 1000f;
        });
        var fx = r.Player.GetComponentInChildren<WeaponEffects>()!;
        r.HoldFire(1);
        // Checked for all three walls, so that a missing mark cannot be explained by a shot that
        // missed.
        Assert.Equal(1, fx.ImpactsStarted);
        if (!marked)
        {
            Assert.Equal(0, fx.Marks.Count);
            return;
        }
        var mark = fx.Marks[0];
        // On the wall's near face (z = -19.5), facing the shooter, within the wall.
        Assert.True(Vector3.Distance(Vector3.UnitZ, mark.Normal) < 1e-3f);
        Assert.InRange(mark.Position.Z, -19.5f, -19.45f);
        Assert.InRange(mark.Position.X, -10f, 10f);
        Assert.InRange(mark.Position.Y, 0f, 4f);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void A_shot_plays_a_medium_impact_only_when_vibration_reads_exactly_1(int? vibration, bool expected)
    {
        using var r = Start(equipped: 0);
        // A null row leaves the preference unwritten, which tests its default as well as the
        // stored values.
        if (vibration is { } v) r.World.Game.Prefs.SetInt("vibration", v);
        r.HoldFire(1);
        // The pulse is observed through the line it writes to the game's log, counted once for the
        // single shot.
        Assert.Equal(expected ? 1 : 0, r.World.Game.Log.CountContaining(Dustline.Packages.Haptics.HapticFeedback.MediumImpactLine));
    }
}
