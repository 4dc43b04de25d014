namespace Dustline.Engine.Tests.Store;

/// <summary>Trouble that starts while the profile is open: a file held by another writer, a file damaged underneath.</summary>
public sealed class FailureWhileRunningTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_write_blocked_by_another_writer_is_kept_and_written_with_the_next_change()
    {
        var log = new DebugLog();
        using var store = SqlitePreferenceStore.Open(folder.Path, log);
        store.SetInt("cash", 100);

        using (var other = Db.Connect(folder.Profile))
        {
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();

            store.SetInt("cash", 300); // waits out the busy timeout, then keeps the value
            Assert.Equal(300, store.GetInt("cash"));
            Assert.Single(log.Lines, l => l.Contains("failed") && l.Contains(folder.Profile));

            hold.CommandText = "ROLLBACK";
            hold.ExecuteNonQuery();
        }

        store.SetString("weapon1", "unlocked");
        Assert.Equal(2, log.Lines.Count); // the failure, then that the profile is written again
        using var reopened = SqlitePreferenceStore.Open(folder.Path);
        Assert.Equal(300, reopened.GetInt("cash"));
        Assert.Equal("unlocked", reopened.GetString("weapon1"));
    }

    [Fact]
    public void A_profile_damaged_underneath_a_running_store_is_moved_aside_and_play_goes_on()
    {
        var log = new DebugLog();
        using var store = SqlitePreferenceStore.Open(folder.Path, log);
        for (var i = 0; i < 500; i++) store.SetString("key" + i, new string('v', 60));
        store.Save();

        // Scribble over every page but the first (the header and the table list), then let another
        // connection commit so that the store must read the pages again.
        using (var file = new FileStream(folder.Profile, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            file.Position = 4096;
            var junk = new byte[file.Length - 4096];
            new Random(3).NextBytes(junk);
            file.Write(junk);
        }
        Db.Execute(folder.Profile, "PRAGMA user_version = 7");

        Assert.Equal("", store.GetString("key10")); // the fresh profile has no such key
        store.SetInt("cash", 40);

        Assert.Single(log.Lines, l => l.Contains(folder.Profile) && l.Contains(".corrupt-"));
        Assert.NotEmpty(Directory.GetFiles(folder.Path, "profile.db.corrupt-*"));
        using var reopened = SqlitePreferenceStore.Open(folder.Path);
        Assert.Equal(40, reopened.GetInt("cash"));
    }
}
