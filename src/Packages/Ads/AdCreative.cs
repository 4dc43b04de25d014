namespace Dustline.Packages.Ads;

/// <summary>
/// One designed ad: the game it promotes, its layout, its "Ad" mark ("Test Ad" on the network's test
/// units) and, for a full-screen test ad, the caption naming it as one.
/// </summary>
public sealed record AdCreative(StudioTitle Title, AdFormat Format, CreativeLayout Layout, string Mark, string? TestCaption, string CallToAction);
