namespace Dustline.Bench;

/// <summary>
/// One named benchmark. Every non-abstract class of this assembly that implements it and has a
/// parameterless constructor is listed and runnable by its name; nothing else needs registering.
/// </summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line, lower case with dashes ("engine-frame").</summary>
    string Name { get; }

    /// <summary>One line for `list`.</summary>
    string Description { get; }

    void Run(BenchContext context);
}

/// <summary>What a benchmark run is given: its extra arguments, where to print, and whether to keep it short.</summary>
public sealed class BenchContext(IReadOnlyList<string> args, TextWriter output, bool quick)
{
    public IReadOnlyList<string> Args { get; } = args;
    public TextWriter Out { get; } = output;

    /// <summary>A short run (--quick) to check that the benchmark works, not to measure.</summary>
    public bool Quick { get; } = quick;

    /// <summary>Prints one result line: a label, a value and its unit, aligned.</summary>
    public void Report(string label, double value, string unit, string note = "") =>
        Out.WriteLine($"  {label,-44} {Format(value),12} {unit,-10} {note}".TrimEnd());

    private static string Format(double v) => Math.Abs(v) >= 100 ? v.ToString("N0") : v.ToString("N2");
}
