using Dustline.Packages.Net;

namespace Dustline.Game;

/// <summary>
/// A bad link asked for on the command line (<c>--net-sim</c>): every datagram the match's network sends from
/// this program waits the latency, and the share given is lost. Off unless set; set before the match starts.
/// </summary>
public static class LinkOptions
{
    public static double LatencySeconds;
    /// <summary>The share of datagrams lost, 0 to below 1.</summary>
    public static double Loss;
    /// <summary>Seeds which datagrams are lost, so a seeded run loses the same ones.</summary>
    public static int Seed = 1;

    public static bool IsOn => LatencySeconds > 0 || Loss > 0;

    /// <summary>Puts the asked-for link on a transport the match is about to use.</summary>
    public static void ApplyTo(INetTransport transport)
    {
        if (IsOn) transport.Simulation.Set(LatencySeconds, 0, Loss, Seed);
    }
}
