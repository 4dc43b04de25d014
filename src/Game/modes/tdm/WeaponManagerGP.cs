using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// The weapon offer before a team-deathmatch match: one gun of the list may be taken into the match for a
/// rewarded video; a countdown closes the offer, and every way out starts the match once.
/// </summary>
public sealed class WeaponManagerGP : Behaviour, IWeaponOfferAdTarget
{
    private static WeaponManagerGP? _instance;

    public static WeaponManagerGP? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    /// <summary>One entry per gun; child 1 is its locked badge, child 2 its equipped badge.</summary>
    public GameObject?[] weaponList = [];
    public int currentEQWeapon;
    public float timeLeft = 7f;
    public Label? timeLeftText;
    public bool timeCheck;
    public bool go;
    public int weponindex;
    /// <summary>The player's weapons; the gameplay manager's when unset.</summary>
    public WeaponInventory? weaponInventory;

    protected override void OnStart()
    {
        instance = this;
        currentEQWeapon = Prefs.GetInt(ProfileKeys.EquipedWeapon, 0);
        UpdateGuns(currentEQWeapon);
    }

    protected override void OnFrame()
    {
        if (!timeCheck) return;
        // Once the match start has closed the panel itself, this countdown has nothing left to end.
        if (GameManger.instance?.Match.tdmWeaponSelect is { } panel && !panel.ActiveInHierarchy)
        {
            timeCheck = false;
            return;
        }
        timeLeft -= Time.Delta;
        if (timeLeftText is not null) timeLeftText.Text = "Skip " + SecondsShown(timeLeft);
        if (timeLeft < 0f)
        {
            ExitBtn();
            timeCheck = false;
        }
    }

    /// <summary>Whole seconds left as the countdown shows them (rounded down, modulo 60, never below 0).</summary>
    public static int SecondsShown(float secondsLeft) => Math.Max(0, (int)MathF.Floor(secondsLeft)) % 60;

    public void UpdateGuns(int selected)
    {
        for (var n = 0; n < weaponList.Length; n++)
        {
            var owned = Prefs.GetInt(ProfileKeys.GunLockState(n), 0) == 1;
            if (owned && selected == currentEQWeapon)
            {
                if (currentEQWeapon < 0 || currentEQWeapon >= weaponList.Length || weaponList[currentEQWeapon] is not { } eq) continue;
                eq.SetActive(true);
                Child(eq, 1)?.SetActive(false);
                Child(eq, 2)?.SetActive(true);
            }
            else if (!owned && weaponList[n] is { } entry)
            {
                Child(entry, 1)?.SetActive(true);
                Child(entry, 2)?.SetActive(false);
            }
        }
    }

    private static GameObject? Child(GameObject o, int i) => i < o.Transform.ChildCount ? o.Transform.GetChild(i).GameObject : null;

    public void SelectedWeapon(int weaponNumer)
    {
        weponindex = weaponNumer;
        if (adsManager.Instance is not { } ads) return;
        ads.Option = RewardOption.WeaponOffer;
        ads.ShowadmobeReward();
    }

    public void AwardWepon()
    {
        var inventory = weaponInventory ?? GameManger.instance?.weaponInventory ?? Objects.FindOfType<WeaponInventory>();
        inventory?.PickUpWeapon(WeaponCatalog.SlotOfStoreWeapon(weponindex));
        ExitBtn();
        weponindex = Prefs.GetInt(ProfileKeys.EquipedWeapon, 0);
    }

    /// <summary>Closes the offer and starts the match; a second call (the countdown after a skip) does nothing.</summary>
    public void ExitBtn()
    {
        if (go) return;
        go = true;
        timeCheck = false;
        GameManger.instance?.Match.ForSkip();
        timeLeft = 0f;
        Time.Scale = 1f;
    }
}
