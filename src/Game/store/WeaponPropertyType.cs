namespace Dustline.Game;

/// <summary>The property an upgrade improves; picks the outline and blast effect of its celebration.</summary>
public enum WeaponPropertyType
{
    Damage = 0,
    Reload = 1,
    FireRate = 2,
    Range = 3,
}
