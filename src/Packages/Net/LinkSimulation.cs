namespace Dustline.Packages.Net;

/// <summary>
/// A bad link put on what one side sends: each datagram waits the latency plus up to the jitter, and a share
/// of them is lost. A lost reliable datagram is not dropped but arrives a resend later (twice the latency plus
/// <see cref="ResendSeconds"/>), as the real resend would bring it; reliable ones keep their order.
/// Off (all zero) by default: datagrams go out at once.
/// </summary>
public sealed class LinkSimulation
{
    /// <summary>Extra wait of a lost reliable datagram beyond the round trip: the resend timer's slack.</summary>
    public const double ResendSeconds = 0.05;

    private Random _random = new(1);
    private double _lastReliableDue;

    public double LatencySeconds { get; private set; }
    public double JitterSeconds { get; private set; }
    public double Loss { get; private set; }

    /// <summary>Datagrams this side has lost on purpose.</summary>
    public int Lost { get; private set; }

    public bool IsOn => LatencySeconds > 0 || JitterSeconds > 0 || Loss > 0;

    /// <summary>Sets the link; <paramref name="loss"/> is a share from 0 to 1, the seed makes a run repeatable.</summary>
    public void Set(double latencySeconds, double jitterSeconds, double loss, int seed = 1)
    {
        if (!(latencySeconds >= 0 && latencySeconds <= 5)) throw new ArgumentOutOfRangeException(nameof(latencySeconds));
        if (!(jitterSeconds >= 0 && jitterSeconds <= 5)) throw new ArgumentOutOfRangeException(nameof(jitterSeconds));
        if (!(loss >= 0 && loss < 1)) throw new ArgumentOutOfRangeException(nameof(loss));
        LatencySeconds = latencySeconds;
        JitterSeconds = jitterSeconds;
        Loss = loss;
        _random = new Random(seed);
    }

    /// <summary>When a datagram sent at <paramref name="now"/> leaves, or null when it is lost.</summary>
    public double? Schedule(double now, Delivery delivery)
    {
        var due = now + LatencySeconds + _random.NextDouble() * JitterSeconds;
        var lost = Loss > 0 && _random.NextDouble() < Loss;
        if (delivery == Delivery.Unreliable)
        {
            if (!lost) return due;
            Lost++;
            return null;
        }
        if (lost)
        {
            Lost++;
            due += 2 * LatencySeconds + ResendSeconds;
        }
        _lastReliableDue = due = Math.Max(due, _lastReliableDue);
        return due;
    }
}
