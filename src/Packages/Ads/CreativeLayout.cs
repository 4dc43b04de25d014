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
