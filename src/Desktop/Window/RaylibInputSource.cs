using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;
using RlPad = Raylib_cs.GamepadButton;

namespace Dustline.Desktop.Window;

/// <summary>Reads the window's keyboard, mouse and first gamepad into the input model once a frame.</summary>
internal sealed class RaylibInputSource : IInputSource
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
    private readonly GameRuntime runtime;
    private bool dropNextDelta = true;
    private bool leftWasDown;

    public RaylibInputSource(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Whether the mouse is captured for looking; set from the input model's wish each frame.</summary>
    public bool CursorCaptured { get; private set; }

    /// <summary>Captures or frees the mouse to match what the game asks for.</summary>
    public void SyncCursor(bool wantCaptured)
    {
        if (wantCaptured == CursorCaptured) return;
        CursorCaptured = wantCaptured;
        if (wantCaptured) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        dropNextDelta = true;
    }

    public void Poll(InputFrame frame)
    {
        frame.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        frame.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        frame.Focused = Raylib.IsWindowFocused();
        frame.MousePosition = Raylib.GetMousePosition();

        // The ad network's overlay is drawn over everything: it takes the clicks that land on it, and
        // while a full-screen ad is open the game gets no input at all.
        var leftDown = Raylib.IsMouseButtonDown(RlMouse.Left);
        var pressed = leftDown && !leftWasDown;
        leftWasDown = leftDown;
        if (runtime.GetSystem<AdNetwork>()?.Overlay is { } ads)
        {
            var taken = pressed && ads.Click(frame.MousePosition.X, frame.MousePosition.Y, frame.ScreenWidth, frame.ScreenHeight);
            if (taken || ads.BlocksGameInput)
            {
                while (Raylib.GetCharPressed() != 0) { }
                dropNextDelta = true;
                return;
            }
        }

        foreach (var (key, rl) in keyMap)
            if (Raylib.IsKeyDown(rl)) frame.SetDown(key);

        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        frame.TypedText = typed.ToString();

        var delta = Raylib.GetMouseDelta();
        // Capturing or freeing the cursor moves it; that jump is not the player's motion.
        frame.MouseDelta = dropNextDelta ? Vector2.Zero : delta;
        dropNextDelta = false;
        frame.Wheel = Raylib.GetMouseWheelMove();
        frame.SetDown(Engine.MouseButton.Left, Raylib.IsMouseButtonDown(RlMouse.Left));
        frame.SetDown(Engine.MouseButton.Right, Raylib.IsMouseButtonDown(RlMouse.Right));
        frame.SetDown(Engine.MouseButton.Middle, Raylib.IsMouseButtonDown(RlMouse.Middle));

        if (Raylib.IsGamepadAvailable(0))
        {
            frame.PadConnected = true;
            foreach (var (pad, rl) in padMap)
                if (Raylib.IsGamepadButtonDown(0, rl)) frame.SetDown(pad);
            frame.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            frame.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            frame.LeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            frame.RightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        }

        if (frame.IsDown(Key.LeftControl) || frame.IsDown(Key.RightControl))
        {
            unsafe
            {
                var text = Raylib.GetClipboardText();
                if (text != null) frame.Clipboard = new string((sbyte*)text);
            }
        }
    }

    private static (Key, RlKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RlKey)>();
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
