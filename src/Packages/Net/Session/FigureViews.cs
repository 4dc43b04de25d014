namespace Dustline.Packages.Net;

/// <summary>
/// A client's view of the other figures: one <see cref="InterpolationBuffer"/> each, fed from the host's
/// snapshots at their host time, cut where a figure comes back from death so it appears at its spawn point.
/// The client's own figure is left out; it is predicted (<see cref="ClientPrediction{TState}"/>).
/// </summary>
public sealed class FigureViews(byte ownFigure)
{
    private readonly InterpolationBuffer?[] _buffers = new InterpolationBuffer?[byte.MaxValue + 1];
    private readonly bool[] _alive = new bool[byte.MaxValue + 1];
    private readonly FigureState?[] _latest = new FigureState?[byte.MaxValue + 1];

    /// <summary>Takes in one snapshot.</summary>
    public void Feed(Snapshot snapshot)
    {
        var time = (double)snapshot.Tick / NetProtocol.TickRate;
        foreach (var f in snapshot.Figures)
        {
            _latest[f.Id] = f;
            if (f.Id == ownFigure) continue;
            var alive = f.Is(FigureFlags.Alive);
            var buffer = _buffers[f.Id] ??= new InterpolationBuffer();
            buffer.Add(time, new FigurePose(f.Position, f.Yaw, f.Pitch), cut: alive && !_alive[f.Id]);
            _alive[f.Id] = alive;
        }
    }

    /// <summary>Where figure <paramref name="figure"/> is shown at host time <paramref name="viewTime"/>.</summary>
    public bool TryPose(byte figure, double viewTime, out FigurePose pose)
    {
        pose = default;
        return figure != ownFigure && _buffers[figure] is { } b && b.TrySample(viewTime, out pose);
    }

    /// <summary>The newest state the host sent of a figure (health, weapon, tallies, flags).</summary>
    public FigureState? Latest(byte figure) => _latest[figure];
}
