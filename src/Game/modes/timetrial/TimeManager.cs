using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The time trial's countdown clock. Runs on game time, so it stands still while the game is paused.</summary>
public class TimeManager : Behaviour
{
    public Label? Mints, Secs;
    public bool once;

    /// <summary>The remaining seconds.</summary>
    public float Timer { get; set; }

    protected override void OnStart()
    {
        var mission = Prefs.GetInt(ProfileKeys.CurrentLevel, 0);
        Timer = mission >= MissionRules.TimeTrialMission ? TimeTrialRules.Duration : 0f;
    }

    protected override void OnFrame()
    {
        if (Timer > 0f)
        {
            Timer -= Time.Delta;
            var (minutes, seconds) = TimeTrialRules.ClockTexts(Timer);
            if (Mints is not null) Mints.Text = minutes;
            if (Secs is not null) Secs.Text = seconds;
        }
        else if (!once)
        {
            TimeCountModeManager.Instance?.ShowResultsOnTimeEnd();
            once = true;
        }
    }
}
