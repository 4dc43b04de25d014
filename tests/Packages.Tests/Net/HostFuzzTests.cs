/*
 * Runs a real host over loopback and floods it with 3000 packets, nearly all of them unusable,
 * while one proper client keeps sending its commands. Five connected peers without a seat, one
 * seated peer and one unconnected socket share the sending, and Junk picks the kind of packet from
 * the running index. The test first waits for the host to take everything in, then checks the drop
 * counts, the proper client's seat and commands, and that snapshots and discovery still work.
 * Nothing moves unless it is polled: Until and Poll drive the host and the good client, and
 * PollAttackers drives the raw transports.
 */
using System.Net;
using System.Numerics;
using Dustline.Packages.Net;

namespace Dustline.Packages.Tests.Net;

/// <summary>A host under a storm of bad packets from strangers, a seated peer and outside addresses: it drops and
/// counts them, throws nothing, and goes on serving its good client.</summary>
public class HostFuzzTests
{
    private static byte[] Encoded(NetMessage m)
    {
        var w = new WireWriter();
        NetCodec.Encode(m, w);
        return w.Written.ToArray();
    }

    /// <summary>
    /// Of every ten packets one is too large, one holds a well-formed command with an overlong
    /// stick and weapon 200, and one is a snapshot, which normally travels from host to client. The
    /// rest are 0 to 59 random bytes.
    /// </summary>
    private static byte[] Junk(Random r, int i)
    {
        if (i % 10 == 0) return new byte[r.Next(NetProtocol.MaxPacketBytes + 1, 4000)];
        if (i % 10 == 1) return Encoded(new Commands([new InputCommand((uint)r.Next(), 0, new Vector2(1f, 1f), 0f, 0f, InputButtons.Fire, 200)]));
        if (i % 10 == 2) return Encoded(new Snapshot(1, 1, MatchPhase.Ended, 40, 0, [], []));
        var b = new byte[r.Next(0, 60)];
        r.NextBytes(b);
        // Some of the random packets begin with the right protocol version, so that they resemble
        // real ones for at least their first byte.
        if (b.Length > 1 && i % 3 == 0) b[0] = NetProtocol.Version;
        return b;
    }

    [Fact]
    public void Thousands_of_bad_packets_are_dropped_and_counted_and_the_good_client_plays_on()
    {
        using var rig = new LoopbackRig();
        var good = rig.Client("Good");
        rig.Until(() => good.State == ClientState.Seated, "good seated", good);
        var goodSeat = good.Seat!;
        var goodRemote = Assert.Single(rig.Host.Clients);

        // Five strangers that connect with the right key but never say hello, and one that takes a seat.
        var key = NetProtocol.ConnectionKey(LoopbackRig.Version);
        var strangers = Enumerable.Range(0, 5).Select(_ => rig.Own(new UdpTransport(key))).ToList();
        var peers = strangers.Select(t => t.Connect(rig.At)).ToList();
        var seatedT = rig.Own(new UdpTransport(key));
        var seatedPeer = seatedT.Connect(rig.At);
        var events = new List<NetEvent>();
        void PollAttackers()
        {
            foreach (var t in strangers) t.Poll(events);
            seatedT.Poll(events);
        }
        rig.Until(() =>
        {
            PollAttackers();
            return events.Count(e => e.Kind == NetEventKind.Connected) == 6;
        }, "attackers connected", good);
        // The greeting goes out before any junk, so this peer holds a seat and its later commands
        // reach a validator of its own.
        seatedT.Send(seatedPeer, Encoded(new Hello("Mallory")), Delivery.Reliable);
        rig.Until(() => rig.Host.Clients.Count == 2, "attacker seated", good);
        var attacker = rig.Host.Clients.Single(c => c.Name == "Mallory");

        // The fixed seed gives the same packets on each run; only their timing differs.
        var random = new Random(19);
        var outside = rig.Own(new UdpTransport(key));
        var sentReliably = 0;
        uint tick = 0;
        var start = LoopbackRig.Now();
        for (var i = 0; i < 3000; i++)
        {
            var junk = Junk(random, i);
            if (i % 6 == 5) seatedT.Send(seatedPeer, junk, Delivery.Reliable);
            else if (i % 6 == 4 && junk.Length <= NetProtocol.MaxPacketBytes) outside.SendUnconnected(rig.At, junk);
            else strangers[i % 5].Send(peers[i % 5], junk, Delivery.Reliable);
            // Repeats the condition of the unconnected branch above, and the two must stay in
            // step. Datagrams sent that way may be lost, so only the others, 2600 of the 3000,
            // count towards the drops the host is expected to reach.
            if (i % 6 != 4 || junk.Length > NetProtocol.MaxPacketBytes) sentReliably++;
            // The good client and all polling get a turn after every tenth packet. The client then
            // catches up to the tick that the real time calls for.
            if (i % 10 != 0) continue;
            // The good client plays on at the tick rate through the storm.
            while (tick < (LoopbackRig.Now() - start) * NetProtocol.TickRate)
                good.Send(new InputCommand(++tick, 0, new Vector2(0f, 1f), 0f, 0f, InputButtons.None, 0));
            rig.Poll(good);
            PollAttackers();
            Thread.Sleep(1);
        }
        var applied = new List<uint>();
        rig.Until(() =>
        {
            PollAttackers();
            while (goodRemote.Queued > 0) applied.Add(goodRemote.Next().Tick);
            // Up to TicksPerPacket - 1 of the newest commands may still be missing, because
            // commands travel several to a packet.
            return rig.Host.Drops.Total >= sentReliably && applied.Count > 0 && applied[^1] + NetClient.TicksPerPacket > tick;
        }, () => $"storm taken in: {rig.Host.Drops} of {sentReliably}, the good client at {(applied.Count > 0 ? applied[^1] : 0)} of {tick}", good);

        var drops = rig.Host.Drops;
        Assert.True(drops[DropReason.Malformed] > 0 && drops[DropReason.Oversized] > 0 && drops[DropReason.UnknownPeer] > 0 && drops[DropReason.TooOften] > 0, drops.ToString());
        // The upper bound shows that no packet was counted twice.
        Assert.InRange(drops.Total, sentReliably, 3000);

        // The good client kept its seat and only its own commands, untouched; the attacker's corrections are its own.
        Assert.Equal(ClientState.Seated, good.State);
        Assert.Equal(goodSeat, goodRemote.Seat);
        // Equal to its own sorted, distinct copy means strictly rising: nothing was repeated or
        // applied out of order, though gaps would pass.
        Assert.Equal(applied.Order().Distinct(), applied);
        Assert.Equal(0, goodRemote.Validator.Corrections.Total);
        Assert.True(attacker.Validator.Corrections.Total > 0);

        // And the host still answers: a snapshot reaches the good client, discovery is answered.
        rig.Host.SendSnapshot(goodRemote, 999, MatchPhase.Running, 1, 2, [], []);
        rig.Until(() => good.Latest?.Tick == 999, "snapshot after the storm", good);
        var d = rig.Own(new LanDiscovery(new UdpTransport(key), LoopbackRig.Now));
        d.AskAt(rig.At);
        rig.Until(() =>
        {
            d.Poll();
            return d.Found.Count == 1;
        }, "discovery after the storm", good);
    }
}
