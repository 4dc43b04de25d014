/*
 * Fills the pad page's widgets from the stored preferences when it starts, then writes each one
 * back as its handler runs. Both handlers store first and then have the live players read their
 * pad settings again, so the preferences carry the value between them. The controls label is
 * separate: its text is composed from the binding table, with PadName turning each control into
 * its printed name.
 */
using System.Text;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>The settings' PAD page: the right stick's look sensitivity and invert, stored at once and handed to a live player, and the pad's controls as bound.</summary>
public sealed class PadSettings : Behaviour
{
    public const float SensitivityMin = 0.2f, SensitivityMax = 3f;

    public Slider? sensitivity;
    public Toggle? invertY;
    public Label? controls;

    protected override void OnStart()
    {
        // Set without notifying, so filling the widgets does not run the handlers and store the
        // values again. A missing key gives 1 here and an unticked invert.
        sensitivity?.SetValueWithoutNotify(Prefs.GetFloat(ProfileKeys.PadLookSensitivity, 1f));
        invertY?.SetIsOnWithoutNotify(Prefs.GetInt(ProfileKeys.PadInvertY, 0) == 1);
        if (controls is not null) controls.Text = ControlsText(Input.Bindings);
    }

    public void LookSensitivity()
    {
        if (sensitivity is null) return;
        Prefs.SetFloat(ProfileKeys.PadLookSensitivity, sensitivity.Value);
        ApplyToPlayers();
    }

    public void InvertY()
    {
        if (invertY is null) return;
        Prefs.SetInt(ProfileKeys.PadInvertY, invertY.IsOn ? 1 : 0);
        ApplyToPlayers();
    }

    private static void ApplyToPlayers()
    {
        // No value is passed along, so the preference must be written before this call. With no
        // player in play the loop does nothing.
        foreach (var player in Objects.FindAllOfType<PlayerInput>()) player.ReadPadSettings();
    }

    /// <summary>
    /// The order here is the order of the lines, and an action left out gets no line even when a
    /// pad control drives it.
    /// </summary>
    private static readonly (string action, string name)[] shown =
    [
        (InputActions.Fire, "FIRE"), (InputActions.Aim, "AIM"), (InputActions.Reload, "RELOAD"), (InputActions.Jump, "JUMP"),
        (InputActions.Crouch, "CROUCH"), (InputActions.Sprint, "SPRINT"), (InputActions.SwitchWeapon, "SWITCH WEAPON"),
        (InputActions.Use, "USE"), (InputActions.Pause, "PAUSE"), (InputActions.Back, "BACK"),
    ];

    /// <summary>One line per action with the pad's controls bound to it, after the sticks.</summary>
    public static string ControlsText(InputBindings bindings)
    {
        var sb = new StringBuilder("MOVE  LEFT STICK, D-PAD\nLOOK  RIGHT STICK\n");
        foreach (var (action, name) in shown)
        {
            // Keys, mouse buttons and wheel notches are dropped. Fire on a mouse button and
            // trigger code 1 gives "FIRE  RT"; an action left with nothing is skipped.
            var pads = bindings.Get(action).Where(b => b.Kind is BindingKind.Pad or BindingKind.PadTrigger).Select(PadName).ToList();
            if (pads.Count > 0) sb.Append(name).Append("  ").AppendJoin(", ", pads).Append('\n');
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>The name printed on a pad's control ("A", "RT", "L3").</summary>
    public static string PadName(InputBinding b) => b.Kind == BindingKind.PadTrigger
        ? b.Code == 0 ? "LT" : "RT"
        : (PadButton)b.Code switch
        {
            PadButton.South => "A",
            PadButton.East => "B",
            PadButton.West => "X",
            PadButton.North => "Y",
            PadButton.LeftBumper => "LB",
            PadButton.RightBumper => "RB",
            PadButton.Select => "BACK",
            PadButton.Start => "START",
            PadButton.LeftStick => "L3",
            PadButton.RightStick => "R3",
            var other => other.ToString().ToUpperInvariant(),
        };
}
