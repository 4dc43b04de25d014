/*
 * Turns each message record into bytes and back. Encode writes two header bytes and then picks the
 * body layout by the message's type; Decode checks the header, picks a reader by the kind byte and
 * hands out the message only if the whole packet passed. The private helpers come in write and
 * read pairs whose field order must match, because nothing on the wire names a field. Readers do
 * not stop at a bad value: they mark it on the shared WireReader and read on, and Decode looks at
 * that mark once at the end. No state is kept between calls.
 */
using System.Numerics;

namespace Dustline.Packages.Net;

/// <summary>
/// Writes and reads every message. A packet is the protocol version, the message kind and the body; it is taken
/// only whole: the right version, a known kind, no byte short or left over, every count, name and value within
/// its bounds. Decoding never throws, whatever the bytes.
/// </summary>
public static class NetCodec
{
    /// <summary>
    /// Fills the caller's writer. The order of writes in each case is the wire format, so a change
    /// here needs the same change in the matching reader and, for peers already built, another
    /// protocol version.
    /// </summary>
    public static void Encode(NetMessage message, WireWriter w)
    {
        w.Reset();
        w.U8(NetProtocol.Version);
        w.U8((byte)message.Kind);
        switch (message)
        {
            case Hello h:
                w.Text(h.Name);
                break;
            case Welcome m:
                w.U8(m.Figure);
                w.U8((byte)m.Team);
                w.U8(m.Place);
                w.U32(m.HostTick);
                break;
            case Commands c:
                // The count goes ahead of the items because the reader sizes its array from it;
                // both sides name the same limit.
                w.Count(c.List.Length, Commands.Max);
                foreach (var cmd in c.List) Command(w, cmd);
                break;
            case Snapshot s:
                w.U32(s.Tick);
                w.U32(s.AckTick);
                w.U8((byte)s.Phase);
                w.U8(s.BlueScore);
                w.U8(s.RedScore);
                w.Count(s.Figures.Length, NetProtocol.MaxFigures);
                foreach (var f in s.Figures) Figure(w, f);
                w.Count(s.Events.Length, Snapshot.MaxEvents);
                foreach (var e in s.Events)
                {
                    w.U32(e.Seq);
                    w.U8((byte)e.Kind);
                    w.U8(e.A);
                    w.U8(e.B);
                    w.U8(e.C);
                }
                break;
            case Roster r:
                w.Count(r.Entries.Length, NetProtocol.MaxFigures);
                foreach (var e in r.Entries)
                {
                    w.U8(e.Figure);
                    w.U8((byte)e.Team);
                    w.U8(e.Place);
                    w.U8(e.Person ? (byte)1 : (byte)0);
                    w.Text(e.Name);
                }
                break;
            case Result r:
                w.U8(r.BlueScore);
                w.U8(r.RedScore);
                w.Count(r.Rows.Length, NetProtocol.MaxFigures);
                foreach (var row in r.Rows)
                {
                    w.U8((byte)row.Team);
                    w.U8(row.Row);
                    // Here the name comes before the person flag, the reverse of a roster entry;
                    // ReadResult follows this order.
                    w.Text(row.Name);
                    w.U8(row.Person ? (byte)1 : (byte)0);
                    w.U16(row.Kills);
                    w.U16(row.Deaths);
                }
                break;
            case Leave l:
                w.U8((byte)l.Reason);
                break;
            case DiscoveryAsk:
                // The kind byte alone says everything, so the packet is two bytes long and a third
                // one would be refused as trailing.
                break;
            case DiscoveryAnswer a:
                w.Text(a.HostName);
                w.U16(a.Port);
                w.U8(a.People);
                w.U8(a.FreePlaces);
                w.U8((byte)a.Phase);
                break;
            default:
                // A new message type needs a case here as well as an arm in Decode, or sending it
                // ends in this exception.
                throw new ArgumentException($"no encoding for {message.GetType().Name}", nameof(message));
        }
    }

    /// <summary>The message in <paramref name="packet"/>, or null with the reason it was refused.</summary>
    public static NetMessage? Decode(ReadOnlySpan<byte> packet, out WireFault fault)
    {
        // Length is judged before any byte is read, so packet[0] and packet[1] exist once this
        // passes: 0 bytes give Empty, 1 byte gives Truncated, and only from 2 bytes on is the
        // version compared.
        fault = packet.Length switch
        {
            0 => WireFault.Empty,
            > NetProtocol.MaxPacketBytes => WireFault.TooLarge,
            < 2 => WireFault.Truncated,
            _ => packet[0] != NetProtocol.Version ? WireFault.WrongVersion : WireFault.None,
        };
        if (fault != WireFault.None) return null;
        var r = new WireReader(packet[2..]);
        // C# evaluates arguments from left to right, so the order of the r calls is the order of
        // the bytes. The reader goes to helpers by ref so that their progress and faults show
        // here.
        NetMessage? message = (MessageKind)packet[1] switch
        {
            MessageKind.Hello => new Hello(r.Text()),
            MessageKind.Welcome => new Welcome(r.U8(), Team(ref r), r.U8(), r.U32()),
            MessageKind.Commands => ReadCommands(ref r),
            MessageKind.Snapshot => ReadSnapshot(ref r),
            MessageKind.Roster => ReadRoster(ref r),
            MessageKind.Result => ReadResult(ref r),
            MessageKind.Leave => new Leave(Enum<LeaveReason>(ref r)),
            MessageKind.DiscoveryAsk => new DiscoveryAsk(),
            MessageKind.DiscoveryAnswer => new DiscoveryAnswer(r.Text(), r.U16(), r.U8(), r.U8(), Enum<MatchPhase>(ref r)),
            _ => null,
        };
        // The first cause found wins: an unknown kind, then a fault met while reading, then bytes
        // left over. A message built from bad values exists for a moment but is dropped below.
        fault = message is null ? WireFault.UnknownKind
            : r.Fault != WireFault.None ? r.Fault
            : !r.AtEnd ? WireFault.TrailingBytes
            : WireFault.None;
        return fault == WireFault.None ? message : null;
    }

    private static void Command(WireWriter w, in InputCommand c)
    {
        w.U32(c.Tick);
        w.U32(c.ViewMs);
        // The cast keeps the bits of the signed step: −1 becomes −127, travels as 129, and the
        // reader's cast to sbyte gives −127 again.
        w.U8((byte)Quantise.Axis(c.Move.X));
        w.U8((byte)Quantise.Axis(c.Move.Y));
        w.U16(Quantise.Yaw(c.Yaw));
        w.I16(Quantise.Pitch(c.Pitch));
        w.U8((byte)c.Buttons);
        w.U8(c.Weapon);
    }

    private static InputCommand ReadCommand(ref WireReader r)
    {
        var tick = r.U32();
        var view = r.U32();
        var move = new Vector2(Quantise.Axis(ref r), Quantise.Axis(ref r));
        // Every 16-bit value is a valid angle (16384 is 90 degrees), so yaw needs no check, while
        // the axis and pitch readers refuse values out of range.
        var yaw = Quantise.Yaw(r.U16());
        var pitch = Quantise.Pitch(ref r);
        var buttons = (InputButtons)r.U8();
        // Any mix of known buttons is allowed, so a mask is used: 3 (Fire and Reload) passes, 64
        // fails.
        if ((buttons & ~InputButtons.All) != 0) r.Fail(WireFault.BadValue);
        return new InputCommand(tick, view, move, yaw, pitch, buttons, r.U8());
    }

    private static Commands ReadCommands(ref WireReader r)
    {
        var list = new InputCommand[r.Count(Commands.Max)];
        for (var i = 0; i < list.Length; i++) list[i] = ReadCommand(ref r);
        return new Commands(list);
    }

    private static void Figure(WireWriter w, in FigureState f)
    {
        w.U8(f.Id);
        w.U8((byte)f.Flags);
        // Each coordinate is rounded to 1/64 m and clamped, so 1.5 m goes as 96 and 600 m arrives
        // as about 511.98 m.
        Quantise.Position(w, f.Position);
        w.U16(Quantise.Yaw(f.Yaw));
        w.I16(Quantise.Pitch(f.Pitch));
        w.U16(f.Health);
        w.U8(f.Weapon);
        w.U8(f.Kills);
        w.U8(f.Deaths);
        w.U8(f.Clip);
        w.U16(f.Hits);
        w.U16(f.Heads);
    }

    private static Snapshot ReadSnapshot(ref WireReader r)
    {
        var tick = r.U32();
        var ack = r.U32();
        var phase = Enum<MatchPhase>(ref r);
        var blue = r.U8();
        var red = r.U8();
        var figures = new FigureState[r.Count(NetProtocol.MaxFigures)];
        for (var i = 0; i < figures.Length; i++)
        {
            var id = r.U8();
            var flags = (FigureFlags)r.U8();
            if ((flags & ~FigureFlags.All) != 0) r.Fail(WireFault.BadValue);
            var at = Quantise.Position(ref r);
            var yaw = Quantise.Yaw(r.U16());
            var pitch = Quantise.Pitch(ref r);
            // The unnamed reads are health, weapon, kills, deaths, clip, hits and heads, in the
            // order Figure writes them.
            figures[i] = new FigureState(id, flags, at, yaw, pitch, r.U16(), r.U8(), r.U8(), r.U8(), r.U8(), r.U16(), r.U16());
        }
        var events = new MatchEvent[r.Count(Snapshot.MaxEvents)];
        // Only the kind is checked; A, B and C pass as read, since their meaning depends on it.
        for (var i = 0; i < events.Length; i++)
            events[i] = new MatchEvent(r.U32(), Enum<MatchEventKind>(ref r), r.U8(), r.U8(), r.U8());
        return new Snapshot(tick, ack, phase, blue, red, figures, events);
    }

    private static Roster ReadRoster(ref WireReader r)
    {
        var entries = new RosterEntry[r.Count(NetProtocol.MaxFigures)];
        for (var i = 0; i < entries.Length; i++)
            entries[i] = new RosterEntry(r.U8(), Team(ref r), r.U8(), Flag(ref r), r.Text());
        return new Roster(entries);
    }

    private static Result ReadResult(ref WireReader r)
    {
        var blue = r.U8();
        var red = r.U8();
        var rows = new BoardRow[r.Count(NetProtocol.MaxFigures)];
        for (var i = 0; i < rows.Length; i++)
            rows[i] = new BoardRow(Team(ref r), r.U8(), r.Text(), Flag(ref r), r.U16(), r.U16());
        return new Result(blue, red, rows);
    }

    private static NetTeam Team(ref WireReader r) => Enum<NetTeam>(ref r);

    private static bool Flag(ref WireReader r)
    {
        var b = r.U8();
        // Accepting just 0 and 1 leaves one encoding for each answer.
        if (b > 1) r.Fail(WireFault.BadValue);
        return b == 1;
    }

    /// <summary>
    /// Reads one byte as a named member of T. The undefined value is still returned after Fail, and
    /// Decode then discards the message. Zero is refused for the enums read here, as their members
    /// start at 1.
    /// </summary>
    private static T Enum<T>(ref WireReader r) where T : struct, Enum
    {
        var b = r.U8();
        // Unboxing a byte straight to T works only when T's underlying type is byte; another enum
        // would throw here.
        var value = (T)(object)b;
        if (!System.Enum.IsDefined(value)) r.Fail(WireFault.BadValue);
        return value;
    }
}
