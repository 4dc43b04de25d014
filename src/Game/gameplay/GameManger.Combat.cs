using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The gameplay manager's class-wide mission counters and the badges that the combat scripts reach. The
/// rest of the manager lives beside this file.
/// </summary>
public partial class GameManger : Behaviour
{
    /// <summary>The live manager; other scripts reach the manager only through it.</summary>
    public static GameManger? instance;
    /// <summary>Enemies killed in the current mission.</summary>
    public static int Enemy_killed;
    /// <summary>Head shots in the current mission.</summary>
    public static int headShot;
    /// <summary>The mission's kill target: the enemy bodies enabled so far in this scene.</summary>
    public static int TotalEnemyTobeKilled;

    /// <summary>The team-deathmatch killer badge.</summary>
    public Image? killerBadge;
    public Image? headShotBadge;
}
