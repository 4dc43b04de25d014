namespace Dustline.Game;

/// <summary>
/// Which body shows each figure of a joined match: every figure but the player's own on a body of its own team
/// (figures 0–3 blue, 4–7 red), the team's bodies in order, and a copy of one of them when the team has fewer
/// bodies than figures (a red player's side has the host's player and three blue bots to show, the scene only
/// three blue bodies). Bodies no figure takes are left over.
/// </summary>
internal static class PuppetCast
{
    public static (Dictionary<byte, T> Cast, List<T> Spare) Of<T>(byte own, IReadOnlyList<T> blue, IReadOnlyList<T> red, Func<T, T> copy)
        where T : class
    {
        var cast = new Dictionary<byte, T>();
        var next = new int[2];
        for (byte f = 0; f < 2 * TdmScore.PlacesPerTeam; f++)
        {
            if (f == own) continue;
            var team = f < TdmScore.PlacesPerTeam ? 0 : 1;
            var bodies = team == 0 ? blue : red;
            if (next[team] < bodies.Count) cast[f] = bodies[next[team]++];
            else if (bodies.Count > 0) cast[f] = copy(bodies[0]);
        }
        var spare = blue.Skip(next[0]).Concat(red.Skip(next[1])).ToList();
        return (cast, spare);
    }
}
