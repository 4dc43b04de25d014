namespace Dustline.Packages.Net;

/// <summary>How the host put a client's command right.</summary>
public enum Correction
{
    /// <summary>More commands than the ticks that passed: dropped, so no one moves faster than their speed.</summary>
    TooManyTicks,

    /// <summary>A movement longer than full stick: shortened to full.</summary>
    MoveTooLong,

    /// <summary>A weapon the figure does not have: the one in hand is kept.</summary>
    NoSuchWeapon,

    /// <summary>A shot sooner than the weapon fires again: not fired.</summary>
    FireTooFast,
}
