using Dustline.Engine;

namespace Dustline.Game;

/// <summary>One gun's panel of the gun selection row: its name, price, four property bars and its buttons.</summary>
public class GunStates : Behaviour
{
    public Label GunName = null!;
    /// <summary>The price, shown while the gun is locked.</summary>
    public Label GunPrice = null!;
    public Image GunsAccuracyFillAmount = null!, FillRateFillAmount = null!, RangeFillAmount = null!, DamageFillAmount = null!;
    /// <summary>The equip button: child 0 holds its label, child 1 the selected marker.</summary>
    public GameObject SelectButton = null!;
    public GameObject BuyButton = null!;
}
