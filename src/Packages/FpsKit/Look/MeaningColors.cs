using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The one owner of the colours that carry meaning: a table of roles to colours per colour-blind preset.
/// Everything that draws a team, an enemy marker, a health bar or the last-enemy alarm reads it here;
/// <see cref="Version"/> moves on with each change so drawn pieces can follow at once.
/// </summary>
public static class MeaningColors
{
    // Rows follow ColorRole; columns follow ColorPreset. The presets keep the two teams apart by lightness
    // as well as hue (blue against orange, yellow or magenta) and drop red against green for health.
    private static readonly Color[,] Table =
    {
        //                 none                         deuteranopia                 protanopia                   tritanopia
        /* TeamBlue     */ { new(0.18f, 0.36f, 0.76f), new(0.0f, 0.45f, 0.70f),   new(0.0f, 0.40f, 0.80f),   new(0.0f, 0.60f, 0.60f) },
        /* TeamRed      */ { new(0.76f, 0.18f, 0.14f), new(0.90f, 0.60f, 0.0f),   new(0.94f, 0.84f, 0.20f),  new(0.85f, 0.10f, 0.45f) },
        /* AllyMarker   */ { new(0.3f, 0.55f, 1f),     new(0.34f, 0.70f, 0.91f),  new(0.34f, 0.62f, 1f),     new(0.2f, 0.85f, 0.80f) },
        /* EnemyMarker  */ { new(0.95f, 0.2f, 0.15f),  new(1f, 0.62f, 0.0f),      new(1f, 0.90f, 0.15f),     new(1f, 0.2f, 0.6f) },
        /* DamageArrow  */ { new(0.9f, 0.08f, 0.05f),  new(1f, 0.62f, 0.0f),      new(1f, 0.90f, 0.15f),     new(1f, 0.2f, 0.6f) },
        /* EnemyHealth  */ { new(0.85f, 0.2f, 0.16f),  new(0.90f, 0.60f, 0.0f),   new(0.94f, 0.84f, 0.20f),  new(0.85f, 0.10f, 0.45f) },
        /* PlayerHealth */ { new(0.35f, 0.75f, 0.35f), new(0.34f, 0.70f, 0.91f),  new(0.34f, 0.62f, 1f),     new(0.0f, 0.70f, 0.65f) },
        /* LastManLight */ { new(0.9f, 0.25f, 0.2f),   new(1f, 0.62f, 0.25f),     new(1f, 0.88f, 0.35f),     new(1f, 0.35f, 0.65f) },
        /* Vignette     */ { new(0.8f, 0.05f, 0.05f),  new(0.95f, 0.55f, 0.0f),   new(0.95f, 0.85f, 0.1f),   new(0.9f, 0.05f, 0.5f) },
    };

    private static ColorPreset preset = ColorPreset.None;

    /// <summary>The preset in use; setting it recolours every tinted piece of the scene at once, shown or hidden.</summary>
    public static ColorPreset Preset
    {
        get => preset;
        set
        {
            if (!Enum.IsDefined(value)) value = ColorPreset.None;
            if (preset == value) return;
            preset = value;
            Version++;
            if (GameRuntime.TryGetCurrent(out _))
                foreach (var tint in Objects.FindAllOfType<MeaningTint>(includeInactive: true)) tint.Apply();
        }
    }

    /// <summary>Counts the preset's changes in this run.</summary>
    public static int Version { get; private set; }

    public static IReadOnlyList<ColorRole> Roles { get; } = Enum.GetValues<ColorRole>();

    /// <summary>The role's colour in the preset in use (opaque).</summary>
    public static Color Of(ColorRole role) => Of(role, preset);

    public static Color Of(ColorRole role, ColorPreset p) => Table[(int)role, (int)p];

    /// <summary>The role's colour with the alpha of <paramref name="keep"/>, for a graphic that fades on its own.</summary>
    public static Color WithAlphaOf(ColorRole role, Color keep) => Of(role).WithAlpha(keep.A);
}
