using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Scenes;
using Microsoft.Data.Sqlite;

namespace Dustline.EndToEnd.Tests;

/// <summary>What the headless runs of the game share: a fresh run booted on a mission, and what a test reads back.</summary>
internal static class Autoplay
{
    public const int Seed = 20261222;

    /// <summary>A fresh run of the whole game on <paramref name="prefs"/>, booted straight into <paramref name="mission"/>.</summary>
    public static HeadlessGame Start(int mission, IPreferenceStore prefs, int seed = Seed, IAnalyticsSink? analytics = null) =>
        HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = SceneCatalogue.Create(),
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
            Prefs = prefs,
            Seed = seed,
            AnalyticsSink = analytics,
        }, rt => SceneCatalogue.Boot(rt, mission));

    public static bool Shown(GameObject? o) => o is not null && o.ActiveInHierarchy;

    /// <summary>The engine service's event names in an analytics database, in the order they were written.</summary>
    public static List<string> EngineEvents(string databasePath)
    {
        using var db = new SqliteConnection($"Data Source={databasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT name FROM events WHERE service = 'engine' ORDER BY id";
        using var rows = query.ExecuteReader();
        var names = new List<string>();
        while (rows.Read()) names.Add(rows.GetString(0));
        return names;
    }
}
