using System.Numerics;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Net;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>What a hosted match tells its clients about its figures: who plays each, the board's rows, and the
/// hit volumes a figure is judged by.</summary>
internal static class HostMessages
{
    /// <summary>A figure standing at <paramref name="feet"/>: legs, torso and head with their hit boxes' multipliers.</summary>
    public static void Volumes(Vector3 feet, Span<HitVolume> into)
    {
        into[0] = new HitVolume(feet + new Vector3(0f, 0.1f, 0f), feet + new Vector3(0f, 0.85f, 0f), 0.2f, HitBox.MultiplierOf(BodyPart.Leg));
        into[1] = new HitVolume(feet + new Vector3(0f, 1.0f, 0f), feet + new Vector3(0f, 1.45f, 0f), 0.27f, HitBox.MultiplierOf(BodyPart.Torso));
        into[2] = new HitVolume(feet + new Vector3(0f, 1.68f, 0f), feet + new Vector3(0f, 1.68f, 0f), 0.15f, HitBox.MultiplierOf(BodyPart.Head));
    }

    public static RosterEntry Entry(HostFigure f) =>
        new(f.Id, f.Red ? NetTeam.Red : NetTeam.Blue, (byte)f.Place.Index, f.Person is not null, f.Person ?? BotName(f.Place));

    // A bot's name as its row of the board shows it.
    private static string BotName(TdmPlace place)
    {
        var rows = place.Team == TdmTeam.Red ? TDMManager.instance?.pr_red : TDMManager.instance?.pr_blue;
        var text = rows is not null && place.Index < rows.ps.Length ? rows.ps[place.Index].player_names?.Text : null;
        return string.IsNullOrWhiteSpace(text) ? $"Bot {place.Index + 1}" : text.Trim();
    }

    /// <summary>The match as it stands, for a host that stops before its board: each figure's own tallies.</summary>
    public static Result Standing(IReadOnlyList<HostFigure> figures, TdmScore score) =>
        new((byte)Math.Clamp(score.BlueScore, 0, 255), (byte)Math.Clamp(score.RedScore, 0, 255), figures.Select(f =>
        {
            var e = Entry(f);
            return new BoardRow(e.Team, e.Place, e.Name, e.Person, (ushort)Math.Clamp(f.Kills, 0, ushort.MaxValue), (ushort)Math.Clamp(f.Deaths, 0, ushort.MaxValue));
        }).ToArray());

    /// <summary>
    /// The board as filled, a row per figure, with the names and who was a person: a person's row has their own
    /// kills and deaths since they took the place, the host's row its own, and the bots' rows share the rest of each
    /// team's column (<see cref="Settle"/>).
    /// </summary>
    public static Result Board(IReadOnlyList<HostFigure> figures, TdmBoardColumns columns, TdmScore score)
    {
        var place = figures.ToDictionary(f => (f.Red, f.Place.Index));
        int[] Column(bool red, int[] split, Func<HostFigure, int> own) =>
            Settle(split, split.Select((n, i) => place.TryGetValue((red, i), out var f) && f.Person is not null
                ? f.Id == 0 ? n : own(f)
                : (int?)null).ToArray());
        var kills = (Blue: Column(false, columns.BlueKills, f => f.PersonKills), Red: Column(true, columns.RedKills, f => f.PersonKills));
        var deaths = (Blue: Column(false, columns.BlueDeaths, f => f.PersonDeaths), Red: Column(true, columns.RedDeaths, f => f.PersonDeaths));
        var rows = figures.Select(f =>
        {
            var i = f.Place.Index;
            var e = Entry(f);
            var (k, d) = f.Red ? (kills.Red[i], deaths.Red[i]) : (kills.Blue[i], deaths.Blue[i]);
            return new BoardRow(e.Team, e.Place, e.Name, e.Person, (ushort)Math.Clamp(k, 0, ushort.MaxValue), (ushort)Math.Clamp(d, 0, ushort.MaxValue));
        }).ToArray();
        return new Result((byte)score.BlueScore, (byte)score.RedScore, rows);
    }

    /// <summary>
    /// A team's column with the known rows' numbers in place (<paramref name="known"/>, null for a bot's row): the
    /// bots' rows start from the board's split and move by one at a time, the largest first when taking, until the
    /// column adds up as the split did. With nothing left to share, the bots' rows are 0.
    /// </summary>
    public static int[] Settle(IReadOnlyList<int> split, IReadOnlyList<int?> known)
    {
        var column = new int[split.Count];
        var bots = new List<int>();
        var left = 0;
        for (var i = 0; i < split.Count; i++)
        {
            left += split[i];
            if (known[i] is { } k) left -= column[i] = Math.Max(0, k);
            else
            {
                column[i] = split[i];
                bots.Add(i);
            }
        }
        if (bots.Count == 0) return column;
        var over = bots.Sum(i => column[i]) - Math.Max(0, left);
        for (var n = 0; over < 0; n++, over++) column[bots[n % bots.Count]]++;
        for (; over > 0; over--) column[bots.MaxBy(i => column[i])]--;
        return column;
    }
}
