namespace Dustline.Packages.Ads;

/// <summary>What a creative's artwork shows.</summary>
public enum CreativeTheme
{
    /// <summary>A castle under siege at dusk: walls, towers, a flag and a catapult's boulders.</summary>
    CastleSiege,

    /// <summary>Speedboats racing across a harbour at sunset past a lighthouse.</summary>
    HarbourRace,
}
