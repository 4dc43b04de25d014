using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// The input model. At the start of each frame it reads the host's devices and the injected input into
/// one frame of state, works out what went down and up, the touches (the left mouse button is the first
/// touch when there is no touch screen) and the axes, and answers the scripts' questions for the rest
/// of the frame. Named actions go through one binding table. A press that the user interface takes, and
/// keys typed into a focused text field, do not reach the actions.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;

    /// <summary>Digital axes move toward their target by this much a second.</summary>
    public const float AxisSensitivity = 3f;
    /// <summary>Digital axes fall back to 0 by this much a second.</summary>
    public const float AxisGravity = 3f;
    /// <summary>Stick deflection below this counts as none.</summary>
    public const float StickDeadZone = 0.2f;

    private readonly IInputSource? host;
    private InputFrame current = new() { ScreenWidth = DefaultScreenWidth, ScreenHeight = DefaultScreenHeight };
    private InputFrame previous = new() { ScreenWidth = DefaultScreenWidth, ScreenHeight = DefaultScreenHeight };
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> lastFingers = new();   // top-left pixels
    private readonly List<int> fingerOrder = new();
    private bool mouseTouchDown;
    private Vector2 mouseTouchLast;
    private float horizontal, vertical;
    private bool pressConsumed, pressConsumedPrev;
    private bool keyboardCaptured, keyboardCapturedPrev;
    private bool padNavigated, padNavigatedPrev;
    private readonly List<object> cursorClaims = new();
    private enum FreeReason { None, NoClaim, Unfocused, Overlay, Alt, Press, Panel }
    private FreeReason freeReason = FreeReason.NoClaim;
    private CursorFree? freeingPanel;
    private bool rawLeftWasDown, overlayPress, playUnderPointer;
    private int lookQuietFrames;

    /// <summary>An input system over the host's devices (none for a headless run); injected input lies on top.</summary>
    public InputSystem(IInputSource? host = null) => this.host = host;

    /// <summary>Input that tests, scripts and the automation inject.</summary>
    public ScriptedInput Injected { get; } = new();

    public InputBindings Bindings { get; } = new();

    /// <summary>The wait for the next control pressed, for rebinding (<see cref="BeginCapture"/>).</summary>
    public ControlCapture Capture { get; } = new();

    /// <summary>
    /// From the next frame on, waits for a control pressed afresh and reports it in <see cref="ControlCapture.Captured"/>;
    /// until then, and until what is held at its end is let go, the devices reach nothing else. A wait whose owner
    /// (a component) dies or is hidden ends by itself.
    /// </summary>
    public void BeginCapture(object owner) => Capture.Begin(owner, current);

    /// <summary>Ends <paramref name="owner"/>'s wait without a control.</summary>
    public void CancelCapture(object owner) => Capture.Cancel(owner);

    /// <summary>Look-axis units per pixel of mouse motion.</summary>
    public float MouseLookScale { get; set; } = 0.1f;

    /// <summary>Look-axis units per second at full right-stick deflection.</summary>
    public float StickLookSpeed { get; set; } = 90f;

    /// <summary>
    /// The one cursor rule, worked out at each frame's start: the mouse is captured (hidden, relative motion
    /// turns the view, the user interface ignores the pointer) only while something in play claims it and
    /// the window has the focus, no full-screen overlay is open, Alt is not held and no <see cref="CursorFree"/>
    /// panel is up. Otherwise the cursor is free and visible, and the view ignores the pointer's motion.
    /// </summary>
    public bool CursorCaptured { get; private set; }

    /// <summary>Why the cursor is free this frame ("Alt is held"), or null while it is captured.</summary>
    public string? CursorFreedBy => freeReason switch
    {
        FreeReason.None => null,
        FreeReason.NoClaim => "nothing in play asks for the mouse",
        FreeReason.Unfocused => "the window does not have the focus",
        FreeReason.Overlay => "a full-screen ad is open",
        FreeReason.Alt => "Alt is held",
        FreeReason.Press => "a press on the interface is under way",
        _ => freeingPanel is { IsAlive: true } p ? $"'{Ui.PathOf(p.GameObject)}' is open" : "a panel is open",
    };

    /// <summary>Play claims the mouse while it is at the player's command (the player's input reader).</summary>
    public bool PlayClaimsCursor => HasLiveClaim();

    /// <summary>Play is live: it claims the mouse and no panel of the interface is up over it (focus, Alt and overlays aside).</summary>
    public bool PlayIsLive => HasLiveClaim() && FreeingPanel() is null;

    /// <summary>A full-screen overlay is open this frame: the game and its interface got no input.</summary>
    public bool OverlayBlocks { get; private set; }

    /// <summary>
    /// <paramref name="owner"/> wants the mouse for looking while it lives (a component: while it is alive);
    /// the rule above still frees the cursor over panels and ads.
    /// </summary>
    public void ClaimCursor(object owner)
    {
        if (!cursorClaims.Contains(owner)) cursorClaims.Add(owner);
    }

    public void ReleaseCursor(object owner) => cursorClaims.Remove(owner);

    /// <summary>The frame count of the last poll.</summary>
    internal int PolledFrame { get; private set; } = -1;

    /// <summary>This frame's raw state, as polled.</summary>
    public InputFrame Current => current;

    public int ScreenWidth => current.ScreenWidth;
    public int ScreenHeight => current.ScreenHeight;

    // ---- the frame ----------------------------------------------------------------------------

    protected internal override void FrameStart()
    {
        (previous, current) = (current, previous);
        current.Clear();
        current.ScreenWidth = previous.ScreenWidth;
        current.ScreenHeight = previous.ScreenHeight;
        current.MousePosition = previous.MousePosition;
        current.RealTime = Runtime.Time.RealTime;
        current.RealDelta = Runtime.Time.RealDelta;
        host?.Poll(current);
        Injected.Poll(current, hostPolled: host is not null);
        PolledFrame = Runtime.Time.FrameCount;
        if (current.ScreenWidth <= 0 || current.ScreenHeight <= 0)
            (current.ScreenWidth, current.ScreenHeight) = (DefaultScreenWidth, DefaultScreenHeight);
        ApplyOverlays();
        UpdateLastDevice();
        Capture.Apply(current);
        UpdateCursor();

        pressConsumedPrev = pressConsumed;
        keyboardCapturedPrev = keyboardCaptured;
        padNavigatedPrev = padNavigated;
        UpdateTouches();
        if (!PointerHeld) pressConsumed = false;
        UpdateAxes(current.RealDelta);
    }

    protected internal override void SceneUnloading()
    {
        for (var i = cursorClaims.Count - 1; i >= 0; i--)
            if (cursorClaims[i] is Component) cursorClaims.RemoveAt(i);
    }

    /// <summary>The device the player used last: a pad's button, stick or trigger, or a key, mouse button, wheel, motion or touch.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.KeyboardMouse;

    private void UpdateLastDevice()
    {
        if (PadUsed()) LastDevice = InputDevice.Pad;
        else if (KeyboardOrMouseUsed()) LastDevice = InputDevice.KeyboardMouse;
    }

    private bool PadUsed()
    {
        if (!current.PadConnected) return false;
        for (var i = 0; i < InputFrame.PadButtonCount; i++)
            if (current.PadButtonsDown[i] && !previous.PadButtonsDown[i]) return true;
        return DeadZone(current.LeftStick) != Vector2.Zero || DeadZone(current.RightStick) != Vector2.Zero
            || current.LeftTrigger > 0.5f || current.RightTrigger > 0.5f;
    }

    private bool KeyboardOrMouseUsed()
    {
        for (var i = 0; i < Keys.Count; i++)
            if (current.KeysDown[i] && !previous.KeysDown[i]) return true;
        if (current.Wheel != 0f || current.TypedText.Length > 0 || current.Touches.Count > 0) return true;
        if (current.PointerFromPad) return false;
        for (var i = 0; i < current.MouseButtonsDown.Length; i++)
            if (current.MouseButtonsDown[i] && !previous.MouseButtonsDown[i]) return true;
        return current.MouseDelta.LengthSquared() > 4f;
    }

    // ---- overlays and the cursor rule ---------------------------------------------------------

    /// <summary>Overlays see the devices first: a press one takes is not the game's, and while one blocks input the frame is emptied.</summary>
    private void ApplyOverlays()
    {
        var leftDown = current.IsDown(MouseButton.Left);
        var pressEdge = leftDown && !rawLeftWasDown;
        rawLeftWasDown = leftDown;
        if (!leftDown) overlayPress = false;
        OverlayBlocks = false;
        var systems = Runtime.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i] is not IPointerOverlay overlay) continue;
            var blocks = overlay.BlocksInput;
            if (blocks) OverlayBlocks = true;
            // A captured cursor has no place on screen: its presses are the game's, unless the overlay covers everything.
            if (pressEdge && !overlayPress && current.Focused && (!CursorCaptured || blocks)
                && overlay.TakePress(current.MousePosition, current.ScreenWidth, current.ScreenHeight)) overlayPress = true;
        }
        if (OverlayBlocks) current.ClearDevices();
        else if (overlayPress) current.SetDown(MouseButton.Left, false);
    }

    private void UpdateCursor()
    {
        var was = CursorCaptured;
        freeReason = Evaluate(out freeingPanel);
        CursorCaptured = freeReason == FreeReason.None;
        playUnderPointer = !CursorCaptured && freeReason != FreeReason.NoClaim;
        if (lookQuietFrames > 0) lookQuietFrames--;
        // Capturing moves the cursor, and motion made while it was free is not a turn of the view.
        if (CursorCaptured && !was) lookQuietFrames = 2;
    }

    /// <summary>
    /// The rule applied to the state as it is now, mid-frame (a panel just closed, a claim just made); the
    /// frame's <see cref="CursorCaptured"/> was decided at its start and holds until the next one.
    /// </summary>
    public bool CursorCapturedNow => Evaluate(out _) == FreeReason.None;

    private FreeReason Evaluate(out CursorFree? panel)
    {
        panel = null;
        if (!HasLiveClaim()) return FreeReason.NoClaim;
        if (!current.Focused) return FreeReason.Unfocused;
        if (OverlayBlocks) return FreeReason.Overlay;
        if (current.IsDown(Key.LeftAlt) || current.IsDown(Key.RightAlt)) return FreeReason.Alt;
        // A press on the interface ends as a click even when what freed the cursor goes with its release.
        if (pressConsumed && !CursorCaptured) return FreeReason.Press;
        panel = FreeingPanel();
        return panel is null ? FreeReason.None : FreeReason.Panel;
    }

    private CursorFree? FreeingPanel()
    {
        var frees = UiRegistry.For(Runtime.World).CursorFrees;
        for (var i = 0; i < frees.Count; i++)
            if (frees[i].IsAlive && frees[i].IsOnScreen) return frees[i];
        return null;
    }

    private bool HasLiveClaim()
    {
        for (var i = cursorClaims.Count - 1; i >= 0; i--)
        {
            if (cursorClaims[i] is not Component c) return true;
            if (c.IsAlive && c.GameObject.ActiveInHierarchy && c is not Behaviour { Enabled: false }) return true;
        }
        return false;
    }

    private void UpdateTouches()
    {
        touches.Clear();
        var h = current.ScreenHeight;
        if (current.Touches.Count > 0 || lastFingers.Count > 0)
        {
            mouseTouchDown = false;
            var seen = new HashSet<int>();
            foreach (var tp in current.Touches)
            {
                if (!seen.Add(tp.Id)) continue;
                TouchPhase phase;
                var delta = Vector2.Zero;
                if (lastFingers.TryGetValue(tp.Id, out var last))
                {
                    delta = tp.Position - last;
                    phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                }
                else
                {
                    phase = TouchPhase.Began;
                    fingerOrder.Add(tp.Id);
                }
                if (!current.Focused) phase = TouchPhase.Canceled;
                lastFingers[tp.Id] = tp.Position;
                touches.Add(new Touch(tp.Id, ToScreen(tp.Position, h), new Vector2(delta.X, -delta.Y), phase));
            }
            foreach (var id in fingerOrder.ToArray())
            {
                if (seen.Contains(id) && current.Focused) continue;
                if (!seen.Contains(id)) touches.Add(new Touch(id, ToScreen(lastFingers[id], h), Vector2.Zero, TouchPhase.Ended));
                lastFingers.Remove(id);
                fingerOrder.Remove(id);
            }
            // Keep the order fingers went down in, so the first touch stays the first.
            touches.Sort((a, b) => Order(a.FingerId).CompareTo(Order(b.FingerId)));
            return;
        }

        var down = current.IsDown(MouseButton.Left);
        var pos = current.MousePosition;
        if (down && !mouseTouchDown)
            touches.Add(new Touch(0, ToScreen(pos, h), Vector2.Zero, current.Focused ? TouchPhase.Began : TouchPhase.Canceled));
        else if (down)
        {
            var delta = pos - mouseTouchLast;
            var phase = !current.Focused ? TouchPhase.Canceled : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(0, ToScreen(pos, h), new Vector2(delta.X, -delta.Y), phase));
        }
        else if (mouseTouchDown)
            touches.Add(new Touch(0, ToScreen(pos, h), Vector2.Zero, TouchPhase.Ended));
        mouseTouchDown = down && current.Focused;
        mouseTouchLast = pos;
    }

    private int Order(int id)
    {
        var i = fingerOrder.IndexOf(id);
        return i < 0 ? int.MaxValue : i;
    }

    private static Vector2 ToScreen(Vector2 windowPixels, int height) => new(windowPixels.X, height - windowPixels.Y);

    private void UpdateAxes(float dt)
    {
        horizontal = Smooth(horizontal, DigitalAxis(InputActions.MoveLeft, InputActions.MoveRight), dt);
        vertical = Smooth(vertical, DigitalAxis(InputActions.MoveBack, InputActions.MoveForward), dt);
    }

    private static float Smooth(float value, float target, float dt)
    {
        if (target != 0f)
        {
            if (value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
            return Mathx.MoveTowards(value, target, AxisSensitivity * dt);
        }
        return Mathx.MoveTowards(value, 0f, AxisGravity * dt);
    }

    private float DigitalAxis(string negative, string positive) =>
        (GetAction(positive) ? 1f : 0f) - (GetAction(negative) ? 1f : 0f);

    // ---- what the user interface tells the input model ----------------------------------------

    /// <summary>The user interface took this press: the mouse button's actions stay quiet until it is released.</summary>
    public void ConsumePointerPress() => pressConsumed = true;

    /// <summary>The interface moves its focus with the pad this frame: A and the D-pad drive no action (raw buttons still report).</summary>
    public void SetPadNavigated(bool navigated) => padNavigated = navigated;

    /// <summary>A text field has the keyboard: key actions stay quiet (raw keys still report).</summary>
    public void SetKeyboardCaptured(bool captured) => keyboardCaptured = captured;

    /// <summary>The pointer is over an element of the user interface that takes the pointer (set by the UI each frame).</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>The current press began on the user interface.</summary>
    public bool PressConsumedByUi => pressConsumed;

    public bool KeyboardCapturedByUi => keyboardCaptured;

    // ---- pointer (the first touch, or the mouse) ----------------------------------------------

    /// <summary>The pointer in window pixels, top-left origin: the first touch, else the mouse.</summary>
    public Vector2 PointerWindowPosition => touches.Count > 0
        ? new Vector2(touches[0].Position.X, current.ScreenHeight - touches[0].Position.Y)
        : current.MousePosition;

    public bool PointerPressed => touches.Count > 0 && touches[0].Phase == TouchPhase.Began;
    public bool PointerReleased => touches.Count > 0 && touches[0].Phase is TouchPhase.Ended or TouchPhase.Canceled;
    public bool PointerHeld => touches.Count > 0 && touches[0].Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    // ---- raw devices --------------------------------------------------------------------------

    public bool GetKey(Key key) => current.IsDown(key);
    public bool GetKeyDown(Key key) => current.IsDown(key) && !previous.IsDown(key);
    public bool GetKeyUp(Key key) => !current.IsDown(key) && previous.IsDown(key);

    public bool GetMouseButton(MouseButton b) => current.IsDown(b);
    public bool GetMouseButtonDown(MouseButton b) => current.IsDown(b) && !previous.IsDown(b);
    public bool GetMouseButtonUp(MouseButton b) => !current.IsDown(b) && previous.IsDown(b);

    public bool GetPadButton(PadButton b) => current.IsDown(b);
    public bool GetPadButtonDown(PadButton b) => current.IsDown(b) && !previous.IsDown(b);
    public bool GetPadButtonUp(PadButton b) => !current.IsDown(b) && previous.IsDown(b);

    /// <summary>Mouse position in screen pixels, origin bottom left, y up.</summary>
    public Vector2 MousePosition => ToScreen(current.MousePosition, current.ScreenHeight);

    /// <summary>Mouse motion this frame in pixels, y up.</summary>
    public Vector2 MouseDelta => new(current.MouseDelta.X, -current.MouseDelta.Y);

    public float MouseWheel => current.Wheel;
    public bool PadConnected => current.PadConnected;
    public Vector2 LeftStick => DeadZone(current.LeftStick);
    public Vector2 RightStick => DeadZone(current.RightStick);
    public float LeftTrigger => current.LeftTrigger;
    public float RightTrigger => current.RightTrigger;

    /// <summary>Characters typed this frame.</summary>
    public string TypedText => current.TypedText;
    public string? Clipboard => current.Clipboard;

    private static Vector2 DeadZone(Vector2 v)
    {
        var len = v.Length();
        if (len <= StickDeadZone) return Vector2.Zero;
        var scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }

    public int TouchCount => touches.Count;
    public IReadOnlyList<Touch> Touches => touches;

    public Touch GetTouch(int index) => index >= 0 && index < touches.Count
        ? touches[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touches.Count} touches this frame");

    // ---- actions and axes ---------------------------------------------------------------------

    public bool GetAction(string action) => ActionDown(action, prev: false);
    public bool GetActionDown(string action) => ActionDown(action, prev: false) && !ActionDown(action, prev: true);
    public bool GetActionUp(string action) => !ActionDown(action, prev: false) && ActionDown(action, prev: true);

    /// <summary>The back key (Escape, or the pad's East button) went down this frame.</summary>
    public bool BackPressed => GetActionDown(InputActions.Back);

    private bool ActionDown(string action, bool prev)
    {
        var bindings = Bindings.Get(action);
        for (var i = 0; i < bindings.Count; i++) // an index loop: no enumerator to allocate on each read
            if (BindingDown(bindings[i], prev)) return true;
        return false;
    }

    private bool BindingDown(InputBinding b, bool prev)
    {
        var f = prev ? previous : current;
        switch (b.Kind)
        {
            case BindingKind.Key:
                return !(prev ? keyboardCapturedPrev : keyboardCaptured) && f.IsDown((Key)b.Code);
            case BindingKind.Mouse:
                // Over a panel in play the mouse belongs to the pointer: it does not fire.
                if (playUnderPointer) return false;
                if (b.Code == (int)MouseButton.Left && (prev ? pressConsumedPrev : pressConsumed)) return false;
                return f.IsDown((MouseButton)b.Code);
            case BindingKind.Pad:
                // While the interface has the pad's focus, A and the D-pad are its own; B and Start still act.
                if ((prev ? padNavigatedPrev : padNavigated) && (PadButton)b.Code is PadButton.South or >= PadButton.DpadUp) return false;
                return f.IsDown((PadButton)b.Code);
            case BindingKind.PadTrigger:
                return (b.Code == 0 ? f.LeftTrigger : f.RightTrigger) > 0.5f;
            default:
                return f.Wheel != 0f && MathF.Sign(f.Wheel) == b.Code;
        }
    }

    /// <summary>Movement: x right, y forward, each from -1 to 1 (keys smoothed, plus the left stick).</summary>
    public Vector2 Move => new(GetAxis("Horizontal"), GetAxis("Vertical"));

    /// <summary>Look: x right, y up, in look units (mouse pixels × <see cref="MouseLookScale"/>, plus the right stick); zero while the cursor is free.</summary>
    public Vector2 Look
    {
        get
        {
            if (!CursorCaptured || lookQuietFrames > 0) return Vector2.Zero;
            return MouseDelta * MouseLookScale + StickLook;
        }
    }

    /// <summary>The right stick's part of <see cref="Look"/>: look units this frame at <see cref="StickLookSpeed"/>, y up; zero while the cursor is free.</summary>
    public Vector2 StickLook => !CursorCaptured || lookQuietFrames > 0 ? Vector2.Zero : RightStick * StickLookSpeed * current.RealDelta;

    /// <summary>"Horizontal", "Vertical" (smoothed keys plus the left stick), "Mouse X", "Mouse Y", "Look X", "Look Y", "Mouse ScrollWheel".</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Mathx.Clamp(horizontal + LeftStick.X, -1f, 1f),
        "Vertical" => Mathx.Clamp(vertical + LeftStick.Y, -1f, 1f),
        _ => GetAxisRaw(name),
    };

    /// <summary>As <see cref="GetAxis"/>, with the keys unsmoothed (-1, 0 or 1).</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Mathx.Clamp(DigitalAxis(InputActions.MoveLeft, InputActions.MoveRight) + LeftStick.X, -1f, 1f),
        "Vertical" => Mathx.Clamp(DigitalAxis(InputActions.MoveBack, InputActions.MoveForward) + LeftStick.Y, -1f, 1f),
        "Mouse X" => MouseDelta.X * MouseLookScale,
        "Mouse Y" => MouseDelta.Y * MouseLookScale,
        "Look X" => Look.X,
        "Look Y" => Look.Y,
        "Mouse ScrollWheel" => current.Wheel,
        _ => throw new ArgumentException($"'{name}' is not an input axis; the axes are Horizontal, Vertical, Mouse X, Mouse Y, Look X, Look Y and Mouse ScrollWheel", nameof(name)),
    };
}
