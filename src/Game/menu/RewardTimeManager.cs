using System.Globalization;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The timed gift: the wait that the sixth press of the menu's watch-for-coins button starts. The wait is
/// shown as a countdown from 1:59:59 and ends when that countdown runs out, two hours after the wait began;
/// then the menu's video counter starts again from 0, so five more coin videos can be watched. The start
/// of the wait is kept in the profile (<c>IsTimeCheck</c>, <c>lastTime</c>), so a wait goes on across
/// restarts of the game.
/// </summary>
public class RewardTimeManager : Behaviour
{
    /// <summary>How long the wait lasts: the countdown shows its time left, 1:59:59 down to 0:0:0.</summary>
    public static readonly TimeSpan WaitLength = TimeSpan.FromHours(2);

    public static RewardTimeManager? instance;
    public static DateTime thisTime;
    /// <summary>The start of the running wait.</summary>
    public static DateTime lastTime;
    public static TimeSpan diffTime;

    /// <summary>The wait is running; checked every frame.</summary>
    public bool IsTimeCheck;
    public Label R_timeDisplayText = null!;

    // The profile keeps the time as local date and time text in the general form, to the second.
    private static readonly CultureInfo TimeCulture = CultureInfo.CurrentCulture;

    protected override void OnStart()
    {
        instance = this;
        if (Prefs.GetInt(ProfileKeys.IsTimeCheck, 0) == 1) StartTimeWait();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts the wait, or resumes the one already running from its stored start.</summary>
    public void StartTimeWait()
    {
        if (Prefs.GetInt(ProfileKeys.IsTimeCheck, 0) != 1)
        {
            Prefs.SetInt(ProfileKeys.IsTimeCheck, 1);
            StoreStart(LocalClock.Now);
        }
        if (!DateTime.TryParse(Prefs.GetString(ProfileKeys.LastTime), TimeCulture, DateTimeStyles.None, out var start))
        {
            // A start that cannot be read (a damaged profile) restarts the wait now rather than stopping the game.
            Log.Write("Timed gift: the stored start of the wait cannot be read; the wait starts again");
            start = StoreStart(LocalClock.Now);
        }
        lastTime = start;
        IsTimeCheck = true;
    }

    protected override void OnFrame()
    {
        if (!IsTimeCheck) return;
        thisTime = LocalClock.Now;
        diffTime = thisTime - lastTime;
        if (diffTime < TimeSpan.Zero)
        {
            // The clock was set back before the start of the wait: the wait starts again from now.
            lastTime = StoreStart(thisTime);
            diffTime = thisTime - lastTime;
        }
        if (diffTime >= WaitLength)
        {
            EndWait();
            return;
        }
        R_timeDisplayText.Text = string.Create(CultureInfo.InvariantCulture,
            $"{1 - diffTime.Hours}:{59 - diffTime.Minutes}:{59 - diffTime.Seconds}");
    }

    private void EndWait()
    {
        IsTimeCheck = false;
        if (MainMenu.Instance is { } menu) menu.counter = 0;
        // The stored counter starts again too, or the next menu start would read the old count back.
        Prefs.SetInt(ProfileKeys.Count, 0);
        Prefs.SetInt(ProfileKeys.IsTimeCheck, 0);
        Prefs.SetInt(ProfileKeys.RewardedButtonActive, 1);
        Prefs.SetInt(ProfileKeys.UnlockRewardedGifts, 1);
        R_timeDisplayText.Text = "";
    }

    /// <summary>Stores <paramref name="at"/> as the wait's start and returns it as stored (to the second).</summary>
    private static DateTime StoreStart(DateTime at)
    {
        var text = at.ToString("G", TimeCulture);
        Prefs.SetString(ProfileKeys.LastTime, text);
        return DateTime.Parse(text, TimeCulture);
    }
}
