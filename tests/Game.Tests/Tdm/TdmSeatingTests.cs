using Dustline.Game;
using Dustline.Packages.Net;

namespace Dustline.Game.Tests.Tdm;

/// <summary>Which bot's place a person joining a hosted match takes, and the place going back to its bot.</summary>
public class TdmSeatingTests
{
    [Fact]
    public void People_join_the_team_with_fewer_people_until_every_bot_place_is_taken()
    {
        var seating = new TdmSeating("host");
        var seated = Enumerable.Range(1, 7).Select(i => seating.Seat($"p{i}")!).ToList();
        // The host stands on blue: the first joins red, then the teams take turns, blue first when even.
        Assert.Equal(["Red 0", "Blue 1", "Red 1", "Blue 2", "Red 2", "Blue 3", "Red 3"],
            seated.Select(w => $"{w.Team} {w.Place}"));
        Assert.All(seated, w => Assert.Equal(w.Figure, TdmSeating.FigureOf(new TdmPlace(w.Team == NetTeam.Blue ? TdmTeam.Blue : TdmTeam.Red, w.Place))));
        Assert.Equal(0, seating.FreePlaces);
        Assert.Null(seating.Seat("late"));
        Assert.Equal("host", seating.PersonAt(new TdmPlace(TdmTeam.Blue, 0)));
    }

    [Fact]
    public void A_person_who_leaves_gives_the_place_back_to_its_bot_and_the_next_one_takes_it()
    {
        var seating = new TdmSeating("host");
        var changes = new List<string>();
        seating.Changed += (place, name) => changes.Add($"{place.Team} {place.Index} {name ?? "bot"}");
        var a = seating.Seat("a")!;
        seating.Seat("b");
        seating.Unseat(a.Figure, "timed out");
        seating.Unseat(a.Figure, "timed out");
        seating.Unseat(0, "left");
        Assert.Null(seating.PersonAt(new TdmPlace(TdmTeam.Red, 0)));
        Assert.Equal("host", seating.PersonAt(new TdmPlace(TdmTeam.Blue, 0)));
        Assert.Equal(a.Figure, seating.Seat("c")!.Figure);
        Assert.Equal(["Red 0 a", "Blue 1 b", "Red 0 bot", "Red 0 c"], changes);
    }
}
