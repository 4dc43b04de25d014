namespace Dustline.Engine;

/// <summary>The rendering quality the host honours.</summary>
public sealed class QualitySettings
{
    public static readonly string[] LevelNames = ["Low", "Medium", "High"];

    public int Level { get; private set; } = 2;
    public bool Shadows { get; set; } = true;
    /// <summary>Textures are generated at their size divided by this (1, 2 or 4).</summary>
    public int TextureDivisor { get; set; } = 1;
    public int PixelLights { get; set; } = 4;
    /// <summary>The 3D view renders at this share of the window's resolution (0.25 to 1).</summary>
    public float ResolutionScale { get; set; } = 1f;

    /// <summary>Sets a named tier with its matching values.</summary>
    public void SetLevel(int level)
    {
        Level = Math.Clamp(level, 0, LevelNames.Length - 1);
        (Shadows, TextureDivisor, PixelLights, ResolutionScale) = Level switch
        {
            0 => (false, 4, 0, 0.6f),
            1 => (true, 2, 1, 0.8f),
            _ => (true, 1, 4, 1f),
        };
    }
}

/// <summary>The running game's quality settings.</summary>
public static class Quality
{
    public static QualitySettings Settings => GameRuntime.Current.Quality;
    public static int Level => Settings.Level;
    public static void SetLevel(int level) => Settings.SetLevel(level);
}
