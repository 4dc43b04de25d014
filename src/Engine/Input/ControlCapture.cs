namespace Dustline.Engine;

/// <summary>
/// Waits for the next control pressed (a key, a mouse or pad button, a trigger, a wheel notch), for a settings
/// screen that rebinds. While it waits, and from its end until every control then held is let go, the devices
/// reach nothing else: no action, no click, no back key. A control held when the wait began does not count
/// until it is let go and pressed again.
/// </summary>
public sealed class ControlCapture
{
    private readonly HashSet<InputBinding> held = new();
    private readonly HashSet<InputBinding> swallowed = new();
    private readonly List<InputBinding> scratch = new();
    private object? owner;

    /// <summary>Who waits, or null.</summary>
    public object? Owner => owner;

    public bool Waiting => owner is not null;

    /// <summary>The control the wait ended with this frame, and whose wait it was; null on other frames.</summary>
    public InputBinding? Captured { get; private set; }

    public object? CapturedFor { get; private set; }

    internal void Begin(object who, InputFrame now)
    {
        owner = who;
        held.Clear();
        Collect(now, held);
        // Controls kept from the game after an earlier wait are emptied from the frame but still held.
        foreach (var control in swallowed) held.Add(control);
    }

    /// <summary>Ends the wait of <paramref name="who"/> without a control; what is held now stays away from the game until let go.</summary>
    internal void Cancel(object who)
    {
        if (owner != who) return;
        owner = null;
        foreach (var control in held) swallowed.Add(control);
    }

    /// <summary>Runs on the frame's polled devices: ends a wait on a fresh press and empties the devices while they are the capture's.</summary>
    internal void Apply(InputFrame frame)
    {
        Captured = null;
        CapturedFor = null;
        if (owner is Component c && (!c.IsAlive || !c.GameObject.ActiveInHierarchy)) Cancel(c);

        if (owner is not null)
        {
            scratch.Clear();
            Collect(frame, scratch);
            InputBinding? fresh = null;
            foreach (var control in scratch)
                if (!held.Contains(control)) { fresh = control; break; }
            if (fresh is null && frame.Wheel != 0f) fresh = frame.Wheel > 0f ? InputBinding.WheelUp : InputBinding.WheelDown;
            held.Clear();
            foreach (var control in scratch) held.Add(control);
            if (fresh is { } got)
            {
                Captured = got;
                CapturedFor = owner;
                owner = null;
                foreach (var control in scratch) swallowed.Add(control);
            }
            frame.ClearDevices();
            return;
        }

        if (swallowed.Count == 0) return;
        // A loop, not RemoveWhere with a lambda: a lambda capturing the frame would allocate on every call of this method.
        scratch.Clear();
        foreach (var control in swallowed)
            if (!IsDown(frame, control)) scratch.Add(control);
        foreach (var control in scratch) swallowed.Remove(control);
        foreach (var control in swallowed) Release(frame, control);
    }

    private static void Collect(InputFrame f, ICollection<InputBinding> into)
    {
        for (var k = 1; k < Keys.Count; k++)
            if (f.KeysDown[k]) into.Add(new InputBinding(BindingKind.Key, k));
        for (var b = 0; b < f.MouseButtonsDown.Length; b++)
            if (f.MouseButtonsDown[b]) into.Add(new InputBinding(BindingKind.Mouse, b));
        for (var b = 0; b < f.PadButtonsDown.Length; b++)
            if (f.PadButtonsDown[b]) into.Add(new InputBinding(BindingKind.Pad, b));
        if (f.LeftTrigger > 0.5f) into.Add(InputBinding.LeftTrigger);
        if (f.RightTrigger > 0.5f) into.Add(InputBinding.RightTrigger);
    }

    private static bool IsDown(InputFrame f, InputBinding control) => control.Kind switch
    {
        BindingKind.Key => f.KeysDown[control.Code],
        BindingKind.Mouse => f.MouseButtonsDown[control.Code],
        BindingKind.Pad => f.PadButtonsDown[control.Code],
        BindingKind.PadTrigger => (control.Code == 0 ? f.LeftTrigger : f.RightTrigger) > 0.5f,
        _ => false,
    };

    private static void Release(InputFrame f, InputBinding control)
    {
        switch (control.Kind)
        {
            case BindingKind.Key: f.KeysDown[control.Code] = false; break;
            case BindingKind.Mouse: f.MouseButtonsDown[control.Code] = false; break;
            case BindingKind.Pad: f.PadButtonsDown[control.Code] = false; break;
            case BindingKind.PadTrigger:
                if (control.Code == 0) f.LeftTrigger = 0f;
                else f.RightTrigger = 0f;
                break;
        }
    }
}
