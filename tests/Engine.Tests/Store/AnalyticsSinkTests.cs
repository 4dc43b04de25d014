/*
 * Checks that SqliteAnalyticsSink stores each appended event as one row, alone, under contention
 * and inside a running game. The tests write through the sink, then read the file back over a
 * separate connection from the Db helper. Sinks and runtimes are closed before the file is read,
 * and each test has its own temporary folder, removed in Dispose.
 */
namespace Dustline.Engine.Tests.Store;

public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Events_are_rows_with_local_time_to_the_millisecond_service_and_name()
    {
        using (var sink = new SqliteAnalyticsSink(folder.Path))
        {
            sink.Append(new DateTime(2025, 3, 1, 14, 5, 9, 42), "engine", "MainMenu");
            sink.Append(new DateTime(2025, 12, 31, 23, 59, 59, 999), "sdk", "level_1_start");
        }

        // Joins the column names into one string, so an added, missing or renamed column fails
        // here.
        Assert.Equal("id,at,service,name", Db.Scalar(folder.Analytics, "SELECT group_concat(name) FROM pragma_table_info('events')"));
        using var c = Db.Connect(folder.Analytics);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, at, service, name FROM events ORDER BY id";
        using var r = cmd.ExecuteReader();
        // Rows are read in id order, which must match the order of the Append calls, with ids
        // starting at 1.
        var rows = new List<(long, string, string, string)>();
        while (r.Read()) rows.Add((r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)));
        Assert.Equal(new[]
        {
            (1L, "2025-03-01T14:05:09.042", "engine", "MainMenu"),
            (2L, "2025-12-31T23:59:59.999", "sdk", "level_1_start"),
        }, rows);
    }

    [Fact]
    public void Events_from_many_threads_at_once_are_all_kept()
    {
        const int threads = 8, each = 250;
        using (var sink = new SqliteAnalyticsSink(folder.Path))
        {
            // The barrier holds each thread until all eight have arrived, so the appends really
            // overlap.
            var start = new Barrier(threads);
            Threads.RunAll(Enumerable.Range(0, threads).Select(t => (Action)(() =>
            {
                start.SignalAndWait();
                // Thread and index make each name unique, such as t3-e17.
                for (var i = 0; i < each; i++) sink.Append(DateTime.Now, t % 2 == 0 ? "engine" : "sdk", $"t{t}-e{i}");
            })).ToArray());
        }

        // Expects 8 × 250 = 2000. The distinct count reveals lost events, and the plain count
        // below also reveals duplicates. The cast matters because SQLite integers come back as
        // long.
        Assert.Equal((long)threads * each, Db.Scalar(folder.Analytics, "SELECT count(DISTINCT name) FROM events"));
        Assert.Equal((long)threads * each, Db.Scalar(folder.Analytics, "SELECT count(*) FROM events"));
        Assert.Equal("ok", Db.Scalar(folder.Analytics, "PRAGMA integrity_check"));
    }

    [Fact]
    public void A_running_game_records_its_custom_events_beside_the_profile()
    {
        var scenes = new SceneRegistry().Add(0, "Empty", () => { });
        using (var rt = new GameRuntime(new RuntimeOptions
        {
            Scenes = scenes,
            Prefs = SqlitePreferenceStore.Open(folder.Path),
            AnalyticsSink = new SqliteAnalyticsSink(folder.Path),
            Clock = new ManualClock(new DateTime(2025, 6, 7, 8, 9, 10, 11)),
        }))
        {
            // The event and the preference go through static entry points, so the runtime must be
            // booted first.
            rt.Boot(0);
            EngineAnalytics.CustomEvent("MainMenu");
            Prefs.SetInt("cash", 10);
            rt.Frame(1f / 60f);
        }

        // The time comes from the manual clock given in the options, which makes the exact text
        // predictable.
        Assert.Equal("2025-06-07T08:09:10.011 engine MainMenu", Db.Scalar(folder.Analytics, "SELECT at || ' ' || service || ' ' || name FROM events"));
        Assert.Equal(10L, Db.Scalar(folder.Profile, "SELECT value FROM prefs WHERE key = 'cash'"));
    }

    [Fact]
    public void An_event_after_the_sink_closed_is_dropped_quietly()
    {
        var sink = new SqliteAnalyticsSink(folder.Path);
        sink.Dispose();
        // Must not throw; the count below shows that nothing was written either.
        sink.Append(DateTime.Now, "sdk", "late");
        Assert.Equal(0L, Db.Scalar(folder.Analytics, "SELECT count(*) FROM events"));
    }
}
