using System.Globalization;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The gun selection screen: a row of gun panels on which the player picks, buys and equips guns. Its
/// ownership flags are its own (<c>GunLockState</c> + N, gun 0 always owned); the gun it equips is written
/// under <c>equipedWeapon</c>, which the character kit receives as its weapon N + 3.
/// </summary>
public class WeaponManager : Behaviour
{
    public const string SelectedText = "Selected";
    public const string SelectText = "Select";

    public static WeaponManager? instance;

    public GunStates[] _gunsStates = [];
    public string[] GunsNames = [];
    public int[] GunsPrices = [];
    public float[] GunsAccuracy = [], FillRate = [], Range = [], Damage = [];
    public GameObject MainBuyButton = null!, MainSelectButton = null!, MainNextButton = null!;

    /// <summary>The gun whose panel is in front.</summary>
    public int CurrrentGunIndex;

    protected override void OnLoad() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        Prefs.SetInt(ProfileKeys.GunLockState(0), 1);
        SelectGun(Prefs.GetInt(ProfileKeys.EquipedWeapon, 0));
        UpdateGunsStates();
    }

    /// <summary>Equips gun <paramref name="GunIndex"/> and marks its panel as selected (ownership is not tested).</summary>
    public void SelectGun(int GunIndex)
    {
        Prefs.SetInt(ProfileKeys.EquipedWeapon, GunIndex);
        for (var n = 0; n < _gunsStates.Length; n++)
        {
            var select = _gunsStates[n].SelectButton.Transform;
            if (select.ChildCount > 0 && select.GetChild(0).GameObject.GetComponent<Label>() is { } label)
                label.Text = n == GunIndex ? SelectedText : SelectText;
            if (select.ChildCount > 1) select.GetChild(1).GameObject.SetActive(n == GunIndex);
        }
        SetGunIndex(GunIndex);
    }

    /// <summary>Makes <paramref name="gunIndex"/> the current gun: buy for a locked gun, equip for an owned one, go on for the equipped one.</summary>
    public void SetGunIndex(int gunIndex)
    {
        CurrrentGunIndex = gunIndex;
        if (Prefs.GetInt(ProfileKeys.GunLockState(gunIndex), 0) == 1)
        {
            MainBuyButton.SetActive(false);
            var equipped = Prefs.GetInt(ProfileKeys.EquipedWeapon, 0) == gunIndex;
            MainNextButton.SetActive(equipped);
            MainSelectButton.SetActive(!equipped);
        }
        else
        {
            MainBuyButton.SetActive(true);
            MainNextButton.SetActive(false);
            MainSelectButton.SetActive(false);
        }
    }

    /// <summary>Refreshes every panel: buttons by ownership, price, name and bars.</summary>
    public void UpdateGunsStates()
    {
        for (var n = 0; n < _gunsStates.Length; n++)
        {
            var gun = _gunsStates[n];
            if (Prefs.GetInt(ProfileKeys.GunLockState(n), 0) == 1)
            {
                gun.SelectButton.SetActive(true);
                gun.BuyButton.SetActive(false);
            }
            else
            {
                gun.SelectButton.SetActive(false);
                gun.BuyButton.SetActive(true);
                gun.GunPrice.Text = At(GunsPrices, n).ToString(CultureInfo.InvariantCulture);
            }
            gun.GunName.Text = n < GunsNames.Length ? GunsNames[n] : "";
            gun.GunsAccuracyFillAmount.FillAmount = At(GunsAccuracy, n);
            gun.FillRateFillAmount.FillAmount = At(FillRate, n);
            gun.RangeFillAmount.FillAmount = At(Range, n);
            gun.DamageFillAmount.FillAmount = At(Damage, n);
        }
    }

    /// <summary>Buys gun <paramref name="GunIndex"/> when the balance is above its price; it is not equipped.</summary>
    public void BuyGun(int GunIndex)
    {
        if (GunIndex < 0 || GunIndex >= GunsPrices.Length) return;
        var price = GunsPrices[GunIndex];
        var cash = CashBook.Balance;
        if (cash <= price) return;
        CashBook.Add(-price);
        Prefs.SetInt(ProfileKeys.GunLockState(GunIndex), 1);
        MainBuyButton.SetActive(false);
        MainNextButton.SetActive(false);
        MainSelectButton.SetActive(true);
        UpdateGunsStates();
        MainMenu.Instance?.RefreshCoins();
    }

    public void BuyGunGlobal() => BuyGun(CurrrentGunIndex);

    public void SelectGunGlobal() => SelectGun(CurrrentGunIndex);

    private static T At<T>(T[] values, int n) where T : struct => n < values.Length ? values[n] : default;
}
