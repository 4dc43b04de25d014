/*
 * Checks the analytics SDK that is installed on a game runtime: its dependency check, the logging
 * of events and its settings file. The order of calls matters, because LogEvent throws until the
 * check has completed with the Available status, and events are then dropped until collection is
 * switched on. Tests therefore install the SDK, wait for CheckDependenciesAsync, enable
 * collection, and only then log. Results are read from the runtime's own Analytics log, counted by
 * service and event name.
 */
using Dustline.Engine;
using Dustline.Packages.Analytics;

namespace Dustline.Packages.Tests.Ads;

public class AnalyticsSdkTests
{
    /// <summary>
    /// A runtime with one empty scene, enough to own an analytics log. Callers dispose it.
    /// </summary>
    private static GameRuntime NewRuntime() =>
        new(new RuntimeOptions { Scenes = new SceneRegistry().Add(0, "Empty", () => { }) });

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public async Task The_dependency_check_completes_later_on_another_thread(DependencyStatus configured)
    {
        using var rt = NewRuntime();
        var sdk = AnalyticsSdk.Install(rt, new AnalyticsSdkOptions { Status = configured, CheckDelaySeconds = 0.03 });
        var main = Environment.CurrentManagedThreadId;
        var thread = 0;
        var check = sdk.CheckDependenciesAsync();
        // Records the thread on which the follow-up work runs. The test waits for this
        // continuation and not for the check alone, so the id is set before it is compared.
        var seen = check.ContinueWith(_ => thread = Environment.CurrentManagedThreadId, TaskScheduler.Default);
        Assert.False(check.IsCompleted);
        // Repeated calls share one task, which is why other tests can poll by calling the method
        // again and again.
        Assert.Same(check, sdk.CheckDependenciesAsync());
        // No frames are stepped here, so the check's delay does not depend on the run advancing.
        NetworkRun.WaitUntil(() => seen.IsCompleted);
        Assert.Equal(configured, await check);
        Assert.NotEqual(main, thread);
    }

    [Fact]
    public void Events_are_counted_under_the_sdk_service_once_collection_is_on()
    {
        using var rt = NewRuntime();
        var sdk = AnalyticsSdk.Install(rt, new AnalyticsSdkOptions { CheckDelaySeconds = 0 });
        Assert.Throws<AnalyticsSdkException>(() => sdk.LogEvent("mainmenu_panel")); // before the check
        NetworkRun.WaitUntil(() => sdk.CheckDependenciesAsync().IsCompleted);

        sdk.LogEvent("mainmenu_panel"); // collection still off: dropped
        sdk.SetCollectionEnabled(true);
        sdk.LogEvent("mainmenu_panel");
        sdk.LogEvent("Level_3_Started");
        sdk.LogEvent("mainmenu_panel");

        // Four calls were made with this name: one threw, one was dropped and two were counted.
        Assert.Equal(2, rt.Analytics.Count(AnalyticsLog.SdkService, "mainmenu_panel"));
        Assert.Equal(1, rt.Analytics.Count(AnalyticsLog.SdkService, "Level_3_Started"));
        Assert.Equal(0, rt.Analytics.Count(AnalyticsLog.EngineService, "mainmenu_panel"));
    }

    [Fact]
    public void An_sdk_not_found_available_refuses_events()
    {
        using var rt = NewRuntime();
        var sdk = AnalyticsSdk.Install(rt, new AnalyticsSdkOptions { CheckDelaySeconds = 0, Status = DependencyStatus.UnavailableUpdateRequired });
        NetworkRun.WaitUntil(() => sdk.CheckDependenciesAsync().IsCompleted);
        // With collection on, the status is the only thing left that can cause the refusal.
        sdk.SetCollectionEnabled(true);
        Assert.Throws<AnalyticsSdkException>(() => sdk.LogEvent("mainmenu_panel"));
        Assert.Empty(rt.Analytics.Events);
    }

    [Fact]
    public void Events_logged_from_a_worker_reach_the_run_the_sdk_belongs_to()
    {
        using var first = NewRuntime();
        var sdk = AnalyticsSdk.Install(first, new AnalyticsSdkOptions { CheckDelaySeconds = 0 });
        NetworkRun.WaitUntil(() => sdk.CheckDependenciesAsync().IsCompleted);
        sdk.SetCollectionEnabled(true);
        // Creating a second runtime makes it the current one. The event must still go to the
        // runtime given to Install, even when it is logged from another thread.
        using var second = NewRuntime(); // now the current run
        NetworkRun.OnOtherThread(() => { sdk.LogEvent("GameQuit"); return 0; });
        Assert.Equal(1, first.Analytics.Count(AnalyticsLog.SdkService, "GameQuit"));
        Assert.Empty(second.Analytics.Events);
    }

    /// <summary>
    /// The names are empty, contain spaces, start with a digit or an underscore, run to 42
    /// characters, or contain a hyphen.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Level 1 Started")]
    [InlineData("1st_level")]
    [InlineData("_hidden")]
    [InlineData("this_event_name_is_longer_than_forty_chars")]
    [InlineData("pause-menu")]
    public void Malformed_event_names_are_refused(string name)
    {
        using var rt = NewRuntime();
        var sdk = AnalyticsSdk.Install(rt, new AnalyticsSdkOptions { CheckDelaySeconds = 0 });
        NetworkRun.WaitUntil(() => sdk.CheckDependenciesAsync().IsCompleted);
        // The check is done and collection is on, so the name alone causes the ArgumentException,
        // and nothing may be recorded.
        sdk.SetCollectionEnabled(true);
        Assert.Throws<ArgumentException>(() => sdk.LogEvent(name));
        Assert.Empty(rt.Analytics.Events);
    }

    [Fact]
    public void In_fault_mode_every_call_throws()
    {
        using var rt = NewRuntime();
        var sdk = AnalyticsSdk.Install(rt, new AnalyticsSdkOptions { FaultMode = true });
        // The discard keeps the lambda from returning the task, so the exception has to come from
        // the call itself and not from awaiting its result.
        Assert.Throws<AnalyticsSdkException>(() => { _ = sdk.CheckDependenciesAsync(); });
        Assert.Throws<AnalyticsSdkException>(() => sdk.SetCollectionEnabled(true));
        Assert.Throws<AnalyticsSdkException>(() => sdk.LogEvent("GameQuit"));
    }

    [Fact]
    public void The_data_folder_file_configures_the_check()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-analytics-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, AnalyticsSdkOptions.FileName), """{ "status": "unavailableDisabled", "checkDelaySeconds": 0.5 }""");
            var o = AnalyticsSdkOptions.FromDataFolder(dir);
            Assert.Equal((DependencyStatus.UnavailableDisabled, 0.5), (o.Status, o.CheckDelaySeconds));
            // Overwrites the first file with a negative delay. The error must name both the file
            // and the setting so that a user can find the mistake.
            File.WriteAllText(Path.Combine(dir, AnalyticsSdkOptions.FileName), """{ "checkDelaySeconds": -1 }""");
            var e = Assert.Throws<InvalidDataException>(() => AnalyticsSdkOptions.FromDataFolder(dir));
            Assert.Contains(AnalyticsSdkOptions.FileName, e.Message);
            Assert.Contains("checkDelaySeconds", e.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
