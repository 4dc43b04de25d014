using System.Reflection;

namespace Dustline.Engine;

/// <summary>What one run of the application is given.</summary>
public sealed class RuntimeOptions
{
    public required SceneRegistry Scenes { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>The player's profile; an in-memory store when none is given.</summary>
    public IPreferenceStore? Prefs { get; init; }
    public IAnalyticsSink? AnalyticsSink { get; init; }
    public IClock Clock { get; init; } = new SystemClock();
    public int? DeviceMemoryMB { get; init; }
    public ILinkOpener LinkOpener { get; init; } = new RecordingLinkOpener();
    public string AppIdentifier { get; init; } = "com.dustline.game";
    /// <summary>The folder of the profile, the logs and the analytics; null for none.</summary>
    public string? DataDir { get; init; }
    public DebugLog? Log { get; init; }
    /// <summary>Assemblies whose class-wide fields start fresh with each run.</summary>
    public IReadOnlyList<Assembly> ClassWideAssemblies { get; init; } = [];
    /// <summary>Whether the run has a window (drawing, sound) or is headless.</summary>
    public bool Headless { get; init; } = true;
}
