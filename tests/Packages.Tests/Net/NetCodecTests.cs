/*
 * Checks the wire format from both ends: what Encode writes must be read back by Decode, and bytes
 * that break the format must give null and a fault. One list of sample messages feeds the round
 * trip, the cut-off pieces and the flipped bytes, so a message kind added there is covered by all
 * three. Bad packets are built by hand or by altering one value in a valid encoding. The last test
 * bounds the traffic that the encoded sizes add up to.
 */
using System.Numerics;
using System.Text;
using Dustline.Packages.Net;

namespace Dustline.Packages.Tests.Net;

/// <summary>The wire codec: every message survives a round trip, and a packet that is not whole and in bounds is
/// refused with its reason, never with an exception.</summary>
public class NetCodecTests
{
    /// <summary>
    /// The base that other tests vary using "with" or by overwriting its encoded bytes; its tick,
    /// view time, buttons and weapon are also expected literally in the quantisation test.
    /// </summary>
    private static readonly InputCommand Command = new(77, 1250, new Vector2(0.5f, -1f), 271.5f, -12.25f, InputButtons.Fire | InputButtons.Sprint, 3);

    private static readonly FigureState Figure = new(5, FigureFlags.Alive | FigureFlags.Person | FigureFlags.Red,
        new Vector3(12.5f, 0.25f, -300.75f), 90f, 45.5f, 200, 2, 17, 9, 30, 300, 41);

    private static readonly NetMessage[] All =
    [
        new Hello("Rüya"),
        new Welcome(6, NetTeam.Red, 2, 123456),
        new Commands([Command, Command with { Tick = 78 }]),
        new Snapshot(4000, 3990, MatchPhase.Running, 39, 12, [Figure, Figure with { Id = 6, Flags = FigureFlags.None }],
            [new MatchEvent(1, MatchEventKind.Kill, 5, 6, 1), new MatchEvent(2, MatchEventKind.Cue, 3, 0, 0)]),
        new Snapshot(1, 0, MatchPhase.Starting, 0, 0, [], []),
        // The fullest snapshot still goes in one datagram.
        new Snapshot(uint.MaxValue, uint.MaxValue, MatchPhase.Ended, 255, 255,
            Enumerable.Range(0, NetProtocol.MaxFigures).Select(i => Figure with { Id = (byte)i, Hits = ushort.MaxValue }).ToArray(),
            Enumerable.Range(0, Snapshot.MaxEvents).Select(i => new MatchEvent((uint)i, MatchEventKind.Kill, 1, 2, 1)).ToArray()),
        new Roster([new RosterEntry(0, NetTeam.Blue, 0, true, "host"), new RosterEntry(4, NetTeam.Red, 0, false, "")]),
        new Result(40, 31, [new BoardRow(NetTeam.Blue, 0, "host", true, 12, 0), new BoardRow(NetTeam.Red, 3, "Bot", false, 7, 14)]),
        new Leave(LeaveReason.Full),
        new DiscoveryAsk(),
        new DiscoveryAnswer("den", 47650, 2, 5, MatchPhase.Running),
    ];

    public static TheoryData<NetMessage> Messages() => new(All);

    /// <summary>
    /// Compares bytes and not objects, so rounding on the wire does not matter: the decoded message
    /// must encode to the same bytes again. A field that both Encode and Decode left out would go
    /// unnoticed here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_decodes_to_what_was_sent(NetMessage message)
    {
        var w = new WireWriter();
        NetCodec.Encode(message, w);
        // Copied out because the same writer is used again below, where Encode must start afresh
        // and not append.
        var sent = w.Written.ToArray();
        var back = NetCodec.Decode(sent, out var fault);
        Assert.Equal(WireFault.None, fault);
        Assert.NotNull(back);
        Assert.Equal(message.GetType(), back.GetType());
        NetCodec.Encode(back, w);
        Assert.Equal(sent, w.Written.ToArray());
    }

    [Fact]
    public void Quantised_values_come_back_within_their_step()
    {
        var w = new WireWriter();
        // These values test the limits: yaw −90 comes back wrapped to 270, and pitch 95 is held at
        // 90.
        NetCodec.Encode(new Snapshot(9, 8, MatchPhase.Running, 1, 2, [Figure with { Position = new Vector3(1.234f, -5.678f, 499.99f), Yaw = -90f, Pitch = 95f }], []), w);
        var f = ((Snapshot)NetCodec.Decode(w.Written, out _)!).Figures[0];
        Assert.InRange(Vector3.Distance(f.Position, new Vector3(1.234f, -5.678f, 499.99f)), 0f, 1f / 64f);
        Assert.InRange(f.Yaw, 269.99f, 270.01f);
        Assert.Equal(90f, f.Pitch);
        Assert.Equal((200, 2, 17, 9, 30, 300, 41), (f.Health, f.Weapon, f.Kills, f.Deaths, f.Clip, f.Hits, f.Heads));

        // A stick of 3 is held at 1, and yaw 725 loses two full turns to become 5.
        NetCodec.Encode(new Commands([Command with { Move = new Vector2(3f, -0.3f), Yaw = 725f }]), w);
        var c = ((Commands)NetCodec.Decode(w.Written, out _)!).List[0];
        Assert.Equal(1f, c.Move.X);
        Assert.InRange(c.Move.Y, -0.31f, -0.29f);
        Assert.InRange(c.Yaw, 4.99f, 5.01f);
        Assert.Equal((77u, 1250u, InputButtons.Fire | InputButtons.Sprint, (byte)3), (c.Tick, c.ViewMs, c.Buttons, c.Weapon));

        // Values that are not finite come back as 0, so they cannot spread into the movement of
        // whoever reads the command.
        NetCodec.Encode(new Commands([Command with { Move = new Vector2(float.NaN, 0f), Yaw = float.PositiveInfinity, Pitch = float.NaN }]), w);
        var nan = ((Commands)NetCodec.Decode(w.Written, out _)!).List[0];
        Assert.Equal((0f, 0f, 0f), (nan.Move.X, nan.Yaw, nan.Pitch));
    }

    [Fact]
    public void A_long_name_is_cut_at_a_character_and_still_reads()
    {
        var w = new WireWriter();
        // Each ä takes two bytes in UTF-8, so the name is 40 bytes long and the 12 letters kept
        // are 24. A cut inside a letter would leave bytes that Decode refuses as BadText.
        NetCodec.Encode(new Hello(new string('ä', 20)), w);
        var name = ((Hello)NetCodec.Decode(w.Written, out _)!).Name;
        Assert.Equal(new string('ä', 12), name);
    }

    /// <summary>
    /// Writing too many is the caller's mistake and throws; the same count in a received packet is
    /// reported as BadCount instead.
    /// </summary>
    [Fact]
    public void A_message_over_its_bounds_is_refused_when_written()
    {
        var w = new WireWriter();
        Assert.Throws<InvalidOperationException>(() => NetCodec.Encode(new Commands(new InputCommand[Commands.Max + 1]), w));
    }

    private static byte[] P(params byte[] b) => b;
    private static byte[] Encoded(NetMessage m)
    {
        var w = new WireWriter();
        NetCodec.Encode(m, w);
        return w.Written.ToArray();
    }

    /// <summary>
    /// Starts from a valid message and overwrites one byte, so that the fault found comes from that
    /// value and not from the shape of the packet.
    /// </summary>
    private static byte[] With(NetMessage m, int at, byte value)
    {
        var b = Encoded(m);
        b[at] = value;
        return b;
    }

    /// <summary>
    /// Offsets are spelled out field by field: 2 bytes of version and kind, then the message. In
    /// Commands a count byte follows, then 4 of tick, 4 of view time, 1 for each stick axis, 2 of
    /// yaw and 2 of pitch. The first stick byte is therefore at 11, the pitch at 15 and the buttons
    /// at 17. A change to the layout must move these sums too, or a case will damage another field.
    /// </summary>
    public static TheoryData<string, byte[], WireFault> BadPackets() => new()
    {
        { "empty", [], WireFault.Empty },
        { "version only", P(NetProtocol.Version), WireFault.Truncated },
        { "another version", P(NetProtocol.Version + 1, (byte)MessageKind.DiscoveryAsk), WireFault.WrongVersion },
        { "kind 0", P(NetProtocol.Version, 0), WireFault.UnknownKind },
        { "kind 200", P(NetProtocol.Version, 200), WireFault.UnknownKind },
        { "name longer than it says", P(NetProtocol.Version, (byte)MessageKind.Hello, 5, (byte)'a', (byte)'b'), WireFault.Truncated },
        { "a byte after the message", [.. Encoded(new Leave(LeaveReason.Left)), 0], WireFault.TrailingBytes },
        { "more commands than fit", P(NetProtocol.Version, (byte)MessageKind.Commands, Commands.Max + 1), WireFault.BadCount },
        { "more figures than a match", P(NetProtocol.Version, (byte)MessageKind.Roster, NetProtocol.MaxFigures + 1), WireFault.BadCount },
        { "a name over its bytes", [NetProtocol.Version, (byte)MessageKind.Hello, NetProtocol.MaxNameBytes + 1, .. new byte[NetProtocol.MaxNameBytes + 1]], WireFault.BadText },
        { "a name that is not UTF-8", P(NetProtocol.Version, (byte)MessageKind.Hello, 2, 0xC3, 0x28), WireFault.BadText },
        { "a control character in a name", [NetProtocol.Version, (byte)MessageKind.Hello, 3, .. Encoding.UTF8.GetBytes("a\nb")], WireFault.BadText },
        { "a team of 3", With(new Welcome(1, NetTeam.Blue, 0, 0), 3, 3), WireFault.BadValue },
        { "leave for no reason", P(NetProtocol.Version, (byte)MessageKind.Leave, 0), WireFault.BadValue },
        { "a button that does not exist", With(new Commands([Command]), 2 + 1 + 4 + 4 + 1 + 1 + 2 + 2, 0x80), WireFault.BadValue },
        { "a stick at -128", With(new Commands([Command]), 2 + 1 + 4 + 4, 0x80), WireFault.BadValue },
        { "pitch past straight up", Pitch(9001), WireFault.BadValue },
        { "a person flag of 2", With(new Roster([new RosterEntry(0, NetTeam.Blue, 0, true, "")]), 2 + 1 + 3, 2), WireFault.BadValue },
        { "a datagram over the limit", new byte[NetProtocol.MaxPacketBytes + 1], WireFault.TooLarge },
    };

    /// <summary>
    /// Puts a raw pitch into the encoded command, because Encode holds pitch at 90 degrees and
    /// would not write one past it.
    /// </summary>
    private static byte[] Pitch(short q)
    {
        var b = Encoded(new Commands([Command]));
        BitConverter.TryWriteBytes(b.AsSpan(2 + 1 + 4 + 4 + 1 + 1 + 2), q);
        return b;
    }

    [Theory]
    [MemberData(nameof(BadPackets))]
    public void A_bad_packet_is_refused_with_its_reason(string what, byte[] packet, WireFault expected)
    {
        Assert.Null(NetCodec.Decode(packet, out var fault));
        // Assert.True carries the case's name and the fault found into the failure text.
        Assert.True(expected == fault, $"{what}: {fault}");
    }

    /// <summary>
    /// Cuts each sample at every length from 0 to one byte short. The fault is left open, since it
    /// depends on where the cut falls. A field that may be missing at the end of a message would
    /// break this rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_shorter_piece_of_a_message_is_refused(NetMessage message)
    {
        var whole = Encoded(message);
        for (var n = 0; n < whole.Length; n++)
            Assert.Null(NetCodec.Decode(whole.AsSpan(0, n), out _));
    }

    [Fact]
    public void Random_and_flipped_bytes_never_throw()
    {
        // The fixed seed makes a failing packet come up again on the next run.
        var random = new Random(7);
        var valid = All.Select(Encoded).ToArray();
        for (var i = 0; i < 20000; i++)
        {
            byte[] packet;
            if (i % 2 == 0)
            {
                // Half the packets are pure noise of 0 to 79 bytes. Every second one of these,
                // unless empty, gets the right version byte, so that it passes the version check
                // and reaches the code behind it.
                packet = new byte[random.Next(0, 80)];
                random.NextBytes(packet);
                if (packet.Length > 0 && i % 4 == 0) packet[0] = NetProtocol.Version;
            }
            else
            {
                // The other half are valid messages with one to three changes. The clone keeps the
                // shared samples whole, and the XOR value is at least 1, so each step changes its
                // byte, though a second hit on the same byte may undo the first.
                packet = (byte[])valid[random.Next(valid.Length)].Clone();
                for (var k = random.Next(1, 4); k > 0; k--) packet[random.Next(packet.Length)] ^= (byte)random.Next(1, 256);
            }
            var message = NetCodec.Decode(packet, out var fault);
            // A message and a fault exclude each other: null comes with a reason, and a message
            // with None.
            Assert.Equal(message is null, fault != WireFault.None);
            // Whatever a flipped packet decodes to is itself a message the host could send.
            if (message is not null) Encoded(message);
        }
    }

    /// <summary>
    /// Works out bytes per second in each direction as datagram size times send rate, with a limit
    /// of 8192. Adding a field to a figure, event or command, or raising a rate, counts against it.
    /// </summary>
    [Fact]
    public void Eight_figures_at_the_snapshot_rate_stay_well_under_the_per_client_budget()
    {
        var figures = Enumerable.Range(0, 8).Select(i => Figure with { Id = (byte)i }).ToArray();
        var events = Enumerable.Range(1, 8).Select(i => new MatchEvent((uint)i, MatchEventKind.Shot, 1, 2, 0)).ToArray();
        var snapshot = Encoded(new Snapshot(1, 1, MatchPhase.Running, 0, 0, figures, events)).Length;
        // Each datagram is measured with RepeatCommands commands in it; only the length matters,
        // so the same command can fill them all.
        var commands = Encoded(new Commands(Enumerable.Repeat(Command, NetClient.RepeatCommands).ToArray())).Length;
        // Payload plus a generous 40 bytes of UDP, IP and transport headers per datagram.
        var toClient = (snapshot + 40) * NetProtocol.SnapshotRate;
        var fromClient = (commands + 40) * NetProtocol.CommandSendRate;
        Assert.True(toClient < 8 * 1024, $"{toClient} B/s to a client");
        Assert.True(fromClient < 8 * 1024, $"{fromClient} B/s from a client");
    }
}
