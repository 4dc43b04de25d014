/*
 * Opens several stores on one SQLite profile, in this process and through child processes, and
 * checks that every write can be read afterwards. Each test writes through its stores or children,
 * then reads the keys back through a store, in the concurrent tests a fresh one opened by
 * AssertAllWritten. Concurrent writers use their own key prefixes, so a lost write shows up as a
 * missing key. Children report progress as lines on standard output, and a test must read those
 * lines before it kills the child or waits for its exit.
 */
using System.Globalization;

namespace Dustline.Engine.Tests.Store;

/// <summary>
/// Two copies of the game on one data folder, as two stores in this process and as other processes,
/// including one killed with SIGKILL: nothing is corrupted, nothing committed is lost, nothing throws.
/// </summary>
public sealed class SharedProfileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Two_stores_on_one_file_see_each_others_writes()
    {
        using var first = SqlitePreferenceStore.Open(folder.Path);
        using var second = SqlitePreferenceStore.Open(folder.Path);

        first.SetInt("cash", 700);
        // No Save comes between the write and this read, so a write must be visible to the other
        // store as soon as the setter returns.
        Assert.Equal(700, second.GetInt("cash"));
        second.SetInt("cash", 650);
        second.SetString("weapon4", "unlocked");
        Assert.Equal(650, first.GetInt("cash"));
        Assert.Equal("unlocked", first.GetString("weapon4"));
        first.DeleteKey("weapon4");
        Assert.False(second.HasKey("weapon4"));
        first.Save();
        second.Save();
    }

    [Fact]
    public void Two_stores_writing_at_once_from_two_threads_keep_every_write()
    {
        const int perWriter = 400;
        var log = new DebugLog();
        using (var a = SqlitePreferenceStore.Open(folder.Path, log))
        using (var b = SqlitePreferenceStore.Open(folder.Path, log))
        {
            // Both threads wait at the barrier until the other arrives, so neither can finish its
            // writes before the other begins.
            var start = new Barrier(2);
            void Write(IPreferenceStore s, string prefix)
            {
                start.SignalAndWait();
                for (var i = 0; i < perWriter; i++)
                {
                    // The prefixed keys do not overlap and must all survive. "shared" is written
                    // by both threads and may end with either one's value, so it only adds
                    // contention and is left out of the final count.
                    s.SetInt(prefix + i, i);
                    s.SetInt("shared", i);
                    if (i % 50 == 0) s.Save();
                }
            }
            // RunAll rethrows a failure from either thread here, so an exception in a writer fails
            // the test instead of being lost with its thread.
            Threads.RunAll(() => Write(a, "a"), () => Write(b, "b"));
        }

        // A save that meets the other copy's write mid-checkpoint says so and finishes at the next save;
        // nothing else may be reported.
        Assert.DoesNotContain(log.Lines, l => !l.Contains("could not finish because another copy of the game is using it"));
        AssertAllWritten(["a", "b"], perWriter);
    }

    [Fact]
    public void Values_written_by_a_process_killed_right_after_are_all_there()
    {
        // The arguments after the folder come in threes: kind, key and value.
        using (var child = ChildProcess.Start("write", folder.Path,
                   "int", "cash", "1250",
                   "int", "unlocklevel", "7",
                   "float", "sensitivity", "0.75",
                   "float", "RangeUpgradePrice2", "2000",
                   "text", "weapon3", "unlocked",
                   "text", "LastRewardDate", "638712345678901234"))
        {
            // Waiting for this line makes sure the writes were reported before the kill; without
            // it the child could die before writing anything.
            Assert.Equal("written", child.ReadLine());
            child.Kill();
        }

        // SQLite deletes the -wal file when the last connection closes cleanly, so finding it
        // proves that the values below are recovered from a database left open.
        Assert.True(File.Exists(folder.Profile + "-wal")); // nobody closed the database
        var log = new DebugLog();
        using var store = SqlitePreferenceStore.Open(folder.Path, log);
        Assert.Equal(1250, store.GetInt("cash"));
        Assert.Equal(7, store.GetInt("unlocklevel"));
        Assert.Equal(0.75f, store.GetFloat("sensitivity", 1f));
        Assert.Equal(2000f, store.GetFloat("RangeUpgradePrice2", 500f));
        Assert.Equal("unlocked", store.GetString("weapon3"));
        Assert.Equal("638712345678901234", store.GetString("LastRewardDate", "0"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_process_killed_in_the_middle_of_its_writes_loses_none_it_reported()
    {
        int lastReported;
        using (var child = ChildProcess.Start("burst", folder.Path, "k", "-1"))
        {
            var line = "";
            // Only the last of the 300 lines is kept. The child may have written more by the time
            // it is killed, but those writes are not checked.
            for (var n = 0; n < 300; n++) line = child.ReadLine();
            child.Kill();
            // Cuts off the six characters of "wrote " and parses the rest, so "wrote 12" gives 12.
            lastReported = int.Parse(line["wrote ".Length..], CultureInfo.InvariantCulture);
        }

        var log = new DebugLog();
        using var store = SqlitePreferenceStore.Open(folder.Path, log);
        // The range includes lastReported, since that write was reported too. The default -1
        // equals no i, so a missing key fails.
        for (var i = 0; i <= lastReported; i++) Assert.Equal(i, store.GetInt("k" + i, -1));
        Assert.Empty(log.Lines);
        Assert.Equal("ok", Db.Scalar(folder.Profile, "PRAGMA integrity_check"));
    }

    [Fact]
    public void Two_processes_and_this_one_writing_at_once_keep_every_write()
    {
        const int perWriter = 300;
        var arg = perWriter.ToString(CultureInfo.InvariantCulture);
        using var one = ChildProcess.Start("burst", folder.Path, "p", arg);
        using var two = ChildProcess.Start("burst", folder.Path, "q", arg);
        using (var mine = SqlitePreferenceStore.Open(folder.Path))
        {
            for (var i = 0; i < perWriter; i++)
            {
                mine.SetInt("r" + i, i);
                if (i % 100 == 0) mine.Save();
            }
        }
        // Output is read to its last line before waiting for the exit, because a child blocked on
        // a full output pipe would not end.
        one.ReadUntil("done");
        two.ReadUntil("done");
        Assert.Equal(0, one.WaitForExit());
        Assert.Equal(0, two.WaitForExit());
        Assert.Equal("", one.StandardError + two.StandardError);

        AssertAllWritten(["p", "q", "r"], perWriter);
    }

    private void AssertAllWritten(string[] prefixes, int perWriter)
    {
        using var store = SqlitePreferenceStore.Open(folder.Path);
        foreach (var prefix in prefixes)
            for (var i = 0; i < perWriter; i++) Assert.Equal(i, store.GetInt(prefix + i, -1));
        // The count also catches stray rows that the key-by-key reads would miss: two prefixes of
        // 400 must give exactly 800. The cast to long matters because SQLite returns count(*) as a
        // boxed long, which does not equal a boxed int.
        Assert.Equal((long)prefixes.Length * perWriter, Db.Scalar(folder.Profile, "SELECT count(*) FROM prefs WHERE key <> 'shared'"));
        Assert.Equal("ok", Db.Scalar(folder.Profile, "PRAGMA integrity_check"));
    }
}
