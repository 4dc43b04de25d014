using Dustline.Engine;

namespace Dustline.Game;

/// <summary>A gun item that shows and hides itself; its fields describe the gun for the designer.</summary>
public class WeaponItem : Behaviour
{
    public string WeaponName = "";
    public int WeaponPrice;
    public int WeaponDamage;
    public int WeaponRange;
    public bool HaveWeapon;
    public bool equiped;

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
