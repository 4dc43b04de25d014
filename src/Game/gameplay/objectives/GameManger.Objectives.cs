using Dustline.Engine;

namespace Dustline.Game;

// The objective side of the manager: the weapon pickup button and the objective tags the scripts of
// gameplay/objectives react to.
public partial class GameManger
{
    /// <summary>The HUD button that takes the weapon or ammunition the player stands on (<see cref="Pickup.PickupGun"/>).</summary>
    public GameObject? pickupButton;

    /// <summary>Whether the mission ends on its scripted ending (missions 8 to 10) rather than on its objective object.</summary>
    public bool HasScriptedEnding => MissionRules.ScriptedEndings.ContainsKey(levelNum);

    /// <summary>Raises the objective flag (the objective scripts' one way in).</summary>
    public void RaiseObjective() => isobjectiveAcheived = true;
}
