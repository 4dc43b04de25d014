using System.Globalization;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The daily reward's bookkeeping: when it was last claimed (local clock ticks under <c>LastRewardDate</c>)
/// and whether a new one is due, more than 24 hours later (<c>GiveReward</c>).
/// </summary>
public class RewardManager : Behaviour
{
    public static RewardManager? Instance;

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

        // Unsigned on purpose: a clock set back before the last claim gives a huge difference, so the reward is due.
        var elapsedMs = unchecked((ulong)LocalClock.Now.Ticks - LastDate) / 10_000UL;
        if ((WaitInMiliSeconds - (float)elapsedMs) / 1000f < 0f) Prefs.SetString(ProfileKeys.GiveReward, ProfileKeys.True);
    }

    /// <summary>Claims the daily reward: stores the present tick count and that none is due.</summary>
    public void Claim()
    {
        Prefs.SetString(ProfileKeys.LastRewardDate, LocalClock.Now.Ticks.ToString(CultureInfo.InvariantCulture));
        Prefs.SetString(ProfileKeys.GiveReward, ProfileKeys.False);
    }
}
