// The analytics SDK's seams.
//
// Game (the ad manager):
//   AnalyticsSdk.Current                       the run's SDK (installed on first use from analytics.json in the data folder)
//   CheckDependenciesAsync()             completes on a worker thread; move its result to the main thread
//   SetCollectionEnabled, LogEvent    events are recorded in the run's AnalyticsLog under the service "sdk"
//
// Program: AnalyticsSdk.Install(runtime, options) before the first scene; AnalyticsSdkOptions.FromDataFolder(dir)
// reads analytics.json (status, checkDelaySeconds, faultMode) and throws InvalidDataException naming the file.
namespace Dustline.Packages.Analytics;
