/*
 * Tests the two checks that network input passes on a host. PacketGuard decides for each packet
 * whether it is let in, by size, form and the sender's rate; CommandValidator then judges the
 * decoded commands, skipping, correcting or refusing them. Neither reads a clock: the caller
 * passes the time, so the tests set arrival times exactly. Both keep state between calls and count
 * what they turn down by reason, and the tests check those counts along with the results.
 */
using System.Net;
using System.Numerics;
using Dustline.Packages.Net;

namespace Dustline.Packages.Tests.Net;

/// <summary>The packet door and the host's check of commands: what is dropped or put right, and that it is counted.</summary>
public class GuardTests
{
    /// <summary>
    /// A small valid packet, so that when it is turned down the cause is the rate and not its form.
    /// </summary>
    private static byte[] Ask()
    {
        var w = new WireWriter();
        NetCodec.Encode(new DiscoveryAsk(), w);
        return w.Written.ToArray();
    }

    [Fact]
    public void A_peer_over_its_rate_is_dropped_until_its_bucket_refills_and_other_peers_are_not_touched()
    {
        var guard = new PacketGuard();
        var peer = new PeerId(1);
        var taken = 0;
        // All 200 arrive at the same instant, so nothing refills and exactly the burst allowance
        // gets through.
        for (var i = 0; i < 200; i++)
            if (guard.Admit(peer, Ask(), 10.0) is not null) taken++;
        Assert.Equal((int)PacketGuard.PeerBurst, taken);
        Assert.Equal(200 - taken, guard.Drops[DropReason.TooOften]);

        Assert.NotNull(guard.Admit(new PeerId(2), Ask(), 10.0));
        Assert.Null(guard.Admit(peer, Ask(), 10.0 + 0.5 / PacketGuard.PeerPacketsPerSecond));
        // One packet's worth of allowance is back after 1 / PeerPacketsPerSecond. The try at half
        // that time failed and must have cost nothing, or this one would fail too. The extra 1%
        // keeps rounding from deciding.
        Assert.NotNull(guard.Admit(peer, Ask(), 10.0 + 1.01 / PacketGuard.PeerPacketsPerSecond));
    }

    [Theory]
    [InlineData(false, false, (int)PacketGuard.PeerBurst)]
    [InlineData(true, false, (int)PacketGuard.PeerBurst)]
    [InlineData(false, true, (int)PacketGuard.PeerBurst)]
    [InlineData(true, true, 200)]
    public void Only_a_guard_that_leaves_reliable_packets_unmetered_takes_a_reliable_burst_over_the_rate(bool reliable, bool unmetered, int admitted)
    {
        // A client's guard of its host: a reliable board or leave that came behind a burst of snapshots is not lost.
        var guard = new PacketGuard { ReliableUnmetered = unmetered };
        // Metering is lifted only when the packet is reliable and the guard allows it; either one
        // alone still stops at the burst.
        var taken = Enumerable.Range(0, 200).Count(_ => guard.Admit(new PeerId(1), Ask(), 10.0, reliable) is not null);
        Assert.Equal(admitted, taken);
    }

    [Theory]
    [InlineData(new byte[] { 9, 9, 9 }, DropReason.Malformed)]
    [InlineData(new byte[] { }, DropReason.Malformed)]
    [InlineData(null, DropReason.Oversized)]
    public void A_packet_that_does_not_parse_is_counted_by_its_reason(byte[]? packet, DropReason reason)
    {
        var guard = new PacketGuard();
        // A null row stands for a packet too big to write in an attribute. Here it becomes one
        // byte more than the limit, the smallest size that must be refused.
        Assert.Null(guard.Admit(new PeerId(1), packet ?? new byte[NetProtocol.MaxPacketBytes + 1], 0));
        Assert.Null(guard.AdmitOutside(new IPEndPoint(IPAddress.Loopback, 5000), packet ?? new byte[5000], 0));
        Assert.Equal(2, guard.Drops[reason]);
        // The total equals the count for the one reason, so each packet is counted once and under
        // no second heading.
        Assert.Equal(2, guard.Drops.Total);
    }

    [Fact]
    public void Discovery_asks_from_one_address_are_held_to_a_few_a_second()
    {
        var guard = new PacketGuard();
        var a = new IPEndPoint(IPAddress.Loopback, 5000);
        var answered = Enumerable.Range(0, 50).Count(_ => guard.AdmitOutside(a, Ask(), 1.0) is not null);
        Assert.Equal((int)PacketGuard.OutsideBurst, answered);
        // The same IP address with another port has its own allowance, so the limit belongs to the
        // whole endpoint.
        Assert.NotNull(guard.AdmitOutside(new IPEndPoint(IPAddress.Loopback, 5001), Ask(), 1.0));
    }

    private static InputCommand Cmd(uint tick, float forward = 1f, byte weapon = 0) =>
        new(tick, 0, new Vector2(0f, forward), 0f, 0f, InputButtons.Sprint, weapon);

    [Fact]
    public void A_client_sending_commands_twice_as_fast_as_ticks_pass_moves_no_faster_than_the_ticks_allow()
    {
        var v = new CommandValidator();
        var accepted = 0;
        const double seconds = 3;
        for (uint tick = 1; tick <= 2 * NetProtocol.TickRate * seconds; tick++)
        {
            // Tick n arrives at n / (2 x TickRate) seconds, so twice as many commands come in as
            // the 3 s have room for.
            var c = Cmd(tick);
            if (v.Accept(ref c, tick / (2.0 * NetProtocol.TickRate), 8)) accepted++;
        }
        // The ceiling is the ticks that really passed, a small share on top for clocks that drift
        // apart, and a fixed burst for packets that arrive bunched.
        var allowed = NetProtocol.TickRate * seconds * (1 + CommandValidator.DriftShare) + CommandValidator.BurstTicks;
        Assert.InRange(accepted, NetProtocol.TickRate * seconds, allowed);
        Assert.Equal(2 * NetProtocol.TickRate * seconds - accepted, v.Corrections[Correction.TooManyTicks]);
    }

    [Fact]
    public void Repeated_and_older_ticks_are_skipped_without_counting_a_correction()
    {
        var v = new CommandValidator();
        // Ticks 2 to 4 come a second time and 5 comes again after 8. Both are what resending over
        // a lossy link looks like, so they are dropped silently.
        uint[] arriving = [1, 2, 3, 4, 2, 3, 4, 5, 6, 7, 8, 5];
        var applied = new List<uint>();
        foreach (var t in arriving)
        {
            var c = Cmd(t);
            if (v.Accept(ref c, t / 60.0, 8)) applied.Add(t);
        }
        Assert.Equal([1u, 2, 3, 4, 5, 6, 7, 8], applied);
        Assert.Equal(0, v.Corrections.Total);
    }

    [Fact]
    public void A_stick_past_full_is_shortened_and_a_weapon_not_held_keeps_the_one_in_hand()
    {
        var v = new CommandValidator();
        // A stick at (1, 1) has length 1.41 and is cut back to 1. The command is still accepted:
        // Accept rewrites it through the ref parameter.
        var c = Cmd(1, weapon: 2) with { Move = new Vector2(1f, 1f) };
        Assert.True(v.Accept(ref c, 0, 4));
        Assert.Equal(1f, c.Move.Length(), 4);
        Assert.Equal(2, c.Weapon);
        // The last argument says 4 weapons are held, so 9 is out of range and the 2 accepted with
        // the previous command stays.
        var d = Cmd(2, weapon: 9);
        Assert.True(v.Accept(ref d, 0.02, 4));
        Assert.Equal(2, d.Weapon);
        Assert.Equal(1, v.Corrections[Correction.MoveTooLong]);
        Assert.Equal(1, v.Corrections[Correction.NoSuchWeapon]);
    }

    [Fact]
    public void A_full_diagonal_stick_as_the_wire_rounds_it_is_taken_uncorrected()
    {
        var w = new WireWriter();
        NetCodec.Encode(new Commands([Cmd(1) with { Move = Vector2.Normalize(new Vector2(1f, 1f)) }, Cmd(2) with { Move = Vector2.Normalize(new Vector2(0.3f, 1f)) }]), w);
        var sent = Assert.IsType<Commands>(NetCodec.Decode(w.Written, out _));
        // Guards the test itself: if the rounding did not push the length past 1, the zero
        // corrections below would prove nothing.
        Assert.True(sent.List[0].Move.LengthSquared() > 1f, "the rounding makes the stick a little longer than full");
        var v = new CommandValidator();
        for (var i = 0; i < sent.List.Length; i++)
        {
            var c = sent.List[i];
            Assert.True(v.Accept(ref c, i * 0.02, 1));
        }
        Assert.Equal(0, v.Corrections.Total);
    }

    [Fact]
    public void Shots_sooner_than_the_weapon_fires_again_are_refused_and_counted()
    {
        var v = new CommandValidator();
        const double interval = 0.1;
        var fired = new List<double>();
        for (var tick = 0; tick < 60; tick++)
            if (v.AllowShot(tick / 60.0, interval)) fired.Add(tick / 60.0);
        // An interval of 0.1 s is 6 ticks of 1/60 s, so shots pass at ticks 0, 6, 12 and so on to
        // 54. That makes ten, and the other 50 are refused. The slack absorbs rounding when a shot
        // comes exactly on time.
        Assert.Equal(10, fired.Count);
        Assert.All(fired.Zip(fired.Skip(1)), p => Assert.True(p.Second - p.First >= interval - CommandValidator.FireSlackSeconds));
        Assert.Equal(50, v.Corrections[Correction.FireTooFast]);
    }
}
