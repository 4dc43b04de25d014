namespace Dustline.Packages.Net;

/// <summary>
/// A client's reading of the host's clock: each snapshot says the host's tick when it was sent; the newest host
/// time seen, carried on by the local clock, is the host's time as it reaches here (a host tick is
/// 1 / <see cref="NetProtocol.TickRate"/> s of host time). Shown figures are
/// <see cref="InterpolationBuffer.DelaySeconds"/> behind that, which is also the view time a command reports.
/// </summary>
public sealed class HostClock
{
    /// <summary>The share of a later-than-expected snapshot's difference taken per snapshot (about a second to settle).</summary>
    public const double FollowShare = 0.05;

    private double _offset = double.NegativeInfinity;

    public bool Known => double.IsFinite(_offset);

    /// <summary>A snapshot of host tick <paramref name="tick"/> arrived at local time <paramref name="localNow"/>.</summary>
    public void Observe(uint tick, double localNow)
    {
        var offset = (double)tick / NetProtocol.TickRate - localNow;
        // The least delayed snapshot sets the offset at once; later ones pull it back only slowly, so jitter
        // does not shake the shown time while a host that falls behind real time is still followed.
        _offset = offset >= _offset ? offset : _offset + (offset - _offset) * FollowShare;
    }

    /// <summary>The host's time now, as it reaches this client.</summary>
    public double HostNow(double localNow) => Known ? localNow + _offset : 0;

    /// <summary>The host time this client shows the others at.</summary>
    public double ViewTime(double localNow) => Math.Max(0, HostNow(localNow) - InterpolationBuffer.DelaySeconds);
}
