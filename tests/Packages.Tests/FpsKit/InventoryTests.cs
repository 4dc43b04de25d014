/*
 * Plays headless runs with a built player and checks which weapon it holds, owns and shows, and
 * what follows when a test writes weapon or hit-point fields directly. WithPlayer starts a
 * KitWorld from a stored weapon preference; the inventory tests then let simulated seconds pass so
 * that a selection can finish before they read the WeaponInventory under the player. The hand-over
 * tests start their own world and write to the inventory or the body in mid-run.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

public class InventoryTests
{
    /// <summary>
    /// The preference must be stored before the world starts, because the player is built while
    /// Start runs; p is filled by that same callback. With null the key is not written, which must
    /// act like a stored 0.
    /// </summary>
    private static KitWorld WithPlayer(out PlayerBody player, int? equipped = null)
    {
        var prefs = new MemoryPreferenceStore();
        if (equipped is { } e) prefs.SetInt("equipedWeapon", e);
        PlayerBody? p = null;
        var w = KitWorld.Start(() => p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.05f, 0f), 0f), prefs: prefs);
        player = p!;
        return w;
    }

    [Theory]
    [InlineData(null, 3)]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(7, 10)]
    public void The_player_starts_holding_the_equipped_store_weapon_as_slot_n_plus_3(int? equipped, int slot)
    {
        using var w = WithPlayer(out var player, equipped);
        w.Seconds(1.5f);
        var inv = player.GetComponentInChildren<WeaponInventory>()!;
        Assert.Equal(slot, inv.firstWeapon);
        Assert.Equal(slot, inv.currentWeapon);
        Assert.True(inv.IsReady);
        Assert.True(inv.weaponOrder[slot].haveWeapon);
        Assert.True(inv.weaponOrder[1].haveWeapon); // the designer's first weapon stays owned
        // The count matches parts of lines, so "weapon 3" would also be found in "weapon 30"; the
        // check after it asks for the whole line.
        Assert.Equal(1, w.Game.Log.CountContaining("selected first weapon " + slot));
        Assert.Contains("selected first weapon " + slot, w.Game.Log.Lines);
        Assert.Equal(KitWorld.Catalog[slot].Name, inv.Current!.GameObject.Name);
        Assert.All(inv.weaponOrder.Where(x => x != inv.Current), x => Assert.False(x.GameObject.ActiveSelf));
        // Slots 0 to 2 are left out because the player owns them from the start; from slot 3 on,
        // the equipped weapon alone may be owned.
        Assert.All(inv.weaponOrder.Skip(3).Where(x => x.weaponNumber != slot), x => Assert.False(x.haveWeapon));
    }

    [Fact]
    public void An_equipped_weapon_beyond_the_list_falls_back_to_an_owned_weapon()
    {
        using var w = WithPlayer(out var player, equipped: 40);
        w.Seconds(1f);
        var inv = player.GetComponentInChildren<WeaponInventory>()!;
        // 40 + 3 gives slot 43, which the log still names although the inventory must end up on a
        // valid, owned slot.
        Assert.Contains("selected first weapon 43", w.Game.Log.Lines);
        Assert.True(inv.IsValidSlot(inv.currentWeapon));
        Assert.True(inv.Current!.haveWeapon);
    }

    [Fact]
    public void Picking_up_makes_the_weapon_first_current_and_owned_but_not_when_it_is_already_first()
    {
        using var w = WithPlayer(out var player);
        w.Seconds(1f);
        var inv = player.GetComponentInChildren<WeaponInventory>()!;
        inv.PickUpWeapon(3); // already first: nothing
        w.Seconds(1f);
        Assert.Equal(3, inv.currentWeapon);

        inv.PickUpWeapon(8);
        w.Seconds(1.2f);
        Assert.Equal(8, inv.firstWeapon);
        Assert.Equal(8, inv.currentWeapon);
        Assert.True(inv.weaponOrder[8].haveWeapon);
        Assert.True(inv.weaponOrder[8].selectable);
        Assert.True(inv.IsReady);
    }

    [Fact]
    public void The_wheel_cycles_and_number_keys_pick_among_owned_weapons_only()
    {
        using var w = WithPlayer(out var player);
        w.Seconds(1f);
        var inv = player.GetComponentInChildren<WeaponInventory>()!;
        // Owned: knife 0, pistol 1, grenade 2, carbine 3.
        Assert.Equal(0, inv.NextOwned(+1));
        // With slot 3 in hand, a step forward wraps to 0 and a step back gives 2. Numbers count
        // from 1, so 3 means slot 2, and 5 finds nothing among four owned weapons and gives -1.
        Assert.Equal(2, inv.NextOwned(-1));
        Assert.Equal(2, inv.OwnedByNumber(3));
        Assert.Equal(-1, inv.OwnedByNumber(5));

        w.Input.Scroll(1f);
        w.Frame();
        w.Seconds(1f);
        Assert.Equal(0, inv.currentWeapon);

        w.Input.PressKey(Key.Digit2);
        w.Frame();
        w.Seconds(1f);
        Assert.Equal(1, inv.currentWeapon);
        Assert.True(inv.IsReady);
    }
}

public class GameHandOverTests
{
    [Fact]
    public void A_trial_weapon_set_by_the_game_before_its_selection_replaces_the_one_in_hand()
    {
        PlayerBody? p = null;
        using var w = KitWorld.Start(() => p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f));
        w.Seconds(1.2f);
        var inv = p!.GetComponentInChildren<WeaponInventory>()!;
        // As the try-a-new-weapon offer does: current and first weapon, owned, then the selection.
        inv.currentWeapon = inv.firstWeapon = 7;
        inv.weaponOrder[7].haveWeapon = true;
        // currentWeapon already reads 7 here, so the selection can't learn from that field that
        // slot 3 was in hand, yet it must still hide it.
        inv.StartSequence(inv.SelectWeapon(7));
        w.Seconds(1.2f);
        Assert.True(inv.weaponOrder[7].GameObject.ActiveSelf);
        Assert.False(inv.weaponOrder[3].GameObject.ActiveSelf);
        Assert.True(inv.IsReady);
    }

    [Fact]
    public void Writing_the_hit_points_of_a_dead_body_brings_it_back()
    {
        PlayerBody? p = null;
        using var w = KitWorld.Start(() => p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f));
        w.Frame();
        p!.ApplyDamage(500f, null);
        Assert.True(p.IsDead);
        p.hitPoints = 200f; // the game's revive
        w.Frame();
        Assert.False(p.IsDead);
        // No frame passes between this hit and the check, so 200 - 50 must read exactly 150, with
        // no regeneration in between.
        p.ApplyDamage(50f, null);
        Assert.Equal(150f, p.hitPoints);
    }
}
