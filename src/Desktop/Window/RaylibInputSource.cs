/*
 * Fills an InputFrame from Raylib's present state on each Poll and switches the mouse between
 * captured and free in SyncCursor. Keys come through RaylibKeyQueue, so its Drain has to run
 * before Poll in the same frame, or taps are missed or repeated. Mouse buttons combine Raylib's
 * state with the clicks X11ButtonTaps counts where it can be opened. SyncCursor and Poll share one
 * countdown that silences mouse motion after a capture change or a loss of focus.
 */
using System.Numerics;
using Dustline.Engine;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;
using RlPad = Raylib_cs.GamepadButton;

namespace Dustline.Desktop.Window;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad into the input model once a frame. A key or a
/// mouse button tapped inside one frame is reported down for that frame, so that no click is lost.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (Key key, RlKey rl)[] keyMap = BuildKeyMap();
    private static readonly (PadButton pad, RlPad rl)[] padMap =
    [
        (PadButton.South, RlPad.RightFaceDown), (PadButton.East, RlPad.RightFaceRight),
        (PadButton.West, RlPad.RightFaceLeft), (PadButton.North, RlPad.RightFaceUp),
        (PadButton.LeftBumper, RlPad.LeftTrigger1), (PadButton.RightBumper, RlPad.RightTrigger1),
        (PadButton.Select, RlPad.MiddleLeft), (PadButton.Start, RlPad.MiddleRight),
        (PadButton.LeftStick, RlPad.LeftThumb), (PadButton.RightStick, RlPad.RightThumb),
        (PadButton.DpadUp, RlPad.LeftFaceUp), (PadButton.DpadDown, RlPad.LeftFaceDown),
        (PadButton.DpadLeft, RlPad.LeftFaceLeft), (PadButton.DpadRight, RlPad.LeftFaceRight),
    ];

    private readonly System.Text.StringBuilder typed = new();
    private static readonly RlMouse[] mouseButtons = [RlMouse.Left, RlMouse.Right, RlMouse.Middle];
    /// <summary>
    /// Runs parallel to mouseButtons: one index means the same button in both arrays, so a
    /// reordering must change both.
    /// </summary>
    private static readonly Engine.MouseButton[] engineButtons = [Engine.MouseButton.Left, Engine.MouseButton.Right, Engine.MouseButton.Middle];
    /// <summary>
    /// What the last poll reported per button, recovered taps included; PollButtons needs it to
    /// tell a new tap from the end of a press already reported.
    /// </summary>
    private readonly bool[] reportedDown = new bool[3];
    private X11ButtonTaps? taps;
    private bool tapsOpened;
    /// <summary>
    /// Polls still to report zero mouse motion; starting at 2 also mutes the first two polls.
    /// </summary>
    private int dropDeltaFrames = 2;

    /// <summary>Whether the mouse is captured for looking; set from the input model's wish each frame.</summary>
    public bool CursorCaptured { get; private set; }

    /// <summary>Captures or frees the mouse to match what the game asks for.</summary>
    public void SyncCursor(bool wantCaptured)
    {
        // Without this return, a call with an unchanged wish would restart the countdown, and
        // calls every frame would hold the motion at zero.
        if (wantCaptured == CursorCaptured) return;
        CursorCaptured = wantCaptured;
        if (wantCaptured) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        dropDeltaFrames = 2;
    }

    public void Poll(InputFrame frame)
    {
        // At least 1, so that code dividing by the size never meets zero.
        frame.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        frame.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        frame.Focused = Raylib.IsWindowFocused();
        frame.MousePosition = Raylib.GetMousePosition();

        foreach (var (key, rl) in keyMap)
            if (RaylibKeyQueue.DownOrTapped(rl)) frame.SetDown(key);

        typed.Clear();
        // Raylib queues typed characters as code points and returns 0 once empty; one above U+FFFF
        // becomes two chars here.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        frame.TypedText = typed.ToString();

        var delta = Raylib.GetMouseDelta();
        // Capturing or freeing the cursor moves it, and so does the pointer's travel while the window was
        // away; neither is the player's motion.
        if (!frame.Focused) dropDeltaFrames = 2;
        // After a capture change the next two polls give zero and the third passes the motion on.
        // An unfocused poll sets 2 and leaves 1, so the first poll back in focus is still muted
        // and the second is not.
        frame.MouseDelta = dropDeltaFrames > 0 ? Vector2.Zero : delta;
        if (dropDeltaFrames > 0) dropDeltaFrames--;
        frame.Wheel = Raylib.GetMouseWheelMove();
        PollButtons(frame);

        if (Raylib.IsGamepadAvailable(0))
        {
            frame.PadConnected = true;
            foreach (var (pad, rl) in padMap)
                if (Raylib.IsGamepadButtonDown(0, rl)) frame.SetDown(pad);
            // Raylib's stick Y grows downwards; the negation makes up positive.
            frame.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            frame.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Maps the trigger's -1 (released) to 1 (fully pressed) onto 0 to 1, so halfway, 0,
            // becomes 0.5.
            frame.LeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            frame.RightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        }

        // Relies on the key loop above having filled the frame; the clipboard is fetched only
        // while Control is held, not on every poll.
        if (frame.IsDown(Key.LeftControl) || frame.IsDown(Key.RightControl))
        {
            unsafe
            {
                var text = Raylib.GetClipboardText();
                if (text != null) frame.Clipboard = new string((sbyte*)text);
            }
        }
    }

    private void PollButtons(InputFrame frame)
    {
        // A separate flag, because TryOpen may return null and a null field alone would cause a
        // new attempt every frame.
        if (!tapsOpened)
        {
            tapsOpened = true;
            taps = X11ButtonTaps.TryOpen();
        }
        // Drained even when the window is out of focus, so clicks made elsewhere are discarded and
        // don't surface later.
        taps?.Drain();
        // A click of the server's that began and ended between two frames: down for this frame, up the next.
        var inWindow = frame.Focused && (CursorCaptured || Raylib.IsCursorOnScreen());
        for (var i = 0; i < mouseButtons.Length; i++)
        {
            var down = Raylib.IsMouseButtonDown(mouseButtons[i]);
            // A left press seen held in one frame and released in the next also counts as a tap
            // then; reportedDown rejects it, so the release is reported as up.
            if (!down && !reportedDown[i] && inWindow && taps is not null && taps.Tapped(i)) down = true;
            reportedDown[i] = down;
            frame.SetDown(engineButtons[i], down);
        }
    }

    public void Dispose()
    {
        taps?.Dispose();
        taps = null;
    }

    private static (Key, RlKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RlKey)>();
        // Offsets from the first key need both enums to run in the same unbroken order: Key.C is A
        // + 2 on both sides.
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, RlKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map.Add((k, RlKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, RlKey.F1 + (k - Key.F1)));
        map.AddRange([
            (Key.Space, RlKey.Space), (Key.Enter, RlKey.Enter), (Key.Escape, RlKey.Escape), (Key.Backspace, RlKey.Backspace),
            (Key.Tab, RlKey.Tab), (Key.Delete, RlKey.Delete), (Key.Insert, RlKey.Insert), (Key.Home, RlKey.Home),
            (Key.End, RlKey.End), (Key.PageUp, RlKey.PageUp), (Key.PageDown, RlKey.PageDown),
            (Key.Up, RlKey.Up), (Key.Down, RlKey.Down), (Key.Left, RlKey.Left), (Key.Right, RlKey.Right),
            (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift),
            (Key.LeftControl, RlKey.LeftControl), (Key.RightControl, RlKey.RightControl),
            (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt), (Key.CapsLock, RlKey.CapsLock),
            (Key.Minus, RlKey.Minus), (Key.Equals, RlKey.Equal), (Key.LeftBracket, RlKey.LeftBracket),
            (Key.RightBracket, RlKey.RightBracket), (Key.Semicolon, RlKey.Semicolon), (Key.Apostrophe, RlKey.Apostrophe),
            (Key.Comma, RlKey.Comma), (Key.Period, RlKey.Period), (Key.Slash, RlKey.Slash), (Key.Backslash, RlKey.Backslash),
            (Key.Grave, RlKey.Grave), (Key.KeypadEnter, RlKey.KpEnter),
        ]);
        return map.ToArray();
    }
}
