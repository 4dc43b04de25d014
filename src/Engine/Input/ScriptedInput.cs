using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// Input that tests, the automation script and the headless host drive: held keys and buttons with a
/// duration in real seconds, pointer moves, presses, clicks and drags one frame at a time, typed text,
/// the clipboard, sticks and triggers, touch points. The input system lays it over the host's devices
/// each frame (buttons add up; an injected pointer takes the host's place).
/// Pointer positions are window pixels with the origin at the top left, like the host's.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private sealed class HeldControl
    {
        public required InputBinding Control;
        public double Start;
        public double Seconds;       // infinity: until released
        public bool SeenFrame;
    }

    private readonly record struct PointerStep(Vector2 Position, bool Down, bool FromPad = false);

    private readonly List<HeldControl> holds = new();
    private readonly Queue<PointerStep> pointerSteps = new();
    private readonly Dictionary<int, Vector2> fingers = new();
    private double lastPollTime;
    private Vector2 pointer;
    private bool pointerDown;
    private bool pointerInjected;
    private bool pointerOwned, handBack;
    // The host's own pointer as last polled: when it moves or presses, the person has the pointer back.
    private Vector2? hostPointer;
    private Vector2 pendingDelta;
    private float pendingWheel;
    private string pendingText = "";
    private Vector2 leftStick, rightStick;
    private float leftTrigger, rightTrigger;
    private bool padConnected;
    private bool focused = true;
    private (int w, int h)? screen;

    /// <summary>The text a paste reads, when set.</summary>
    public string? Clipboard { get; set; }

    /// <summary>Where the injected pointer is (window pixels, top-left origin).</summary>
    public Vector2 PointerPosition => pointer;

    /// <summary>True while injected pointer steps are still waiting for their frames.</summary>
    public bool HasPendingPointerSteps => pointerSteps.Count > 0;

    // ---- keys and buttons ---------------------------------------------------------------------

    /// <summary>Holds a key for <paramref name="seconds"/> of real time from now (at least one frame).</summary>
    public void HoldKey(Key key, float seconds) => AddHold(InputBinding.Of(key), seconds);

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key) => AddHold(InputBinding.Of(key), 0f);

    /// <summary>Holds or releases a key until told otherwise.</summary>
    public void SetKey(Key key, bool down) => Set(InputBinding.Of(key), down);

    public void HoldMouseButton(MouseButton button, float seconds) => AddHold(InputBinding.Of(button), seconds);
    public void SetMouseButton(MouseButton button, bool down) => Set(InputBinding.Of(button), down);

    public void HoldPadButton(PadButton button, float seconds)
    {
        padConnected = true;
        AddHold(InputBinding.Of(button), seconds);
    }

    public void SetPadButton(PadButton button, bool down)
    {
        padConnected = true;
        Set(InputBinding.Of(button), down);
    }

    /// <summary>Holds whatever control a binding names (a key, mouse or pad button, a trigger) for <paramref name="seconds"/>.</summary>
    public void Hold(InputBinding control, float seconds)
    {
        if (control.Kind is BindingKind.Pad or BindingKind.PadTrigger) padConnected = true;
        if (control.Kind == BindingKind.Wheel)
        {
            pendingWheel += control.Code;
            return;
        }
        AddHold(control, seconds);
    }

    /// <summary>Releases every held key and button.</summary>
    public void ReleaseAll() => holds.Clear();

    public bool IsHeld(Key key) => holds.Exists(h => h.Control == InputBinding.Of(key));

    private void AddHold(InputBinding control, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A hold lasts a finite number of seconds, at least 0");
        holds.RemoveAll(h => h.Control == control);
        holds.Add(new HeldControl { Control = control, Start = lastPollTime, Seconds = seconds });
    }

    private void Set(InputBinding control, bool down)
    {
        holds.RemoveAll(h => h.Control == control);
        if (down) holds.Add(new HeldControl { Control = control, Start = lastPollTime, Seconds = double.PositiveInfinity });
    }

    // ---- pointer ------------------------------------------------------------------------------

    /// <summary>Moves the pointer next frame, keeping the button as it is.</summary>
    public void MoveMouseTo(Vector2 position) => pointerSteps.Enqueue(new PointerStep(position, LastQueuedDown));

    /// <summary>Adds relative motion to the next frame's mouse delta (window pixels, y down), as a captured mouse reports it.</summary>
    public void MoveMouseBy(Vector2 delta) => pendingDelta += delta;

    public void Scroll(float notches) => pendingWheel += notches;

    /// <summary>Next frame: the pointer at <paramref name="position"/> with the left button down.</summary>
    public void PressAt(Vector2 position) => pointerSteps.Enqueue(new PointerStep(position, true));

    /// <summary>Next free frame: the left button up where the pointer is.</summary>
    public void Release() => pointerSteps.Enqueue(new PointerStep(LastQueuedPosition, false));

    /// <summary>Press at a point in one frame, release in the next.</summary>
    public void ClickAt(Vector2 position)
    {
        PressAt(position);
        pointerSteps.Enqueue(new PointerStep(position, false));
    }

    /// <summary>
    /// A pad's press of the widget at <paramref name="position"/>: the pointer presses there in the next frame and
    /// releases in the one after, marked as the pad's (no mouse motion, the last device stays the pad), then
    /// gives the pointer back to the host's mouse.
    /// </summary>
    public void PadClickAt(Vector2 position)
    {
        pointerSteps.Enqueue(new PointerStep(position, true, FromPad: true));
        pointerSteps.Enqueue(new PointerStep(position, false, FromPad: true));
    }

    /// <summary>Moves the held pointer to <paramref name="to"/> in <paramref name="frames"/> equal steps, one a frame.</summary>
    public void DragTo(Vector2 to, int frames = 1)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames));
        var from = LastQueuedPosition;
        for (var i = 1; i <= frames; i++) pointerSteps.Enqueue(new PointerStep(Vector2.Lerp(from, to, i / (float)frames), true));
    }

    /// <summary>Press at <paramref name="from"/>, drag to <paramref name="to"/> over <paramref name="frames"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PressAt(from);
        DragTo(to, frames);
        Release();
    }

    /// <summary>Gives the pointer back to the host's mouse.</summary>
    public void ReleasePointer()
    {
        pointerSteps.Clear();
        pointerInjected = false;
        pointerOwned = false;
        pointerDown = false;
    }

    private Vector2 LastQueuedPosition => pointerSteps.Count > 0 ? pointerSteps.Last().Position : pointer;
    private bool LastQueuedDown => pointerSteps.Count > 0 ? pointerSteps.Last().Down : pointerDown;

    // ---- text, pad, touches, window -----------------------------------------------------------

    /// <summary>Types the characters next frame, as the host's text input would report them.</summary>
    public void Type(string text) => pendingText += text;

    public void SetLeftStick(Vector2 value)
    {
        padConnected = true;
        leftStick = Vector2.Clamp(value, -Vector2.One, Vector2.One);
    }

    public void SetRightStick(Vector2 value)
    {
        padConnected = true;
        rightStick = Vector2.Clamp(value, -Vector2.One, Vector2.One);
    }

    public void SetTriggers(float left, float right)
    {
        padConnected = true;
        leftTrigger = Mathx.Clamp01(left);
        rightTrigger = Mathx.Clamp01(right);
    }

    /// <summary>Puts a finger on the touch screen (window pixels), or moves it.</summary>
    public void SetFinger(int id, Vector2 position) => fingers[id] = position;

    public void LiftFinger(int id) => fingers.Remove(id);

    public void SetFocused(bool value) => focused = value;

    /// <summary>Reports this window size instead of the host's (or in place of none).</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A screen has a positive size");
        screen = (width, height);
    }

    // ---- the frame ----------------------------------------------------------------------------

    public void Poll(InputFrame frame) => Poll(frame, hostPolled: false);

    /// <summary>Lays the injected input over <paramref name="frame"/>; <paramref name="hostPolled"/> when a host's
    /// devices filled it first, so that a person's own pointer, moved or pressed, takes the pointer back from a
    /// script's that is done with it.</summary>
    public void Poll(InputFrame frame, bool hostPolled)
    {
        if (hostPolled)
        {
            var real = frame.MousePosition;
            var moved = hostPointer is { } was && was != real;
            if (pointerInjected && pointerSteps.Count == 0 && !pointerDown && (moved || frame.MouseButtonsDown[(int)MouseButton.Left]))
                pointerInjected = pointerOwned = handBack = false;
            hostPointer = real;
        }
        var frameStart = frame.RealTime - frame.RealDelta;
        for (var i = holds.Count - 1; i >= 0; i--)
        {
            var h = holds[i];
            var down = !h.SeenFrame || frameStart + 1e-7 < h.Start + h.Seconds;
            if (!down)
            {
                holds.RemoveAt(i);
                continue;
            }
            h.SeenFrame = true;
            Apply(frame, h.Control);
        }

        if (handBack)
        {
            handBack = false;
            if (pointerSteps.Count == 0) pointerInjected = false;
        }
        if (pointerSteps.TryDequeue(out var step))
        {
            if (pointerInjected && !step.FromPad) pendingDelta += step.Position - pointer;
            pointer = step.Position;
            pointerDown = step.Down;
            if (step.FromPad)
            {
                frame.PointerFromPad = true;
                // A pad's press borrows the pointer only for its own frames, unless a script had it already.
                handBack = !step.Down && !pointerOwned;
            }
            else pointerOwned = true;
            pointerInjected = true;
        }
        if (pointerInjected)
        {
            frame.MousePosition = pointer;
            if (pointerDown) frame.MouseButtonsDown[(int)MouseButton.Left] = true;
        }
        frame.MouseDelta += pendingDelta;
        frame.Wheel += pendingWheel;
        frame.TypedText += pendingText;
        pendingDelta = Vector2.Zero;
        pendingWheel = 0f;
        pendingText = "";

        if (padConnected)
        {
            frame.PadConnected = true;
            if (leftStick != Vector2.Zero) frame.LeftStick = leftStick;
            if (rightStick != Vector2.Zero) frame.RightStick = rightStick;
            frame.LeftTrigger = MathF.Max(frame.LeftTrigger, leftTrigger);
            frame.RightTrigger = MathF.Max(frame.RightTrigger, rightTrigger);
        }
        foreach (var (id, pos) in fingers) frame.Touches.Add(new TouchPoint(id, pos));
        if (!focused) frame.Focused = false;
        if (Clipboard is not null) frame.Clipboard = Clipboard;
        if (screen is { } s) (frame.ScreenWidth, frame.ScreenHeight) = s;
        lastPollTime = frame.RealTime;
    }

    private static void Apply(InputFrame frame, InputBinding control)
    {
        switch (control.Kind)
        {
            case BindingKind.Key: frame.SetDown((Key)control.Code); break;
            case BindingKind.Mouse: frame.SetDown((MouseButton)control.Code); break;
            case BindingKind.Pad: frame.SetDown((PadButton)control.Code); break;
            case BindingKind.PadTrigger:
                if (control.Code == 0) frame.LeftTrigger = 1f; else frame.RightTrigger = 1f;
                break;
        }
    }
}
