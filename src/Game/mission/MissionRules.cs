using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The lines of a results panel: kills, their coins, head shots, their coins, the bonus and the base reward.</summary>
public readonly record struct RewardBreakdown(int Kills, int KillCoins, int HeadShots, int HeadShotCoins, int Bonus)
{
    public int Total => KillCoins + HeadShotCoins + Bonus;
}

/// <summary>Which reward weapon a completed mission granted.</summary>
public enum RewardWeapon { None = 0, First = 1, Second = 2 }

/// <summary>
/// The mission rules that touch only numbers and the profile: coins, unlocks, the reward weapons, next and
/// skip, the intro cycle and the count-up. The gameplay manager calls them at the moments of play.
/// </summary>
public static class MissionRules
{
    /// <summary>The campaign is missions 0 to this; the two modes follow it.</summary>
    public const int LastCampaignMission = 24;
    public const int TimeTrialMission = 25;
    public const int TdmMission = 26;

    /// <summary>How many campaign missions there are: 0 to <see cref="LastCampaignMission"/>.</summary>
    public const int CampaignMissions = LastCampaignMission + 1;

    /// <summary>How many mission numbers there are: the campaign, the time trial and the team deathmatch.</summary>
    public const int MissionCount = TdmMission + 1;

    /// <summary>The missions that end on a scripted scene: mission → its <c>cutSceneSetup</c> entry.</summary>
    public static readonly IReadOnlyDictionary<int, int> ScriptedEndings = new Dictionary<int, int> { [8] = 5, [9] = 6, [10] = 7 };

    /// <summary>The intro-cycle counter's last value: a cycle is four mission loads (counter 0 to 3), the intro plays on the first.</summary>
    public const int IntroCycle = 3;

    public static RewardBreakdown Completed(int kills, int headShots, int killPrice, int headShotPrice, int bonus) =>
        new(kills, checked(kills * killPrice), headShots, checked(headShots * headShotPrice), bonus);

    /// <summary>A failed mission pays half its kill coins (truncated) and its head shots, without bonus.</summary>
    public static RewardBreakdown Failed(int kills, int headShots, int killPrice, int headShotPrice) =>
        new(kills, checked(kills * killPrice) / 2, headShots, checked(headShots * headShotPrice), 0);

    /// <summary>Adds <paramref name="amount"/> to <c>cash</c>; a balance that would pass the largest int stays there.</summary>
    public static void AddCash(int amount)
    {
        var sum = (long)Prefs.GetInt(ProfileKeys.Cash) + amount;
        Prefs.SetInt(ProfileKeys.Cash, (int)Math.Clamp(sum, 0, int.MaxValue));
    }

    /// <summary>Completing the newest open mission opens the next one, up to mission 24. True when it did.</summary>
    public static bool UnlockAfterCompletion(int levelNum)
    {
        var current = Prefs.GetInt(ProfileKeys.CurrentLevel);
        if (levelNum > LastCampaignMission - 1 || Prefs.GetInt(ProfileKeys.UnlockLevel) != current) return false;
        Prefs.SetInt(ProfileKeys.UnlockLevel, current + 1);
        return true;
    }

    /// <summary>Weapon 1 on the first completion, weapon 2 on the next, each equipped at once; nothing once both are owned.</summary>
    public static RewardWeapon GrantRewardWeapon()
    {
        for (var n = 1; n <= 2; n++)
        {
            var key = ProfileKeys.Weapon(n);
            if (Prefs.GetString(key) == ProfileKeys.Unlocked) continue;
            Prefs.SetString(key, ProfileKeys.Unlocked);
            Prefs.SetInt(ProfileKeys.EquipedWeapon, n);
            return (RewardWeapon)n;
        }
        return RewardWeapon.None;
    }

    /// <summary>The mission after <paramref name="levelNum"/>: mission 0 after 24, and after a mode played beyond the open range.</summary>
    public static int NextMission(int levelNum)
    {
        var next = levelNum + 1;
        if (Prefs.GetInt(ProfileKeys.UnlockLevel) < Prefs.GetInt(ProfileKeys.CurrentLevel) || next > LastCampaignMission) next = 0;
        return next;
    }

    /// <summary>
    /// Skipping the newest open mission moves both <c>unlocklevel</c> and <c>currentlevel</c> on; an older one
    /// stays. The last campaign mission is skipped as it is completed: nothing more opens and the next
    /// mission is mission 0, so both keys stay campaign missions.
    /// </summary>
    public static bool Skip()
    {
        var current = Prefs.GetInt(ProfileKeys.CurrentLevel);
        if (Prefs.GetInt(ProfileKeys.UnlockLevel) != current) return false;
        var next = NextMission(current);
        Prefs.SetInt(ProfileKeys.UnlockLevel, Math.Min(current + 1, LastCampaignMission));
        Prefs.SetInt(ProfileKeys.CurrentLevel, next);
        return true;
    }

    /// <summary>
    /// The intro decision of a mission load: whether the intro plays, and the cycle counter afterwards.
    /// The intro plays only with a counter of 0; the counter then runs 1, 2, 3 and back to 0.
    /// </summary>
    public static (bool playIntro, int counter) IntroDecision(bool hasIntro, int counter)
    {
        if (!hasIntro || counter != 0) return (false, counter >= IntroCycle ? 0 : counter + 1);
        return (true, 1);
    }

    /// <summary>The count-up's shown value at <paramref name="timer"/> seconds: from target − 100 to target, truncated toward zero.</summary>
    public static int CountUpValue(int target, float timer, float duration)
    {
        var start = target - 100f;
        var t = duration <= 0f ? 1f : timer / duration;
        return (int)(start + (target - start) * t);
    }

    /// <summary>The health label: half the hit points, rounded, at least two digits; a body the last hit took below zero shows zero.</summary>
    public static string HealthText(float hitPoints)
    {
        var shown = MathF.Max(0f, MathF.Round(hitPoints * 0.5f, MidpointRounding.ToEven));
        if (!(shown < healthTexts.Length)) return shown.ToString("00"); // NaN and large values too
        var i = (int)shown;
        return healthTexts[i] ??= shown.ToString("00");
    }

    private static readonly string?[] healthTexts = new string?[1000];

    /// <summary>Sprint is held exactly while the forward axis is above this.</summary>
    public const float SprintAxis = 0.8f;
}
