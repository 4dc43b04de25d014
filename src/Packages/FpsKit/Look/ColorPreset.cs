namespace Dustline.Packages.FpsKit;

/// <summary>The colour-blind presets, in the order the settings page lists them.</summary>
public enum ColorPreset
{
    None,
    Deuteranopia,
    Protanopia,
    Tritanopia,
}
