using System.Globalization;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The daily reward: when it was last claimed (local clock ticks under <c>LastRewardDate</c>), whether a new
/// one is due, more than 24 hours later (<c>GiveReward</c>), and the claim, which pays
/// <see cref="DailyCoins"/> when one is due and otherwise says how long until the next.
/// </summary>
public class RewardManager : Behaviour
{
    public static RewardManager? Instance;

    /// <summary>Coins a daily reward pays.</summary>
    public const int DailyCoins = 500;
    public const string ClaimedMessage = "Daily bonus: +500 coins!";
    /// <summary>Followed by the time left as hours:minutes:seconds.</summary>
    public const string NotYetMessage = "Next daily bonus in ";

    /// <summary>Tick count (100 ns since 1 January of year 1, local time) of the last claim; 0 when never claimed.</summary>
    public ulong LastDate;
    /// <summary>Length of the daily wait: 24 hours.</summary>
    public float WaitInMiliSeconds = 86_400_000f;

    protected override void OnLoad() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnStart()
    {
        if (Prefs.HasKey(ProfileKeys.LastRewardDate))
        {
            // A stored value that is not a tick count (a damaged profile) counts as never claimed.
            LastDate = ulong.TryParse(Prefs.GetString(ProfileKeys.LastRewardDate), NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) ? ticks : 0UL;
        }
        else
        {
            Prefs.SetString(ProfileKeys.LastRewardDate, ProfileKeys.LastRewardDateInitial);
        }

        if (IsDue(LocalClock.Now)) Prefs.SetString(ProfileKeys.GiveReward, ProfileKeys.True);
    }

    /// <summary>
    /// More than 24 hours since the last claim. Unsigned on purpose: a clock set back before the last claim
    /// gives a huge difference, so the reward is due.
    /// </summary>
    private bool IsDue(DateTime now) => (WaitInMiliSeconds - (float)ElapsedMs(now)) / 1000f < 0f;

    private ulong ElapsedMs(DateTime now) => unchecked((ulong)now.Ticks - LastDate) / 10_000UL;

    /// <summary>
    /// The daily reward's button: when one is due, pays <see cref="DailyCoins"/>, stores the claim and says
    /// so; otherwise pays nothing and says how long until the next one.
    /// </summary>
    public void Claim()
    {
        var now = LocalClock.Now;
        if (!IsDue(now) && Prefs.GetString(ProfileKeys.GiveReward, "") != ProfileKeys.True)
        {
            var left = TimeSpan.FromMilliseconds(Math.Max(0.0, WaitInMiliSeconds - ElapsedMs(now)));
            ShowMessage(NotYetMessage + string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours}:{left.Minutes:00}:{left.Seconds:00}"));
            return;
        }
        LastDate = (ulong)now.Ticks;
        Prefs.SetString(ProfileKeys.LastRewardDate, now.Ticks.ToString(CultureInfo.InvariantCulture));
        Prefs.SetString(ProfileKeys.GiveReward, ProfileKeys.False);
        if (CashManager.Instance.Alive()) CashManager.Instance!.CashDebit(DailyCoins);
        else MissionRules.AddCash(DailyCoins);
        ShowMessage(ClaimedMessage);
    }

    private static void ShowMessage(string text) => Objects.FindOfType<ICashView>(includeInactive: true)?.ShowMessage(text);
}
