using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// What a host reports once a frame: the keys, mouse, gamepad and touch points as they are now, and the
/// window size. Positions are window pixels with the origin at the top left and y pointing down, as the
/// host sees them; the input model turns them into the y-up screen coordinates scripts use.
/// </summary>
public sealed class InputFrame
{
    public const int PadButtonCount = (int)PadButton.DpadRight + 1;

    public readonly bool[] KeysDown = new bool[Keys.Count];
    public readonly bool[] MouseButtonsDown = new bool[3];
    public readonly bool[] PadButtonsDown = new bool[PadButtonCount];

    /// <summary>Characters typed since the last frame, in order (the host's text input, with key repeat).</summary>
    public string TypedText = "";

    /// <summary>Pointer position in window pixels, top-left origin.</summary>
    public Vector2 MousePosition;
    /// <summary>Pointer motion since the last frame in window pixels (y down); relative motion while the cursor is captured.</summary>
    public Vector2 MouseDelta;
    /// <summary>Wheel notches since the last frame; positive away from the user.</summary>
    public float Wheel;

    public bool PadConnected;
    /// <summary>Stick deflection from -1 to 1, x right and y up.</summary>
    public Vector2 LeftStick, RightStick;
    /// <summary>Trigger pressure from 0 to 1.</summary>
    public float LeftTrigger, RightTrigger;

    /// <summary>Real touch points currently on the screen (a touch screen); empty on a plain desktop, where the mouse is the first touch.</summary>
    public readonly List<TouchPoint> Touches = new();

    /// <summary>False while the window does not have the keyboard focus: touches in progress are cancelled.</summary>
    public bool Focused = true;

    public int ScreenWidth, ScreenHeight;

    /// <summary>The pointer's press and motion this frame stand for a pad's A button on the focused widget, not the mouse.</summary>
    public bool PointerFromPad;

    /// <summary>The text the host's clipboard holds, when the host can read it (used by paste).</summary>
    public string? Clipboard;

    /// <summary>The run's real time at the end of this frame and this frame's real seconds, set by the input system before polling.</summary>
    public double RealTime;
    public float RealDelta;

    public bool IsDown(Key key) => key != Key.None && KeysDown[(int)key];
    public bool IsDown(MouseButton button) => MouseButtonsDown[(int)button];
    public bool IsDown(PadButton button) => PadButtonsDown[(int)button];

    public void SetDown(Key key, bool down = true)
    {
        if (key != Key.None) KeysDown[(int)key] = down;
    }

    public void SetDown(MouseButton button, bool down = true) => MouseButtonsDown[(int)button] = down;
    public void SetDown(PadButton button, bool down = true) => PadButtonsDown[(int)button] = down;

    internal void Clear()
    {
        ClearDevices();
        PadConnected = false;
        Focused = true;
        Clipboard = null;
    }

    /// <summary>Empties the devices (keys, buttons, pad, motion, wheel, text, touches), keeping the pointer's position, the window's size and focus.</summary>
    internal void ClearDevices()
    {
        Array.Clear(KeysDown);
        Array.Clear(MouseButtonsDown);
        Array.Clear(PadButtonsDown);
        TypedText = "";
        MouseDelta = Vector2.Zero;
        Wheel = 0f;
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
        Touches.Clear();
        PointerFromPad = false;
    }

    internal void CopyTo(InputFrame other)
    {
        Array.Copy(KeysDown, other.KeysDown, KeysDown.Length);
        Array.Copy(MouseButtonsDown, other.MouseButtonsDown, MouseButtonsDown.Length);
        Array.Copy(PadButtonsDown, other.PadButtonsDown, PadButtonsDown.Length);
        other.TypedText = TypedText;
        other.MousePosition = MousePosition;
        other.MouseDelta = MouseDelta;
        other.Wheel = Wheel;
        other.PadConnected = PadConnected;
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
        other.LeftTrigger = LeftTrigger;
        other.RightTrigger = RightTrigger;
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
        other.Focused = Focused;
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
        other.Clipboard = Clipboard;
        other.PointerFromPad = PointerFromPad;
        other.RealTime = RealTime;
        other.RealDelta = RealDelta;
    }
}

/// <summary>A finger on a touch screen, as the host reports it: a stable id and a window-pixel position (top-left origin).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>Where the input model reads the devices from, once a frame. The desktop host implements it over its window.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (already cleared, screen size and time set) with the devices' current state.</summary>
    void Poll(InputFrame frame);
}
