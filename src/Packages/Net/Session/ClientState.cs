namespace Dustline.Packages.Net;

/// <summary>Where a client's connection is.</summary>
public enum ClientState
{
    Idle,
    Connecting,

    /// <summary>Welcomed: the client plays a figure.</summary>
    Seated,

    /// <summary>Refused, full, left or dropped; <see cref="NetClient.GoneReason"/> says which.</summary>
    Gone,
}
