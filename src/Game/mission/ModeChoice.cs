namespace Dustline.Game;

/// <summary>Which menu page a way back from play opens: the campaign's missions or the game modes.</summary>
public static class ModeChoice
{
    /// <summary>The menu opens on the campaign's mission selection.</summary>
    public static bool Campaign;

    /// <summary>The menu opens on the game modes.</summary>
    public static bool Modes;
}
