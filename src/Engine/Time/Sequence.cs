using System.Collections;

namespace Dustline.Engine;

/// <summary>A running sequence: a script's iterator resumed by the runtime after each of its waits.</summary>
public sealed class Sequence
{
    internal enum WaitKind { Frames, GameSeconds, RealSeconds, Until, While, Sequence }

    internal readonly Behaviour owner;
    internal readonly string? method;
    internal readonly List<IEnumerator> stack = new(2);
    internal WaitKind kind;
    internal int yieldFrame;
    internal int frames;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal Sequence? awaited;

    internal Sequence(Behaviour owner, IEnumerator routine, string? method)
    {
        this.owner = owner;
        this.method = method;
        stack.Add(routine);
    }

    /// <summary>True until the iterator finishes or the sequence is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    public string? Method => method;
}
