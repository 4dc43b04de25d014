using System.Numerics;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Net;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>
/// The hosted match's part of the network trace: each figure where the host has it every frame, every hit a
/// figure takes with who dealt it (and whether a person played the dealer), and the guards' counters at the end.
/// </summary>
internal sealed class HostTrace(HostMatch match, NetTrace file)
{
    private readonly HashSet<BotHealth> _watched = [];
    private PlayerBody? _player;

    public void Figure(double now, HostFigure f, bool alive, Vector3 at) => file.Truth(now, f.Id, alive, at);

    /// <summary>Starts taking the hits of a figure's body (each body once).</summary>
    public void Watch(HostFigure f, BotHealth body)
    {
        if (!_watched.Add(body)) return;
        var victim = f.Id;
        body.Damaged += (_, hit) => Dealt(hit.Attacker.IsPlayer ? match.Figures[0] : match.FigureOf(hit.Attacker.Bot), victim, hit.Amount);
    }

    /// <summary>Starts taking the hits of the host's player (figure 0).</summary>
    public void WatchPlayer(PlayerBody? body)
    {
        if (body is null || body == _player) return;
        _player = body;
        body.Damaged += hit => Dealt(match.FigureOf(hit.Attacker?.GameObject.GetComponent<SquadBrain>()), 0, hit.Amount);
    }

    /// <summary>The match is over: the counters of the host's guards, checks and link.</summary>
    public void End(NetHost host)
    {
        file.Counts("drop", host.Drops);
        foreach (var c in host.Clients) file.Counts($"correction{c.Seat.Figure}", c.Validator.Corrections);
        file.Count("link", "lost", host.Transport.Simulation.Lost);
        file.Flush();
    }

    private void Dealt(HostFigure? attacker, int victim, float amount) =>
        file.Damage(match.HostNow, attacker?.Id ?? -1, victim, amount, attacker?.Piloted is not null);
}
