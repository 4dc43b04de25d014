namespace Dustline.Packages.Net;

/// <summary>
/// A client's own figure moved at once by its commands, before the host has seen them. Each command and the
/// state it led to is kept until the host acknowledges its tick; a snapshot's state for an acknowledged tick
/// then replaces the prediction, and the commands the host has not yet applied are replayed on top of it, so
/// a correct prediction changes nothing and a wrong one is put right without losing the newer input.
/// </summary>
/// <param name="step">The movement rule the host runs as well: a state and one tick's command to the next state.</param>
/// <param name="distance">How far two states are apart, for <see cref="LastError"/>.</param>
public sealed class ClientPrediction<TState>(TState start, Func<TState, InputCommand, TState> step, Func<TState, TState, float> distance)
    where TState : struct
{
    /// <summary>Commands kept unacknowledged at most (two seconds); older ones are given up.</summary>
    public const int Capacity = 2 * NetProtocol.TickRate;

    private readonly Queue<(InputCommand Command, TState After)> _pending = new();
    private (uint Tick, TState State)? _acknowledged;

    public TState Current { get; private set; } = start;
    public int Pending => _pending.Count;

    /// <summary>How far the last reconciled prediction was from the host's state at that tick.</summary>
    public float LastError { get; private set; }

    /// <summary>Moves the figure by one command and keeps it for reconciling.</summary>
    public TState Apply(in InputCommand command)
    {
        Current = step(Current, command);
        if (_pending.Count == Capacity) _pending.Dequeue();
        _pending.Enqueue((command, Current));
        return Current;
    }

    /// <summary>The state predicted after <paramref name="tick"/>'s command, while it is kept (the last
    /// acknowledged tick's is the host's state given for it).</summary>
    public bool TryPredicted(uint tick, out TState state)
    {
        if (_acknowledged is { } a && a.Tick == tick)
        {
            state = a.State;
            return true;
        }
        foreach (var (command, after) in _pending)
            if (command.Tick == tick)
            {
                state = after;
                return true;
            }
        state = default;
        return false;
    }

    /// <summary>The host applied every command up to <paramref name="ackTick"/> and had the figure at
    /// <paramref name="authoritative"/> after it: drop those, replay the rest on the host's state.</summary>
    public TState Reconcile(uint ackTick, TState authoritative)
    {
        TState? predicted = null;
        while (_pending.Count > 0 && _pending.Peek().Command.Tick <= ackTick)
        {
            var p = _pending.Dequeue();
            if (p.Command.Tick == ackTick) predicted = p.After;
        }
        LastError = predicted is { } at ? distance(at, authoritative) : 0;
        _acknowledged = (ackTick, authoritative);
        var state = authoritative;
        foreach (var (command, _) in _pending) state = step(state, command);
        Current = state;
        // The kept states follow the replay, so a later acknowledgement compares against what was shown.
        var replayed = _pending.ToArray();
        _pending.Clear();
        state = authoritative;
        foreach (var (command, _) in replayed) _pending.Enqueue((command, state = step(state, command)));
        return Current;
    }
}
