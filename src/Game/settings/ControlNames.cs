/*
 * Turns action ids and bindings into upper-case English labels through switch tables. A binding is
 * read by its kind first, since that decides which enum or sign its code stands for; keyboard
 * codes go on to a table of their own. Names without a special spelling fall back to their own
 * text in invariant upper case, so the system language does not alter them.
 */
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Actions and controls in words, as the key bindings page shows them ("MOVE FORWARD", "LEFT SHIFT", "WHEEL UP").</summary>
public static class ControlNames
{
    public static string Action(string action) => action switch
    {
        InputActions.MoveForward => "MOVE FORWARD",
        InputActions.MoveBack => "MOVE BACK",
        InputActions.MoveLeft => "MOVE LEFT",
        InputActions.MoveRight => "MOVE RIGHT",
        InputActions.SwitchWeapon => "SWITCH WEAPON",
        _ => action.ToUpperInvariant(),
    };

    /// <summary>
    /// The last arm takes every kind not listed above it as a pad button, so a new kind needs its
    /// own arm. A wheel code of 0 or less reads as down.
    /// </summary>
    public static string Control(InputBinding control) => control.Kind switch
    {
        BindingKind.Key => Key((Key)control.Code),
        BindingKind.Mouse => "MOUSE " + ((MouseButton)control.Code).ToString().ToUpperInvariant(),
        BindingKind.Wheel => control.Code > 0 ? "WHEEL UP" : "WHEEL DOWN",
        BindingKind.PadTrigger => control.Code == 0 ? "PAD LT" : "PAD RT",
        _ => "PAD " + ((PadButton)control.Code).ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Digits are computed by offset, which needs Digit0 to Digit9 to be consecutive: Digit7 gives
    /// '0' + 7, "7". The values are written Engine.Key because plain Key in an expression here
    /// means this method.
    /// </summary>
    private static string Key(Key key) => key switch
    {
        >= Engine.Key.Digit0 and <= Engine.Key.Digit9 => ((char)('0' + (key - Engine.Key.Digit0))).ToString(),
        Engine.Key.LeftShift => "LEFT SHIFT",
        Engine.Key.RightShift => "RIGHT SHIFT",
        Engine.Key.LeftControl => "LEFT CTRL",
        Engine.Key.RightControl => "RIGHT CTRL",
        Engine.Key.LeftAlt => "LEFT ALT",
        Engine.Key.RightAlt => "RIGHT ALT",
        Engine.Key.CapsLock => "CAPS LOCK",
        Engine.Key.PageUp => "PAGE UP",
        Engine.Key.PageDown => "PAGE DOWN",
        Engine.Key.LeftBracket => "[",
        Engine.Key.RightBracket => "]",
        Engine.Key.Semicolon => ";",
        Engine.Key.Apostrophe => "'",
        Engine.Key.Comma => ",",
        Engine.Key.Period => ".",
        Engine.Key.Slash => "/",
        Engine.Key.Backslash => "\\",
        Engine.Key.Grave => "`",
        Engine.Key.Minus => "-",
        Engine.Key.Equals => "=",
        Engine.Key.KeypadEnter => "KEYPAD ENTER",
        _ => key.ToString().ToUpperInvariant(),
    };
}
