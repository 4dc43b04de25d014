/*
 * Runs script text against a game with an empty scene to check the commands that the ads and
 * analytics packages add to the standard vocabulary. Each test builds its vocabulary afresh and
 * hands it to the script runner or the parser. Two tests let a script act on, or read from, a live
 * system, and the last one stops at parsing.
 */
using Dustline.Engine;
using Dustline.Engine.Automation;
using Dustline.Engine.Hosting;
using Dustline.Packages.Ads;
using Dustline.Packages.Analytics;

namespace Dustline.Packages.Tests.Ads;

public class ScriptVocabularyTests
{
    private static ScriptVocabulary Vocabulary()
    {
        var v = ScriptVocabulary.CreateStandard();
        AdsScriptVocabulary.AddTo(v);
        AnalyticsScriptVocabulary.AddTo(v);
        return v;
    }

    private static HeadlessGame Start() => HeadlessGame.Start(new SceneRegistry().Add(0, "Empty", () => { }));

    [Fact]
    public void Ads_close_early_switches_the_network_setting()
    {
        using var game = Start();
        game.RunScript("ads close-early on", vocabulary: Vocabulary());
        var network = game.Runtime.GetSystem<AdNetwork>()!;
        Assert.True(network.CloseEarly);
        game.RunScript("frames 2\nads close-early off", vocabulary: Vocabulary());
        Assert.False(network.CloseEarly);
    }

    [Fact]
    public void Sdk_events_are_counted_apart_from_the_engine_ones()
    {
        using var game = Start();
        var sdk = AnalyticsSdk.Install(game.Runtime, new AnalyticsSdkOptions { CheckDelaySeconds = 0 });
        // Polls without stepping frames, because the check completes apart from the frame loop.
        // Events are logged only after it and after collection is switched on.
        NetworkRun.WaitUntil(() => sdk.CheckDependenciesAsync().IsCompleted);
        sdk.SetCollectionEnabled(true);
        sdk.LogEvent("Level_4_Started");
        sdk.LogEvent("Level_4_Started");
        // The same name goes once to the engine's analytics and twice to the SDK. A shared counter
        // would give 3 for both, not 2 and 1.
        EngineAnalytics.CustomEvent("Level_4_Started");
        game.RunScript("expect sdkevent Level_4_Started == 2\nexpect event Level_4_Started == 1\nexpect sdkevent GameQuit == 0", vocabulary: Vocabulary());
    }

    [Fact]
    public void Bad_lines_are_refused_when_the_script_loads()
    {
        // Parsing does not stop at the first bad line: one exception carries an error for each of
        // the four, in script order and numbered from 1.
        var e = Assert.Throws<ScriptLoadException>(() => Script.Parse("ads close-early\nads close-late on\nads close-early maybe\nexpect sdkevent", "ads.txt", Vocabulary()));
        Assert.Equal(
            [
                "ads.txt:1: \"ads close-early\": expected ads close-early on|off",
                "ads.txt:2: \"ads close-late on\": unknown ads setting 'close-late' (expected ads close-early on|off)",
                "ads.txt:3: \"ads close-early maybe\": ads close-early is on or off, not 'maybe'",
                "ads.txt:4: \"expect sdkevent\": expected sdkevent NAME",
            ],
            e.Errors);
    }
}
