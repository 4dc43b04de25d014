/*
 * Checks how the profile and analytics databases open when their file is damaged, empty, foreign
 * or cannot be created. Most tests plant a file in a temporary folder, open the store or sink over
 * it, then inspect the folder, the debug log and stderr. A damaged file must be renamed with a
 * .corrupt- time stamp, reported once and replaced by a working database. Files that are merely
 * empty or hold other tables must be kept in place without a message.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Dustline.Engine.Tests.Store;

public sealed class DamagedProfileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each name must have a case in Damage; a name without one would leave no profile file, and
    /// the test would fail when reading it.
    /// </summary>
    public static readonly TheoryData<string> Damages = new() { "garbage", "text", "truncated-header", "truncated-half", "wrong-table", "no-key-constraint" };

    /// <summary>
    /// SQLite keeps a write-ahead log and a shared-memory index beside the database. A pattern such
    /// as profile.db.corrupt-* matches their moved copies too, so counts of moved databases filter
    /// them out.
    /// </summary>
    private static bool IsCompanion(string file) => file.EndsWith("-wal", StringComparison.Ordinal) || file.EndsWith("-shm", StringComparison.Ordinal);

    /// <summary>Leaves a profile of the given kind of damage in the folder.</summary>
    private void Damage(string kind)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(folder.Profile, bytes);
                break;
            case "text":
                File.WriteAllText(folder.Profile, "cash=1000\nunlocklevel=3\n");
                break;
            case "truncated-header":
            case "truncated-half":
                // Builds a real profile first. Two thousand keys make it span many pages, and Save
                // followed by closing puts them in the main file, so that cutting it loses real
                // data.
                using (var s = SqlitePreferenceStore.Open(folder.Path))
                {
                    for (var i = 0; i < 2000; i++) s.SetString("key" + i, new string('v', 40));
                    s.Save();
                }
                var full = File.ReadAllBytes(folder.Profile);
                // Sixty bytes is less than SQLite's 100-byte header. Half the file keeps a valid
                // header but lacks pages that it refers to.
                File.WriteAllBytes(folder.Profile, full[..(kind == "truncated-header" ? 60 : full.Length / 2)]);
                break;
            case "wrong-table":
                // A sound database whose prefs table has the wrong columns, so only a check of the
                // schema can reject it.
                Db.Execute(folder.Profile, "CREATE TABLE prefs (name TEXT, data TEXT); INSERT INTO prefs VALUES ('cash', '5')");
                break;
            case "no-key-constraint":
                // The columns have the right names, but nothing keeps key unique, and this too
                // counts as damage.
                Db.Execute(folder.Profile, "CREATE TABLE prefs (key TEXT, kind INTEGER, value); INSERT INTO prefs VALUES ('cash', 1, 5)");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_profile_that_cannot_be_read_is_moved_aside_and_a_fresh_one_started(string kind)
    {
        Damage(kind);
        // Taken before the store opens, to prove later that the moved file is byte for byte the
        // damaged one.
        var original = File.ReadAllBytes(folder.Profile);
        using var log = new DebugLog();
        using var stderr = new StderrCapture();

        using (var store = SqlitePreferenceStore.Open(folder.Path, log))
        {
            Assert.True(store.IsPersistent);
            // Nothing is salvaged: the wrong-table and no-key-constraint profiles hold a cash of
            // 5, yet the fresh one reads 0.
            Assert.Equal(0, store.GetInt("cash"));
            store.SetInt("cash", 300);
        }

        var aside = Assert.Single(Directory.GetFiles(folder.Path, "profile.db.corrupt-*"), f => !IsCompanion(f));
        Assert.Matches(@"profile\.db\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));

        var line = Assert.Single(log.Lines);
        Assert.Contains(folder.Profile, line);
        Assert.Contains(aside, line);
        // The same single line goes to the log and to stderr.
        Assert.Equal(line, Assert.Single(stderr.Lines));

        // The second open finds a healthy profile, so the value persists and the log still has one
        // line.
        using var reopened = SqlitePreferenceStore.Open(folder.Path, log);
        Assert.Equal(300, reopened.GetInt("cash"));
        Assert.Single(log.Lines);
        Assert.Equal("ok", Db.Scalar(folder.Profile, "PRAGMA quick_check"));
    }

    [Fact]
    public void The_log_companions_move_with_the_damaged_profile()
    {
        File.WriteAllText(folder.Profile, "not a database");
        File.WriteAllText(folder.Profile + "-wal", "wal bytes");
        File.WriteAllText(folder.Profile + "-shm", "shm bytes");

        // Opening is enough to trigger the move; no read or write is needed.
        using (SqlitePreferenceStore.Open(folder.Path, new DebugLog())) { }

        var aside = Assert.Single(Directory.GetFiles(folder.Path, "profile.db.corrupt-*"), f => !IsCompanion(f));
        Assert.Equal("wal bytes", File.ReadAllText(aside + "-wal"));
        Assert.True(File.Exists(aside + "-shm")); // SQLite rebuilds the shared-memory index on every open; its bytes are not kept
        // Apart from moved files and companions, only the fresh profile may remain.
        Assert.Equal(new[] { "profile.db" }, folder.Files().Where(f => !f.Contains(".corrupt-")).Where(f => !IsCompanion(f)));
    }

    [Fact]
    public void A_profile_damaged_again_in_the_same_second_gets_its_own_name()
    {
        var log = new DebugLog();
        // The rounds usually fall within one second, where the time stamp alone would give the
        // same name. Each round damages the fresh profile left by the one before.
        for (var round = 0; round < 3; round++)
        {
            File.WriteAllText(folder.Profile, $"damage {round}");
            using (SqlitePreferenceStore.Open(folder.Path, log)) { }
        }
        var asides = Directory.GetFiles(folder.Path, "profile.db.corrupt-*").Where(f => !IsCompanion(f)).ToArray();
        Assert.Equal(3, asides.Length);
        // Sorted by content, because the order in which GetFiles returns names is not guaranteed.
        Assert.Equal(new[] { "damage 0", "damage 1", "damage 2" }, asides.Select(File.ReadAllText).Order());
        Assert.Equal(3, log.Lines.Count);
    }

    [Fact]
    public void Moving_aside_never_overwrites_an_earlier_file()
    {
        var at = new DateTime(2025, 3, 1, 14, 5, 9);
        var taken = folder.Profile + ".corrupt-20250301-140509";
        File.WriteAllText(taken, "earlier");
        // Only the companion of the -2 name exists, not the database itself. That is enough to
        // rule the name out, since moving a log there would overwrite this one.
        File.WriteAllText(folder.Profile + ".corrupt-20250301-140509-2-wal", "earlier wal");
        File.WriteAllText(folder.Profile, "now");

        var aside = DamagedFile.MoveAside(folder.Profile, at);

        // The plain name and -2 are both taken, so the search ends at -3.
        Assert.Equal(folder.Profile + ".corrupt-20250301-140509-3", aside);
        Assert.Equal("now", File.ReadAllText(aside));
        Assert.Equal("earlier", File.ReadAllText(taken));
        Assert.Equal("earlier wal", File.ReadAllText(folder.Profile + ".corrupt-20250301-140509-2-wal"));
        Assert.False(File.Exists(folder.Profile));
    }

    [Fact]
    public void An_empty_file_is_an_empty_profile_not_a_damaged_one()
    {
        // SQLite treats a zero-length file as a new database, so there is nothing to move aside or
        // report.
        File.WriteAllBytes(folder.Profile, []);
        var log = new DebugLog();
        using var store = SqlitePreferenceStore.Open(folder.Path, log);
        store.SetInt("unlocklevel", 0);
        Assert.True(store.HasKey("unlocklevel"));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_profile_of_other_tables_gains_its_own_and_keeps_theirs()
    {
        // A valid database without a prefs table differs from one whose prefs table is wrong: the
        // table is added and the file stays.
        Db.Execute(folder.Profile, "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('keep me')");
        var log = new DebugLog();
        using (var store = SqlitePreferenceStore.Open(folder.Path, log)) store.SetInt("cash", 9);
        Assert.Empty(log.Lines);
        Assert.Equal("keep me", Db.Scalar(folder.Profile, "SELECT text FROM notes"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_leaves_a_profile_in_memory_with_one_message()
    {
        // An ordinary file stands where a parent folder is needed, so creating the data folder
        // fails.
        var blocker = Path.Combine(folder.Path, "file");
        File.WriteAllText(blocker, "in the way");
        var log = new DebugLog();
        using var stderr = new StderrCapture();

        using var store = SqlitePreferenceStore.Open(Path.Combine(blocker, "data"), log);

        Assert.False(store.IsPersistent);
        // Writes, deletes and Save must all work in memory without throwing or adding a second
        // message.
        store.SetInt("cash", 50);
        store.SetString("weapon1", "unlocked");
        store.DeleteKey("weapon1");
        store.Save();
        Assert.Equal(50, store.GetInt("cash"));
        Assert.False(store.HasKey("weapon1"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(Path.Combine(blocker, "data", "profile.db"), line);
        Assert.Single(stderr.Lines);
    }

    [Fact]
    public void A_damaged_analytics_file_is_moved_aside_and_a_fresh_one_records()
    {
        // Five thousand # characters have no SQLite header, so the file cannot be opened as a
        // database.
        File.WriteAllBytes(folder.Analytics, Encoding.UTF8.GetBytes(new string('#', 5000)));
        var log = new DebugLog();
        using var stderr = new StderrCapture();

        using (var sink = new SqliteAnalyticsSink(folder.Path, log))
            sink.Append(new DateTime(2025, 1, 2, 3, 4, 5, 6), "engine", "MainMenu");

        var aside = Assert.Single(Directory.GetFiles(folder.Path, "analytics.db.corrupt-*"), f => !IsCompanion(f));
        var line = Assert.Single(log.Lines);
        Assert.Contains(folder.Analytics, line);
        Assert.Contains(aside, line);
        Assert.Single(stderr.Lines);
        // The event that met the damaged file is not lost: it is in the fresh one at the usual
        // path.
        Assert.Equal(1L, Db.Scalar(folder.Analytics, "SELECT count(*) FROM events WHERE name = 'MainMenu'"));
        Assert.Matches(new Regex(@"^analytics\.db\.corrupt-\d{8}-\d{6}$"), Path.GetFileName(aside));
    }
}
