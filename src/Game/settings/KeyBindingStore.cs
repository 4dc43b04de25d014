using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The binding table in the profile: one text value, read when a run starts and written on each change.</summary>
public static class KeyBindingStore
{
    /// <summary>text, absent until the first rebind: the binding table, one "Action=Kind:Control,…" line per action.</summary>
    public const string ProfileKey = "bindings";

    /// <summary>
    /// Reads the stored table into the run's input system. A value that cannot be read leaves the defaults in
    /// place and says so in the log; the value stays until the next change replaces it.
    /// </summary>
    public static void Load(GameRuntime runtime)
    {
        if (runtime.GetSystem<InputSystem>() is not { } input || !runtime.Prefs.HasKey(ProfileKey)) return;
        var table = input.Bindings;
        var text = runtime.Prefs.GetString(ProfileKey);
        try
        {
            table.LoadText(text);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            table.ResetToDefaults();
            runtime.Log.Write($"The stored key bindings could not be read ({e.Message}); the default bindings are used.");
            return;
        }
        if (KeyBindingRules.KeepReserved(table))
            runtime.Log.Write("The stored key bindings took a key the game keeps (Escape, Alt, F3, F11, F12); it was put back.");
    }

    public static void Save(InputBindings table) => Prefs.SetString(ProfileKey, table.ToText());
}
