using System.Globalization;

namespace Dustline.Engine;

/// <summary>Moves a database file that cannot be used out of the way, with its -wal and -shm companions.</summary>
public static class DamagedFile
{
    private static readonly string[] Companions = ["-wal", "-shm"];

    /// <summary>
    /// Renames <paramref name="path"/> to <c>path.corrupt-YYYYMMDD-HHMMSS</c> (with <c>-2</c>, <c>-3</c>, ...
    /// appended when that name is taken) and its companions to the same name plus <c>-wal</c> / <c>-shm</c>,
    /// so that the moved file still opens with its log. Never overwrites or deletes anything.
    /// Returns the new path of the main file.
    /// </summary>
    public static string MoveAside(string path, DateTime now)
    {
        var stamp = path + ".corrupt-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var aside = n == 1 ? stamp : $"{stamp}-{n}";
            if (Taken(aside)) continue;
            try
            {
                if (File.Exists(path)) File.Move(path, aside, overwrite: false);
            }
            catch (IOException) when (Taken(aside))
            {
                continue; // someone took the name between the check and the move
            }
            foreach (var c in Companions)
                if (File.Exists(path + c)) File.Move(path + c, aside + c, overwrite: false);
            return aside;
        }
    }

    private static bool Taken(string aside)
    {
        if (File.Exists(aside) || Directory.Exists(aside)) return true;
        foreach (var c in Companions)
            if (File.Exists(aside + c)) return true;
        return false;
    }
}
