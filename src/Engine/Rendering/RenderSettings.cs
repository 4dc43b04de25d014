namespace Dustline.Engine;

/// <summary>The look of one scene: ambient light, fog and sky. Back to the defaults when a scene unloads.</summary>
public sealed class SceneRenderSettings
{
    /// <summary>Light from the sky on surfaces facing up.</summary>
    public Color AmbientColor = new(0.42f, 0.45f, 0.52f);
    /// <summary>Light from the ground on surfaces facing down.</summary>
    public Color AmbientGroundColor = new(0.24f, 0.22f, 0.2f);

    public bool Fog = true;
    public Color FogColor = new(0.7f, 0.76f, 0.82f);
    /// <summary>Distance from the camera where fog begins, in metres.</summary>
    public float FogStart = 40f;
    /// <summary>Distance where everything is fog colour.</summary>
    public float FogEnd = 220f;

    public Color SkyTopColor = new(0.24f, 0.45f, 0.78f);
    public Color SkyHorizonColor = new(0.72f, 0.8f, 0.88f);
    public Color SkyBottomColor = new(0.36f, 0.34f, 0.32f);
    /// <summary>Draws the sun in the sky where the main light comes from.</summary>
    public bool Sun = true;
    /// <summary>Paints the sky with a material (its texture wrapped round the view) instead of the colours.</summary>
    public Material? SkyMaterial;

    /// <summary>The fog factor (0 clear, 1 all fog) at a distance from the camera.</summary>
    public float FogAmount(float distance)
    {
        if (!Fog) return 0f;
        if (FogEnd <= FogStart) return distance >= FogStart ? 1f : 0f;
        return Mathx.Clamp01((distance - FogStart) / (FogEnd - FogStart));
    }

    internal void Reset()
    {
        var d = new SceneRenderSettings();
        AmbientColor = d.AmbientColor;
        AmbientGroundColor = d.AmbientGroundColor;
        Fog = d.Fog;
        FogColor = d.FogColor;
        FogStart = d.FogStart;
        FogEnd = d.FogEnd;
        SkyTopColor = d.SkyTopColor;
        SkyHorizonColor = d.SkyHorizonColor;
        SkyBottomColor = d.SkyBottomColor;
        Sun = d.Sun;
        SkyMaterial = null;
    }
}

/// <summary>The running scene's render settings, for scripts and scene builders.</summary>
public static class RenderSettings
{
    public static SceneRenderSettings Current => RenderScene.Of(GameRuntime.Current).Settings;

    public static Color AmbientColor { get => Current.AmbientColor; set => Current.AmbientColor = value; }
    public static Color AmbientGroundColor { get => Current.AmbientGroundColor; set => Current.AmbientGroundColor = value; }
    public static bool Fog { get => Current.Fog; set => Current.Fog = value; }
    public static Color FogColor { get => Current.FogColor; set => Current.FogColor = value; }
    public static float FogStart { get => Current.FogStart; set => Current.FogStart = value; }
    public static float FogEnd { get => Current.FogEnd; set => Current.FogEnd = value; }
    public static Color SkyTopColor { get => Current.SkyTopColor; set => Current.SkyTopColor = value; }
    public static Color SkyHorizonColor { get => Current.SkyHorizonColor; set => Current.SkyHorizonColor = value; }
    public static Color SkyBottomColor { get => Current.SkyBottomColor; set => Current.SkyBottomColor = value; }
    public static Material? SkyMaterial { get => Current.SkyMaterial; set => Current.SkyMaterial = value; }
}
