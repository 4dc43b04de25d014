using System.Numerics;

namespace Dustline.Packages.Net;

/// <summary>
/// Where every figure's hit volumes were over the last <see cref="KeepSeconds"/>, so the host can judge a shot
/// against the view its shooter had: the shooter saw the others some time ago (their latency and the client's
/// interpolation), and the host rewinds the others to that moment, never further back than
/// <see cref="MaxRewindSeconds"/>. Poses between two records are interpolated.
/// </summary>
public sealed class HitHistory(int figures, int volumesPerFigure)
{
    /// <summary>The furthest back a shot is judged: the snapshot's way out and the command's way back (a round
    /// trip of up to 200 ms), the clients' interpolation delay, the command's wait for its packet and jitter; a
    /// shooter on a worse link must lead their aim.</summary>
    public const double MaxRewindSeconds = 0.4;

    /// <summary>Records kept per figure: a second at the tick rate, more than the rewind needs.</summary>
    public const int KeepRecords = NetProtocol.TickRate;

    public const double KeepSeconds = (double)KeepRecords / NetProtocol.TickRate;

    private readonly Track[] _tracks = Enumerable.Range(0, figures).Select(_ => new Track(volumesPerFigure)).ToArray();

    private sealed class Track(int volumes)
    {
        public readonly double[] Times = new double[KeepRecords];
        public readonly HitVolume[] Poses = new HitVolume[KeepRecords * volumes];
        public readonly bool[] Alive = new bool[KeepRecords];
        public int Count, Newest = -1;
        public readonly int Volumes = volumes;
    }

    /// <summary>The time a shot made at <paramref name="now"/> is judged at, for a shooter who saw the others at
    /// <paramref name="viewTime"/>: that moment, but no earlier than the cap and no later than now.</summary>
    public static double JudgeTime(double now, double viewTime) =>
        double.IsFinite(viewTime) ? Math.Clamp(viewTime, now - MaxRewindSeconds, now) : now;

    /// <summary>Records figure <paramref name="figure"/>'s volumes at <paramref name="time"/> (later than its last);
    /// a dead figure is recorded as not hittable.</summary>
    public void Record(int figure, double time, ReadOnlySpan<HitVolume> volumes, bool alive = true)
    {
        var t = _tracks[figure];
        if (volumes.Length != t.Volumes) throw new ArgumentException($"{volumes.Length} volumes where the figure has {t.Volumes}");
        if (t.Count > 0 && time <= t.Times[t.Newest]) return;
        t.Newest = (t.Newest + 1) % KeepRecords;
        t.Count = Math.Min(t.Count + 1, KeepRecords);
        t.Times[t.Newest] = time;
        t.Alive[t.Newest] = alive;
        volumes.CopyTo(t.Poses.AsSpan(t.Newest * t.Volumes, t.Volumes));
    }

    /// <summary>Figure <paramref name="figure"/>'s volumes at <paramref name="time"/> into <paramref name="into"/>;
    /// false when nothing is recorded or it was dead then. Before the oldest record the oldest holds, after the
    /// newest the newest.</summary>
    public bool PoseAt(int figure, double time, Span<HitVolume> into)
    {
        var t = _tracks[figure];
        if (t.Count == 0) return false;
        // Newest to oldest: the first record at or before the time, and the one after it.
        var later = t.Newest;
        for (var n = 0; n < t.Count; n++)
        {
            var i = (t.Newest - n + KeepRecords) % KeepRecords;
            if (t.Times[i] <= time)
            {
                if (!t.Alive[i]) return false;
                var from = t.Poses.AsSpan(i * t.Volumes, t.Volumes);
                if (i == later || !t.Alive[later])
                {
                    from.CopyTo(into);
                    return true;
                }
                var to = t.Poses.AsSpan(later * t.Volumes, t.Volumes);
                var k = (float)((time - t.Times[i]) / (t.Times[later] - t.Times[i]));
                for (var v = 0; v < t.Volumes; v++) into[v] = from[v].Lerp(to[v], k);
                return true;
            }
            later = i;
        }
        if (!t.Alive[later]) return false;
        t.Poses.AsSpan(later * t.Volumes, t.Volumes).CopyTo(into);
        return true;
    }

    /// <summary>The nearest figure a shot along the ray (<paramref name="direction"/> of length 1) meets within
    /// <paramref name="range"/>, with every figure where it was at <paramref name="time"/>; the shooter is skipped.</summary>
    public RewindHit? Raycast(int shooter, Vector3 origin, Vector3 direction, float range, double time)
    {
        RewindHit? best = null;
        Span<HitVolume> pose = stackalloc HitVolume[_tracks.Length == 0 ? 0 : _tracks.Max(x => x.Volumes)];
        for (var f = 0; f < _tracks.Length; f++)
        {
            if (f == shooter) continue;
            var p = pose[.._tracks[f].Volumes];
            if (!PoseAt(f, time, p)) continue;
            foreach (var v in p)
                if (v.Raycast(origin, direction, best?.Distance ?? range) is { } d && (best is null || d < best.Value.Distance))
                    best = new RewindHit(f, v.Multiplier, d);
        }
        return best;
    }
}
