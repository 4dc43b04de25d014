/*
 * Picks the scene's environment once, at load, from the saved current level: one object is
 * activated and the other two are destroyed.
 */
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Keeps the campaign environment, or the team-deathmatch arena in mission 26, and drops the others.</summary>
public sealed class ActivateCurrentEnvironment : Behaviour
{
    public GameObject? currentEnvironment;
    /// <summary>
    /// Destroyed in both branches, so other scripts must not rely on it after load.
    /// </summary>
    public GameObject? otherenvironment;
    public GameObject? tdmEvn;

    protected override void OnLoad()
    {
        if (Prefs.GetInt(ProfileKeys.CurrentLevel, 0) == MissionRules.TdmMission)
        {
            tdmEvn?.SetActive(true);
            Objects.Destroy(currentEnvironment);
            Objects.Destroy(otherenvironment);
        }
        else
        {
            currentEnvironment?.SetActive(true);
            Objects.Destroy(otherenvironment);
            Objects.Destroy(tdmEvn);
        }
    }
}
