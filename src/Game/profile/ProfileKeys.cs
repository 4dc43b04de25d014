using System.Globalization;

namespace Dustline.Game;

/// <summary>
/// Every key of the player's profile, spelled as stored. Each entry names its type and the default its
/// readers pass. Families are a prefix followed by a decimal index with no separator (weapon3).
/// </summary>
public static class ProfileKeys
{
    // ---- campaign progress and the mission hand-over ---------------------------------------------

    /// <summary>int, default 0: the mission to play (0-24 campaign, 25 time trial, 26 team deathmatch).</summary>
    public const string CurrentLevel = "currentlevel";
    /// <summary>int, default 0: the highest campaign mission the player may start.</summary>
    public const string UnlockLevel = "unlocklevel";
    /// <summary>int, default 0: never written, so it always reads 0.</summary>
    public const string UnlockedLevels = "UnlockedLevels";
    /// <summary>int, written 1 when team deathmatch is chosen; never read.</summary>
    public const string TDM = "TDM";

    // ---- coins ------------------------------------------------------------------------------------

    /// <summary>int, default 0: the coin balance.</summary>
    public const string Cash = "cash";

    // ---- weapons ----------------------------------------------------------------------------------

    /// <summary>int, default 0: index N of the equipped weapon.</summary>
    public const string EquipedWeapon = "equipedWeapon";
    /// <summary>int, written 1 on a store equip or purchase; never read.</summary>
    public const string WeaponUnlocked = "weaponunlocked";

    public const string WeaponPrefix = "weapon";
    public const string GunLockStatePrefix = "GunLockState";
    public const string RangeUpgradePricePrefix = "RangeUpgradePrice";
    public const string ReloadTimeUpgradePricePrefix = "ReloadTimeUpgradePrice";
    public const string DamageUpgradePricePrefix = "DamageUpgradePrice";
    public const string FireRateUpgradePricePrefix = "FireRateUpgradePrice";
    public const string RangeCountPrefix = "rangecount";
    public const string ReloadTimeCountPrefix = "reloadtimecount";
    public const string DamageCountPrefix = "damagecount";
    public const string FireRateCountPrefix = "fireratecount";
    public const string RangePrefix = "range";
    public const string ReloadTimePrefix = "reloadtime";
    public const string DamagePrefix = "damage";
    public const string FireRatePrefix = "firerate";

    /// <summary>text, default empty: <see cref="Unlocked"/> when weapon N is owned, absent otherwise.</summary>
    public static string Weapon(int n) => Indexed(WeaponPrefix, n);
    /// <summary>int, default 0: 1 when gun N is owned on the gun selection screen.</summary>
    public static string GunLockState(int n) => Indexed(GunLockStatePrefix, n);

    /// <summary>float, default <see cref="UpgradePriceDefault"/>: the price of weapon N's next range upgrade.</summary>
    public static string RangeUpgradePrice(int n) => Indexed(RangeUpgradePricePrefix, n);
    /// <summary>float, default <see cref="UpgradePriceDefault"/>.</summary>
    public static string ReloadTimeUpgradePrice(int n) => Indexed(ReloadTimeUpgradePricePrefix, n);
    /// <summary>float, default <see cref="UpgradePriceDefault"/>.</summary>
    public static string DamageUpgradePrice(int n) => Indexed(DamageUpgradePricePrefix, n);
    /// <summary>float, default <see cref="UpgradePriceDefault"/>.</summary>
    public static string FireRateUpgradePrice(int n) => Indexed(FireRateUpgradePricePrefix, n);

    /// <summary>int, default 0: range upgrades bought for weapon N (at most <see cref="MaxRangeUpgrades"/>).</summary>
    public static string RangeCount(int n) => Indexed(RangeCountPrefix, n);
    /// <summary>int, default 0 (at most <see cref="MaxReloadTimeUpgrades"/>).</summary>
    public static string ReloadTimeCount(int n) => Indexed(ReloadTimeCountPrefix, n);
    /// <summary>int, default 0 (at most <see cref="MaxDamageUpgrades"/>).</summary>
    public static string DamageCount(int n) => Indexed(DamageCountPrefix, n);
    /// <summary>int, default 0 (at most <see cref="MaxFireRateUpgrades"/>).</summary>
    public static string FireRateCount(int n) => Indexed(FireRateCountPrefix, n);

    /// <summary>float, default the weapon's base value shown in the store: the upgraded range of weapon N.</summary>
    public static string Range(int n) => Indexed(RangePrefix, n);
    /// <summary>float, default the weapon's base value.</summary>
    public static string ReloadTime(int n) => Indexed(ReloadTimePrefix, n);
    /// <summary>float, default the weapon's base value.</summary>
    public static string Damage(int n) => Indexed(DamagePrefix, n);
    /// <summary>float, default the weapon's base value.</summary>
    public static string FireRate(int n) => Indexed(FireRatePrefix, n);

    /// <summary>The price of a property's first upgrade; each paid upgrade doubles it.</summary>
    public const float UpgradePriceDefault = 500f;
    public const int MaxRangeUpgrades = 3;
    public const int MaxReloadTimeUpgrades = 3;
    public const int MaxDamageUpgrades = 3;
    public const int MaxFireRateUpgrades = 2;

    // ---- settings ---------------------------------------------------------------------------------

    /// <summary>int, created as 1 by the sound manager when missing: 1 sound effects on.</summary>
    public const string Sound = "sound";
    /// <summary>int, created as 1 by the sound manager when missing: 1 music on.</summary>
    public const string Music = "music";
    /// <summary>int, default 0: 1 vibration on.</summary>
    public const string Vibration = "vibration";
    /// <summary>float, default <see cref="SensitivityDefault"/>: look sensitivity.</summary>
    public const string Sensitivity = "sensitivity";
    public const float SensitivityDefault = 1f;
    /// <summary>float, default 1 (0.2 to 3): the pad's right-stick look sensitivity, apart from the mouse's.</summary>
    public const string PadLookSensitivity = Dustline.Packages.FpsKit.PlayerInput.PadSensitivityKey;
    /// <summary>int, default 0: 1 pushing the right stick up looks down.</summary>
    public const string PadInvertY = Dustline.Packages.FpsKit.PlayerInput.PadInvertKey;
    /// <summary>int, default 0: 1 auto-fire on.</summary>
    public const string AutoFire = "autofire";
    /// <summary>int, default 0: 1 once the skip-landing button's first reveal has run.</summary>
    public const string FirstTimeHideSkipButton = "firsttimehideskipbutton";

    // ---- time trial -------------------------------------------------------------------------------

    /// <summary>int, default 0: best time-trial score (kills).</summary>
    public const string BestScore = "bestscore";
    /// <summary>int, default 0: kills of the last time-trial run.</summary>
    public const string Score = "score";
    /// <summary>int, default 0: head shots of the last time-trial run.</summary>
    public const string HeadShots = "headshots";

    // ---- rewards ----------------------------------------------------------------------------------

    /// <summary>text, created as <see cref="LastRewardDateInitial"/> when missing: local clock ticks of the last daily claim.</summary>
    public const string LastRewardDate = "LastRewardDate";
    public const string LastRewardDateInitial = "0";
    /// <summary>text, <see cref="True"/> or <see cref="False"/>; never read.</summary>
    public const string GiveReward = "GiveReward";
    /// <summary>int, default 0: coin videos watched in the current window.</summary>
    public const string Count = "count";
    /// <summary>int, default 0: 1 while a timed-gift wait runs.</summary>
    public const string IsTimeCheck = "IsTimeCheck";
    /// <summary>text, default empty: local date and time of the timed gift's start or last step.</summary>
    public const string LastTime = "lastTime";
    /// <summary>int, written 1 when the timed gift ends; never read.</summary>
    public const string RewardedButtonActive = "RewardedButtonActive";
    /// <summary>int, written 1 when the timed gift ends; never read.</summary>
    public const string UnlockRewardedGifts = "UnlockRewardedGifts";

    // ---- registration -----------------------------------------------------------------------------

    /// <summary>int, default 0: 1 once registration was submitted or skipped.</summary>
    public const string User = "user";
    /// <summary>text, the name as typed, trimmed; the name a hosted match gives the host's player.</summary>
    public const string UserName = "username";
    /// <summary>text, the age as typed, trimmed; never read.</summary>
    public const string UserAge = "userage";

    // ---- network play ---------------------------------------------------------------------------

    /// <summary>int, default <see cref="Dustline.Packages.Net.NetProtocol.DefaultPort"/>: the UDP port a hosted match listens on.</summary>
    public const string NetPort = "netPort";

    // ---- flag words -------------------------------------------------------------------------------

    public const string Unlocked = "unlocked";
    public const string True = "true";
    public const string False = "false";

    private static string Indexed(string prefix, int n) => prefix + n.ToString(CultureInfo.InvariantCulture);
}
