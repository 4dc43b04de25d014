/*
 * Keeps the list of started tweens and advances each one once per frame. Start registers a tween,
 * AfterTimedCalls steps the list and then clears out what has ended or moved into a sequence, and
 * the kill and query methods search the same list. Tweens with a parent are passed over
 * throughout, because their sequence drives them; those searching by target reach them through the
 * sequence.
 */
namespace Dustline.Engine;

/// <summary>Steps the running tweens after the timed calls: on game time, or on real time for those set so.</summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> running = new();

    /// <summary>Tweens running on their own (not counting those inside sequences).</summary>
    public int RunningCount
    {
        // Counted afresh, since ended tweens stay in the list until the next pass.
        get
        {
            var n = 0;
            foreach (var t in running)
                if (t.IsActive && t.parent is null) n++;
            return n;
        }
    }

    internal T Start<T>(T tween, object? target) where T : Tween
    {
        tween.Target = target;
        tween.createdFrame = Runtime.Time.FrameCount;
        running.Add(tween);
        return tween;
    }

    protected internal override void AfterTimedCalls()
    {
        var time = Runtime.Time;
        // Tweens made by callbacks during this pass join it (with no time of their own yet).
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.parent is not null || !t.IsActive || t.paused) continue;
            if (!t.TargetAlive)
            {
                t.killed = true;
                continue;
            }
            // A tween made in this frame gets a step of 0, so it begins at its start instead of
            // skipping a frame's worth of time.
            var dt = t.createdFrame == time.FrameCount ? 0f : t.IgnoreTimeScale ? time.RealDelta : time.Delta;
            t.Step(dt);
        }
        // Removal waits until the loop is over, so the indexes above stay valid.
        running.RemoveAll(static t => t.parent is not null || !t.IsActive);
    }

    /// <summary>
    /// A sequence's children are searched even when the sequence itself has another target or none.
    /// Two matching children in a sequence without a target give a count of 2, and the sequence
    /// goes on.
    /// </summary>
    internal int Kill(object target, bool complete)
    {
        var n = 0;
        // The copy lets tweens be started while others are being ended.
        foreach (var t in running.ToArray())
        {
            if (t.parent is not null || !t.IsActive) continue;
            if (t is TweenSequence s) n += s.KillChildren(target, complete);
            if (t.Target is null || !t.Concerns(target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>
    /// A sequence counts as one, whatever it holds.
    /// </summary>
    internal int KillAll(bool complete)
    {
        var n = 0;
        foreach (var t in running.ToArray())
        {
            if (t.parent is not null || !t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal bool IsTweening(object target)
    {
        foreach (var t in running)
        {
            if (t.parent is not null || !t.IsActive) continue;
            if (t.Target is not null && t.Concerns(target)) return true;
            if (t is TweenSequence s && s.HasChildFor(target)) return true;
        }
        return false;
    }

    /// <summary>
    /// Drops the tweens without completing or killing them.
    /// </summary>
    protected internal override void Shutdown() => running.Clear();
}
