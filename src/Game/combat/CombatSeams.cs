using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// The game's rules in the character kit's seams that the combat scripts own: enemy bodies count into
/// <see cref="MissionTally.Enabled"/> and <see cref="MissionTally.Killed"/>, and a head shot of
/// the player's weapon goes to the head-shot marker. The gameplay manager installs them when its scene loads.
/// </summary>
public sealed class CombatSeams : ICombatCounters, IHeadShotListener
{
    public static readonly CombatSeams Rules = new();

    /// <summary>Plugs the counters and the head-shot call into the kit.</summary>
    public static void Install()
    {
        KitSeams.Counters = Rules;
        KitSeams.HeadShots = Rules;
        KitSeams.CombatLog = CombatFeed.Log;
    }

    public void EnemyEnabled(NpcBody enemy) => MissionTally.Enabled++;
    public void EnemyKilled(NpcBody enemy) => MissionTally.Killed++;
    public int Killed => MissionTally.Killed;
    public int Total => MissionTally.KillTarget;

    public void HeadShot(HitLocation location)
    {
        if (HeadScore.Instance.Alive()) HeadScore.Instance!.HeadImgActivate();
    }
}
