using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Dustline.Engine;

/// <summary>
/// Reads typed fields of one entry of a content file, adding a fault line "<c>where: what is wrong</c>" for
/// each missing, ill-typed or out-of-range one and returning a default in its place, so that a file's
/// every fault is listed at once.
/// </summary>
public readonly struct JsonFieldReader(JsonElement e, string where, List<string> faults)
{
    public T Fault<T>(string message)
    {
        faults.Add($"{where}: {message}");
        return default!;
    }

    /// <summary>A fault for each field of the entry not in <paramref name="known"/>.</summary>
    public void Unknown(params string[] known)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) faults.Add($"{where}: unknown field '{p.Name}'");
    }

    private bool Get(string field, JsonValueKind kind, string what, out JsonElement v)
    {
        if (!e.TryGetProperty(field, out v)) { faults.Add($"{where}: '{field}' is missing"); return false; }
        if (v.ValueKind != kind && !(kind == JsonValueKind.True && v.ValueKind == JsonValueKind.False))
        {
            faults.Add($"{where}: '{field}' must be {what} (was {Show(v)})");
            return false;
        }
        return true;
    }

    public string? Text(string field)
    {
        if (!Get(field, JsonValueKind.String, "a text", out var v)) return null;
        var s = v.GetString()!;
        if (s.Trim().Length == 0) { faults.Add($"{where}: '{field}' must not be empty"); return null; }
        return s;
    }

    public float Number(string field, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (!Get(field, JsonValueKind.Number, "a number", out var v)) return 0f;
        if (!v.TryGetSingle(out var x) || !float.IsFinite(x) || x < min || x > max)
        {
            faults.Add($"{where}: '{field}' must be {Bounds(min, max)} (was {Show(v)})");
            return 0f;
        }
        return x;
    }

    public int Whole(string field, int min, int max)
    {
        if (!Get(field, JsonValueKind.Number, "a whole number", out var v)) return 0;
        if (!v.TryGetInt32(out var x)) { faults.Add($"{where}: '{field}' must be a whole number from {min} to {max} (was {Show(v)})"); return 0; }
        if (x < min || x > max) { faults.Add($"{where}: '{field}' must be from {min} to {max} (was {x})"); return 0; }
        return x;
    }

    public bool Flag(string field) => Get(field, JsonValueKind.True, "true or false", out var v) && v.GetBoolean();

    /// <summary>The object <paramref name="field"/>, or null (with its fault).</summary>
    public JsonElement? Object(string field) => Get(field, JsonValueKind.Object, "an object", out var v) ? v : null;

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA" (white when faulty).</summary>
    public Color Colour(string field)
    {
        var text = Text(field);
        if (text is null) return Color.White;
        try { return Color.FromHex(text); }
        catch (FormatException) { return Fault<Color>($"'{field}' must be #RRGGBB or #RRGGBBAA (was '{text}')"); }
    }

    /// <summary>A list of exactly <paramref name="count"/> colours (null, with its fault, when it is not).</summary>
    public Color[]? Colours(string field, int count)
    {
        if (!Get(field, JsonValueKind.Array, $"a list of {count} colours", out var v)) return null;
        if (v.GetArrayLength() != count || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String))
            return Fault<Color[]?>($"'{field}' must be a list of {count} colours (was {Show(v)})");
        var colours = new Color[count];
        for (var i = 0; i < count; i++)
        {
            var text = v[i].GetString()!;
            try { colours[i] = Color.FromHex(text); }
            catch (FormatException) { return Fault<Color[]?>($"'{field}' must hold colours #RRGGBB or #RRGGBBAA (was '{text}')"); }
        }
        return colours;
    }

    /// <summary>Three numbers, each from −<paramref name="reach"/> to <paramref name="reach"/>.</summary>
    public Vector3 Vector(string field, float reach)
    {
        if (!Get(field, JsonValueKind.Array, "a list of three numbers", out var v)) return Vector3.Zero;
        if (v.GetArrayLength() != 3 || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            faults.Add($"{where}: '{field}' must be a list of three numbers (was {Show(v)})");
            return Vector3.Zero;
        }
        var xs = v.EnumerateArray().Select(x => x.TryGetSingle(out var f) ? f : float.NaN).ToArray();
        if (xs.Any(x => !(x >= -reach && x <= reach)))
        {
            faults.Add($"{where}: '{field}' must be three numbers from {F(-reach)} to {F(reach)} (was {Show(v)})");
            return Vector3.Zero;
        }
        return new Vector3(xs[0], xs[1], xs[2]);
    }

    private static string Bounds(float min, float max) =>
        float.IsInfinity(max) ? $"a number of at least {F(min)}" : $"a number from {F(min)} to {F(max)}";

    private static string F(float x) => x.ToString(CultureInfo.InvariantCulture);

    private static string Show(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
