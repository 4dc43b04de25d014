using Dustline.Engine;
using Dustline.Packages.Net;

namespace Dustline.Game;

/// <summary>
/// Who plays each place of a hosted match. The host's own player holds blue 0; a person who joins takes a bot's
/// place on the team with fewer people (blue when even), its lowest free index; one who leaves gives the place
/// back to its bot. A place's figure number on the wire is the team's four places in a row, blue first.
/// </summary>
public sealed class TdmSeating : INetSeats
{
    private readonly string?[] _people = new string?[2 * TdmScore.PlacesPerTeam];

    /// <param name="hostName">The name of the host's own player, in blue 0.</param>
    public TdmSeating(string hostName) => _people[0] = hostName;

    /// <summary>Raised when a person takes a bot's place, or a bot takes one back (name null).</summary>
    public event Action<TdmPlace, string?>? Changed;

    public int FreePlaces => _people.Count(p => p is null);

    public static byte FigureOf(TdmPlace place) => (byte)((int)place.Team * TdmScore.PlacesPerTeam + place.Index);

    public static TdmPlace PlaceOf(byte figure) =>
        new(figure < TdmScore.PlacesPerTeam ? TdmTeam.Blue : TdmTeam.Red, figure % TdmScore.PlacesPerTeam);

    /// <summary>The person playing <paramref name="place"/>, or null while its bot plays it.</summary>
    public string? PersonAt(TdmPlace place) => _people[FigureOf(place)];

    public Welcome? Seat(string name)
    {
        var team = People(TdmTeam.Red) < People(TdmTeam.Blue) ? TdmTeam.Red : TdmTeam.Blue;
        var place = Free(team) ?? Free(team == TdmTeam.Red ? TdmTeam.Blue : TdmTeam.Red);
        if (place is not { } p) return null;
        _people[FigureOf(p)] = name;
        Log.Write($"Seat {p.Team} {p.Index}: {name} takes the bot's place");
        Changed?.Invoke(p, name);
        return new Welcome(FigureOf(p), p.Team == TdmTeam.Blue ? NetTeam.Blue : NetTeam.Red, (byte)p.Index, 0);
    }

    public void Unseat(byte figure, string reason)
    {
        if (figure == 0 || figure >= _people.Length || _people[figure] is not { } name) return;
        _people[figure] = null;
        var place = PlaceOf(figure);
        Log.Write($"Seat {place.Team} {place.Index}: {name} gone ({reason}), back to its bot");
        Changed?.Invoke(place, null);
    }

    private int People(TdmTeam team)
    {
        var n = 0;
        for (var i = 0; i < TdmScore.PlacesPerTeam; i++)
            if (_people[FigureOf(new TdmPlace(team, i))] is not null) n++;
        return n;
    }

    private TdmPlace? Free(TdmTeam team)
    {
        for (var i = 0; i < TdmScore.PlacesPerTeam; i++)
            if (_people[FigureOf(new TdmPlace(team, i))] is null) return new TdmPlace(team, i);
        return null;
    }
}
