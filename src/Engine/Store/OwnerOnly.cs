namespace Dustline.Engine;

/// <summary>
/// Folders (700) and files (600) that only their owner may read, whatever the umask: what the game writes
/// into its data folder. No-ops on Windows, whose folders are the user's own.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Creates the folder (and any missing parents) if it is missing; the folder itself is made owner-only.
    /// An existing folder is left as it is (see <see cref="Restrict"/>).
    /// </summary>
    public static void CreateFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        var parent = Path.GetDirectoryName(Path.GetFullPath(folder));
        if (parent is not null && !Directory.Exists(parent)) Directory.CreateDirectory(parent);
        Directory.CreateDirectory(folder, FolderMode);
        Restrict(folder); // in case it was made by another process in between
    }

    /// <summary>Options that create a file as 600; the caller sets the mode, access and sharing.</summary>
    public static FileStreamOptions NewFile(System.IO.FileMode mode, FileAccess access, FileShare share, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows() && mode != System.IO.FileMode.Open) options.UnixCreateMode = FileMode;
        return options;
    }

    /// <summary>
    /// Takes group and other access away from an existing file or folder of the game's (not through a link). Returns the reason
    /// when that was refused (the caller logs it), null otherwise.
    /// </summary>
    public static string? Restrict(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var isFolder = Directory.Exists(path);
            if (!isFolder && !File.Exists(path)) return null;
            if (new FileInfo(path).LinkTarget is not null) return null; // a link's target is not the game's to change
            if ((File.GetUnixFileMode(path) & ~(isFolder ? FolderMode : FileMode)) != 0)
                File.SetUnixFileMode(path, isFolder ? FolderMode : FileMode);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
