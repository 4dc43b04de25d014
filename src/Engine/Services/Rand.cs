namespace Dustline.Engine;

/// <summary>The run's one seeded source of randomness. The same seed gives the same sequence.</summary>
public sealed class RandomSource
{
    private System.Random random;

    public RandomSource(int seed)
    {
        Seed = seed;
        random = new System.Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new System.Random(seed);
    }

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // 2^24 + 1 equally spaced steps so that both ends can come up; in double so that wide ranges do not overflow.
        var step = random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return Math.Clamp((float)(min + ((double)max - min) * step), min, max);
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => Range(0f, 1f);

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>The running game's random ranges.</summary>
public static class Rand
{
    private static RandomSource Source => GameRuntime.Current.Random;
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);
    public static float Range(float min, float max) => Source.Range(min, max);
    public static float Value => Source.Value;
    public static System.Numerics.Vector3 InsideUnitSphere() => Source.InsideUnitSphere();
    public static System.Numerics.Vector2 InsideUnitCircle() => Source.InsideUnitCircle();
}
