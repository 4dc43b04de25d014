namespace Dustline.Engine;

/// <summary>Where the player's profile, the analytics and the logs live unless the command line says otherwise.</summary>
public static class DataFolder
{
    public const string AppFolderName = "dustline";
    public const string LogsFolderName = "logs";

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

    /// <summary>
    /// Makes the folder ready for a run: creates it and its <c>logs</c> owner-only when they are missing (an
    /// existing folder is made owner-only when <paramref name="ours"/>: the default folder is the game's own,
    /// a folder given on the command line is the user's; <c>logs</c> always is), and checks that a file can
    /// be made in it. Returns null when the folder can be used, otherwise why not.
    /// </summary>
    public static string? Prepare(string folder, bool ours)
    {
        try
        {
            if (File.Exists(folder)) return "it is a file, not a folder";
            OwnerOnly.CreateFolder(folder);
            if (ours && OwnerOnly.Restrict(folder) is { } refused) return refused;
            var logs = Path.Combine(folder, LogsFolderName);
            OwnerOnly.CreateFolder(logs);
            OwnerOnly.Restrict(logs);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            using (new FileStream(probe, OwnerOnly.NewFile(FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message.TrimEnd('.');
        }
    }
}
