/*
 * Turns a position t into a blended number or colour, through a plain range or through keyed
 * curves. Both curves sort their keys once, when built, and Evaluate relies on that order and on
 * there being at least one key. It scans for the first key at or past t and blends from the key
 * before it.
 */
namespace Dustline.Engine;

/// <summary>A number picked between two bounds (the same twice for a fixed value).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
    /// <summary>
    /// t isn't clamped, so a value outside 0 to 1 lands outside the bounds.
    /// </summary>
    public float Lerp(float t) => Min + (Max - Min) * t;
    public static implicit operator FloatRange(float value) => new(value);
}

/// <summary>Colours at points from 0 to 1, blended linearly between them.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key", nameof(keys));
        // The sort is stable and fills a new array: keys sharing a time stay in the order given,
        // and the caller's array isn't reordered.
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static ColorGradient FromTo(Color start, Color end) => new((0f, start), (1f, end));

    public IReadOnlyList<(float Time, Color Color)> Keys => keys;

    public Color Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
            if (t <= keys[i].Time)
            {
                // Two keys at one time make a hard step: t exactly there gives the earlier one's
                // colour, anything just past it blends from the later one.
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        return keys[^1].Color;
    }
}

/// <summary>Values at points from 0 to 1, blended linearly between them.</summary>
public sealed class FloatCurve
{
    private readonly (float Time, float Value)[] keys;

    public FloatCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static FloatCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public IReadOnlyList<(float Time, float Value)> Keys => keys;

    public float Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
            if (t <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                // With keys (0, 2), (0.5, 4) and (1, 0), t = 0.75 gives 4 + (0 - 4) * 0.25 / 0.5 =
                // 2.
                return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
            }
        // Past the last key its value holds.
        return keys[^1].Value;
    }
}
