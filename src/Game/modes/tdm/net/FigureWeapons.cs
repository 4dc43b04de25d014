using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>The weapon a figure holds on the wire: a kit slot of the weapon catalog, or <see cref="BotRifle"/>,
/// the match bots' own gun.</summary>
public static class FigureWeapons
{
    public const byte BotRifle = byte.MaxValue;

    public static WeaponData? Data(byte weapon) =>
        weapon < WeaponCatalog.Shipped.Count ? WeaponCatalog.Shipped[weapon] : null;

    /// <summary>The weapon's name as the kill feed shows it.</summary>
    public static string Name(byte weapon) => Data(weapon)?.Name ?? CombatFeed.NpcWeapon;
}
