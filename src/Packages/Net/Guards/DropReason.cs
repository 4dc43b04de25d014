namespace Dustline.Packages.Net;

/// <summary>Why a received packet was dropped.</summary>
public enum DropReason
{
    /// <summary>It did not parse: wrong version, unknown kind, short, long, a value out of range.</summary>
    Malformed,

    /// <summary>Over <see cref="NetProtocol.MaxPacketBytes"/>.</summary>
    Oversized,

    /// <summary>From a peer that has not joined (or has left), or a message its side never sends.</summary>
    UnknownPeer,

    /// <summary>Over the sender's rate.</summary>
    TooOften,
}
