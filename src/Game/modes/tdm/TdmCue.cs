namespace Dustline.Game;

/// <summary>The announcer's cues that a score check can call for.</summary>
public enum TdmCue
{
    /// <summary>Blue is a quarter of the way to the win.</summary>
    Unstoppable,
    /// <summary>A team has reached half the win score; once a match.</summary>
    HalfMatch,
    /// <summary>Blue is five points from the win.</summary>
    GonnaWin,
}
