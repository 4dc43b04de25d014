/*
 * Plays child tweens and callbacks along one time line. The adding methods put entries on it at a
 * start time, keep them sorted and stretch the duration; that is allowed only until the sequence
 * has started. Evaluate then turns progress into a local time and renders the children itself,
 * forwards or, on odd yoyo loops, backwards. Each entry's done flag stops it from running again
 * within a forward pass, and Rewind clears the flags when a non-yoyo loop begins. KillChildren and
 * HasChildFor let the tween system reach the children, which it does not step itself.
 */
namespace Dustline.Engine;

/// <summary>
/// Tweens and callbacks on one time line. An appended tween starts when everything so far has ended; a
/// joined one starts with the tween added just before it; an inserted one at a given time; an interval
/// adds a pause at the end. Each tween in it reads its start value when its own start comes. The
/// sequence runs linearly unless given an ease, and is filled before it first runs.
/// </summary>
public sealed class TweenSequence : Tween
{
    /// <summary>
    /// Holds either a tween or a callback, never both. Start and Length are seconds on the
    /// sequence's line; a callback keeps Length 0.
    /// </summary>
    private sealed class Entry
    {
        public Tween? Tween;
        public Action? Callback;
        public double Start;
        public double Length;
        public long Order;
        public bool Done;
    }

    private readonly List<Entry> entries = new();
    private double duration;
    /// <summary>
    /// Start of the tween added last, which Join reuses. Callbacks and intervals leave it alone, so
    /// a Join after an interval still lines up with the tween before the pause.
    /// </summary>
    private double lastStart;
    private long order;
    /// <summary>
    /// -1 until the first evaluation, so that the first loop does not trigger a rewind.
    /// </summary>
    private int lastLoop = -1;

    internal TweenSequence() => Ease = Ease.Linear;

    public override float Duration => (float)duration;

    /// <summary>How many tweens and callbacks it holds.</summary>
    public int Count => entries.Count;

    public TweenSequence Append(Tween tween) => Add(tween, duration);

    public TweenSequence Join(Tween tween) => Add(tween, lastStart);

    public TweenSequence Insert(float atSeconds, Tween tween) => Add(tween, Math.Max(0f, atSeconds));

    public TweenSequence AppendInterval(float seconds)
    {
        CheckOpen();
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds));
        duration += seconds;
        return this;
    }

    /// <summary>A call at the current end of the sequence.</summary>
    public TweenSequence AppendCallback(Action callback) => AddCallback(duration, callback);

    public TweenSequence InsertCallback(float atSeconds, Action callback) => AddCallback(Math.Max(0f, atSeconds), callback);

    private TweenSequence AddCallback(double at, Action callback)
    {
        CheckOpen();
        entries.Add(new Entry { Callback = callback, Start = at, Order = order++ });
        // A callback beyond the end lengthens the sequence, so the local time can reach it.
        duration = Math.Max(duration, at);
        SortEntries();
        return this;
    }

    /// <summary>
    /// All checks come before the first change, so a refused tween leaves the sequence as it was.
    /// With a duration of 2, appending a tween of length 3 gives it start 2 and makes the duration
    /// 5; joining one of length 1 then starts at 2 too and leaves the duration at 5.
    /// </summary>
    private TweenSequence Add(Tween tween, double at)
    {
        CheckOpen();
        if (tween == this) throw new InvalidOperationException("A sequence cannot hold itself");
        if (tween.parent is not null) throw new InvalidOperationException("That tween is already in a sequence");
        if (tween.captured || tween.elapsed > 0) throw new InvalidOperationException("That tween has already started; add tweens to a sequence as they are made");
        if (!tween.IsActive) throw new InvalidOperationException("That tween has ended");
        var length = tween.TotalLength;
        if (double.IsInfinity(length)) throw new InvalidOperationException("A tween with endless loops cannot be part of a sequence");
        // From here the tween system skips this tween and drops it from its running list; only the
        // sequence drives it.
        tween.parent = this;
        entries.Add(new Entry { Tween = tween, Start = at, Length = length, Order = order++ });
        lastStart = at;
        duration = Math.Max(duration, at + length);
        SortEntries();
        return this;
    }

    /// <summary>
    /// List.Sort does not keep equal items in order, so the insertion number settles ties: entries
    /// with the same start run in the order they were added.
    /// </summary>
    private void SortEntries() => entries.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));

    private void CheckOpen()
    {
        if (captured || elapsed > 0) throw new InvalidOperationException("A sequence cannot change once it has started");
    }

    /// <summary>
    /// Goes into nested sequences first, then ends each active child that concerns the target, and
    /// returns how many were ended at all levels. With complete, a child is first rendered at its
    /// full length, unless its target is gone, and finished.
    /// </summary>
    internal int KillChildren(object target, bool complete)
    {
        var n = 0;
        foreach (var e in entries)
        {
            if (e.Tween is not { IsActive: true } t) continue;
            if (t is TweenSequence inner) n += inner.KillChildren(target, complete);
            if (t.Target is not null && t.Concerns(target))
            {
                if (complete)
                {
                    if (t.TargetAlive) t.Render(e.Length);
                    e.Done = true;
                    t.Finish();
                }
                t.killed = true;
                n++;
            }
        }
        return n;
    }

    internal bool HasChildFor(object target)
    {
        foreach (var e in entries)
            if (e.Tween is { IsActive: true } t && (t.Target is not null && t.Concerns(target) || t is TweenSequence s && s.HasChildFor(target)))
                return true;
        return false;
    }

    /// <summary>
    /// Nothing to read here: each child takes its own start value when its turn comes.
    /// </summary>
    private protected override void Begin() { }

    private protected override void Evaluate(float p, int loop)
    {
        var reversed = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        // For example, with a linear ease and a duration of 4, progress 0.25 gives local time 1,
        // or 3 on a reversed loop.
        var local = Easing.Evaluate(Ease, reversed ? 1f - p : p) * duration;
        if (lastLoop >= 0 && loop != lastLoop && LoopType != LoopType.Yoyo) Rewind();
        lastLoop = loop;

        if (!reversed)
        {
            // Looping over a copy keeps the enumeration valid even if a callback changes the list.
            foreach (var e in entries.ToArray())
            {
                // Entries are sorted by start, so none after this one is due either.
                if (local < e.Start) break;
                if (e.Callback is not null)
                {
                    if (!e.Done)
                    {
                        // Marked before the call, so a callback that throws or re-enters is not
                        // run a second time in this pass.
                        e.Done = true;
                        e.Callback();
                    }
                    continue;
                }
                var t = e.Tween!;
                if (e.Done || !t.IsActive) continue;
                if (!t.TargetAlive)
                {
                    t.killed = true;
                    continue;
                }
                // Capped at the length, so a long frame that jumps past the end still shows the
                // final value: start 2, length 1 and local time 3.5 give 1, not 1.5.
                var at = Math.Min(local - e.Start, e.Length);
                t.Render(at);
                // The small tolerance absorbs rounding in the subtraction. A tween of length 0
                // finishes on its first render.
                if (at >= e.Length - 1e-7)
                {
                    e.Done = true;
                    t.Finish();
                }
            }
        }
        else
        {
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Tween is not { captured: true, killed: false } t || !t.TargetAlive) continue;
                // The clamp holds a child at its start value while the local time is before it,
                // and at its end while the time is after it.
                t.Render(Math.Clamp(local - e.Start, t.Delay, e.Length));
            }
        }
    }

    /// <summary>Puts every started tween back to its start (latest first) for the next loop, and re-arms the callbacks.</summary>
    private void Rewind()
    {
        // Going backwards means that when several tweens drive one value, the earliest writes last
        // and its start value is what remains.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            e.Done = false;
            if (e.Tween is { captured: true, killed: false } t)
            {
                t.completed = false;
                if (t.TargetAlive) t.Render(t.Delay);
            }
        }
    }
}
