namespace Dustline.Packages.Net;

/// <summary>
/// The poses of one remote figure from the host's snapshots, shown <see cref="DelaySeconds"/> behind the newest
/// so there are two poses to move between even when a snapshot is late or lost. Past the newest pose the
/// figure goes on at its last speed for at most <see cref="MaxExtrapolateSeconds"/>, then stands.
/// </summary>
public sealed class InterpolationBuffer
{
    /// <summary>Two snapshot intervals: one lost snapshot still leaves a pose ahead of the shown time.</summary>
    public const double DelaySeconds = 2.0 / NetProtocol.SnapshotRate;

    public const double MaxExtrapolateSeconds = 0.1;

    /// <summary>Poses kept: over a second of snapshots.</summary>
    public const int Capacity = 32;

    private readonly double[] _times = new double[Capacity];
    private readonly FigurePose[] _poses = new FigurePose[Capacity];
    private int _count, _newest = -1;

    public int Count => _count;

    /// <summary>Adds the pose at host time <paramref name="time"/>; an older or repeated one is ignored. A
    /// <paramref name="cut"/> (a respawn) forgets the earlier poses, so the figure jumps rather than glides.</summary>
    public void Add(double time, in FigurePose pose, bool cut = false)
    {
        if (_count > 0 && time <= _times[_newest]) return;
        if (cut) _count = 0;
        _newest = (_newest + 1) % Capacity;
        _count = Math.Min(_count + 1, Capacity);
        _times[_newest] = time;
        _poses[_newest] = pose;
    }

    /// <summary>The pose at host time <paramref name="time"/>; false before the first pose arrived.</summary>
    public bool TrySample(double time, out FigurePose pose)
    {
        pose = default;
        if (_count == 0) return false;
        if (time >= _times[_newest])
        {
            pose = _poses[_newest];
            if (_count < 2) return true;
            var prev = At(1);
            var span = _times[_newest] - _times[prev];
            var ahead = Math.Min(time - _times[_newest], MaxExtrapolateSeconds);
            pose = _poses[prev].Lerp(_poses[_newest], (float)((span + ahead) / span));
            return true;
        }
        for (var n = 1; n < _count; n++)
        {
            var i = At(n);
            if (_times[i] > time) continue;
            var j = At(n - 1);
            pose = _poses[i].Lerp(_poses[j], (float)((time - _times[i]) / (_times[j] - _times[i])));
            return true;
        }
        pose = _poses[At(_count - 1)];
        return true;
    }

    private int At(int back) => (_newest - back + Capacity) % Capacity;
}
