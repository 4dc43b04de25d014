using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The keyboard and mouse side of the binding table as the key bindings page edits it: each action's keys, mouse
/// buttons and wheel notches in slots, the keys the game keeps for itself, clashes and swaps. Gamepad controls
/// are left as they are.
/// </summary>
public static class KeyBindingRules
{
    /// <summary>Slots a row of the page shows.</summary>
    public const int Slots = 3;

    /// <summary>The actions Escape always drives.</summary>
    public static readonly string[] EscapeActions = [InputActions.Pause, InputActions.Back];

    private static readonly InputBinding Escape = InputBinding.Of(Key.Escape);

    /// <summary>Why a control cannot be bound ("ESCAPE IS KEPT FOR PAUSE AND BACK"), or null when it can.</summary>
    public static string? Reserved(InputBinding control) => control.Kind != BindingKind.Key ? null : (Key)control.Code switch
    {
        Key.Escape => "ESCAPE IS KEPT FOR PAUSE AND BACK",
        Key.LeftAlt or Key.RightAlt => "ALT IS KEPT FOR FREEING THE MOUSE",
        Key.F3 => "F3 IS KEPT FOR THE FRAME READ-OUT",
        Key.F11 => "F11 IS KEPT FOR FULL SCREEN",
        Key.F12 => "F12 IS KEPT FOR SCREENSHOTS",
        _ => null,
    };

    public static bool IsKeyboardOrMouse(InputBinding control) => control.Kind is BindingKind.Key or BindingKind.Mouse or BindingKind.Wheel;

    /// <summary>An action's keys, mouse buttons and wheel notches, in the table's order.</summary>
    public static List<InputBinding> Controls(InputBindings table, string action)
    {
        var found = new List<InputBinding>();
        foreach (var b in table.Get(action))
            if (IsKeyboardOrMouse(b)) found.Add(b);
        return found;
    }

    /// <summary>The control in a slot of an action's row, or null for an empty slot.</summary>
    public static InputBinding? InSlot(InputBindings table, string action, int slot)
    {
        var controls = Controls(table, action);
        return slot >= 0 && slot < controls.Count ? controls[slot] : null;
    }

    /// <summary>The other actions <paramref name="control"/> drives.</summary>
    public static List<string> Clashes(InputBindings table, string action, InputBinding control)
    {
        var others = table.ActionsBoundTo(control);
        others.Remove(action);
        return others;
    }

    /// <summary>Puts <paramref name="control"/> in the slot (replacing what was there, or added after the row's controls).</summary>
    public static void Assign(InputBindings table, string action, int slot, InputBinding control)
    {
        var list = table.Get(action).ToList();
        if (list.Contains(control)) return;
        var controls = Controls(table, action);
        if (InSlot(table, action, slot) is { } old) list[list.IndexOf(old)] = control;
        else list.Insert(controls.Count == 0 ? 0 : list.IndexOf(controls[^1]) + 1, control);   // keys and buttons before the pad's
        table.Set(action, [.. list]);
    }

    /// <summary>
    /// Binds <paramref name="control"/> to the slot and gives the actions that had it the slot's old control in its
    /// place (or nothing, when the slot was empty or they have that control already).
    /// </summary>
    public static void Swap(InputBindings table, string action, int slot, InputBinding control)
    {
        var old = InSlot(table, action, slot);
        foreach (var other in Clashes(table, action, control))
        {
            var list = table.Get(other).ToList();
            var at = list.IndexOf(control);
            if (old is { } given && !list.Contains(given)) list[at] = given;
            else list.RemoveAt(at);
            table.Set(other, [.. list]);
        }
        Assign(table, action, slot, control);
    }

    public static void Clear(InputBindings table, string action, int slot)
    {
        if (InSlot(table, action, slot) is { } old) table.Remove(action, old);
    }

    /// <summary>Every action's keyboard and mouse controls back to the defaults; gamepad controls stay.</summary>
    public static void ResetKeyboardAndMouse(InputBindings table)
    {
        var defaults = new InputBindings();
        foreach (var action in InputActions.All)
        {
            var pad = table.Get(action).Where(b => !IsKeyboardOrMouse(b));
            table.Set(action, [.. Controls(defaults, action), .. pad]);
        }
    }

    /// <summary>
    /// Keeps what the game reserves: Escape on pause and back and on nothing else, and the other reserved keys on
    /// nothing. Returns whether the table changed (a hand-edited or old profile).
    /// </summary>
    public static bool KeepReserved(InputBindings table)
    {
        var changed = false;
        foreach (var action in InputActions.All)
        {
            var mustEscape = EscapeActions.Contains(action);
            foreach (var b in table.Get(action).ToList())
                if (Reserved(b) is not null && !(mustEscape && b == Escape))
                    changed |= table.Remove(action, b);
            if (mustEscape && !table.Get(action).Contains(Escape))
            {
                table.Set(action, [Escape, .. table.Get(action)]);
                changed = true;
            }
        }
        return changed;
    }
}
