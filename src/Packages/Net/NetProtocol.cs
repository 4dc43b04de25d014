namespace Dustline.Packages.Net;

/// <summary>The wire's fixed numbers: its version, sizes and rates, and the connection key built from them.</summary>
public static class NetProtocol
{
    /// <summary>Raised whenever a message's layout changes; the first byte of every packet.</summary>
    public const byte Version = 3;

    /// <summary>The largest packet either side sends or takes: one datagram on any network.</summary>
    public const int MaxPacketBytes = 1200;

    /// <summary>The host's simulation ticks per second (one frame of a 60 Hz run).</summary>
    public const int TickRate = 60;

    /// <summary>Snapshots per second to each client.</summary>
    public const int SnapshotRate = 20;

    /// <summary>Command packets per second from a client; each repeats the last few commands against loss.</summary>
    public const int CommandSendRate = 30;

    /// <summary>The host's port when the profile names none.</summary>
    public const int DefaultPort = 47650;

    /// <summary>Figures in one match (both teams).</summary>
    public const int MaxFigures = 16;

    /// <summary>Clients of one host at most (the places of bots, seven of eight).</summary>
    public const int MaxClients = 7;

    /// <summary>A player's name on the wire, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 24;

    /// <summary>The key a client must bring: another protocol or game version is refused at the door.</summary>
    public static string ConnectionKey(string gameVersion) => $"dustline/{Version}/{gameVersion}";
}
