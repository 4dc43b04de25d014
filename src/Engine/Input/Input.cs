using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// The running game's input, for scripts. Without an input system in the run nothing is ever pressed.
/// Screen positions are pixels with the origin at the bottom left and y up.
/// </summary>
public static class Input
{
    private static InputSystem? System =>
        GameRuntime.TryGetCurrent(out var rt) ? rt.GetSystem<InputSystem>() : null;

    private static InputSystem Required => System ?? throw new InvalidOperationException(
        "This run has no input system; add one with runtime.AddSystem(new InputSystem(...)) before booting");

    public static bool GetKey(Key key) => System?.GetKey(key) ?? false;
    public static bool GetKeyDown(Key key) => System?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(Key key) => System?.GetKeyUp(key) ?? false;

    public static bool GetMouseButton(MouseButton button) => System?.GetMouseButton(button) ?? false;
    public static bool GetMouseButtonDown(MouseButton button) => System?.GetMouseButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(MouseButton button) => System?.GetMouseButtonUp(button) ?? false;

    public static bool GetPadButton(PadButton button) => System?.GetPadButton(button) ?? false;
    public static bool GetPadButtonDown(PadButton button) => System?.GetPadButtonDown(button) ?? false;

    public static Vector2 MousePosition => System?.MousePosition ?? Vector2.Zero;
    public static Vector2 MouseDelta => System?.MouseDelta ?? Vector2.Zero;
    public static float MouseWheel => System?.MouseWheel ?? 0f;

    public static int TouchCount => System?.TouchCount ?? 0;
    public static Touch GetTouch(int index) => Required.GetTouch(index);
    public static IReadOnlyList<Touch> Touches => System?.Touches ?? [];

    /// <summary>"Horizontal", "Vertical", "Mouse X", "Mouse Y", "Look X", "Look Y", "Mouse ScrollWheel".</summary>
    public static float GetAxis(string name) => System?.GetAxis(name) ?? 0f;
    public static float GetAxisRaw(string name) => System?.GetAxisRaw(name) ?? 0f;

    /// <summary>A named action (see <see cref="InputActions"/>) is held.</summary>
    public static bool GetAction(string action) => System?.GetAction(action) ?? false;
    public static bool GetActionDown(string action) => System?.GetActionDown(action) ?? false;
    public static bool GetActionUp(string action) => System?.GetActionUp(action) ?? false;

    public static Vector2 Move => System?.Move ?? Vector2.Zero;
    public static Vector2 Look => System?.Look ?? Vector2.Zero;
    /// <summary>The right stick's part of <see cref="Look"/>.</summary>
    public static Vector2 StickLook => System?.StickLook ?? Vector2.Zero;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackPressed => System?.BackPressed ?? false;

    /// <summary>The mouse is captured for looking: play asks for it and no panel, ad, Alt or lost focus frees it.</summary>
    public static bool CursorCaptured => System?.CursorCaptured ?? false;

    /// <summary>The pointer is over an element of the user interface that takes the pointer.</summary>
    public static bool PointerOverUi => System?.PointerOverUi ?? false;

    /// <summary>The press in progress began on the user interface, so it is not the game's.</summary>
    public static bool PressConsumedByUi => System?.PressConsumedByUi ?? false;

    /// <summary>The device the player used last (a pad, or the keyboard and mouse).</summary>
    public static InputDevice LastDevice => System?.LastDevice ?? InputDevice.KeyboardMouse;

    public static InputBindings Bindings => Required.Bindings;

    /// <summary>The injectable input of the run (tests, the automation, the player bot).</summary>
    public static ScriptedInput Injected => Required.Injected;

    public static int ScreenWidth => System?.ScreenWidth ?? InputSystem.DefaultScreenWidth;
    public static int ScreenHeight => System?.ScreenHeight ?? InputSystem.DefaultScreenHeight;
}
