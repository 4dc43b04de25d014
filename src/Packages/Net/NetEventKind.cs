namespace Dustline.Packages.Net;

/// <summary>What a transport reports from its poll.</summary>
public enum NetEventKind
{
    Connected,
    Disconnected,
    Data,

    /// <summary>A datagram from outside any connection (discovery); <see cref="NetEvent.From"/> says who sent it.</summary>
    Unconnected,
}
