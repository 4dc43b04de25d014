namespace Dustline.Packages.Net;

/// <summary>Why a packet was not taken.</summary>
public enum WireFault
{
    None,
    Empty,
    TooLarge,
    WrongVersion,
    UnknownKind,
    Truncated,
    TrailingBytes,
    BadCount,
    BadText,
    BadValue,
}
