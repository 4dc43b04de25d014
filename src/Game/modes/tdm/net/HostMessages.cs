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

    /// <summary>The board as filled, a row per figure, with the names and who was a person.</summary>
    public static Result Board(IReadOnlyList<HostFigure> figures, TdmBoardColumns columns, TdmScore score)
    {
        var rows = figures.Select(f =>
        {
            var (kills, deaths) = f.Red ? (columns.RedKills, columns.RedDeaths) : (columns.BlueKills, columns.BlueDeaths);
            var i = f.Place.Index;
            var e = Entry(f);
            return new BoardRow(e.Team, e.Place, e.Name, e.Person, (ushort)Math.Clamp(kills[i], 0, ushort.MaxValue), (ushort)Math.Clamp(deaths[i], 0, ushort.MaxValue));
        }).ToArray();
        return new Result((byte)score.BlueScore, (byte)score.RedScore, rows);
    }
}
