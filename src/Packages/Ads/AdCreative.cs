namespace Dustline.Packages.Ads;

/// <summary>How a creative arranges its artwork, title and call to action in its slot.</summary>
public enum CreativeLayout
{
    /// <summary>The banner: a small scene at the left, name and line, the button at the right.</summary>
    Strip,

    /// <summary>The medium rectangle: the scene above, name, line and a wide button below.</summary>
    Card,

    /// <summary>The interstitial: the scene over the whole screen under a title card.</summary>
    Poster,

    /// <summary>The rewarded video: the scene in motion, then the title card, then the call to action.</summary>
    Reel,
}

/// <summary>
/// One designed ad: the game it promotes, its layout, its "Ad" mark ("Test Ad" on the network's test
/// units) and, for a full-screen test ad, the caption naming it as one.
/// </summary>
public sealed record AdCreative(StudioTitle Title, AdFormat Format, CreativeLayout Layout, string Mark, string? TestCaption, string CallToAction);

/// <summary>How far a rewarded video's animation has come: the scene's clock and how far the title card and the call to action are in (0 to 1).</summary>
public readonly record struct ReelFrame(float SceneSeconds, float TitleIn, float CallIn);
