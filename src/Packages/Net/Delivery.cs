namespace Dustline.Packages.Net;

/// <summary>How a message travels: in order and resent until it arrives, or once with only the newest kept.</summary>
public enum Delivery
{
    /// <summary>Arrives, in the order sent (joining, leaving, the result).</summary>
    Reliable,

    /// <summary>May be lost; an older one arriving after a newer one is dropped (commands, snapshots).</summary>
    Unreliable,
}
