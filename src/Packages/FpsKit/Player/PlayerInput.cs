using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// Reads the named actions, the move axes and the look into the player's input state once a frame; prone
/// and the map, which the action table does not name, come from their own controls.
/// </summary>
public sealed class PlayerInput : Behaviour
{
    public PlayerInputState? state;
    /// <summary>Captures the mouse for looking while the player plays.</summary>
    public bool lockCursor = true;

    // The controls of the kit's own moves, which the game's action table does not name.
    public Key proneKey = Key.Z;
    public Key mapKey = Key.M;
    /// <summary>Looking up with the mouse pulls the view down.</summary>
    public bool invertY;

    public const string PadSensitivityKey = "padLookSensitivity";
    public const string PadInvertKey = "padInvertY";
    /// <summary>The right stick's look, independent of the mouse's sensitivity; read from the profile at start.</summary>
    public float padLookSensitivity = 1f;
    /// <summary>Pushing the right stick up looks down.</summary>
    public bool padInvertY;
    private MouseLook? mouseLook;

    private static readonly Key[] numberKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    protected override void OnLoad()
    {
        state ??= GetComponent<PlayerInputState>();
        mouseLook = GetComponentInChildren<MouseLook>();
    }

    protected override void OnStart() => ReadPadSettings();

    /// <summary>Reads the pad's look sensitivity and invert from the profile (the settings page calls this on a change).</summary>
    public void ReadPadSettings()
    {
        padLookSensitivity = Prefs.GetFloat(PadSensitivityKey, 1f);
        padInvertY = Prefs.GetInt(PadInvertKey, 0) == 1;
    }

    protected override void OnEnable()
    {
        if (lockCursor) GameRuntime.Current.GetSystem<InputSystem>()?.ClaimCursor(this);
    }

    protected override void OnDisable() => GameRuntime.Current.GetSystem<InputSystem>()?.ReleaseCursor(this);

    protected override void OnFrame()
    {
        var s = state;
        if (s is null) return;
        s.ClearPresses();
        var move = Input.Move;
        var sprintKey = Input.GetAction(InputActions.Sprint);
        s.forwardAxis = Mathx.Clamp(move.Y, -1f, 1f) * (sprintKey && move.Y > 0f ? 1f : PlayerInputState.WalkAxis);
        s.strafeAxis = Mathx.Clamp(move.X, -1f, 1f) * PlayerInputState.WalkAxis;
        // The same rule as the game's: sprinting is a full push forward.
        s.sprint = s.forwardAxis > 0.8f;
        s.fire = Input.GetAction(InputActions.Fire);
        s.zoom = Input.GetAction(InputActions.Aim);
        s.reload = Input.GetActionDown(InputActions.Reload);
        s.jump = Input.GetActionDown(InputActions.Jump);
        s.crouchPressed = Input.GetActionDown(InputActions.Crouch);
        s.pronePressed = Input.GetKeyDown(proneKey);
        s.use = Input.GetActionDown(InputActions.Use);
        s.mapPressed = Input.GetKeyDown(mapKey) || Input.GetKeyDown(Key.Tab);
        s.weaponScroll = WeaponStep();
        for (var i = 0; i < numberKeys.Length; i++)
            if (Input.GetKeyDown(numberKeys[i])) { s.weaponNumber = i + 1; break; }
        var mouse = Input.Look - Input.StickLook;
        if (invertY) mouse.Y = -mouse.Y;
        s.look = mouse + PadLook(Input.StickLook);
    }

    /// <summary>The switch-weapon action as a step: a bound wheel notch steps its way, another control steps forward.</summary>
    private static int WeaponStep()
    {
        if (GameRuntime.Current.GetSystem<InputSystem>() is not { } input) return 0;
        var wheel = input.MouseWheel;
        var bound = input.Bindings.Get(InputActions.SwitchWeapon);
        if (wheel > 0f && bound.Contains(InputBinding.WheelUp)) return 1;
        if (wheel < 0f && bound.Contains(InputBinding.WheelDown)) return -1;
        return input.GetActionDown(InputActions.SwitchWeapon) ? 1 : 0;
    }

    /// <summary>The stick's look with the pad's own sensitivity and invert, undoing the mouse sensitivity the view applies to both.</summary>
    private Vector2 PadLook(Vector2 stick)
    {
        if (stick == Vector2.Zero) return stick;
        var mouse = mouseLook is { baseSensitivity: > 0.01f } m ? m.baseSensitivity : 1f;
        return new Vector2(stick.X, padInvertY ? -stick.Y : stick.Y) * (padLookSensitivity / mouse);
    }
}
