/*
 * Runs the whole program headless against paths that cannot be used or written, and checks which
 * of two outcomes follows. A path that cannot serve its option ends the run with a usage error
 * before the game starts; a folder or file that fails on writing costs one sentence on stderr
 * while the script plays to its end. The tests provoke real failures from the system with /proc,
 * /dev/full and a plain file used as a folder. A last test checks the permissions of what the game
 * writes, which needs the process-wide umask and XDG_DATA_HOME to be changed and restored.
 */
using System.Runtime.InteropServices;
using Dustline.Engine.Hosting;

namespace Dustline.Desktop.Tests.Program;

/// <summary>Runs of the program against data folders and files that refuse to be written: the game goes on, or stops at once with one sentence.</summary>
public partial class DataFolderRunTests
{
    /// <summary>
    /// Sets a preference, lets 0.5 s of game time pass, then checks and prints it. Success together
    /// with the printed line shows that the profile worked during the run, even if only in memory.
    /// </summary>
    private const string Profile = "pref int cash 25\nwait 0.5\nexpect pref cash == 25\nprint pref cash\n";

    /// <summary>
    /// FILE and FOLDER stand for paths that exist only once the test has its temporary folder; Fill
    /// puts them into the option and the message alike.
    /// </summary>
    public static TheoryData<string, string> RefusedPaths => new()
    {
        { "--data-dir=FILE", "--data-dir needs a folder, and FILE is a file" },
        { "--frame-log=FOLDER", "the frame log FOLDER cannot be written: FOLDER is a folder, not a file" },
        { "--frame-log=/proc/dustline-none/frames.csv", "the frame log /proc/dustline-none/frames.csv cannot be written" },
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void Paths_that_cannot_serve_are_usage_errors_before_the_game_starts(string option, string message)
    {
        using var dir = new TempFolder();
        var file = dir.Write("taken", "a file, not a folder");
        Directory.CreateDirectory(dir.Path("folder"));
        string Fill(string s) => s.Replace("FILE", file).Replace("FOLDER", dir.Path("folder"));
        var args = new List<string> { "--headless", Fill(option) };
        // An option may be given only once, so the row that tests --data-dir itself must not get a
        // second one.
        if (!option.StartsWith("--data-dir", StringComparison.Ordinal)) args.AddRange(["--data-dir", dir.Path("data")]);
        var (code, _, stderr) = Run(args.ToArray());
        Assert.Equal(ExitCodes.Usage, code);
        // Only the start is compared, as the usage or the system's reason may follow.
        Assert.StartsWith($"dustline: {Fill(message)}", stderr);
        Assert.False(Directory.Exists(dir.Path("data")), "the game must not have started");
    }

    public static TheoryData<string> UnwritableFolders => new()
    {
        "UNDER-A-FILE/data",          // cannot be made
        "/proc",                      // exists, takes no file, even from root
        "/proc/dustline-none/data",   // cannot be made
    };

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void A_data_folder_that_cannot_be_written_plays_on_in_memory_with_one_sentence(string folder)
    {
        using var dir = new TempFolder();
        // For the first row this gives a path below a plain file, where no folder can be made. The
        // other rows lack the placeholder and stay as they are.
        var path = folder.Replace("UNDER-A-FILE", dir.Write("taken", "a file"));
        var script = dir.Write("run.txt", Profile);
        var (code, stdout, stderr) = Run(["--headless", "--data-dir", path, "--script", script]);
        Assert.True(code == ExitCodes.Success, stderr);
        Assert.Equal("pref cash = 25", stdout.Trim());
        // Exactly one non-empty line may be on stderr, so a second warning, for instance one for
        // each file that cannot be written, fails here.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The text in the brackets is the system's reason and differs between rows, so only what
        // stands before and after it is compared.
        Assert.StartsWith($"Dustline cannot write to its data folder {path} (", line);
        Assert.EndsWith("), so nothing of this run will be kept: the profile, the analytics and the log stay in memory until the game ends.", line.TrimEnd());
        Assert.False(Directory.Exists(Path.Combine(path, "logs")));
    }

    /// <summary>
    /// Each row breaks one file: either a file in the data folder, named first, or the frame log,
    /// given as an option. An empty string means that this way is not used, and DATA stands for the
    /// data folder.
    /// </summary>
    public static TheoryData<string, string, string> FailingWrites => new()
    {
        { "logs/debug.log", "", "The debug log DATA/logs/debug.log is no longer written (No space left on device" },
        { "analytics.db", "", "The analytics file DATA/analytics.db cannot be opened (database or disk is full); this run's events are not recorded." },
        { "profile.db", "", "The profile DATA/profile.db cannot be opened (database or disk is full); this run's progress is kept in memory only" },
        { "", "--frame-log=/dev/full", "The frame log /dev/full is no longer written (No space left on device" },
    };

    /// <summary>Each file the game writes, on a full disk (<c>/dev/full</c>): the run goes on and says so once.</summary>
    [Theory]
    [MemberData(nameof(FailingWrites))]
    public void A_write_that_fails_says_so_once_and_the_run_goes_on(string linkedFile, string option, string sentence)
    {
        using var dir = new TempFolder();
        var data = dir.Path("data");
        // The folder is made beforehand because a link at logs/debug.log needs its parent to
        // exist.
        Directory.CreateDirectory(Path.Combine(data, "logs"));
        // Opening the link opens /dev/full, where every write fails with "no space left", so the
        // game meets a full disk at just this file.
        if (linkedFile.Length > 0) File.CreateSymbolicLink(Path.Combine(data, linkedFile), "/dev/full");
        // The extra 2 s of game time come after the profile steps and give a repeated warning the
        // chance to show up.
        var script = dir.Write("run.txt", Profile + "wait 2\n");
        var args = new List<string> { "--headless", "--data-dir", data, "--script", script };
        if (option.Length > 0) args.Add(option);
        var (code, stdout, stderr) = Run(args.ToArray());
        Assert.True(code == ExitCodes.Success, stderr);
        Assert.Equal("pref cash = 25", stdout.Trim());
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(sentence.Replace("DATA", data), line);
    }

    /// <summary>
    /// The masks are octal 000 and 022. Under 000 nothing is taken away from the mode a file is
    /// created with, and under 022 a file created as 666 becomes 644, which others can still read.
    /// So neither mask gives owner-only files by itself; the program must ask for them.
    /// </summary>
    [Theory]
    [InlineData(0b000_000_000)]
    [InlineData(0b000_010_010)]
    public void The_data_folder_and_everything_written_in_it_are_owner_only_whatever_the_umask(int mask)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var script = dir.Write("run.txt", Profile);
        var xdg = dir.Path("xdg");
        // The default folder is made in advance, open to group and others, so the program has to
        // tighten a folder that it did not create.
        Directory.CreateDirectory(Path.Combine(xdg, "dustline"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
            UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // umask sets the new mask and returns the old one, so this one call both applies the mask
        // and saves what the finally block restores.
        var saved = (umask(mask), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        try
        {
            // A given folder that the game makes, and the default one, which is made owner-only though it was there.
            foreach (var args in new[] { ["--data-dir", dir.Path("given/data")], Array.Empty<string>() })
            {
                // Without --data-dir the program uses the dustline folder under XDG_DATA_HOME,
                // which is why that variable points into the temporary folder.
                var (code, _, stderr) = Run(["--headless", "--script", script, .. args]);
                Assert.True(code == ExitCodes.Success, stderr);
            }
        }
        finally
        {
            umask(saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
        }
        foreach (var data in new[] { dir.Path("given/data"), Path.Combine(xdg, "dustline") })
        {
            // The enumeration lists only what is inside the folder, so the folder itself is
            // appended.
            var written = Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories).Append(data).ToList();
            // These two checks make sure the loop below has real files to look at.
            Assert.Contains(Path.Combine(data, "logs", "debug.log"), written);
            Assert.Contains(Path.Combine(data, "profile.db"), written);
            foreach (var p in written)
            {
                var mode = File.GetUnixFileMode(p);
                // The constant is octal 077, all the bits of group and others. A mode of 600
                // leaves 0 and passes; 644 leaves 044 and fails.
                Assert.True((mode & (UnixFileMode)0b000_111_111) == 0, $"{p} is {Convert.ToString((int)mode, 8)} under umask {Convert.ToString(mask, 8)}");
            }
        }
    }

    /// <summary>
    /// The marshalling code for LibraryImport is generated at build time, which is why this method
    /// and the class are partial.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial int umask(int mask);

    private static (int code, string stdout, string stderr) Run(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = DustlineProgram.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
