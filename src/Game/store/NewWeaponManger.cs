using System.Collections;
using System.Globalization;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The weapon store: one weapon on show at a time with its model and property bars; buy, equip, and four
/// upgrades per weapon (damage, range, reload time, fire rate) whose prices double. Everything it learns
/// is kept in the profile; coins are read and spent through <see cref="CashManager"/>. Upgrades change
/// only what the store records and shows. The upgrade panel follows the weapon on show (its prices, bars
/// and caps), and closes when that weapon is not owned; an upgrade is only ever paid for an owned weapon,
/// below its cap, at the price its label shows.
/// </summary>
public class NewWeaponManger : Behaviour
{
    public const string NotEnoughCoinsMessage = "Not have enough coins!";
    public const string PurchaseCompleteMessage = "Purchase Complete!";
    public const string AlreadyEquipedMessage = "Weapon Already Equiped!";
    public const string EquipedMessage = "Weapon Equiped!";
    public const string UpgradeNotEnoughCoinsMessage = "Not have enough coins";
    public const string OwnedLabel = "Owned";
    public const string EquipedLabel = "Equiped";
    public const string LockedLabel = "Locked";

    private const float CelebrationSeconds = 2f;
    private const float DamageGrowSeconds = 4f;

    public static NewWeaponManger? instance;
    /// <summary>The profile key of the equipped weapon.</summary>
    public static string EQUIPED_WEAPON = ProfileKeys.EquipedWeapon;

    // ---- designer-set ----------------------------------------------------------------------------

    public List<NewWeapon> weapons = new();
    public Label weaponPrice = null!;
    public Slider weaponRange = null!, weaponDamage = null!, weaponFirerate = null!, weaponReloadtime = null!;
    public Button btnBuy = null!, btnSelect = null!, btnUpgrade = null!;
    public Button btnUpgradeDamge = null!, btnUpgradeRange = null!, btnUpgradeFirerate = null!, btnUpgradeReloadtime = null!;
    public Label[] lockedStatusbar = [];
    public Label[] weaponName = [];
    public Label RangeUpgradePriceText = null!, FireRateUpgradePriceText = null!, DamageUpgradePriceText = null!, ReloadTimeUpgradePriceText = null!;
    public Slider UpgrweaponRange = null!, UpgrweaponDamage = null!, UpgrweaponFirerate = null!, UpgrweaponReloadtime = null!;
    public float rangeUpgrade, damageUpgrade, fireRateUpgrade, reloadTimeUpgrade;
    public GameObject Doutline = null!, Routline = null!, Rtoutline = null!, Froutline = null!;
    public GameObject DblastEffe = null!, RblastEffe = null!, RtblastEffe = null!, FrblastEffe = null!;
    public Image DFillImage = null!;
    public GameObject? FireworkEffect;
    public GameObject UpgardedTextObj = null!;
    public AudioSource _audiosource = null!;
    public AudioClip? _upgradeaudio;
    /// <summary>The upgrade panel, while it is open the upgrades of the weapon on show.</summary>
    public GameObject? upgradePanel;

    // ---- run-time state ----------------------------------------------------------------------------

    /// <summary>The index of the weapon on show.</summary>
    public int currentWeapon;
    /// <summary>The price of the upgrade being paid.</summary>
    public float CurrentUpgradePrice;

    protected override void OnLoad() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        var equipped = Prefs.GetInt(EQUIPED_WEAPON, 0);
        SelectWeapon(equipped);
        currentWeapon = equipped;
        if (InList(equipped)) weapons[equipped].weaponObj.GetComponent<AudioSource>()?.Stop();
    }

    // ---- the weapon on show ------------------------------------------------------------------------

    /// <summary>Puts weapon <paramref name="i"/> on show with its base values; nothing happens for the weapon already on show.</summary>
    public void SelectWeapon(int i)
    {
        if (!InList(i)) return;
        var weapon = weapons[i];
        if (weapon.weaponObj.ActiveSelf) return;
        currentWeapon = i;
        UpdateLocks();
        for (var j = 0; j < weapons.Count; j++)
        {
            weapons[j].weaponObj.SetActive(false);
            if (j < weaponName.Length) weaponName[j].Text = weapons[j].weaponName;
        }
        weaponPrice.Text = weapon.price.ToString(CultureInfo.InvariantCulture);
        weaponRange.Value = weapon.range;
        weaponReloadtime.Value = weapon.reloadTime;
        weaponDamage.Value = weapon.damage;
        weaponFirerate.Value = 2f - weapon.fireRate;
        weapon.weaponObj.SetActive(true);

        var owned = Owned(i);
        btnBuy.GameObject.SetActive(!owned);
        btnSelect.GameObject.SetActive(owned);
        btnUpgrade.GameObject.SetActive(owned);

        // An open upgrade panel now offers this weapon's upgrades, or closes when there are none to buy.
        if (upgradePanel is not { ActiveSelf: true }) return;
        if (!owned)
        {
            upgradePanel.SetActive(false);
            return;
        }
        ApplyUpgradeCaps();
        UpdateCurrentUpgradePrices();
    }

    private static bool Owned(int i) => Prefs.GetString(ProfileKeys.Weapon(i), "") == ProfileKeys.Unlocked;

    public void ShowNextWeapon()
    {
        if (currentWeapon < weapons.Count - 1) currentWeapon++;
        SelectWeapon(currentWeapon);
    }

    public void ShowPreviousWeapon()
    {
        if (currentWeapon > 0) currentWeapon--;
        SelectWeapon(currentWeapon);
    }

    /// <summary>Every weapon's status label: "Locked", "Owned", or "Equiped" for the equipped one.</summary>
    public void UpdateLocks()
    {
        var equipped = Prefs.GetInt(EQUIPED_WEAPON, 0);
        for (var n = 0; n < weapons.Count; n++)
        {
            var label = n < lockedStatusbar.Length ? lockedStatusbar[n] : null;
            if (Prefs.GetString(ProfileKeys.Weapon(n), "") == ProfileKeys.Unlocked)
            {
                weapons[n].price = 0;
                if (label is not null) label.Text = n == equipped ? EquipedLabel : OwnedLabel;
            }
            else if (label is not null)
            {
                label.Text = LockedLabel;
            }
        }
    }

    // ---- equip and buy -------------------------------------------------------------------------------

    public void EquipWeapon()
    {
        if (Prefs.GetInt(EQUIPED_WEAPON, 0) == currentWeapon)
        {
            ShowMessage(AlreadyEquipedMessage);
        }
        else
        {
            Prefs.SetInt(EQUIPED_WEAPON, currentWeapon);
            ShowMessage(EquipedMessage);
            Prefs.SetInt(ProfileKeys.WeaponUnlocked, 1);
            Click();
        }
        UpdateLocks();
    }

    /// <summary>Buys the weapon on show; a balance equal to the price is enough.</summary>
    public void PurchaseWeapon()
    {
        if (!InList(currentWeapon)) return;
        var weapon = weapons[currentWeapon];
        var price = weapon.price;
        if (Coins.CheckCash() < price)
        {
            ShowMessage(NotEnoughCoinsMessage);
            return;
        }
        Prefs.SetString(ProfileKeys.Weapon(currentWeapon), ProfileKeys.Unlocked);
        Coins.CreditCash(price);
        weapon.price = 0;
        SelectWeapon(currentWeapon);
        // The weapon on show is not put on show again, so its status label is brought up to date here.
        UpdateLocks();
        ShowMessage(PurchaseCompleteMessage);
        Prefs.SetInt(ProfileKeys.WeaponUnlocked, 1);
        btnBuy.GameObject.SetActive(false);
        btnSelect.GameObject.SetActive(true);
        Click();
    }

    // ---- upgrades ------------------------------------------------------------------------------------

    /// <summary>Opens the upgrade buttons: each is usable while its property is below its cap (3, fire rate 2).</summary>
    public void ClickOnUpgradButton()
    {
        ApplyUpgradeCaps();
        Click();
    }

    private void ApplyUpgradeCaps()
    {
        var n = currentWeapon;
        btnUpgradeDamge.Interactable = Prefs.GetInt(ProfileKeys.DamageCount(n), 0) < ProfileKeys.MaxDamageUpgrades;
        btnUpgradeRange.Interactable = Prefs.GetInt(ProfileKeys.RangeCount(n), 0) < ProfileKeys.MaxRangeUpgrades;
        btnUpgradeReloadtime.Interactable = Prefs.GetInt(ProfileKeys.ReloadTimeCount(n), 0) < ProfileKeys.MaxReloadTimeUpgrades;
        btnUpgradeFirerate.Interactable = Prefs.GetInt(ProfileKeys.FireRateCount(n), 0) < ProfileKeys.MaxFireRateUpgrades;
    }

    /// <summary>One damage upgrade: the bar grows over 4 s; the stored damage is the value from before the increase.</summary>
    public void UpgradeWeaponDamage()
    {
        var n = currentWeapon;
        Upgrade(ProfileKeys.DamageUpgradePrice(n), ProfileKeys.DamageCount(n), ProfileKeys.MaxDamageUpgrades, ProfileKeys.Damage(n), weaponDamage, WeaponPropertyType.Damage, () =>
        {
            DFillImage.FillAmount = weaponDamage.MaxValue != 0f ? weaponDamage.Value / weaponDamage.MaxValue : 0f;
            weaponDamage.TweenValue(weaponDamage.Value + damageUpgrade, DamageGrowSeconds);
        });
    }

    public void UpgradeWeaponRange()
    {
        var n = currentWeapon;
        Upgrade(ProfileKeys.RangeUpgradePrice(n), ProfileKeys.RangeCount(n), ProfileKeys.MaxRangeUpgrades, ProfileKeys.Range(n), weaponRange, WeaponPropertyType.Range,
            () => weaponRange.Value += rangeUpgrade);
    }

    public void UpgradeWeaponReloadTime()
    {
        var n = currentWeapon;
        Upgrade(ProfileKeys.ReloadTimeUpgradePrice(n), ProfileKeys.ReloadTimeCount(n), ProfileKeys.MaxReloadTimeUpgrades, ProfileKeys.ReloadTime(n), weaponReloadtime, WeaponPropertyType.Reload,
            () => weaponReloadtime.Value -= reloadTimeUpgrade);
    }

    public void UpgradeWeaponFireRate()
    {
        var n = currentWeapon;
        Upgrade(ProfileKeys.FireRateUpgradePrice(n), ProfileKeys.FireRateCount(n), ProfileKeys.MaxFireRateUpgrades, ProfileKeys.FireRate(n), weaponFirerate, WeaponPropertyType.FireRate,
            () => weaponFirerate.Value += fireRateUpgrade);
    }

    /// <summary>
    /// The pattern of every upgrade: nothing for a weapon not owned or a property at its cap (a press
    /// during the celebration, before the buttons are refreshed); refuse without enough coins; else count
    /// it, move the bar, store the bar's value, double the stored price, pay the old price and celebrate.
    /// The labels and bars are refreshed from the profile in every case.
    /// </summary>
    private void Upgrade(string priceKey, string countKey, int cap, string valueKey, Slider bar, WeaponPropertyType type, Action moveBar)
    {
        var price = Prefs.GetFloat(priceKey, ProfileKeys.UpgradePriceDefault);
        var buyable = Owned(currentWeapon) && Prefs.GetInt(countKey, 0) < cap;
        if (buyable && price > Coins.CheckCash())
        {
            ShowMessage(UpgradeNotEnoughCoinsMessage);
        }
        else if (buyable)
        {
            Prefs.SetInt(countKey, Prefs.GetInt(countKey, 0) + 1);
            moveBar();
            Prefs.SetFloat(valueKey, bar.Value);
            CurrentUpgradePrice = Prefs.GetFloat(priceKey, ProfileKeys.UpgradePriceDefault);
            Prefs.SetFloat(priceKey, CurrentUpgradePrice * 2f);
            Coins.CreditCash((int)CurrentUpgradePrice);
            if (type == WeaponPropertyType.FireRate) Log.Write("upgraded");
            UpgradeEffect((int)type, bar);
        }
        UpdateCurrentUpgradePrices();
    }

    /// <summary>Refreshes the price labels and sets all eight bars from the stored values of the weapon on show.</summary>
    public void UpdateCurrentUpgradePrices()
    {
        var n = currentWeapon;
        RangeUpgradePriceText.Text = PriceText(ProfileKeys.RangeUpgradePrice(n));
        ReloadTimeUpgradePriceText.Text = PriceText(ProfileKeys.ReloadTimeUpgradePrice(n));
        DamageUpgradePriceText.Text = PriceText(ProfileKeys.DamageUpgradePrice(n));
        FireRateUpgradePriceText.Text = PriceText(ProfileKeys.FireRateUpgradePrice(n));

        weaponRange.Value = Prefs.GetFloat(ProfileKeys.Range(n), weaponRange.Value);
        weaponDamage.Value = Prefs.GetFloat(ProfileKeys.Damage(n), weaponDamage.Value);
        weaponReloadtime.Value = Prefs.GetFloat(ProfileKeys.ReloadTime(n), weaponReloadtime.Value);
        weaponFirerate.Value = Prefs.GetFloat(ProfileKeys.FireRate(n), weaponFirerate.Value);

        UpgrweaponRange.Value = Prefs.GetFloat(ProfileKeys.Range(n), weaponRange.Value);
        UpgrweaponDamage.Value = Prefs.GetFloat(ProfileKeys.Damage(n), weaponDamage.Value);
        UpgrweaponReloadtime.Value = Prefs.GetFloat(ProfileKeys.ReloadTime(n), weaponReloadtime.Value);
        UpgrweaponFirerate.Value = Prefs.GetFloat(ProfileKeys.FireRate(n), weaponFirerate.Value);
    }

    private static string PriceText(string priceKey) =>
        Prefs.GetFloat(priceKey, ProfileKeys.UpgradePriceDefault).ToString(CultureInfo.InvariantCulture);

    // ---- the celebration --------------------------------------------------------------------------------

    /// <summary>Celebrates an upgrade of property <paramref name="i"/> (a <see cref="WeaponPropertyType"/>) for 2 s.</summary>
    public void UpgradeEffect(int i, Slider _sli)
    {
        var (outline, blast) = EffectsOf(i);
        outline.SetActive(true);
        blast.SetActive(true);
        _audiosource.PlayOneShot(_upgradeaudio);
        FireworkEffect?.SetActive(true);
        UpgardedTextObj.SetActive(true);
        _audiosource.PlayOneShot(_upgradeaudio);
        StartSequence(HideUpgradeEffect(i));
    }

    public IEnumerator HideUpgradeEffect(int i)
    {
        yield return new WaitSeconds(CelebrationSeconds);
        var (outline, blast) = EffectsOf(i);
        outline.SetActive(false);
        blast.SetActive(false);
        FireworkEffect?.SetActive(false);
        UpgardedTextObj.SetActive(false);
        ClickOnUpgradButton();
    }

    private (GameObject outline, GameObject blast) EffectsOf(int i) => (WeaponPropertyType)i switch
    {
        WeaponPropertyType.Damage => (Doutline, DblastEffe),
        WeaponPropertyType.Reload => (Rtoutline, RtblastEffe),
        WeaponPropertyType.FireRate => (Froutline, FrblastEffe),
        WeaponPropertyType.Range => (Routline, RblastEffe),
        _ => throw new ArgumentOutOfRangeException(nameof(i), i, "Not a weapon property"),
    };

    // ---- helpers ------------------------------------------------------------------------------------------

    private bool InList(int i) => i >= 0 && i < weapons.Count;

    private static CashManager Coins => CashManager.Instance.Alive()
        ? CashManager.Instance!
        : throw new InvalidOperationException("The store needs the scene's CashManager");

    private static void ShowMessage(string text) => Objects.FindOfType<ICashView>(includeInactive: true)?.ShowMessage(text);

    private static void Click()
    {
        if (SoundManger.instance.Alive()) SoundManger.instance!.OnButtonClickSound();
    }
}
