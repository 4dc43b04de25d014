using System.Buffers.Binary;
using System.Text;

namespace Dustline.Packages.Net;

/// <summary>Reads one packet; reading past its end, a count over its bound or a bad name sets
/// <see cref="Fault"/> and returns zeros from then on, so a decoder checks once at the end.</summary>
public ref struct WireReader(ReadOnlySpan<byte> data)
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly ReadOnlySpan<byte> _data = data;
    private int _at;

    public WireFault Fault { get; private set; }
    public readonly bool AtEnd => _at == _data.Length;

    public byte U8() => Take(1) is { Length: 1 } s ? s[0] : (byte)0;
    public ushort U16() => Take(2) is { Length: 2 } s ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0;
    public short I16() => Take(2) is { Length: 2 } s ? BinaryPrimitives.ReadInt16LittleEndian(s) : (short)0;
    public uint U32() => Take(4) is { Length: 4 } s ? BinaryPrimitives.ReadUInt32LittleEndian(s) : 0u;

    /// <summary>A count, refused above <paramref name="max"/>.</summary>
    public int Count(int max)
    {
        var n = U8();
        if (n <= max) return n;
        Fail(WireFault.BadCount);
        return 0;
    }

    /// <summary>A name: valid UTF-8 of at most <see cref="NetProtocol.MaxNameBytes"/> bytes, no control characters.</summary>
    public string Text()
    {
        var n = U8();
        if (n > NetProtocol.MaxNameBytes)
        {
            Fail(WireFault.BadText);
            return "";
        }
        var bytes = Take(n);
        if (bytes.Length != n) return "";
        string s;
        try
        {
            s = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            Fail(WireFault.BadText);
            return "";
        }
        foreach (var c in s)
            if (char.IsControl(c))
            {
                Fail(WireFault.BadText);
                return "";
            }
        return s;
    }

    /// <summary>Marks the packet bad (a value out of its range); the first fault is kept.</summary>
    public void Fail(WireFault fault)
    {
        if (Fault == WireFault.None) Fault = fault;
    }

    private ReadOnlySpan<byte> Take(int n)
    {
        if (Fault != WireFault.None) return default;
        if (_at + n > _data.Length)
        {
            Fail(WireFault.Truncated);
            return default;
        }
        var s = _data.Slice(_at, n);
        _at += n;
        return s;
    }
}
