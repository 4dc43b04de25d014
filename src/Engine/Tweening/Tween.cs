using System.Numerics;

namespace Dustline.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops run backwards.</summary>
    Yoyo,
    /// <summary>Each loop goes on from where the last ended by the same change (sequences restart).</summary>
    Incremental,
}

/// <summary>
/// A change of a value over time, stepped by the <see cref="TweenSystem"/> after the timed calls. It
/// runs on game time (standing still at time scale 0) unless set to real time, starts after its delay
/// from the value it finds then, and ends at its end value (with its completion callback, once). A
/// tween whose target is destroyed ends quietly. Made by the shortcuts (<c>transform.TweenScale(...)</c>,
/// <c>image.TweenFill(...)</c>...) or by the factories here; configured with the fluent extensions
/// (<see cref="TweenExtensions"/>).
/// </summary>
public abstract class Tween
{
    internal TweenSequence? parent;
    internal bool killed, completed, paused;
    internal bool captured;
    internal int createdFrame = -1;
    internal double elapsed;
    internal Action? onComplete, onUpdate;

    public object? Target { get; internal set; }
    public float Delay { get; internal set; }
    public Ease Ease { get; internal set; } = Ease.OutQuad;
    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>One loop's length in seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public double TotalLength => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>Not yet ended, killed or completed.</summary>
    public bool IsActive => !killed && !completed;
    public bool IsComplete => completed;
    public bool IsPlaying => IsActive && !paused;
    /// <summary>Seconds since it was started (its delay included).</summary>
    public float Elapsed => (float)elapsed;
    public bool InSequence => parent is not null;

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, first jumps to the end and fires the completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        killed = true;
    }

    /// <summary>Jumps to the end value and fires the completion callback (endless loops end at their current loop's end).</summary>
    public void Complete()
    {
        if (!IsActive) return;
        var end = double.IsInfinity(TotalLength) ? Delay + Duration : TotalLength;
        if (TargetAlive) Render(end);
        Finish();
    }

    internal bool TargetAlive => Target switch
    {
        Component c => c.IsAlive,
        GameObject g => g.IsAlive,
        _ => true,
    };

    internal bool Concerns(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        var mine = ObjectOf(Target);
        return mine is not null && mine == ObjectOf(target);
    }

    private static GameObject? ObjectOf(object? o) => o switch
    {
        GameObject g => g,
        Component { IsAlive: true } c => c.GameObject,
        _ => null,
    };

    /// <summary>Advances by <paramref name="dt"/> seconds; ends the tween when it has run its length.</summary>
    internal void Step(float dt)
    {
        elapsed += dt;
        var total = TotalLength;
        var done = elapsed >= total - 1e-7;
        Render(done ? total : elapsed);
        if (done) Finish();
    }

    internal void Finish()
    {
        if (completed || killed) return;
        completed = true;
        onComplete?.Invoke();
    }

    /// <summary>Shows the state at <paramref name="time"/> seconds from the tween's start (its delay included).</summary>
    internal void Render(double time)
    {
        if (killed || time < Delay) return;
        if (!captured)
        {
            captured = true;
            Begin();
        }
        var e = time - Delay;
        var d = Duration;
        int loop;
        double p;
        if (d <= 0f)
        {
            loop = Math.Max(0, Loops - 1);
            p = 1.0;
        }
        else if (Loops >= 0 && e >= (double)d * Loops - 1e-7)
        {
            loop = Math.Max(0, Loops - 1);
            p = 1.0;
        }
        else
        {
            loop = (int)Math.Floor(e / d);
            p = (e - (double)loop * d) / d;
        }
        Evaluate((float)p, loop);
        onUpdate?.Invoke();
    }

    /// <summary>Reads the start value (when the tween begins, after its delay).</summary>
    private protected abstract void Begin();

    /// <summary>Shows position <paramref name="p"/> (0 to 1) of loop <paramref name="loop"/>.</summary>
    private protected abstract void Evaluate(float p, int loop);

    private protected float EasedProgress(float p, int loop)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        return Easing.Evaluate(Ease, p);
    }

    // ---- factories ----------------------------------------------------------------------------

    internal static TweenSystem Runner => GameRuntime.Current.GetSystem<TweenSystem>() ?? throw new InvalidOperationException(
        "This run has no tween system; add one with runtime.AddSystem(new TweenSystem()) before booting");

    /// <summary>Tweens any float through a getter and a setter.</summary>
    public static Tween Float(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        Runner.Start(new ValueTween<float>(getter, setter, to, duration, TweenMath.Lerp, TweenMath.Add, TweenMath.Sub), target);

    /// <summary>Runs a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        var holder = from;
        return Float(() => holder, v => { holder = v; onValue(v); }, to, duration, target);
    }

    public static Tween Vector2(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, object? target = null) =>
        Runner.Start(new ValueTween<Vector2>(getter, setter, to, duration, TweenMath.Lerp, TweenMath.Add, TweenMath.Sub), target);

    public static Tween Vector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null) =>
        Runner.Start(new ValueTween<Vector3>(getter, setter, to, duration, TweenMath.Lerp, TweenMath.Add, TweenMath.Sub), target);

    /// <summary>Tweens the colour of any object through a getter and a setter (a light's colour, a material's).</summary>
    public static Tween Color(Func<Color> getter, Action<Color> setter, Color to, float duration, object? target = null) =>
        Runner.Start(new ValueTween<Color>(getter, setter, to, duration, TweenMath.Lerp, TweenMath.Add, TweenMath.Sub), target);

    /// <summary>An empty sequence to append, join and insert tweens into.</summary>
    public static TweenSequence Sequence() => Runner.Start(new TweenSequence(), null);

    /// <summary>Kills the tweens of a target (and of the other components of its object); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    /// <summary>Whether any running tween concerns the target.</summary>
    public static bool IsTweening(object target) => Runner.IsTweening(target);
}

/// <summary>Linear blends for the tweened value types (not clamped, so eases may overshoot).</summary>
internal static class TweenMath
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static float Add(float a, float b) => a + b;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static float Sub(float a, float b) => a - b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public static Color Sub(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
}

/// <summary>A tween of one value through a getter and a setter.</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T> add, sub;
    private readonly T end;
    private readonly float duration;
    private T start = default!;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> sub)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite number of seconds, at least 0");
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.duration = duration;
        this.lerp = lerp;
        this.add = add;
        this.sub = sub;
    }

    public override float Duration => duration;

    private protected override void Begin() => start = getter();

    private protected override void Evaluate(float p, int loop)
    {
        var t = EasedProgress(p, loop);
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            var change = sub(end, start);
            var offset = default(T)!;
            for (var i = 0; i < loop; i++) offset = add(offset, change);
            setter(lerp(add(start, offset), add(end, offset), t));
            return;
        }
        setter(t == 1f ? end : t == 0f ? start : lerp(start, end, t));
    }
}
