using System.Collections;

namespace Dustline.Engine;

/// <summary>
/// Timed calls and sequences. Timed calls run on game time, keep running while their object is inactive
/// and end with it; sequences end when their object is deactivated or destroyed.
/// </summary>
internal sealed class Scheduler
{
    private sealed class TimedCall
    {
        public required Behaviour Owner;
        public required string Method;
        public required Action Action;
        public double Due;
        public float Repeat;
        public long Order;
        public bool Cancelled;
    }

    private readonly TimeState time;
    private readonly List<TimedCall> calls = new();
    private readonly List<Sequence> sequences = new();
    private long order;
    private bool callsDirty, sequencesDirty;

    public Scheduler(TimeState time) => this.time = time;

    public int PendingCalls => calls.Count;
    public int RunningSequences => sequences.Count;

    // ---- timed calls --------------------------------------------------------------------------

    public void Invoke(Behaviour owner, string method, float seconds, float repeat)
    {
        if (!owner.IsAlive) return;
        calls.Add(new TimedCall
        {
            Owner = owner,
            Method = method,
            Action = ScriptMethods.Bind(owner, method),
            Due = time.GameTime + Math.Max(0f, seconds),
            Repeat = repeat,
            Order = order++,
        });
    }

    public void CancelInvokes(Behaviour owner, string? method)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (method is null || c.Method == method)) { c.Cancelled = true; callsDirty = true; }
    }

    public bool IsInvoking(Behaviour owner, string? method)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && (method is null || c.Method == method)) return true;
        return false;
    }

    /// <summary>Runs every timed call due by now, earliest first, then in the order they were made.</summary>
    public void RunDueCalls()
    {
        var now = time.GameTime;
        while (true)
        {
            TimedCall? next = null;
            foreach (var c in calls)
            {
                if (c.Cancelled || c.Due > now) continue;
                if (next is null || c.Due < next.Due || (c.Due == next.Due && c.Order < next.Order)) next = c;
            }
            if (next is null) break;
            if (next.Repeat > 0f)
            {
                next.Due += next.Repeat;
                next.Order = order++;
            }
            else
            {
                next.Cancelled = true;
                callsDirty = true;
            }
            if (next.Owner.destroyRequested || next.Owner.destroyed)
            {
                next.Cancelled = true;
                callsDirty = true;
                continue;
            }
            next.Action();
        }
        if (callsDirty)
        {
            callsDirty = false;
            calls.RemoveAll(static c => c.Cancelled);
        }
    }

    // ---- sequences ----------------------------------------------------------------------------

    public Sequence Start(Behaviour owner, IEnumerator routine, string? method)
    {
        var seq = new Sequence(owner, routine, method);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            seq.IsRunning = false;
            Log.Write($"Sequence '{method ?? routine.GetType().Name}' of {owner} not started: its object is inactive");
            return seq;
        }
        sequences.Add(seq);
        Step(seq);
        return seq;
    }

    public void Stop(Sequence seq)
    {
        if (!seq.IsRunning) return;
        seq.IsRunning = false;
        seq.stack.Clear();
        sequencesDirty = true;
    }

    public void StopByName(Behaviour owner, string method)
    {
        foreach (var s in sequences)
            if (s.owner == owner && s.method == method) Stop(s);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var s in sequences)
            if (s.owner == owner) Stop(s);
    }

    public void Forget(Behaviour owner)
    {
        StopAll(owner);
        CancelInvokes(owner, null);
    }

    /// <summary>Resumes every sequence whose wait is over.</summary>
    public void ResumeSequences()
    {
        var n = sequences.Count;
        for (var i = 0; i < n; i++)
        {
            var s = sequences[i];
            if (s.IsRunning && Ready(s)) Step(s);
        }
        if (sequencesDirty)
        {
            sequencesDirty = false;
            sequences.RemoveAll(static s => !s.IsRunning);
        }
    }

    private bool Ready(Sequence s)
    {
        if (time.FrameCount <= s.yieldFrame) return false;
        return s.kind switch
        {
            Sequence.WaitKind.Frames => time.FrameCount >= s.yieldFrame + s.frames,
            Sequence.WaitKind.GameSeconds => time.GameTime >= s.resumeAt,
            Sequence.WaitKind.RealSeconds => time.RealTime >= s.resumeAt,
            Sequence.WaitKind.Until => s.condition!(),
            Sequence.WaitKind.While => !s.condition!(),
            Sequence.WaitKind.Sequence => !s.awaited!.IsRunning,
            _ => true,
        };
    }

    private void Step(Sequence s)
    {
        while (s.IsRunning && s.stack.Count > 0)
        {
            var top = s.stack[^1];
            if (!top.MoveNext())
            {
                s.stack.RemoveAt(s.stack.Count - 1);
                continue;
            }
            if (!s.IsRunning) return; // stopped from inside its own step
            switch (top.Current)
            {
                case IEnumerator nested:
                    s.stack.Add(nested);
                    continue;
                case Sequence other:
                    s.kind = Sequence.WaitKind.Sequence;
                    s.awaited = other;
                    break;
                case WaitSeconds w:
                    s.kind = Sequence.WaitKind.GameSeconds;
                    s.resumeAt = time.GameTime + w.Seconds;
                    break;
                case WaitRealSeconds w:
                    s.kind = Sequence.WaitKind.RealSeconds;
                    s.resumeAt = time.RealTime + w.Seconds;
                    break;
                case WaitUntil w:
                    s.kind = Sequence.WaitKind.Until;
                    s.condition = w.Condition;
                    break;
                case WaitWhile w:
                    s.kind = Sequence.WaitKind.While;
                    s.condition = w.Condition;
                    break;
                case WaitFrames w:
                    s.kind = Sequence.WaitKind.Frames;
                    s.frames = w.Frames;
                    break;
                default:
                    s.kind = Sequence.WaitKind.Frames;
                    s.frames = 1;
                    break;
            }
            s.yieldFrame = time.FrameCount;
            return;
        }
        if (s.IsRunning)
        {
            s.IsRunning = false;
            sequencesDirty = true;
        }
    }
}
