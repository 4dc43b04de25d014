using Dustline.Packages.Net;

namespace Dustline.Packages.Tests.Net;

/// <summary>The simulated bad link: unreliable datagrams are lost at the set share, reliable ones never, only late and in order.</summary>
public class LinkSimulationTests
{
    [Fact]
    public void A_lossy_link_loses_only_unreliable_datagrams_and_keeps_reliable_ones_in_order()
    {
        var link = new LinkSimulation();
        link.Set(0.1, 0.02, 0.05, seed: 3);
        var lost = 0;
        var lastReliable = double.NegativeInfinity;
        for (var i = 0; i < 10000; i++)
        {
            var now = i / 1000.0;
            if (link.Schedule(now, Delivery.Unreliable) is { } due) Assert.InRange(due - now, 0.1, 0.12);
            else lost++;
            var r = link.Schedule(now, Delivery.Reliable);
            Assert.NotNull(r);
            Assert.True(r >= lastReliable);
            // Late by at most one resend; later ones wait behind a resent one, as an ordered channel does.
            Assert.InRange(r!.Value - now, 0.1, 0.1 + 0.02 + 2 * 0.1 + LinkSimulation.ResendSeconds);
            lastReliable = r!.Value;
        }
        Assert.InRange(lost, 400, 600);
        Assert.InRange(link.Lost - lost, 400, 600);
    }

    [Theory]
    [InlineData(-0.1, 0, 0)]
    [InlineData(0, double.NaN, 0)]
    [InlineData(0, 0, 1)]
    public void Settings_out_of_range_are_refused(double latency, double jitter, double loss) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new LinkSimulation().Set(latency, jitter, loss));
}
