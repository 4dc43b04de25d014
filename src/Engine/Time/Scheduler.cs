/*
 * Drives delayed calls and iterator-based sequences from the clocks and frame count in TimeState.
 * Timed calls sit in a binary heap ordered by due time, which RunDueCalls empties up to now;
 * sequences sit in a list in starting order, which ResumeSequences walks, stepping those whose
 * wait is over. Cancelling or stopping only marks an entry and lowers the counts here and on its
 * owner; the entry itself is removed later, so game code may cancel or stop things while a pass is
 * running. There is no locking.
 */
using System.Collections;

namespace Dustline.Engine;

/// <summary>
/// Timed calls and sequences. Timed calls run on game time, keep running while their object is inactive
/// and end with it; sequences end when their object is deactivated or destroyed.
/// </summary>
internal sealed class Scheduler
{
    /// <summary>A wait counts as over this close to its end, so that sums of frame times do not miss it by a frame.</summary>
    internal const double Tolerance = 1e-5;

    private sealed class TimedCall
    {
        public required Behaviour Owner;
        public required string Method;
        public required Action Action;
        public double Due;
        /// <summary>
        /// Zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public long Order;    // among calls due at the same time, the older runs first
        public long Pass;     // the pass of RunDueCalls that made it (0: made outside one)
        public bool Ended;    // ran (once), was cancelled, or its owner went
    }

    private readonly TimeState time;
    private readonly List<TimedCall> heap = new();       // by (Due, Order); ended calls are dropped lazily
    /// <summary>
    /// Calls made during the running pass that already came due, held out of the heap until the
    /// pass ends. Searches for live calls must look here as well.
    /// </summary>
    private readonly List<TimedCall> madeInPass = new();
    private readonly List<Sequence> sequences = new();
    private long order;
    /// <summary>
    /// Passes are numbered from 1, so a runningPass of 0 means that no pass is running.
    /// </summary>
    private long pass, runningPass;
    /// <summary>
    /// Counts the calls not yet ended, in the heap and in madeInPass together; ended entries still
    /// in the heap are not included.
    /// </summary>
    private int pendingCalls;
    /// <summary>
    /// The first says the list holds ended sequences to remove; the second says one ended since the
    /// flag was last cleared, so another may be able to stop waiting for it.
    /// </summary>
    private bool sequencesDirty, sequenceEnded;

    public Scheduler(TimeState time) => this.time = time;

    public int PendingCalls => pendingCalls;
    public int RunningSequences { get; private set; }

    // ---- timed calls --------------------------------------------------------------------------

    public void Invoke(Behaviour owner, string method, float seconds, float repeat)
    {
        if (!owner.IsAlive) return;
        // A negative delay counts as zero. The pass number is what lets RunDueCalls recognise a
        // call made by an action it is running.
        var call = new TimedCall
        {
            Owner = owner,
            Method = method,
            Action = ScriptMethods.Bind(owner, method),
            Due = time.GameTime + Math.Max(0f, seconds),
            Repeat = repeat,
            Order = order++,
            Pass = runningPass,
        };
        // Raised only once the call is built, so an exception from Bind leaves both counts as they
        // were.
        pendingCalls++;
        owner.pendingCalls++;
        Push(call);
    }

    public void CancelInvokes(Behaviour owner, string? method)
    {
        if (owner.pendingCalls == 0) return;
        // Marks without removing: changing the heap here would break this loop.
        foreach (var c in heap)
            if (!c.Ended && c.Owner == owner && (method is null || c.Method == method)) End(c);
        foreach (var c in madeInPass)
            if (!c.Ended && c.Owner == owner && (method is null || c.Method == method)) End(c);
    }

    public bool IsInvoking(Behaviour owner, string? method)
    {
        if (owner.pendingCalls == 0) return false;
        if (method is null) return true;
        foreach (var c in heap)
            if (!c.Ended && c.Owner == owner && c.Method == method) return true;
        foreach (var c in madeInPass)
            if (!c.Ended && c.Owner == owner && c.Method == method) return true;
        return false;
    }

    /// <summary>
    /// Runs every timed call due by now, earliest first, then in the order they were made. A call made
    /// while this runs waits for the next frame, even when it is due at once; a repeating call catches up.
    /// </summary>
    public void RunDueCalls()
    {
        // The limit is taken once, so the whole pass works to the same moment.
        var now = time.GameTime + Tolerance;
        runningPass = ++pass;
        try
        {
            while (heap.Count > 0)
            {
                var next = heap[0];
                if (next.Ended) { PopTop(); continue; }
                if (next.Due > now) break;
                PopTop();
                // Pushing it straight back would bring it to the top again and the loop would not
                // finish, so it is set aside instead.
                if (next.Pass == runningPass)
                {
                    madeInPass.Add(next);
                    continue;
                }
                if (next.Owner.destroyRequested || next.Owner.destroyed)
                {
                    End(next);
                    continue;
                }
                // The call is rescheduled or ended before its action runs. The action can
                // therefore cancel its own repeats, and a one-time call no longer counts as
                // pending inside its own action.
                if (next.Repeat > 0f)
                {
                    // Counts from the old due time, not from now. Due at 1.0 with a repeat of 0.5,
                    // a pass at 2.1 runs it for 1.0, 1.5 and 2.0 and leaves it due at 2.5.
                    next.Due += next.Repeat;
                    next.Order = order++;
                    Push(next);
                }
                else End(next);
                next.Action();
            }
        }
        finally
        {
            // Done even when an action throws, so the calls set aside are not lost and later calls
            // are not taken for ones made in a pass.
            runningPass = 0;
            foreach (var c in madeInPass)
            {
                c.Pass = 0;
                if (!c.Ended) Push(c);
            }
            madeInPass.Clear();
            // Rebuilds only when ended entries outnumber live ones: 100 entries with 40 live are
            // rebuilt, 100 with 50 live are not, and 64 or fewer are left alone.
            if (heap.Count > 64 && heap.Count > 2 * pendingCalls) DropEnded();
        }
    }

    /// <summary>
    /// The one place that lowers the call counts; the guard keeps a call from being counted out
    /// twice.
    /// </summary>
    private void End(TimedCall c)
    {
        if (c.Ended) return;
        c.Ended = true;
        pendingCalls--;
        c.Owner.pendingCalls--;
    }

    private static bool Before(TimedCall a, TimedCall b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);

    /// <summary>
    /// Moves later parents down and puts the call in the gap. The parent of index 5 is index 2.
    /// </summary>
    private void Push(TimedCall c)
    {
        heap.Add(c);
        var i = heap.Count - 1;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (!Before(c, heap[parent])) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = c;
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry takes the place of the top and sinks below each
    /// earlier child; the children of index i are 2i+1 and 2i+2.
    /// </summary>
    private void PopTop()
    {
        var last = heap[^1];
        heap.RemoveAt(heap.Count - 1);
        if (heap.Count == 0) return;
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heap.Count) break;
            if (child + 1 < heap.Count && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], last)) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = last;
    }

    private void DropEnded()
    {
        var live = heap.Where(static c => !c.Ended).ToArray();
        heap.Clear();
        foreach (var c in live) Push(c);
    }

    // ---- sequences ----------------------------------------------------------------------------

    public Sequence Start(Behaviour owner, IEnumerator routine, string? method)
    {
        var seq = new Sequence(owner, routine, method);
        // The caller still gets a sequence, already marked as not running, so another one that
        // waits for it is not held up for good.
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            seq.IsRunning = false;
            Log.Write($"Sequence '{method ?? routine.GetType().Name}' of {owner} not started: its object is inactive");
            return seq;
        }
        // Listed and counted before the first step, because that step runs at once and may already
        // end the sequence.
        sequences.Add(seq);
        owner.runningSequences++;
        RunningSequences++;
        Step(seq);
        return seq;
    }

    public void Stop(Sequence seq) => End(seq);

    public void StopByName(Behaviour owner, string method)
    {
        if (owner.runningSequences == 0) return;
        foreach (var s in sequences)
            if (s.owner == owner && s.method == method) End(s);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.runningSequences == 0) return;
        foreach (var s in sequences)
            if (s.owner == owner) End(s);
    }

    public void Forget(Behaviour owner)
    {
        StopAll(owner);
        CancelInvokes(owner, null);
    }

    private void End(Sequence s)
    {
        if (!s.IsRunning) return;
        s.IsRunning = false;
        s.stack.Clear();
        s.condition = null;
        s.awaited = null;
        s.owner.runningSequences--;
        RunningSequences--;
        sequencesDirty = true;
        sequenceEnded = true;
    }

    /// <summary>Resumes every sequence whose wait is over, in the order they started.</summary>
    public void ResumeSequences()
    {
        sequenceEnded = false;
        // Sequences started during this loop are added beyond n and have already taken their first
        // step in Start.
        var n = sequences.Count;
        for (var i = 0; i < n; i++)
        {
            var s = sequences[i];
            if (!s.IsRunning) continue;
            if (s.owner.destroyRequested) End(s); // no hooks from the destroy request on
            else if (Ready(s)) Step(s);
        }
        // A sequence waiting for one that ended during this pass goes on now, as after a nested iterator.
        while (sequenceEnded)
        {
            // Cleared before the scan so that an ending during it causes another. If A waits for B
            // and B for C, the end of C can release B and then A in the same frame, whatever their
            // places in the list.
            sequenceEnded = false;
            for (var i = 0; i < sequences.Count; i++)
            {
                var s = sequences[i];
                if (s.IsRunning && s.kind == Sequence.WaitKind.Sequence && !s.owner.destroyRequested && Ready(s)) Step(s);
            }
        }
        // Removal waits until both loops are over, since it would shift the indexes they use.
        if (sequencesDirty)
        {
            sequencesDirty = false;
            sequences.RemoveAll(static s => !s.IsRunning);
        }
    }

    private bool Ready(Sequence s)
    {
        // No sequence goes on in the frame it yielded in, so even a wait of zero seconds lasts
        // until the next frame.
        if (time.FrameCount <= s.yieldFrame) return false;
        // A wait of 3 frames yielded in frame 10 is over in frame 13; a wait of 0 or 1 is over in
        // frame 11.
        return s.kind switch
        {
            Sequence.WaitKind.Frames => time.FrameCount >= s.yieldFrame + s.frames,
            Sequence.WaitKind.GameSeconds => time.GameTime + Tolerance >= s.resumeAt,
            Sequence.WaitKind.RealSeconds => time.RealTime + Tolerance >= s.resumeAt,
            Sequence.WaitKind.Until => s.condition!(),
            Sequence.WaitKind.While => !s.condition!(),
            Sequence.WaitKind.Sequence => !s.awaited!.IsRunning,
            _ => true,
        };
    }

    /// <summary>
    /// Runs the innermost iterator until it yields a wait. A nested iterator starts at once, and
    /// when it finishes its parent goes on in the same call, so nesting costs no extra frame.
    /// </summary>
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
            s.condition = null;
            s.awaited = null;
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
                // Null or any other yielded value waits for the next frame.
                default:
                    s.kind = Sequence.WaitKind.Frames;
                    s.frames = 1;
                    break;
            }
            s.yieldFrame = time.FrameCount;
            return;
        }
        // Reached when the outermost iterator has finished; for a sequence that was already
        // stopped, End does nothing.
        End(s);
    }
}
