using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>When the HUD's touch controls (the fire buttons and the auto-fire switch) show.</summary>
public enum TouchControlsMode
{
    /// <summary>Shown once the screen is touched, hidden again while the mouse and keyboard are used.</summary>
    Automatic,
    Shown,
    Hidden,
}

/// <summary>
/// The view and display settings in the profile, one key each, read back within their ranges whatever is
/// stored (a value out of range is clamped, a non-number is the default), and the run-wide ones applied.
/// </summary>
public static class VideoSettings
{
    public const string FovKey = "fov";
    public const float FovMin = 60f, FovMax = 110f, FovDefault = 75f;
    public const string InvertYKey = "invertY";
    public const string CrosshairStyleKey = "crosshairStyle";
    public const string CrosshairSizeKey = "crosshairSize";
    public const float CrosshairSizeMin = 0.5f, CrosshairSizeMax = 2f;
    public const string CrosshairColorKey = "crosshairColor";
    public const string HudScaleKey = "hudScale";
    public const int HudScaleMin = 75, HudScaleMax = 150, HudScaleDefault = 100;
    public const string TouchControlsKey = "touchControls";
    public const string WindowModeKey = "windowMode";
    /// <summary>Frames per second, 0 for none; unset, the menu and play keep their own rates.</summary>
    public const string FrameCapKey = "frameCap";
    /// <summary>0 low, 1 medium, 2 high; unset, the tier fitted to the device's memory at start-up.</summary>
    public const string QualityKey = "quality";

    /// <summary>The frame caps offered, 0 meaning none.</summary>
    public static readonly int[] FrameCaps = [60, 120, 144, 0];

    /// <summary>The crosshair colours offered, by stored index.</summary>
    public static readonly (string Name, Color Color)[] CrosshairColors =
    [
        ("WHITE", new Color(1f, 1f, 1f, 0.9f)),
        ("GREEN", new Color(0.3f, 1f, 0.35f, 0.95f)),
        ("YELLOW", new Color(1f, 0.92f, 0.2f, 0.95f)),
        ("CYAN", new Color(0.25f, 0.95f, 1f, 0.95f)),
        ("MAGENTA", new Color(1f, 0.3f, 0.9f, 0.95f)),
    ];

    /// <summary>Every key the settings here own (what the defaults button clears).</summary>
    public static readonly string[] Keys =
        [FovKey, InvertYKey, CrosshairStyleKey, CrosshairSizeKey, CrosshairColorKey, HudScaleKey, TouchControlsKey, WindowModeKey, FrameCapKey, QualityKey];

    public static float Fov => Clamped(Prefs.GetFloat(FovKey, FovDefault), FovMin, FovMax, FovDefault);
    public static bool InvertY => Prefs.GetInt(InvertYKey) == 1;
    public static CrosshairStyle CrosshairStyle => (CrosshairStyle)Choice(CrosshairStyleKey, Enum.GetValues<CrosshairStyle>().Length);
    public static float CrosshairSize => Clamped(Prefs.GetFloat(CrosshairSizeKey, 1f), CrosshairSizeMin, CrosshairSizeMax, 1f);
    public static int CrosshairColorIndex => Choice(CrosshairColorKey, CrosshairColors.Length);
    public static Color CrosshairColor => CrosshairColors[CrosshairColorIndex].Color;
    /// <summary>HUD scale in per cent.</summary>
    public static int HudScale => (int)Clamped(Prefs.GetInt(HudScaleKey, HudScaleDefault), HudScaleMin, HudScaleMax, HudScaleDefault);
    public static TouchControlsMode TouchControls => (TouchControlsMode)Choice(TouchControlsKey, Enum.GetValues<TouchControlsMode>().Length);
    public static WindowMode WindowMode => (WindowMode)Choice(WindowModeKey, Enum.GetValues<WindowMode>().Length);

    /// <summary>The stored frame cap (0 for none), the nearest offered one to what is stored; null when unset.</summary>
    public static int? FrameCap
    {
        get
        {
            if (!Prefs.HasKey(FrameCapKey)) return null;
            var stored = Prefs.GetInt(FrameCapKey, 60);
            if (stored <= 0) return 0;
            return FrameCaps.Where(c => c > 0).MinBy(c => Math.Abs(c - stored));
        }
    }

    /// <summary>The stored quality tier, within the tiers; null when unset.</summary>
    public static int? QualityTier => Prefs.HasKey(QualityKey) ? Math.Clamp(Prefs.GetInt(QualityKey, 2), 0, QualitySettings.LevelNames.Length - 1) : null;

    /// <summary>
    /// Applies the settings that hold for the whole run: the window mode, the quality tier if one is stored, the
    /// frame cap (or <paramref name="sceneFrameRate"/>, the scene's own, when none is stored) and the volumes.
    /// </summary>
    public static void ApplyRunWide(int sceneFrameRate)
    {
        sceneRate = sceneFrameRate;
        ApplyRunWide();
    }

    /// <summary>As <see cref="ApplyRunWide(int)"/>, with the scene's own frame rate last given.</summary>
    public static void ApplyRunWide()
    {
        var sceneFrameRate = sceneRate;
        // Only a new stored mode moves the window, so F11's choice for the run outlives a scene change.
        if (WindowMode != appliedWindowMode)
        {
            appliedWindowMode = WindowMode;
            App.WindowMode = WindowMode;
        }
        if (QualityTier is { } tier && tier != Quality.Level) Quality.SetLevel(tier);
        App.TargetFrameRate = FrameCap is { } cap ? (cap == 0 ? -1 : cap) : sceneFrameRate;
        AudioSettings.Apply();
    }

    private static int sceneRate = 60;
    private static WindowMode? appliedWindowMode;

    private static int Choice(string key, int count)
    {
        var v = Prefs.GetInt(key);
        return v >= 0 && v < count ? v : 0;
    }

    private static float Clamped(float value, float min, float max, float fallback) => float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
