using Dustline.Engine;

namespace Dustline.Packages.Ads;

/// <summary>One of the studio's own games that the network's creatives promote, with its name, line and colours.</summary>
public sealed record StudioTitle(string Name, string Tagline, Color Colour, Color Accent, CreativeTheme Theme);
