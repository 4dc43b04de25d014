using System.Globalization;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The key bindings page: a row per action with its keys, mouse buttons and wheel notches in slots. Pressing a slot
/// waits for the next control (Escape refuses and ends the wait, Delete empties the slot); a control that another
/// action has asks before it is swapped. Every change is stored in the profile at once.
/// </summary>
public sealed class KeyBindingsPage : Behaviour
{
    /// <summary>A waiting slot's text.</summary>
    public const string Waiting = "PRESS A KEY";

    public const string Idle = "PRESS A CONTROL TO CHANGE IT, OR AN EMPTY SLOT TO ADD ONE. ESCAPE IS KEPT FOR PAUSE AND BACK.";

    /// <summary>The slot buttons, <see cref="KeyBindingRules.Slots"/> per action in the order of <see cref="InputActions.All"/>.</summary>
    public Button[] slots = [];
    public Label? status;
    /// <summary>Shown while a clash waits for SWAP or CANCEL.</summary>
    public GameObject? clash;
    public Label? clashText;
    public Color slotColor = new(0.13f, 0.16f, 0.21f);
    public Color waitingColor = new(0.94f, 0.65f, 0.23f);
    public Color emptyColor = new(0.08f, 0.1f, 0.13f);
    public Color textColor = new(0.93f, 0.95f, 0.96f);
    /// <summary>The text of a slot holding a key the game keeps (Escape), which cannot be changed.</summary>
    public Color keptTextColor = new(0.6f, 0.65f, 0.7f);

    private int waitingSlot = -1;
    private int clashSlot = -1;
    private InputBinding clashControl;
    private readonly List<int> clashingSlots = new();

    /// <summary>The slot waiting for a control (action index × slots + slot), or -1.</summary>
    public int WaitingSlot => waitingSlot;

    private static InputSystem? System => GameRuntime.Current.GetSystem<InputSystem>();

    protected override void OnEnable()
    {
        EndClash();
        Say(Idle);
        Refresh();
    }

    protected override void OnDisable()
    {
        StopWaiting();
        EndClash();
    }

    protected override void OnFrame()
    {
        if (waitingSlot < 0 || System is not { } input) return;
        if (input.Capture.CapturedFor != this || input.Capture.Captured is not { } control)
        {
            if (!input.Capture.Waiting) StopWaiting();   // the wait was ended elsewhere
            return;
        }
        var slot = waitingSlot;
        waitingSlot = -1;
        Take(input.Bindings, slot, control);
        Refresh();
    }

    // ---- handlers ----------------------------------------------------------------------------------

    /// <summary>A slot's button: "Fire:0" waits for the control of Fire's first slot.</summary>
    public void Pick(string slotName)
    {
        if (System is not { } input || Parse(slotName) is not { } index) return;
        EndClash();
        StopWaiting();
        var (action, slot) = Of(index);
        if (KeyBindingRules.InSlot(input.Bindings, action, slot) is { } held && KeyBindingRules.Reserved(held) is { } why)
        {
            Say(why + ".");
            Refresh();
            return;
        }
        waitingSlot = index;
        input.BeginCapture(this);
        Say($"PRESS A KEY, MOUSE BUTTON OR WHEEL FOR {ControlNames.Action(action)}. ESCAPE CANCELS, DELETE EMPTIES THE SLOT.");
        Refresh();
    }

    /// <summary>SWAP: the clashing control moves here, and the action that had it gets this slot's old control.</summary>
    public void SwapControl()
    {
        if (clashSlot < 0 || System is not { } input) return;
        var (action, slot) = Of(clashSlot);
        var others = KeyBindingRules.Clashes(input.Bindings, action, clashControl);
        var old = KeyBindingRules.InSlot(input.Bindings, action, slot);
        KeyBindingRules.Swap(input.Bindings, action, slot, clashControl);
        Store(input.Bindings);
        Say(old is { } given
            ? $"{ControlNames.Control(clashControl)} NOW DRIVES {ControlNames.Action(action)}; {Names(others)} GOT {ControlNames.Control(given)}."
            : $"{ControlNames.Control(clashControl)} NOW DRIVES {ControlNames.Action(action)} INSTEAD OF {Names(others)}.");
        EndClash();
        Refresh();
    }

    /// <summary>CANCEL on a clash: nothing changes.</summary>
    public void KeepControl()
    {
        if (clashSlot < 0) return;
        EndClash();
        Say("NOTHING CHANGED.");
        Refresh();
    }

    /// <summary>Every action's keys and mouse buttons back to the defaults (the pad's stay).</summary>
    public void Defaults()
    {
        if (System is not { } input) return;
        StopWaiting();
        EndClash();
        KeyBindingRules.ResetKeyboardAndMouse(input.Bindings);
        Store(input.Bindings);
        Say("KEYS AND MOUSE BUTTONS ARE BACK TO THE DEFAULTS.");
        Refresh();
    }

    // ---- the wait's end ----------------------------------------------------------------------------

    private void Take(InputBindings table, int index, InputBinding control)
    {
        var (action, slot) = Of(index);
        var name = ControlNames.Control(control);
        if (KeyBindingRules.Reserved(control) is { } why)
        {
            Say(why + ". NOTHING CHANGED.");
            return;
        }
        if (control == InputBinding.Of(Key.Delete))
        {
            KeyBindingRules.Clear(table, action, slot);
            Store(table);
            Say($"{ControlNames.Action(action)}: SLOT EMPTIED.");
            return;
        }
        if (!KeyBindingRules.IsKeyboardOrMouse(control))
        {
            Say("THE PAD'S BUTTONS ARE SET ON THE PAD PAGE. NOTHING CHANGED.");
            return;
        }
        if (table.Get(action).Contains(control))
        {
            Say($"{name} ALREADY DRIVES {ControlNames.Action(action)}.");
            return;
        }
        var others = KeyBindingRules.Clashes(table, action, control);
        if (others.Count > 0)
        {
            clashSlot = index;
            clashControl = control;
            var old = KeyBindingRules.InSlot(table, action, slot);
            var text = $"{name} IS BOUND TO {Names(others)}. SWAP IT TO {ControlNames.Action(action)}"
                + (old is { } given ? $" AND GIVE {Names(others)} {ControlNames.Control(given)}?" : "?");
            if (clashText is not null) clashText.Text = text;
            clash?.SetActive(true);
            foreach (var other in others)
                clashingSlots.Add(InputActions.All.ToList().IndexOf(other) * KeyBindingRules.Slots + KeyBindingRules.Controls(table, other).IndexOf(control));
            Say(text);
            return;
        }
        KeyBindingRules.Assign(table, action, slot, control);
        Store(table);
        Say($"{ControlNames.Action(action)}: {name}.");
    }

    private void StopWaiting()
    {
        if (waitingSlot < 0) return;
        waitingSlot = -1;
        System?.CancelCapture(this);
    }

    private void EndClash()
    {
        clashSlot = -1;
        clashingSlots.Clear();
        clash?.SetActive(false);
    }

    private static void Store(InputBindings table) => KeyBindingStore.Save(table);

    // ---- showing -----------------------------------------------------------------------------------

    private void Refresh()
    {
        if (System is not { } input) return;
        for (var i = 0; i < slots.Length; i++)
        {
            var button = slots[i];
            if (button is null) continue;
            var (action, slot) = Of(i);
            var control = KeyBindingRules.InSlot(input.Bindings, action, slot);
            var label = button.GetComponentInChildren<Label>();
            if (label is not null)
            {
                label.Text = i == waitingSlot ? Waiting : control is { } c ? ControlNames.Control(c) : "";
                label.Color = control is { } kept && KeyBindingRules.Reserved(kept) is not null ? keptTextColor : textColor;
            }
            if (button.TargetGraphic is { } face)
                face.Color = i == waitingSlot || i == clashSlot || clashingSlots.Contains(i) ? waitingColor : control is null ? emptyColor : slotColor;
        }
    }

    private void Say(string text)
    {
        if (status is not null) status.Text = text;
    }

    private static string Names(List<string> actions) => string.Join(" AND ", actions.Select(ControlNames.Action));

    private static (string action, int slot) Of(int index) => (InputActions.All[index / KeyBindingRules.Slots], index % KeyBindingRules.Slots);

    /// <summary>"Fire:0" as a slot index, or null for a name the table does not have.</summary>
    private static int? Parse(string slotName)
    {
        var colon = slotName.IndexOf(':');
        if (colon <= 0) return null;
        var action = InputActions.All.ToList().IndexOf(slotName[..colon]);
        if (action < 0 || !int.TryParse(slotName[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var slot) || slot >= KeyBindingRules.Slots)
            return null;
        return action * KeyBindingRules.Slots + slot;
    }

    /// <summary>The button argument of a slot, as <see cref="Pick"/> reads it.</summary>
    public static string SlotName(string action, int slot) => action + ":" + slot.ToString(CultureInfo.InvariantCulture);
}
