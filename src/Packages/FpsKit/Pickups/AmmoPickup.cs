using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// A box of rounds (tag "Usable", with a trigger) for one kit weapon; it can be retargeted to the weapon in
/// the player's hands before it is taken.
/// </summary>
public sealed class AmmoPickup : Behaviour, IUsable
{
    public int weaponNumber = WeaponCatalog.KitSlots;
    /// <summary>Clips' worth of rounds added; 0 means the fixed <see cref="rounds"/>.</summary>
    public int clips = 3;
    public int rounds;
    public bool removeOnUse = true;
    public bool pickedUp;

    private static List<AmmoPickup> live = new();

    /// <summary>The ammunition pickups in the scene now.</summary>
    public static IReadOnlyList<AmmoPickup> Live => live;

    protected override void OnLoad() => GameObject.Tag = KitTags.Usable;
    protected override void OnEnable() => live.Add(this);
    protected override void OnDisable() => live.Remove(this);

    /// <summary>Makes the pickup hold rounds for <paramref name="slot"/>.</summary>
    public void Retarget(int slot) => weaponNumber = slot;

    /// <summary>Retargets to the weapon <paramref name="inventory"/> holds now.</summary>
    public void RetargetToHeld(WeaponInventory inventory)
    {
        if (inventory.currentWeapon >= 0) Retarget(inventory.currentWeapon);
    }

    public void PickUpItem(GameObject user)
    {
        if (pickedUp) return;
        var inv = user.GetComponentInChildren<WeaponInventory>();
        if (inv is null || !inv.IsValidSlot(weaponNumber)) return;
        var w = inv.weaponOrder[weaponNumber];
        if (!w.UsesAmmo) return;
        w.ammo += clips > 0 ? clips * w.bulletsPerClip : rounds;
        pickedUp = true;
        KitSeams.Hud?.AmmoPickedUp();
        if (removeOnUse) Destroy(GameObject);
    }
}
