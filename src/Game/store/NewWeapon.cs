using Dustline.Engine;

namespace Dustline.Game;

/// <summary>One weapon of the store's list, as the designer sets it up.</summary>
public sealed class NewWeapon
{
    /// <summary>The name on the weapon's label.</summary>
    public string weaponName = "";
    /// <summary>The weapon's model in the store (it carries an audio source); only the weapon on show is visible.</summary>
    public GameObject weaponObj = null!;
    /// <summary>Price in coins; 0 in memory once the weapon is known to be owned.</summary>
    public int price;
    public float range;
    /// <summary>The bar shows 2 − fireRate: a smaller value is a faster weapon.</summary>
    public float fireRate;
    public float damage;
    public float reloadTime;
}
