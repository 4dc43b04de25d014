using System.Net;

namespace Dustline.Packages.Net;

/// <summary>Finds matches: asks every machine of the local network on a port, or one address, and lists the
/// hosts that answer, one entry per address, the newest answer kept.</summary>
public sealed class LanDiscovery(INetTransport transport, Func<double> clock) : IDisposable
{
    private readonly PacketGuard _guard = new();
    private readonly WireWriter _writer = new();
    private readonly List<NetEvent> _events = [];
    private readonly List<FoundMatch> _found = [];

    public IReadOnlyList<FoundMatch> Found => _found;
    public Tally<DropReason> Drops => _guard.Drops;

    /// <summary>Asks every machine of the local network on <paramref name="port"/>.</summary>
    public void AskNetwork(int port)
    {
        NetCodec.Encode(new DiscoveryAsk(), _writer);
        transport.Broadcast(port, _writer.Written);
    }

    /// <summary>Asks one address (a host named by hand, or this machine).</summary>
    public void AskAt(IPEndPoint host)
    {
        NetCodec.Encode(new DiscoveryAsk(), _writer);
        transport.SendUnconnected(host, _writer.Written);
    }

    public void Poll()
    {
        _events.Clear();
        transport.Poll(_events);
        foreach (var e in _events)
        {
            if (e.Kind != NetEventKind.Unconnected || e.From is null) continue;
            if (_guard.AdmitOutside<DiscoveryAnswer>(e.From, e.Data, clock()) is not { } a) continue;
            var at = new IPEndPoint(e.From.Address, a.Port);
            var entry = new FoundMatch(at, a.HostName, a.People, a.FreePlaces, a.Phase);
            var i = _found.FindIndex(f => f.Address.Equals(at));
            if (i >= 0) _found[i] = entry;
            else _found.Add(entry);
        }
    }

    public void Dispose() => transport.Dispose();
}
