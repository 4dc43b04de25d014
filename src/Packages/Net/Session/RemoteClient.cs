namespace Dustline.Packages.Net;

/// <summary>A person playing on the host from another program: their seat, their checked commands waiting
/// for the host's ticks, and the newest tick applied (sent back in each snapshot).</summary>
public sealed class RemoteClient(PeerId peer, string name, Welcome seat)
{
    /// <summary>Commands waiting at most; a host that falls behind drops the oldest rather than lag further.</summary>
    public const int MaxQueued = 15;

    private readonly Queue<InputCommand> _queue = new();

    public PeerId Peer { get; } = peer;
    public string Name { get; } = name;
    public Welcome Seat { get; } = seat;
    public CommandValidator Validator { get; } = new();

    /// <summary>The newest command applied; held on while none is waiting.</summary>
    public InputCommand Last { get; private set; }

    public uint AckTick => Last.Tick;
    public int Queued => _queue.Count;

    /// <summary>Commands given up unapplied because <see cref="MaxQueued"/> were already waiting.</summary>
    public int Overflowed { get; private set; }

    internal void Enqueue(in InputCommand command)
    {
        if (_queue.Count == MaxQueued)
        {
            _queue.Dequeue();
            Overflowed++;
        }
        _queue.Enqueue(command);
    }

    /// <summary>The next command waiting, if one is; it becomes <see cref="Last"/>.</summary>
    public bool TryNext(out InputCommand command)
    {
        if (!_queue.TryDequeue(out command)) return false;
        Last = command;
        return true;
    }

    /// <summary>The next command for this host tick, or the last one again when none has arrived.</summary>
    public InputCommand Next()
    {
        if (_queue.TryDequeue(out var c)) Last = c;
        return Last;
    }
}
