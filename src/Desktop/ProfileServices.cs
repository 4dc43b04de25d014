/*
 * Names a default data folder under the local application data directory, which is created if
 * missing, and supplies an in-memory profile and no analytics, whatever folder is passed.
 */
using Dustline.Engine;

namespace Dustline.Desktop;

/// <summary>The player's data folder, profile and analytics database.</summary>
internal static class ProfileServices
{
    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Dustline");

    public static IPreferenceStore OpenProfile(string dataDir, DebugLog log) => new MemoryPreferenceStore();

    public static IAnalyticsSink? OpenAnalytics(string dataDir) => null;
}
