/*
 * Checks that a new session puts the static fields of the given assemblies back to their initial
 * values, so that one run cannot leak into the next. MatchState holds one static of many kinds;
 * PlayOneMatch changes them during a first session, and a second session must find them as
 * declared. The reset belongs to starting a session with a classWide list, not to ending one, and
 * fields marked KeepAcrossRuns are left out.
 */
namespace Dustline.Engine.Tests.Core;

/// <summary>Class-wide fields as the game's scripts keep them: counters, instances, lists, flags.</summary>
internal sealed class MatchState : Behaviour
{
    public static int Enemy_killed;
    public static int TotalEnemyTobeKilled = 10;
    public static bool campMode;
    public static string Mode = "classic";
    public static MatchState? instance;
    public static MatchState? Instance { get; set; }
    public static List<int> Unlocked = new() { 0 };
    public static Dictionary<string, int> Scores = new() { ["blue"] = 0 };
    public static HashSet<string> Seen = new() { "intro" };
    public static Queue<int> Waves = new([1, 2]);
    public static Stack<int> History = new([1, 2]);
    public static int[] Slots = [1, 2, 3];
    public static int[,] Grid = new int[2, 2];
    public static event Action? Changed;
    [KeepAcrossRuns] public static int Launches;

    /// <summary>
    /// An event can be read only inside its own class, so the test gets the number of handlers
    /// through this.
    /// </summary>
    public static int Listeners => Changed?.GetInvocationList().Length ?? 0;

    protected override void OnLoad()
    {
        instance = this;
        Instance = this;
    }

    /// <summary>
    /// Gives the fields values that differ from their first ones. Most collections are changed in
    /// place, so restoring the reference alone would not be enough.
    /// </summary>
    public static void PlayOneMatch()
    {
        Enemy_killed = 7;
        TotalEnemyTobeKilled = 25;
        campMode = true;
        Mode = "tdm";
        Unlocked.Add(1);
        Scores["blue"] = 40;
        Scores["red"] = 12;
        Seen.Add("results");
        Waves.Dequeue();
        Waves.Enqueue(9);
        History.Push(3);
        // The old array is changed and then replaced, so a reset has to bring back both the field
        // and the contents.
        Slots[0] = 99;
        Slots = [5];
        Grid[1, 1] = 4;
        Changed += () => { };
        Launches++;
    }
}

public class ClassWideStateTests
{
    private static Session Run() => Session.Start(
        new SceneRegistry().Add(0, "Game", () => new GameObject("Manager").AddComponent<MatchState>()), 0,
        classWide: [typeof(MatchState).Assembly]);

    [Fact]
    public void A_new_run_starts_every_class_wide_field_from_its_first_value()
    {
        int launches;
        using (var first = Run())
        {
            first.Frames(1);
            Assert.NotNull(MatchState.instance);
            MatchState.PlayOneMatch();
            // Launches survives runs, so the test remembers its value instead of expecting a fixed
            // number.
            launches = MatchState.Launches;
        }

        using var second = Run();
        var manager = GameObject.Find("Manager")!.GetComponent<MatchState>();
        // OnLoad sets both during the start of the second run, so the reset has to come before the
        // scene loads or it would wipe them.
        Assert.Same(manager, MatchState.instance);
        Assert.Same(manager, MatchState.Instance);
        Assert.Equal(0, MatchState.Enemy_killed);
        Assert.Equal(10, MatchState.TotalEnemyTobeKilled);
        Assert.False(MatchState.campMode);
        Assert.Equal("classic", MatchState.Mode);
        Assert.Equal([0], MatchState.Unlocked);
        Assert.Equal(new Dictionary<string, int> { ["blue"] = 0 }, MatchState.Scores);
        Assert.Equal(["intro"], MatchState.Seen);
        Assert.Equal([1, 2], MatchState.Waves);
        // A stack lists its newest item first, so pushing 1 and then 2 reads as 2, 1.
        Assert.Equal([2, 1], MatchState.History);
        Assert.Equal([1, 2, 3], MatchState.Slots);
        Assert.Equal(0, MatchState.Grid[1, 1]);
        Assert.Equal(0, MatchState.Listeners);
        Assert.Equal(launches, MatchState.Launches);
    }

    [Fact]
    public void A_run_that_was_never_given_the_assembly_leaves_its_fields_alone()
    {
        // The value outlives the disposal of this run, and the next session names no assembly, so
        // nothing puts it back to zero.
        using (var first = Run()) MatchState.Enemy_killed = 3;
        using var other = Session.Start(() => { });
        Assert.Equal(3, MatchState.Enemy_killed);
    }
}
