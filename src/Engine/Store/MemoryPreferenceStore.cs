/*
 * Stores each value boxed next to its kind, so a read returns it only when the key exists and was
 * last written as the type asked for. Each set passes its key through Check first, and nothing
 * reaches a disk: Save only counts its calls.
 */
namespace Dustline.Engine;

/// <summary>A settings store that lives in memory only, for tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// The kind is tested before the cast because unboxing an int as a float would throw. Keys that
    /// differ only in case are separate.
    /// </summary>
    private readonly Dictionary<string, (PreferenceKind kind, object value)> values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.kind == PreferenceKind.Int ? (int)v.value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.kind == PreferenceKind.Float ? (float)v.value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.kind == PreferenceKind.Text ? (string)v.value : defaultValue;

    /// <summary>
    /// A write replaces the kind too: after SetInt("a", 1) and SetFloat("a", 2f), GetInt("a") gives
    /// its default.
    /// </summary>
    public void SetInt(string key, int value) => values[Check(key)] = (PreferenceKind.Int, value);
    public void SetFloat(string key, float value) => values[Check(key)] = (PreferenceKind.Float, value);
    public void SetString(string key, string value) => values[Check(key)] = (PreferenceKind.Text, value ?? "");
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void Save() => SaveCount++;
    public void Dispose() { }

    private static string Check(string key) =>
        string.IsNullOrEmpty(key) ? throw new ArgumentException("A settings key is a non-empty text", nameof(key)) : key;
}
