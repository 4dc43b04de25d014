using System.Globalization;
using System.Numerics;
using Dustline.Packages.Net;

namespace Dustline.Game;

/// <summary>
/// An opt-in record of what the match's network did (<c>--net-trace FILE</c>), one CSV line a fact, first field
/// its kind: <c>T,hostTime,figure,alive,x,y,z,wall</c> a host's figure each frame; <c>V,viewTime,figure,x,y,z,wall</c> a
/// client's shown pose of another figure with the host time it stands for; <c>S,hostTime,shooter,viewTime,
/// judgeTime,fromX,fromY,fromZ,dirX,dirY,dirZ,range,verdict,victim,wall</c> a person's shot as the host judged it
/// (victim -1 unless hit or mate); <c>D,hostTime,attacker,victim,amount,person</c> a hit a figure took on the host;
/// <c>C,group,name,count</c> a counter at the match's end. Null unless asked for, so an untraced frame does nothing.
/// </summary>
public sealed class NetTrace : IDisposable
{
    public const string Hit = "hit", Mate = "mate", Wall = "wall", Miss = "miss";

    /// <summary>The run's trace; set by the program when the run starts.</summary>
    public static NetTrace? Current;

    private readonly StreamWriter _out;

    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be written.</exception>
    public NetTrace(string path)
    {
        _out = new StreamWriter(path, append: false) { AutoFlush = false };
    }

    public void Truth(double hostTime, int figure, bool alive, Vector3 at) =>
        Line($"T,{hostTime:0.000000},{figure},{(alive ? 1 : 0)},{at.X:0.0000},{at.Y:0.0000},{at.Z:0.0000},{Clock:0.000000}");

    public void View(double viewTime, int figure, Vector3 at) =>
        Line($"V,{viewTime:0.000000},{figure},{at.X:0.0000},{at.Y:0.0000},{at.Z:0.0000},{Clock:0.000000}");

    public void Shot(double hostTime, int shooter, double viewTime, double judgeTime, Vector3 from, Vector3 direction, float range, string verdict, int victim) =>
        Line($"S,{hostTime:0.000000},{shooter},{viewTime:0.000000},{judgeTime:0.000000},{from.X:0.0000},{from.Y:0.0000},{from.Z:0.0000},{direction.X:0.000000},{direction.Y:0.000000},{direction.Z:0.000000},{range:0.000},{verdict},{victim},{Clock:0.000000}");

    public void Damage(double hostTime, int attacker, int victim, float amount, bool person) =>
        Line($"D,{hostTime:0.000000},{attacker},{victim},{amount:0.0000},{(person ? 1 : 0)}");

    public void Count(string group, string name, int count) => Line($"C,{group},{name},{count}");

    /// <summary>Every reason of a tally as a counter of <paramref name="group"/>.</summary>
    public void Counts<T>(string group, Tally<T> tally) where T : struct, Enum
    {
        foreach (var reason in Enum.GetValues<T>()) Count(group, reason.ToString(), tally[reason]);
    }

    // The machine's monotonic clock, the same for every program on it: lines of two traces line up by it.
    private static double Clock => (double)System.Diagnostics.Stopwatch.GetTimestamp() / System.Diagnostics.Stopwatch.Frequency;

    public void Flush() => _out.Flush();

    public void Dispose() => _out.Dispose();

    private void Line(FormattableString line) => _out.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
