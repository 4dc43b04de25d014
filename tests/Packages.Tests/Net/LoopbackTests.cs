/*
 * Checks what a host and its clients do to each other over UDP, from the join to the end of a
 * match. Each test builds its own rig, starts clients, and waits with Until, which polls both
 * sides, before it looks at their state. Sending alone proves nothing here: a message counts once
 * the receiving side has been polled. The time limits are loose at the top, since they run on the
 * real clock.
 */
using System.Net;
using System.Numerics;
using Dustline.Packages.Net;

namespace Dustline.Packages.Tests.Net;

/// <summary>Host and clients over real sockets on loopback: joining, the version key, a full host, leaving, discovery.</summary>
public class LoopbackTests
{
    /// <summary>
    /// The commands differ only in their tick, so a tick read on the host tells which command it
    /// was.
    /// </summary>
    private static InputCommand Cmd(uint tick) => new(tick, 0, new Vector2(0f, 1f), 10f, 0f, InputButtons.None, 0);

    [Fact]
    public void A_client_is_seated_its_commands_reach_the_host_in_order_and_snapshots_come_back_with_its_tick()
    {
        using var rig = new LoopbackRig();
        var c = rig.Client("Mara");
        rig.Until(() => c.State == ClientState.Seated, "seated", c);
        var remote = Assert.Single(rig.Host.Clients);
        Assert.Equal("Mara", remote.Name);
        Assert.Equal(c.Seat, remote.Seat);

        // Twelve ticks at once: inside the burst a host takes from bunched packets.
        for (uint t = 1; t <= 12; t++) c.Send(Cmd(t));
        var applied = new List<uint>();
        // The condition also does the work: it drains the queue on each pass and ends once tick 12
        // has come out last.
        rig.Until(() =>
        {
            while (remote.Queued > 0) applied.Add(remote.Next().Tick);
            return applied.Count > 0 && applied[^1] == 12;
        }, "commands", c);
        // Sorting and removing duplicates changes nothing only if the ticks strictly rise. A gap
        // such as 1, 2, 4 would pass; a repeat or a swap would not.
        Assert.Equal(applied.Order().Distinct(), applied);
        Assert.Equal(0, remote.Validator.Corrections.Total);

        rig.Host.SendSnapshot(remote, 600, MatchPhase.Running, 3, 4, [new FigureState(1, FigureFlags.Alive | FigureFlags.Person, Vector3.One, 0f, 0f, 100, 0, 0, 0)], [new MatchEvent(1, MatchEventKind.Cue, 2, 0, 0)]);
        rig.Host.SendAll(new Roster([new RosterEntry(1, NetTeam.Blue, 1, true, "Mara")]), Delivery.Reliable);
        rig.Until(() => c.Latest is not null && c.Roster is not null, "snapshot and roster", c);
        // SendSnapshot was given host tick 600 and no acknowledgement, so the 12 comes from what
        // the host took from this client's queue.
        Assert.Equal(12u, c.Latest!.AckTick);
        Assert.True(c.Clock.Known);
        Assert.True(rig.Host.Traffic(remote).Sent > 0 && rig.Host.Traffic(remote).Received > 0);
        Assert.Equal(0, rig.Host.Drops.Total);
    }

    [Fact]
    public void A_client_of_another_version_is_refused_at_the_door()
    {
        using var rig = new LoopbackRig();
        var c = rig.Client("Old", version: "other");
        rig.Until(() => c.State == ClientState.Gone, "refused", c);
        Assert.Equal("refused", c.GoneReason);
        Assert.Equal(1, rig.Host.Transport.Refused);
        Assert.Empty(rig.Host.Clients);
        // All seven default places are still free: the refused client holds none.
        Assert.Equal(7, rig.SeatsOf.FreePlaces);
    }

    [Fact]
    public void A_host_with_no_place_left_says_so()
    {
        // With no free place the first call to Seat returns null, which the client must hear of as
        // "full".
        using var rig = new LoopbackRig(freePlaces: 0);
        var c = rig.Client("Late");
        rig.Until(() => c.State == ClientState.Gone, "told", c);
        Assert.Equal("full", c.GoneReason);
        Assert.Empty(rig.Host.Clients);
    }

    [Fact]
    public void A_client_that_leaves_gives_its_place_back_at_once()
    {
        using var rig = new LoopbackRig();
        var a = rig.Client("A");
        var b = rig.Client("B");
        rig.Until(() => a.State == ClientState.Seated && b.State == ClientState.Seated, "seated", a, b);
        var seatA = a.Seat!.Figure;
        a.Leave();
        var left = LoopbackRig.Now();
        // Only b is polled from here on, so a's goodbye has to get out without another Poll of a.
        rig.Until(() => rig.SeatsOf.Unseated.Count == 1, "unseated", b);
        // The short limit tells a goodbye that arrived from a place freed only after a longer
        // silence.
        Assert.True(LoopbackRig.Now() - left < 0.5);
        Assert.Equal((seatA, "left"), rig.SeatsOf.Unseated[0]);
        Assert.Equal(b.Seat, Assert.Single(rig.Host.Clients).Seat);
    }

    [Fact]
    public void A_host_that_ends_tells_its_clients_the_match_is_over()
    {
        using var rig = new LoopbackRig();
        var c = rig.Client("A");
        rig.Until(() => c.State == ClientState.Seated, "seated", c);
        rig.Host.Dispose();
        // Until would poll the host just disposed, so this loop polls the client alone. Running
        // out of time does not throw; the assertion on the reason then fails. The rig disposes the
        // host a second time at the end, which Dispose must bear.
        var end = LoopbackRig.Now() + 3;
        while (c.State != ClientState.Gone && LoopbackRig.Now() < end)
        {
            c.Poll();
            Thread.Sleep(1);
        }
        Assert.Equal("match over", c.GoneReason);
    }

    [Fact]
    public void Discovery_lists_the_host_with_its_people_and_free_places()
    {
        using var rig = new LoopbackRig();
        var c = rig.Client("A");
        rig.Until(() => c.State == ClientState.Seated, "seated", c);
        rig.Host.Phase = MatchPhase.Running;
        var d = rig.Own(new LanDiscovery(new UdpTransport(NetProtocol.ConnectionKey(LoopbackRig.Version)), LoopbackRig.Now));
        d.AskAt(rig.At);
        rig.Until(() =>
        {
            // Until polls only the host and the clients it is given, so the discovery has to be
            // polled inside the condition.
            d.Poll();
            return d.Found.Count > 0;
        }, "found");
        // One person is seated, which leaves 6 of the 7 places.
        Assert.Equal(new FoundMatch(rig.At, "den", 1, 6, MatchPhase.Running), d.Found[0]);
    }

    [Fact]
    public void The_link_simulation_delays_what_one_side_sends()
    {
        using var rig = new LoopbackRig();
        var c = rig.Client("Slow");
        rig.Until(() => c.State == ClientState.Seated, "seated", c);
        // Set after seating, so that the join is not slowed, and on the client only: the host
        // still sends without delay.
        c.Transport.Simulation.Set(0.15, 0, 0);
        var remote = Assert.Single(rig.Host.Clients);
        var sent = LoopbackRig.Now();
        c.Send(Cmd(1));
        c.Send(Cmd(2));
        rig.Until(() => remote.Queued > 0, "arrived", c);
        Assert.InRange(LoopbackRig.Now() - sent, 0.15, 0.6);
    }

    [Fact]
    public void A_port_already_taken_is_refused_without_a_word_from_the_library_on_standard_output()
    {
        // Holds its port until the test ends, so the host's attempt to bind the same one must
        // fail.
        using var taken = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)taken.Client.LocalEndPoint!).Port;
        // Console.Out belongs to the whole process, so it is put back in the finally block even
        // when the assertion fails.
        var saved = Console.Out;
        var written = new StringWriter();
        Console.SetOut(written);
        try
        {
            using var host = new UdpTransport(NetProtocol.ConnectionKey(LoopbackRig.Version));
            Assert.Throws<System.Net.Sockets.SocketException>(() => host.Listen(IPAddress.Loopback, port, 1));
        }
        finally
        {
            Console.SetOut(saved);
        }
        Assert.Equal("", written.ToString());
    }
}
