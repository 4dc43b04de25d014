namespace Dustline.Engine;

/// <summary>Keyboard keys the input model knows, by their position on a US layout.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, CapsLock,
    Minus, Equals, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    KeypadEnter,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

/// <summary>Gamepad buttons by position: South is the bottom face button, East the right one, and so on.</summary>
public enum PadButton
{
    South, East, West, North,
    LeftBumper, RightBumper,
    Select, Start,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Key names as scripts and settings write them ("W", "Space", "Escape", "Esc", "1", "Shift").</summary>
public static class Keys
{
    public const int Count = (int)Key.KeypadEnter + 1;

    private static readonly Dictionary<string, Key> aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = Key.Escape,
        ["Return"] = Key.Enter,
        ["Shift"] = Key.LeftShift,
        ["LShift"] = Key.LeftShift,
        ["RShift"] = Key.RightShift,
        ["Ctrl"] = Key.LeftControl,
        ["Control"] = Key.LeftControl,
        ["LCtrl"] = Key.LeftControl,
        ["RCtrl"] = Key.RightControl,
        ["Alt"] = Key.LeftAlt,
        ["UpArrow"] = Key.Up,
        ["DownArrow"] = Key.Down,
        ["LeftArrow"] = Key.Left,
        ["RightArrow"] = Key.Right,
        ["Del"] = Key.Delete,
        ["Backquote"] = Key.Grave,
    };

    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        name = name.Trim();
        if (name.Length == 1 && name[0] is >= '0' and <= '9')
        {
            key = Key.Digit0 + (name[0] - '0');
            return true;
        }
        if (aliases.TryGetValue(name, out key)) return true;
        if (Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(name, out _)) return true;
        key = Key.None;
        return false;
    }

    /// <summary>The key of that name; fails with the list of names when there is none.</summary>
    public static Key Parse(string name) => TryParse(name, out var key)
        ? key
        : throw new FormatException($"'{name}' is not a key name; use one of {string.Join(", ", Enum.GetNames<Key>().Skip(1))} (digits as 0-9)");
}
