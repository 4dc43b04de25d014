using Dustline.Packages.FpsKit;

namespace Dustline.Scenes;

/// <summary>The store's weapons from the shared weapon data, index N for index N, and the shares the gun panels show.</summary>
public static class StoreWeapons
{
    /// <summary>The spread (degrees) at which a gun's accuracy bar is empty.</summary>
    private const float WorstSpread = 5f;

    public static IReadOnlyList<WeaponData> All => WeaponCatalog.Shipped.StoreWeapons.ToList();

    /// <summary>Accuracy from 0 to 1: the smaller the spread, the fuller.</summary>
    public static float Accuracy(WeaponData gun) => Math.Clamp(1f - gun.Spread / WorstSpread, 0f, 1f);

    /// <summary>Fire rate from 0 to 1, from the store's value (a smaller value is a faster gun, 0 to 2).</summary>
    public static float FireRateShare(WeaponData gun) => Math.Clamp((2f - gun.Store!.FireRate) / 1.2f, 0f, 1f);
}
