namespace Dustline.Packages.Net;

/// <summary>The host's match as the wire sees it: where a person joining plays, and a bot taking a place back.</summary>
public interface INetSeats
{
    /// <summary>Places still held by bots that a person could take.</summary>
    int FreePlaces { get; }

    /// <summary>Seats a person named <paramref name="name"/> in a bot's place; null when none is free.</summary>
    Welcome? Seat(string name);

    /// <summary>The person on <paramref name="figure"/> left or dropped; a bot takes the place back at once.</summary>
    void Unseat(byte figure, string reason);
}
