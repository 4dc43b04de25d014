using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// A weapon lying in the world (tag "Usable", with a trigger): the use action or the game's pickup button
/// hands kit weapon <see cref="weaponNumber"/> to the player and removes the pickup.
/// </summary>
public sealed class WeaponPickup : Behaviour, IUsable
{
    public int weaponNumber = WeaponCatalog.KitSlots;
    /// <summary>Rounds added to the weapon's reserve when it is already owned.</summary>
    public int ammoIfOwned = 30;
    public bool removeOnUse = true;
    public bool pickedUp;

    protected override void OnLoad() => GameObject.Tag = KitTags.Usable;

    public void PickUpItem(GameObject user)
    {
        if (pickedUp) return;
        var inv = user.GetComponentInChildren<WeaponInventory>();
        if (inv is null || !inv.IsValidSlot(weaponNumber)) return;
        var w = inv.weaponOrder[weaponNumber];
        if (w.haveWeapon) w.ammo += ammoIfOwned;
        inv.PickUpWeapon(weaponNumber);
        pickedUp = true;
        if (removeOnUse) Remove();
    }

    public void Remove() => Destroy(GameObject);
}
