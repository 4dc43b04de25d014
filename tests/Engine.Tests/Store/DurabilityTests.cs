/*
 * Checks when preference writes become durable and who may read the files. A second connection, a
 * copied database file or a reopened store shows what is really on disk, apart from what the
 * writing store holds in memory. Several tests keep the store open on purpose while they look,
 * because closing could itself complete the work under test.
 */
namespace Dustline.Engine.Tests.Store;

/// <summary>What reaches the file when: every write at once, the whole profile in the main file after Save.</summary>
public sealed class DurabilityTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_write_is_committed_before_the_call_returns()
    {
        using var store = SqlitePreferenceStore.Open(folder.Path);
        store.SetInt("cash", 1200);
        store.SetString("weapon2", "unlocked");
        store.DeleteKey("weapon2");

        // A second connection sees only what is committed.
        Assert.Equal(1200L, Db.Scalar(folder.Profile, "SELECT value FROM prefs WHERE key = 'cash' AND kind = 1"));
        // The deletion is visible outside as well, not only the insertions.
        Assert.Equal(0L, Db.Scalar(folder.Profile, "SELECT count(*) FROM prefs WHERE key = 'weapon2'"));
    }

    [Fact]
    public void After_save_the_main_file_alone_holds_the_profile()
    {
        // Stays open through the copy below, so only Save can have moved the data into the main
        // file.
        using var store = SqlitePreferenceStore.Open(folder.Path);
        // The prices cycle through 500, 1000, 2000 and 4000. Index 3 gives 500 × 8 = 4000, and
        // index 48 gives 500 again since 48 % 4 is 0.
        for (var i = 0; i < 50; i++) store.SetFloat("DamageUpgradePrice" + i, 500f * (1 << (i % 4)));
        store.SetInt("user", 1);
        store.Save();

        // Copy the database file without its log, as a power cut after Save would leave it.
        using var copy = new TempFolder();
        File.Copy(folder.Profile, copy.Profile);
        using var fromCopy = SqlitePreferenceStore.Open(copy.Path);
        Assert.Equal(1, fromCopy.GetInt("user"));
        Assert.Equal(4000f, fromCopy.GetFloat("DamageUpgradePrice3"));
        Assert.Equal(500f, fromCopy.GetFloat("DamageUpgradePrice48"));
    }

    [Fact]
    public void Write_ahead_logging_is_on()
    {
        using var store = SqlitePreferenceStore.Open(folder.Path);
        store.SetInt("cash", 1);
        Assert.Equal("wal", Db.Scalar(folder.Profile, "PRAGMA journal_mode"));
        // SQLite normally removes the log when the last connection closes, so this is checked
        // while the store is open.
        Assert.True(File.Exists(folder.Profile + "-wal"));
    }

    [Fact]
    public void Values_outlive_the_store_that_wrote_them()
    {
        // Each block closes its store before the next one opens, so values can only pass through
        // the file.
        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            store.SetInt("currentlevel", 26);
            store.SetFloat("sensitivity", 0.35f);
            store.SetString("LastRewardDate", "638700000000000000");
        }
        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            Assert.Equal(26, store.GetInt("currentlevel"));
            // The fallback of 1 differs from the stored 0.35, so a lost key would not go
            // unnoticed.
            Assert.Equal(0.35f, store.GetFloat("sensitivity", 1f));
            Assert.Equal("638700000000000000", store.GetString("LastRewardDate", "0"));
            store.SetInt("currentlevel", 3);
        }
        using var third = SqlitePreferenceStore.Open(folder.Path);
        Assert.Equal(3, third.GetInt("currentlevel"));
    }

    [Fact]
    public void A_closed_store_refuses_further_use()
    {
        var store = SqlitePreferenceStore.Open(folder.Path);
        store.Dispose();
        // A second Dispose must do nothing rather than throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("cash", 1));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("cash"));
    }

    [Fact]
    public void A_new_data_folder_and_its_files_belong_to_the_owner_only()
    {
        // Unix file modes are not supported on Windows.
        if (OperatingSystem.IsWindows()) return;
        // Neither level exists yet, so opening the store has to create both.
        var dir = Path.Combine(folder.Path, "new", "dustline");
        using var store = SqlitePreferenceStore.Open(dir);
        using var sink = new SqliteAnalyticsSink(dir);
        // One write to each database, with both still open, makes sure the -wal and -shm files
        // exist when their modes are read.
        store.SetInt("cash", 1);
        sink.Append(DateTime.Now, "engine", "Start");

        const UnixFileMode ownerRw = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // The folder also needs the execute bit, without which its owner could not enter it: 0700
        // for the folder, 0600 for the files.
        Assert.Equal(ownerRw | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        foreach (var file in new[] { "profile.db", "profile.db-wal", "profile.db-shm", "analytics.db", "analytics.db-wal", "analytics.db-shm" })
            Assert.Equal(ownerRw, File.GetUnixFileMode(Path.Combine(dir, file)));
    }

    [Fact]
    public void Existing_files_open_to_others_are_narrowed_to_the_owner()
    {
        if (OperatingSystem.IsWindows()) return;
        using (var store = SqlitePreferenceStore.Open(folder.Path)) store.SetInt("cash", 5);
        // This is mode 0646: the group can read the file, and others can read and write it.
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
        File.SetUnixFileMode(folder.Profile, open);

        // Opening narrows the mode and must leave the stored value intact.
        using var again = SqlitePreferenceStore.Open(folder.Path);
        Assert.Equal(5, again.GetInt("cash"));
        again.SetInt("cash", 6);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.Profile));
        // The log holds committed rows too, so it must be as private as the main file.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.Profile + "-wal"));
    }
}
