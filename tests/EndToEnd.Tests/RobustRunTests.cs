/*
 * Runs the built program as a separate process and judges it by exit code, error output and the
 * files it leaves. The content tests copy the program into a temporary folder, damage JSON files
 * there and expect exit code 3 with the faults listed and, where checked, no data folder created.
 * The last test puts its own xdg-open first on the PATH to show that a headless run only logs a
 * link.
 */
using System.Text.Json.Nodes;

namespace Dustline.EndToEnd.Tests;

/// <summary>The built program against damaged content and in headless runs that reach for the desktop.</summary>
public sealed class RobustRunTests
{
    /// <summary>A copy of the built program whose content files a test may damage.</summary>
    private static string CopyProgram(TempFolder dir)
    {
        // The tests damage this copy, so the build output that other tests run from stays as it
        // was.
        var copy = dir.Path("program");
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            // Keeps each file's place below the root, so data/missions.json is found in the copy
            // under the same relative path.
            var to = Path.Combine(copy, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }

    private static void EditJson(string path, Action<JsonNode> edit)
    {
        // Rewrites the whole file from the parsed tree, so only the edited values differ in
        // meaning; the layout may change.
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        edit(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    [Fact]
    public void Damaged_content_stops_the_start_before_the_first_scene_listing_every_fault()
    {
        using var dir = new TempFolder();
        var program = CopyProgram(dir);
        EditJson(Path.Combine(program, "data", "missions.json"), root =>
        {
            // Parsed from text because the node keeps the number as written, and 1e999 reaches the
            // file. An infinite double would be refused when the JSON is written.
            root["missions"]![4]!["start"]!["yaw"] = JsonNode.Parse("1e999");
            root["missions"]![20]!["enemies"]![0]!["difficulty"] = 9;
        });
        EditJson(Path.Combine(program, "data", "weapons.json"), root => root["store"]![1]!["damage"] = -1);
        // Runs the damaged copy's own dustline.dll.
        var run = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data")], program: Path.Combine(program, "dustline.dll"));
        Assert.True(run.ExitCode == 3, run.ToString());
        // Two faults in the missions and one in the weapons make the 3 of the heading; the
        // missions are listed first.
        Assert.Equal(
        [
            "Dustline cannot start: its content files hold 3 faults:",
            "missions.json: mission 4: start yaw Infinity is outside -360 to 360 degrees",
            "missions.json: mission 20: enemy 0 difficulty 9 is outside 0 to 3",
        ], run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(3));
        // Index 3 is the fourth line, after the heading and both mission faults. The weapons fault
        // starts with the file's full path, where the mission faults give only its name.
        Assert.StartsWith($"{Path.Combine(program, "data", "weapons.json")}: store[1] ", run.Stderr.Split('\n')[3]);
        Assert.Contains("'damage' must be a number from 0.01 to 10000 (was -1)", run.Stderr);
        Assert.False(Directory.Exists(dir.Path("data")), "no scene may have started");
    }

    [Fact]
    public void A_missions_file_that_is_a_folder_is_named_in_one_line()
    {
        using var dir = new TempFolder();
        var program = CopyProgram(dir);
        var missions = Path.Combine(program, "data", "missions.json");
        File.Delete(missions);
        // A folder of the same name exists but cannot be read as a file, which is a different case
        // from a missing one.
        Directory.CreateDirectory(missions);
        var run = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data")], program: Path.Combine(program, "dustline.dll"));
        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Equal("Dustline cannot start: its content files hold 1 fault:\nmissions.json: cannot be read: it is a folder, not a file", run.Stderr.Trim());
    }

    [WindowFact]
    public void Damaged_content_ends_a_window_run_the_same_way_before_the_window_is_used()
    {
        using var dir = new TempFolder();
        var program = CopyProgram(dir);
        EditJson(Path.Combine(program, "data", "missions.json"), root => root["missions"]![20]!["enemies"]![0]!["difficulty"] = 9);
        // Without --headless the program takes the window path, and must still report the fault
        // before it creates its data folder.
        var run = DustlineProcess.Run(["--data-dir", dir.Path("data")], program: Path.Combine(program, "dustline.dll"));
        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Equal("Dustline cannot start: its content files hold 1 fault:\nmissions.json: mission 20: enemy 0 difficulty 9 is outside 0 to 3",
            run.Stderr.Trim());
        Assert.False(Directory.Exists(dir.Path("data")), "no scene may have started");
    }

    [Fact]
    public void A_headless_run_logs_the_link_it_would_open_and_opens_nothing()
    {
        // On other systems the test passes without checking anything, since xdg-open is the Linux
        // opener.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var bin = dir.Path("bin");
        var opened = dir.Path("opened.txt");
        // Stands in for the desktop's opener and writes down its arguments, so the mere existence
        // of the file shows that it was called.
        dir.Write("bin/xdg-open", $"#!/bin/sh\necho \"$@\" >> '{opened}'\n");
        // Without the execute bit the PATH search would pass over the script and the test would
        // prove nothing.
        File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        const string link = "https://dustline.game/privacy";
        // The log must hold the link line exactly once, five frames after the click.
        var script = dir.Write("link.txt", $"pref int user 1\nwait 6\nexpect scene == 1\nwaitfor 20 clickable > 2\nclick GamesAdManager.OpenLink {link}\nframes 5\nexpect log the link {link} would be opened == 1\nquit\n");
        // The test's folder goes before the inherited PATH, so its xdg-open is found first while
        // dotnet and the rest are still found.
        var run = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--script", script],
            new Dictionary<string, string?> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.False(File.Exists(opened), "the opener was run");
    }
}
