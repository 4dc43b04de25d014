/*
 * Plays a whole fight between the two squads of the yard and reduces it to one Outcome record.
 * Fight builds the yard from a seed, hooks the death events, then steps frames until a side is
 * wiped out or three minutes of game time pass. The test runs it twice with one seed and compares
 * the records by value, so a difference in a death, its time, the shot count or the use of cover
 * shows up as a failure.
 */
using Dustline.Engine;
using Dustline.Packages.SquadAi;
using Dustline.Packages.Tests.FpsKit;
using Dustline.Yards;
using Xunit.Abstractions;

namespace Dustline.Packages.Tests.SquadAi;

public class SkirmishTests(ITestOutputHelper output)
{
    private sealed record Outcome(string Winner, int BlueLeft, int RedLeft, double EndTime, string Deaths, int Shots, int CoverTaken);

    private Outcome Fight(int seed)
    {
        SquadYardContent? yard = null;
        using var w = KitWorld.Start(() => yard = SquadYard.Build(), seed);
        var deaths = new List<string>();
        // NaN means the fight is still undecided; it ends the loop below once replaced, and stays
        // if time runs out.
        double end = double.NaN;
        var cover = 0;
        // The handlers are attached before the first frame so that no death is missed.
        foreach (var b in yard!.All)
        {
            b.health!.Died += d => deaths.Add($"{d.Victim.GameObject.Name}<{d.Killer.Name}@{d.Box?.part}:{Time.Now:0.00}");
            b.gun!.lowered = false;
        }
        var inCover = yard.All.ToDictionary(b => b, _ => false);
        for (var i = 0; i < 60 * 180 && double.IsNaN(end); i++)
        {
            w.Frame();
            foreach (var b in yard.All)
            {
                var now = b.state == SquadState.TakeCover;
                // Counts entries into cover, not frames spent there: only a change from outside to
                // inside adds one.
                if (now && !inCover[b]) cover++;
                inCover[b] = now;
            }
            if (yard.BlueAlive == 0 || yard.RedAlive == 0) end = Time.Now;
        }
        var shots = yard.All.Sum(b => b.gun!.ShotsFired);
        // If both sides fall in the same frame there is no winner, and the result is "none" as it
        // is after a timeout.
        var winner = yard.BlueAlive > 0 && yard.RedAlive == 0 ? "blue" : yard.RedAlive > 0 && yard.BlueAlive == 0 ? "red" : "none";
        return new Outcome(winner, yard.BlueAlive, yard.RedAlive, end, string.Join(", ", deaths), shots, cover);
    }

    [Fact]
    public void Four_against_four_fight_to_the_last_and_the_same_seed_gives_the_same_fight()
    {
        var first = Fight(7);
        output.WriteLine(first.ToString());
        Assert.NotEqual("none", first.Winner);
        Assert.True(first.BlueLeft + first.RedLeft >= 1);
        // Each of the eight bots is either in the death list or among the survivors, so 3 left on
        // one side means 5 deaths; a death raised twice would break the sum.
        Assert.Equal(8, first.Deaths.Split(", ").Length + first.BlueLeft + first.RedLeft);
        Assert.True(first.Shots > 20);
        Assert.True(first.EndTime > 2.0, "they have to find each other first");
        var again = Fight(7);
        Assert.Equal(first, again);
    }
}
