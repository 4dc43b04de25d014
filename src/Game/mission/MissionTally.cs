namespace Dustline.Game;

/// <summary>
/// The running mission's enemy count: enabled, still to come, killed, and head shots. Class-wide, so the
/// combat scripts and the modes read it without the gameplay manager; reset per run with the other
/// class-wide fields and at each mission's load.
/// </summary>
public static class MissionTally
{
    /// <summary>Enemies killed in this mission.</summary>
    public static int Killed;

    /// <summary>Head shots scored in this mission.</summary>
    public static int HeadShots;

    /// <summary>Enemies enabled so far.</summary>
    public static int Enabled;

    /// <summary>Enemies the scene's spawners have yet to bring in: part of the kill target before they appear.</summary>
    public static int ToCome;

    /// <summary>The mission's kill target: every enemy enabled so far and every one still to come.</summary>
    public static int KillTarget => Enabled + ToCome;

    /// <summary>Every counted enemy is dead and none is still to come.</summary>
    public static bool AllDown => Killed >= KillTarget;

    /// <summary>A new mission starts counting from nothing.</summary>
    public static void Reset()
    {
        Killed = 0;
        HeadShots = 0;
        Enabled = 0;
        ToCome = 0;
    }
}
