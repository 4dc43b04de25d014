using Dustline.Scenes;
using Microsoft.Data.Sqlite;

namespace Dustline.Desktop;

/// <summary>Start-up work that needs neither the window nor the data folder, done on a worker while they are made ready.</summary>
internal static class StartupWork
{
    /// <summary>Checks the content files (every fault, one line each) and loads the database library the profile opens with.</summary>
    public static IReadOnlyList<string> Run()
    {
        var faults = ContentCheck.Run();
        if (faults.Count == 0) WarmDatabase();
        return faults;
    }

    // An in-memory database touches no file: it only loads and starts the native library.
    private static void WarmDatabase()
    {
        using var db = new SqliteConnection("Data Source=:memory:");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT 1";
        cmd.ExecuteScalar();
    }
}
