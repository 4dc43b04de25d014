/*
 * Checks two rules of a networked match on hand-made data, with no game world running. One is how
 * long the host's event log offers an event for snapshots, the other which pose the client shows
 * for a figure. Time comes in as seconds or as ticks of a sixtieth of a second, so each result
 * follows from the numbers alone.
 */
using System.Numerics;
using Dustline.Packages.Net;

namespace Dustline.Packages.Tests.Net;

/// <summary>The host's repeated events and the client's view of the other figures.</summary>
public class SessionRulesTests
{
    [Fact]
    public void An_event_rides_in_snapshots_for_a_second_and_only_the_newest_fit()
    {
        var log = new MatchEventLog();
        log.Add(10.0, MatchEventKind.Kill, 1, 2, 1);
        log.Add(10.5, MatchEventKind.Cue, 3);
        Assert.Equal([1u, 2u], log.Carried(10.9).Select(e => e.Seq));
        // The first event is now 1.2 s old and drops out, while the second, 0.7 s old, stays.
        Assert.Equal([2u], log.Carried(11.2).Select(e => e.Seq));
        Assert.Empty(log.Carried(11.6));

        for (var i = 0; i < Snapshot.MaxEvents + 5; i++) log.Add(20.0, MatchEventKind.Shot, 1, 255);
        var carried = log.Carried(20.0);
        Assert.Equal(Snapshot.MaxEvents, carried.Length);
        // Numbering runs on from the two expired events, so the newest comes last with 2 +
        // MaxEvents + 5.
        Assert.Equal(2u + Snapshot.MaxEvents + 5, carried[^1].Seq);
    }

    private static Snapshot At(uint tick, params FigureState[] figures) => new(tick, 0, MatchPhase.Running, 0, 0, figures, []);

    private static FigureState Fig(byte id, float x, bool alive = true) =>
        new(id, alive ? FigureFlags.Alive : FigureFlags.None, new Vector3(x, 0f, 0f), 0f, 0f, 100, 0, 0, 0);

    [Fact]
    public void Other_figures_are_shown_between_snapshots_and_one_back_from_death_appears_at_its_spawn()
    {
        var views = new FigureViews(ownFigure: 1);
        views.Feed(At(60, Fig(1, 0f), Fig(2, 0f)));
        views.Feed(At(63, Fig(1, 5f), Fig(2, 1f)));
        Assert.False(views.TryPose(1, 1.0, out _));
        Assert.Equal(5f, views.Latest(1)?.Position.X);
        // 1.025 s is halfway between tick 60 (1.0 s) and tick 63 (1.05 s), hence x = 0.5.
        Assert.True(views.TryPose(2, 1.025, out var mid));
        Assert.Equal(0.5f, mid.Position.X, 3);

        views.Feed(At(66, Fig(1, 5f), Fig(2, 1f, alive: false)));
        views.Feed(At(69, Fig(1, 5f), Fig(2, 40f)));
        views.Feed(At(72, Fig(1, 5f), Fig(2, 41f)));
        // Tick 66.5 lies between the dead state at x = 1 and the living one at x = 40. Blending
        // them would slide the figure to 7.5.
        Assert.True(views.TryPose(2, 66.5 / 60, out var back));
        Assert.Equal(40f, back.Position.X);
    }
}
