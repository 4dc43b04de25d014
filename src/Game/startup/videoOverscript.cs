using System.Collections;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The start-up scene's script: after the title has played for <see cref="waitSeconds"/> of game time it
/// loads the next scene, and at once it fits the rendering quality to the device's memory.
/// </summary>
public class videoOverscript : Behaviour
{
    /// <summary>Below this much memory (MB) the low tier is used.</summary>
    public const int LowMemoryMB = 1200;
    /// <summary>Up to this much memory (MB) the middle tier is used.</summary>
    public const int MiddleMemoryMB = 2048;

    /// <summary>The start-up scene's loading indicator.</summary>
    public GameObject? loading;
    public float waitSeconds = 5f;

    protected override void OnStart()
    {
        StartSequence(LoadNextScene());
        FitQualityToMemory(Device.MemoryMB, Quality.Settings);
        VideoSettings.ApplyRunWide(App.TargetFrameRate);
    }

    private IEnumerator LoadNextScene()
    {
        yield return new WaitSeconds(waitSeconds);
        Scenes.Load(Scenes.CurrentIndex + 1);
    }

    /// <summary>
    /// Below 1200 MB: no shadows, textures at an eighth, no per-pixel lights, the view at 0.65 of its
    /// resolution. From 1201 to 2048 MB: no shadows, textures at a quarter, no per-pixel lights, the view at
    /// 0.8. Exactly 1200 MB, or above 2048 MB: unchanged.
    /// </summary>
    public static void FitQualityToMemory(int memoryMB, QualitySettings quality)
    {
        if (memoryMB < LowMemoryMB) Lower(quality, 0, textureDivisor: 8, resolution: 0.65f);
        else if (memoryMB > LowMemoryMB && memoryMB <= MiddleMemoryMB) Lower(quality, 1, textureDivisor: 4, resolution: 0.8f);
    }

    private static void Lower(QualitySettings quality, int level, int textureDivisor, float resolution)
    {
        var scale = quality.ResolutionScale;
        quality.SetLevel(level);
        quality.Shadows = false;
        quality.TextureDivisor = textureDivisor;
        quality.PixelLights = 0;
        quality.ResolutionScale = scale * resolution;
    }
}
