/*
 * Keeps a table from named actions to the controls that drive them, and turns that table into text
 * and back. A control is an InputBinding, a kind plus a code compared by value, which is what lets
 * the lists find duplicates and remove entries. The InputBindings constructor fills the table
 * through ResetToDefaults, and from then on the set of actions is fixed: reads and edits by name
 * go through Entry, which throws for a name the table lacks. ToText writes controls with
 * InputBinding.ToString and LoadText reads them with InputBinding.Parse, so the two spellings must
 * stay in step.
 */
using System.Globalization;
using System.Text;

namespace Dustline.Engine;

/// <summary>The named actions scripts read. Movement is four actions the move axes are made of.</summary>
public static class InputActions
{
    /// <summary>
    /// These strings are the table's case-sensitive keys and also the names in stored text.
    /// Changing a value makes LoadText throw on text that still holds the old one.
    /// </summary>
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Fire = "Fire";
    /// <summary>Aim down the sights, held.</summary>
    public const string Aim = "Aim";
    public const string Reload = "Reload";
    public const string Sprint = "Sprint";
    public const string Crouch = "Crouch";
    public const string Jump = "Jump";
    public const string Use = "Use";
    public const string SwitchWeapon = "SwitchWeapon";
    public const string Pause = "Pause";
    public const string Back = "Back";

    /// <summary>
    /// The table is filled by ResetToDefaults, not from this list, so a new action has to be
    /// entered in both places.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
        [MoveForward, MoveBack, MoveLeft, MoveRight, Fire, Aim, Reload, Sprint, Crouch, Jump, Use, SwitchWeapon, Pause, Back];
}

/// <summary>
/// The kind decides how a code is read. For Key, Mouse and Pad it is the number of the enum member,
/// which ControlCapture also uses as an index into the InputFrame arrays.
/// </summary>
public enum BindingKind
{
    Key,
    Mouse,
    Pad,
    /// <summary>A trigger pressed past half way: code 0 left, 1 right.</summary>
    PadTrigger,
    /// <summary>A wheel notch: code +1 away from the user, -1 toward.</summary>
    Wheel,
}

/// <summary>One control that can drive an action: a key, a mouse button, a gamepad button or trigger, or the wheel.</summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    public static InputBinding Of(Key key) => new(BindingKind.Key, (int)key);
    public static InputBinding Of(MouseButton button) => new(BindingKind.Mouse, (int)button);
    public static InputBinding Of(PadButton button) => new(BindingKind.Pad, (int)button);
    public static readonly InputBinding LeftTrigger = new(BindingKind.PadTrigger, 0);
    public static readonly InputBinding RightTrigger = new(BindingKind.PadTrigger, 1);
    public static readonly InputBinding WheelUp = new(BindingKind.Wheel, 1);
    public static readonly InputBinding WheelDown = new(BindingKind.Wheel, -1);

    /// <summary>"Key:W", "Mouse:Left", "Pad:South", "Pad:RightTrigger", "Wheel:Up".</summary>
    public override string ToString() => Kind switch
    {
        BindingKind.Key => "Key:" + (Key)Code,
        BindingKind.Mouse => "Mouse:" + (MouseButton)Code,
        BindingKind.Pad => "Pad:" + (PadButton)Code,
        BindingKind.PadTrigger => Code == 0 ? "Pad:LeftTrigger" : "Pad:RightTrigger",
        _ => Code > 0 ? "Wheel:Up" : "Wheel:Down",
    };

    /// <summary>
    /// Splits at the first colon and ignores case in the kind and in trigger, wheel and button
    /// names. Whatever matches no branch, including text with no colon or nothing before it, falls
    /// through to the FormatException.
    /// </summary>
    public static InputBinding Parse(string text)
    {
        var colon = text.IndexOf(':');
        if (colon > 0)
        {
            var kind = text[..colon].Trim();
            var name = text[(colon + 1)..].Trim();
            if (kind.Equals("Key", StringComparison.OrdinalIgnoreCase) && Keys.TryParse(name, out var key)) return Of(key);
            if (kind.Equals("Mouse", StringComparison.OrdinalIgnoreCase) && Enum.TryParse<MouseButton>(name, true, out var mb) && Enum.IsDefined(mb)) return Of(mb);
            if (kind.Equals("Pad", StringComparison.OrdinalIgnoreCase))
            {
                // Triggers share the "Pad:" prefix with buttons but are a kind of their own, so
                // "Pad:LeftTrigger" gives PadTrigger with code 0 and never reaches the button
                // lookup.
                if (name.Equals("LeftTrigger", StringComparison.OrdinalIgnoreCase)) return LeftTrigger;
                if (name.Equals("RightTrigger", StringComparison.OrdinalIgnoreCase)) return RightTrigger;
                // Enum.TryParse also accepts digits, so without the int test "Pad:0" could pass as
                // a button by its number.
                if (Enum.TryParse<PadButton>(name, true, out var pb) && Enum.IsDefined(pb) && !int.TryParse(name, out _)) return Of(pb);
            }
            if (kind.Equals("Wheel", StringComparison.OrdinalIgnoreCase))
            {
                if (name.Equals("Up", StringComparison.OrdinalIgnoreCase)) return WheelUp;
                if (name.Equals("Down", StringComparison.OrdinalIgnoreCase)) return WheelDown;
            }
        }
        throw new FormatException($"'{text}' is not a binding; write Key:NAME, Mouse:Left|Right|Middle, Pad:BUTTON, Pad:LeftTrigger|RightTrigger or Wheel:Up|Down");
    }
}

/// <summary>
/// The one table from named actions to the controls that drive them. A settings screen rebinds through
/// it and stores it as text (<see cref="ToText"/>, <see cref="LoadText"/>).
/// </summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, List<InputBinding>> table = new(StringComparer.Ordinal);

    public InputBindings() => ResetToDefaults();

    public IReadOnlyCollection<string> Actions => table.Keys;

    /// <summary>
    /// Hands out the table's own list, not a copy: later Set, Add and Remove calls show through it,
    /// but ResetToDefaults puts new lists in the table and leaves this one behind.
    /// </summary>
    public IReadOnlyList<InputBinding> Get(string action) => Entry(action);

    /// <summary>Replaces the controls of an action.</summary>
    public void Set(string action, params InputBinding[] bindings)
    {
        var list = Entry(action);
        list.Clear();
        // Repeated controls are dropped and the first occurrence keeps its place; passing no
        // controls leaves the action unbound.
        foreach (var b in bindings)
            if (!list.Contains(b)) list.Add(b);
    }

    public void Add(string action, InputBinding binding)
    {
        var list = Entry(action);
        if (!list.Contains(binding)) list.Add(binding);
    }

    public bool Remove(string action, InputBinding binding) => Entry(action).Remove(binding);

    /// <summary>The actions a control drives, for a settings screen that warns of a clash.</summary>
    public List<string> ActionsBoundTo(InputBinding binding)
    {
        // One control may drive several actions: with the defaults, Escape returns both Pause and
        // Back.
        var found = new List<string>();
        foreach (var (action, list) in table)
            if (list.Contains(binding)) found.Add(action);
        return found;
    }

    /// <summary>
    /// Discards every rebinding, since the table is emptied before each action gets a new list.
    /// </summary>
    public void ResetToDefaults()
    {
        table.Clear();
        Def(InputActions.MoveForward, InputBinding.Of(Key.W), InputBinding.Of(Key.Up), InputBinding.Of(PadButton.DpadUp));
        Def(InputActions.MoveBack, InputBinding.Of(Key.S), InputBinding.Of(Key.Down), InputBinding.Of(PadButton.DpadDown));
        Def(InputActions.MoveLeft, InputBinding.Of(Key.A), InputBinding.Of(Key.Left), InputBinding.Of(PadButton.DpadLeft));
        Def(InputActions.MoveRight, InputBinding.Of(Key.D), InputBinding.Of(Key.Right), InputBinding.Of(PadButton.DpadRight));
        Def(InputActions.Fire, InputBinding.Of(MouseButton.Left), InputBinding.RightTrigger);
        Def(InputActions.Aim, InputBinding.Of(MouseButton.Right), InputBinding.LeftTrigger);
        Def(InputActions.Reload, InputBinding.Of(Key.R), InputBinding.Of(PadButton.West));
        Def(InputActions.Sprint, InputBinding.Of(Key.LeftShift), InputBinding.Of(Key.RightShift), InputBinding.Of(PadButton.LeftStick));
        Def(InputActions.Crouch, InputBinding.Of(Key.C), InputBinding.Of(PadButton.RightStick));
        Def(InputActions.Jump, InputBinding.Of(Key.Space), InputBinding.Of(PadButton.South));
        Def(InputActions.Use, InputBinding.Of(Key.E), InputBinding.Of(PadButton.North));
        Def(InputActions.SwitchWeapon, InputBinding.Of(Key.Q), InputBinding.WheelUp, InputBinding.WheelDown, InputBinding.Of(PadButton.RightBumper));
        Def(InputActions.Pause, InputBinding.Of(Key.Escape), InputBinding.Of(Key.P), InputBinding.Of(PadButton.Start));
        Def(InputActions.Back, InputBinding.Of(Key.Escape), InputBinding.Of(PadButton.East));
    }

    private void Def(string action, params InputBinding[] bindings) => table[action] = new List<InputBinding>(bindings);

    /// <summary>One line per action: "Fire=Mouse:Left,Pad:RightTrigger".</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        // An action without controls is written as "Fire=", which LoadText reads back as an empty
        // list, so an unbound action stays unbound.
        foreach (var (action, list) in table)
            sb.Append(action).Append('=').AppendJoin(',', list).Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads what <see cref="ToText"/> wrote; actions it does not name keep their controls.</summary>
    public void LoadText(string text)
    {
        // Lines are collected first and applied only after all have parsed, so a bad line throws
        // with the table unchanged.
        var parsed = new List<(string, InputBinding[])>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            // Trimming also removes the carriage return left by Windows line endings.
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var eq = line.IndexOf('=');
            // Zero is refused too, because a line starting with '=' names no action.
            if (eq <= 0) throw new FormatException($"Binding line {lineNo.ToString(CultureInfo.InvariantCulture)} '{line}' has no '='");
            var action = line[..eq].Trim();
            // Called only for its exception: an unknown action must fail here, before anything is
            // applied.
            Entry(action);
            var rest = line[(eq + 1)..];
            // For "Fire=Mouse:Left,Pad:RightTrigger" the rest splits into two controls. The empty
            // case is handled apart because splitting "" yields one empty item, which Parse would
            // reject.
            var bindings = rest.Length == 0 ? [] : rest.Split(',').Select(b => InputBinding.Parse(b.Trim())).ToArray();
            parsed.Add((action, bindings));
        }
        // If an action appears on two lines, the later one wins, as Set replaces the whole list.
        foreach (var (action, bindings) in parsed) Set(action, bindings);
    }

    private List<InputBinding> Entry(string action) => table.TryGetValue(action, out var list)
        ? list
        : throw new ArgumentException($"'{action}' is not an input action; the actions are {string.Join(", ", table.Keys)}", nameof(action));
}
