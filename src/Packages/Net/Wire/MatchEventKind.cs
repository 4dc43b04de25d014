namespace Dustline.Packages.Net;

/// <summary>What a match event reports; its three arguments are per kind.</summary>
public enum MatchEventKind : byte
{
    /// <summary>A: killer figure (255: none), B: victim figure, C: 1 for a head shot.</summary>
    Kill = 1,

    /// <summary>A: the sound cue's number.</summary>
    Cue = 2,

    /// <summary>A: the figure that came back.</summary>
    Respawn = 3,

    /// <summary>A: the figure that fired, B: the figure hit (255: none).</summary>
    Shot = 4,

    /// <summary>A: the figure a person took (B 1) or a bot took back (B 0).</summary>
    Seat = 5,
}
