using System.Numerics;

namespace Dustline.Engine;

/// <summary>Fluent settings of a tween, set before it starts.</summary>
public static class TweenExtensions
{
    public static T WithEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds));
        if (tween.captured) throw new InvalidOperationException("The tween has already started");
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for endless).</summary>
    public static T WithLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (endless) or at least 1");
        if (tween.InSequence) throw new InvalidOperationException("Set a tween's loops before adding it to a sequence");
        tween.Loops = loops;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Runs on real time, so it moves while the game is paused (time scale 0).</summary>
    public static T UseRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.IgnoreTimeScale = realTime;
        return tween;
    }

    /// <summary>Called once, when the tween reaches its end (or is completed early).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onComplete += callback;
        return tween;
    }

    /// <summary>Called after every step that changed the value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.onUpdate += callback;
        return tween;
    }

    /// <summary>Ties the tween to an object: it ends quietly when that object is destroyed, and killing the object's tweens kills it.</summary>
    public static T WithTarget<T>(this T tween, object target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }
}

/// <summary>Tweens of scene objects and widgets.</summary>
public static class TweenShortcuts
{
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tween.Vector3(() => t.Position, v => t.Position = v, to, duration, t);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tween.Vector3(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, t);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.Vector3(() => t.LocalScale, v => t.LocalScale = v, to, duration, t);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    public static Tween TweenScale(this RectTransform r, Vector3 to, float duration) => r.Transform.TweenScale(to, duration);
    public static Tween TweenScale(this RectTransform r, float to, float duration) => r.Transform.TweenScale(new Vector3(to), duration);

    public static Tween TweenAnchoredPosition(this RectTransform r, Vector2 to, float duration) =>
        Tween.Vector2(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration, r);

    /// <summary>Moves the anchored position to the vector's x and y.</summary>
    public static Tween TweenAnchoredPosition(this RectTransform r, Vector3 to, float duration) =>
        r.TweenAnchoredPosition(new Vector2(to.X, to.Y), duration);

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Tween.Color(() => g.Color, c => g.Color = c, to, duration, g);

    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Tween.Float(() => g.Color.A, a => g.Color = g.Color.WithAlpha(a), to, duration, g);

    public static Tween TweenFill(this Image image, float to, float duration) =>
        Tween.Float(() => image.FillAmount, v => image.FillAmount = v, to, duration, image);

    public static Tween TweenValue(this Slider slider, float to, float duration) =>
        Tween.Float(() => slider.Value, v => slider.Value = v, to, duration, slider);

    public static Tween TweenValue(this Scrollbar bar, float to, float duration) =>
        Tween.Float(() => bar.Value, v => bar.Value = v, to, duration, bar);
}
