/*
 * Checks DebugLog with and without a file behind it. With a file, tests cover rotation while
 * writing, rotation on opening and the switch to memory when writing fails. Without one, lines are
 * only kept in memory, and announcements also reach the console. File tests use a logs subfolder
 * of a temporary folder.
 */
namespace Dustline.Engine.Tests.Store;

/// <summary>The debug log's file: rotated by size, and never a reason for the game to stop.</summary>
public sealed class DebugLogTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string LogPath => Path.Combine(folder.Path, "logs", "debug.log");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The four-digit number gives all lines the same length and shows any gap or reordering.
    /// </summary>
    private static string Line(int i) => $"line {i:D4} of the run, padded to a fair length";

    [Fact]
    public void A_full_file_is_rotated_keeping_three_old_ones_and_the_newest_lines_in_order()
    {
        // A stored line takes about 70 bytes, so a file holds about 14 and 200 lines force many
        // rotations.
        using (var log = new DebugLog(LogPath, maxFileBytes: 1000))
            for (var i = 0; i < 200; i++) log.Write(Line(i));

        var files = Directory.GetFiles(Path.GetDirectoryName(LogPath)!).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["debug.log", "debug.log.1", "debug.log.2", "debug.log.3"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(folder.Path, "logs", f)).Length, 1, 1000));
        // A higher number is an older file, so reading 3, 2, 1 and then the current file gives the
        // lines in writing order. The slice drops the 24 characters that the log puts before each
        // message.
        var kept = new[] { 3, 2, 1 }.Select(n => DebugLog.OldFile(LogPath, n)).Append(LogPath)
            .SelectMany(File.ReadLines).Select(l => l[24..]).ToList();
        Assert.Equal(Enumerable.Range(200 - kept.Count, kept.Count).Select(Line), kept);
    }

    [Fact]
    public void A_file_already_over_the_size_is_rotated_when_the_log_opens()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        File.WriteAllText(LogPath, new string('x', 2000) + "\n");
        using (var log = new DebugLog(LogPath, maxFileBytes: 1000)) log.Write("fresh");
        // The 2000 characters and their newline moved whole into the first old file.
        Assert.Equal(2001, new FileInfo(DebugLog.OldFile(LogPath, 1)).Length);
        Assert.EndsWith(" fresh", File.ReadAllText(LogPath).TrimEnd());
    }

    [Theory]
    [InlineData("full disk")]
    [InlineData("folder removed")]
    public void A_file_that_stops_taking_lines_is_reported_once_and_the_log_goes_on_in_memory(string fault)
    {
        var console = new StringWriter();
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        // On Linux, /dev/full opens normally but fails each write with a no-space error.
        if (fault == "full disk") File.CreateSymbolicLink(LogPath, "/dev/full");
        using var log = new DebugLog(LogPath, maxFileBytes: 1000, console: console);
        for (var i = 0; i < 100; i++)
        {
            log.Write(Line(i));
            // Deleted after eleven lines, while the log has the file open.
            if (i == 10 && fault == "folder removed") Directory.Delete(Path.GetDirectoryName(LogPath)!, recursive: true);
        }

        Assert.False(log.WritesFile);
        // Memory keeps all the lines, including those the file refused.
        Assert.Equal(100, log.Lines.Count);
        var said = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The debug log {LogPath} is no longer written (", said);
        Assert.EndsWith("); the game goes on, and what the file holds is kept.", said);
    }

    [Fact]
    public void A_log_in_memory_only_keeps_its_lines_and_announces_to_the_console()
    {
        var console = new StringWriter();
        using var log = new DebugLog(console: console);
        log.Write("a");
        log.Announce("b");
        Assert.Equal(["a", "b"], log.Lines);
        Assert.Equal("b", console.ToString().Trim());
        Assert.Null(log.FilePath);
    }
}
