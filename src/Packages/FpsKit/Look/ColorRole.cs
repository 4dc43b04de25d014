namespace Dustline.Packages.FpsKit;

/// <summary>A colour that carries meaning in play, recoloured by the colour-blind presets.</summary>
public enum ColorRole
{
    /// <summary>The blue team: bots' figures, the score strip, the board.</summary>
    TeamBlue,
    /// <summary>The red team.</summary>
    TeamRed,
    /// <summary>Friendly characters on the minimap.</summary>
    AllyMarker,
    /// <summary>Enemies on the minimap.</summary>
    EnemyMarker,
    /// <summary>The arrows that point to where a hit came from.</summary>
    DamageArrow,
    /// <summary>The fill of the health bar over an enemy.</summary>
    EnemyHealth,
    /// <summary>The fill of the player's own health bar.</summary>
    PlayerHealth,
    /// <summary>The light the scene turns to when one enemy is left.</summary>
    LastManLight,
    /// <summary>The screen-edge vignette of the last-enemy alarm.</summary>
    Vignette,
}
