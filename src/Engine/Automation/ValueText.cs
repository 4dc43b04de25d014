using System.Globalization;

namespace Dustline.Engine.Automation;

/// <summary>
/// How automation shows and compares values. Two values compare as numbers when both read as finite
/// numbers (a bool reads as 1 or 0, a float by its shortest text so that 0.3f equals 0.3), and as text
/// (ordinal) otherwise.
/// </summary>
public static class ValueText
{
    public static readonly string[] Operators = ["==", "!=", "<", "<=", ">", ">="];

    public static bool IsOperator(string word) => Array.IndexOf(Operators, word) >= 0;

    /// <summary>The value as a script shows it: null, true/false, numbers in invariant form, names of objects.</summary>
    public static string Format(object? value) => value switch
    {
        null => "null",
        string s => s,
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        GameObject g => g.Name,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The value as a number, if it is one (or a bool, or a text that reads as one).</summary>
    public static double? TryNumber(object? value)
    {
        double d;
        switch (value)
        {
            case null: return null;
            case bool b: return b ? 1 : 0;
            case float f: d = double.Parse(f.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture); break;
            case double x: d = x; break;
            case decimal m: d = (double)m; break;
            case Enum e: d = Convert.ToDouble(e, CultureInfo.InvariantCulture); break;
            case sbyte or byte or short or ushort or int or uint or long or ulong: d = Convert.ToDouble(value, CultureInfo.InvariantCulture); break;
            case string s:
                if (!double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return null;
                break;
            default: return null;
        }
        return double.IsFinite(d) ? d : null;
    }

    /// <summary>Whether <paramref name="found"/> <paramref name="op"/> <paramref name="expected"/> holds.</summary>
    public static bool Compare(object? found, string op, string expected)
    {
        int order;
        if (TryNumber(found) is { } a && TryNumber(expected) is { } b) order = a.CompareTo(b);
        else order = string.CompareOrdinal(Format(found), expected);
        return op switch
        {
            "==" => order == 0,
            "!=" => order != 0,
            "<" => order < 0,
            "<=" => order <= 0,
            ">" => order > 0,
            ">=" => order >= 0,
            _ => throw new ArgumentException($"'{op}' is not a comparison ({string.Join(" ", Operators)})", nameof(op)),
        };
    }

    /// <summary>The value for a failure message: numbers bare, texts quoted.</summary>
    public static string Describe(object? value) =>
        value is null ? "null" : TryNumber(value) is not null ? Format(value) : $"\"{Format(value)}\"";
}
