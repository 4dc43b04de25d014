namespace Dustline.Packages.Ads;

/// <summary>How far a rewarded video's animation has come: the scene's clock and how far the title card and the call to action are in (0 to 1).</summary>
public readonly record struct ReelFrame(float SceneSeconds, float TitleIn, float CallIn);
