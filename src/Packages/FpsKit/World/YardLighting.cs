using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>The warm afternoon sun, ambient and sky shared by the open-air test yards.</summary>
public static class YardLighting
{
    /// <summary>Adds the "Sun" light and sets the scene's ambient and sky colours; fog is left to the caller.</summary>
    public static void Apply()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(-50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.93f, 0.8f);
        light.Intensity = 1.1f;
        RenderSettings.AmbientColor = new Color(0.48f, 0.5f, 0.58f);
        RenderSettings.AmbientGroundColor = new Color(0.36f, 0.31f, 0.25f);
        RenderSettings.SkyTopColor = new Color(0.3f, 0.5f, 0.8f);
        RenderSettings.SkyHorizonColor = new Color(0.86f, 0.82f, 0.74f);
    }
}
