namespace Dustline.Engine;

/// <summary>
/// The settings store: typed values (32-bit int, 32-bit float, text) by key. A key holds one value of one
/// type; reading a missing key, or a key of another type, gives the default. Writes are visible at once.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Makes every write so far durable on disk.</summary>
    void Save();
}

/// <summary>The kind of value a key holds; stored with it.</summary>
public enum PreferenceKind
{
    Int = 1,
    Float = 2,
    Text = 3,
}
