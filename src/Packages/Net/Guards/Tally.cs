namespace Dustline.Packages.Net;

/// <summary>Counts by reason (packets dropped, commands corrected); read by the tests and the benchmark.</summary>
public sealed class Tally<T> where T : struct, Enum
{
    private static readonly T[] Reasons = Enum.GetValues<T>();
    private readonly int[] _counts = new int[Reasons.Length];

    public int this[T reason] => _counts[Array.IndexOf(Reasons, reason)];
    public int Total => _counts.Sum();

    public void Add(T reason) => _counts[Array.IndexOf(Reasons, reason)]++;

    public override string ToString() => string.Join(", ", Reasons.Select((r, i) => $"{r} {_counts[i]}"));
}
