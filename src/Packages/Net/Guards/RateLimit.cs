namespace Dustline.Packages.Net;

/// <summary>A token bucket: up to <paramref name="burst"/> at once, refilled at <paramref name="perSecond"/>.</summary>
public sealed class RateLimit(double perSecond, double burst)
{
    private readonly double _burst = burst;
    private double _tokens = burst;
    private double _at = double.NaN;

    /// <summary>Takes one token at <paramref name="now"/> (seconds); false when none is left.</summary>
    public bool Take(double now)
    {
        if (!double.IsNaN(_at) && now > _at) _tokens = Math.Min(_burst, _tokens + (now - _at) * perSecond);
        if (double.IsNaN(_at) || now > _at) _at = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
