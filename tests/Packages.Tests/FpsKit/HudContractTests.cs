/*
 * Plays the game's side of the kit's display contract with a recording Hud and checks what reaches
 * it, and when. Start installs the Hud through KitSeams, builds a player and lets a test add
 * objects to the same scene. Tests then run frames so the first weapon is ready, act through
 * damage calls, input or pickups, and compare the recorded calls with the player's state.
 * Auto-fire takes its switch from the same Hud, so its tests set AutoFireOn before the world
 * starts.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

/// <summary>What the kit writes into the game's head-up display, and auto-fire.</summary>
public class HudContractTests
{
    private sealed class Hud : IHud
    {
        public readonly List<float> Health = new();
        public readonly List<int> Selected = new();
        /// <summary>
        /// The last values start at -1, which no clip or round count can be, so a write that never
        /// came cannot pass for a real one.
        /// </summary>
        public int ClipWrites, RoundsWrites, LastClip = -1, LastRounds = -1, AmmoPickups;
        public bool AutoFireOn { get; set; }
        public readonly List<bool> Map = new();
        public void HealthChanged(float hitPoints) => Health.Add(hitPoints);
        public void ClipSize(int rounds) { ClipWrites++; LastClip = rounds; }
        public void RoundsLeft(int rounds) { RoundsWrites++; LastRounds = rounds; }
        public void WeaponSelected(int slot) => Selected.Add(slot);
        public void AmmoPickedUp() => AmmoPickups++;
        public void FullMapShown(bool shown) => Map.Add(shown);
    }

    private static KitWorld Start(Hud hud, out PlayerBody player, Action? more = null)
    {
        PlayerBody? p = null;
        var w = KitWorld.Start(() =>
        {
            // The Hud is in place before the player is built, so the very first weapon selection
            // is recorded too.
            KitSeams.Hud = hud;
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
            more?.Invoke();
        });
        player = p!;
        return w;
    }

    [Fact]
    public void Health_after_every_hit_and_heal_clip_and_rounds_every_frame_and_each_selection()
    {
        var hud = new Hud();
        using var w = Start(hud, out var player);
        w.Seconds(1f);
        // The whole list is compared, so this also proves that the starting weapon was announced
        // just once.
        Assert.Equal([3], hud.Selected);
        var frames = hud.RoundsWrites;
        w.Frames(10);
        // Counts writes, not changes: ten frames give ten writes even though no round was fired.
        Assert.Equal(frames + 10, hud.RoundsWrites);
        var weapon = player.GetComponentInChildren<WeaponInventory>()!.Current!;
        Assert.Equal(weapon.bulletsPerClip, hud.LastClip);
        Assert.Equal(weapon.bulletsLeft, hud.LastRounds);

        // Drops whatever was written at the start, leaving only the effect of the hit and the
        // heal. The player starts at 200, so 30 damage gives 170 and healing 5 gives 175.
        hud.Health.Clear();
        player.ApplyDamage(30f, null);
        Assert.Equal([170f], hud.Health);
        player.Heal(5f);
        Assert.Equal([170f, 175f], hud.Health);

        player.GetComponentInChildren<WeaponInventory>()!.Select(1);
        w.Seconds(1f);
        Assert.Equal([3, 1], hud.Selected);
        Assert.Equal(12, hud.LastClip); // the sidearm's clip
    }

    [Theory]
    [InlineData("enemy-layer", true, true)]     // layer 13: fire held
    [InlineData("enemy-tag", true, true)]       // tagged "Enemy", live root
    [InlineData("dead-enemy-tag", true, false)] // tagged "Enemy" under a "DeadEnemy" root: released
    [InlineData("wall", true, false)]           // anything else: released
    [InlineData("enemy-layer", false, false)]   // switch off: the kit leaves the fire input alone
    public void Auto_fire_holds_fire_on_enemies_releases_it_on_anything_else(string what, bool switchOn, bool fires)
    {
        var hud = new Hud { AutoFireOn = switchOn };
        using var w = Start(hud, out var player, () =>
        {
            // The target stands 10 m straight ahead at a height of 1.6 m, in the player's line of
            // fire without any turning.
            var target = KitWorld.Wall(new Vector3(0f, 1.6f, -10f), new Vector3(2f, 2f, 0.5f), "Target");
            switch (what)
            {
                case "enemy-layer": target.Layer = KitLayers.Npc; break;
                case "enemy-tag": target.Tag = KitTags.Enemy; break;
                case "dead-enemy-tag":
                    var root = new GameObject("Corpse") { Tag = KitTags.DeadEnemy };
                    // The target keeps its enemy tag, so only the tag on its root can tell
                    // auto-fire that it is dead.
                    target.Transform.SetParent(root.Transform);
                    target.Tag = KitTags.Enemy;
                    break;
            }
        });
        w.Seconds(1.2f);
        // ShotsFired is static and keeps counting, so only the difference over the next 30 frames
        // says whether this player fired.
        var before = PlayerWeapon.ShotsFired;
        w.Frames(30);
        Assert.Equal(fires, PlayerWeapon.ShotsFired > before);
        Assert.Equal(fires, player.GetComponent<PlayerInputState>()!.fire);
    }

    [Fact]
    public void With_nothing_in_the_line_of_fire_auto_fire_leaves_the_fire_input_as_it_was()
    {
        var hud = new Hud { AutoFireOn = true };
        using var w = Start(hud, out var player);
        w.Seconds(1.2f);
        player.GetComponent<MouseLook>()!.SetAngles(0f, 60f); // at the sky
        // The test holds the trigger itself. If auto-fire treated an empty line of fire as
        // something other than an enemy, it would release the trigger and no shot would follow.
        w.Input.SetMouseButton(MouseButton.Left, true);
        var before = PlayerWeapon.ShotsFired;
        w.Frames(20);
        Assert.True(PlayerWeapon.ShotsFired > before);
        Assert.Equal(-1, player.GetComponent<AutoFire>()!.LastResult);
    }

    /// <summary>
    /// Makes a 0.8 m trigger box carrying the given pickup. It sets no tag, so the check for
    /// KitTags.Usable in the ammunition test shows that the tag is set elsewhere, not by this
    /// helper.
    /// </summary>
    private static GameObject Pickup<T>(Vector3 at) where T : Behaviour, IUsable, new()
    {
        var box = new GameObject(typeof(T).Name);
        box.Transform.Position = at;
        var c = box.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.8f, 0.8f, 0.8f);
        c.IsTrigger = true;
        box.AddComponent<T>();
        return box;
    }

    [Fact]
    public void The_use_key_picks_up_ammunition_for_the_held_weapon_from_the_box_looked_at()
    {
        var hud = new Hud();
        GameObject? box = null;
        using var w = Start(hud, out var player, () => box = Pickup<AmmoPickup>(new Vector3(0f, 1.0f, -1.8f)));
        w.Seconds(1.2f);
        var inv = player.GetComponentInChildren<WeaponInventory>()!;
        var ammo = box!.GetComponent<AmmoPickup>()!;
        Assert.Equal(KitTags.Usable, box.Tag);
        // Points the box at slot 0 first, so the 3 read afterwards can only come from
        // RetargetToHeld and not from a default.
        ammo.Retarget(0);
        ammo.RetargetToHeld(inv);
        Assert.Equal(3, ammo.weaponNumber);
        var reserve = inv.Current!.ammo;
        var look = player.GetComponent<MouseLook>()!;
        look.SetAngles(0f, -20f);
        w.Frame();
        Assert.Same(ammo, player.GetComponent<UseAction>()!.LookedAt);
        w.Input.PressKey(Key.E);
        w.Frames(2);
        // One box adds three clips to the reserve and leaves the loaded rounds out of it. With a
        // clip of 30, for example, the reserve would grow by 90.
        Assert.Equal(reserve + 3 * inv.Current.bulletsPerClip, inv.Current.ammo);
        Assert.Equal(1, hud.AmmoPickups);
        Assert.False(box.IsAlive);
    }

    [Fact]
    public void A_weapon_pickup_hands_its_weapon_over_and_goes()
    {
        var hud = new Hud();
        GameObject? box = null;
        using var w = Start(hud, out var player, () => box = Pickup<WeaponPickup>(new Vector3(0f, 1f, -1.8f)));
        w.Seconds(1.2f);
        var pickup = box!.GetComponent<WeaponPickup>()!;
        pickup.weaponNumber = 9;
        // Called directly, without looking or pressing a key, so this covers only the handover
        // itself.
        pickup.PickUpItem(player.GameObject);
        w.Seconds(1.5f);
        var inv = player.GetComponentInChildren<WeaponInventory>()!;
        Assert.Equal(9, inv.currentWeapon);
        // The new weapon must be in hand and also be recorded as firstWeapon. The selections then
        // read 3 and 9, with no other slot shown in between.
        Assert.Equal(9, inv.firstWeapon);
        Assert.False(box.IsAlive);
        Assert.Equal([3, 9], hud.Selected);
    }
}
