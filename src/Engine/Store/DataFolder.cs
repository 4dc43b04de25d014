namespace Dustline.Engine;

/// <summary>Where the player's profile, the analytics and the logs live unless the command line says otherwise.</summary>
public static class DataFolder
{
    public const string AppFolderName = "dustline";

    /// <summary>$XDG_DATA_HOME/dustline when that variable holds an absolute path, else ~/.local/share/dustline.</summary>
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolderName);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
