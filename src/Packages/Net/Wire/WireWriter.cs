using System.Buffers.Binary;
using System.Text;

namespace Dustline.Packages.Net;

/// <summary>Writes one packet, little-endian, into a buffer of <see cref="NetProtocol.MaxPacketBytes"/>; a message
/// that would not fit is a fault of the sender and throws.</summary>
public sealed class WireWriter
{
    private readonly byte[] _buffer = new byte[NetProtocol.MaxPacketBytes];

    public int Length { get; private set; }
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public void Reset() => Length = 0;

    public void U8(byte v) => Take(1)[0] = v;
    public void U16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    public void I16(short v) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), v);
    public void U32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);

    /// <summary>A count of what follows, checked against its bound.</summary>
    public void Count(int n, int max)
    {
        if (n < 0 || n > max) throw new InvalidOperationException($"{n} entries where at most {max} fit");
        U8((byte)n);
    }

    /// <summary>A name: length byte and UTF-8, cut at a character boundary to <see cref="NetProtocol.MaxNameBytes"/>.</summary>
    public void Text(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        var n = Math.Min(bytes.Length, NetProtocol.MaxNameBytes);
        while (n > 0 && n < bytes.Length && (bytes[n] & 0xC0) == 0x80) n--;
        U8((byte)n);
        bytes.AsSpan(0, n).CopyTo(Take(n));
    }

    private Span<byte> Take(int n)
    {
        if (Length + n > _buffer.Length) throw new InvalidOperationException($"a packet over {_buffer.Length} bytes");
        var span = _buffer.AsSpan(Length, n);
        Length += n;
        return span;
    }
}
