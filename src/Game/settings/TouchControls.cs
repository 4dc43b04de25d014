using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// Shows or hides the HUD's touch controls (the fire buttons and the auto-fire switch) as the profile says:
/// always, never, or automatically: shown from the first touch of the screen, hidden again once a key, a
/// mouse button or the mouse moves. The fire buttons still step aside while auto-fire is on.
/// </summary>
public sealed class TouchControls : Behaviour
{
    /// <summary>The HUD's auto-fire switch and its two fire buttons.</summary>
    public Toggle? autoFire;
    public GameObject? fire1, fire2;

    private TouchControlsMode mode;
    private int readAt = -1;

    /// <summary>In the automatic mode: whether the screen was touched since the mouse or keyboard was last used.</summary>
    public bool Touched { get; private set; }

    protected override void OnLateFrame()
    {
        if (GameRuntime.Current.GetSystem<InputSystem>()?.Current is { } frame)
        {
            if (frame.Touches.Count > 0) Touched = true;
            else if (UsesMouseOrKeyboard(frame)) Touched = false;
        }
        if (readAt != SettingsVersion.Current)
        {
            readAt = SettingsVersion.Current;
            mode = VideoSettings.TouchControls;
        }
        var shown = mode switch
        {
            TouchControlsMode.Shown => true,
            TouchControlsMode.Hidden => false,
            _ => Touched,
        };
        autoFire?.GameObject.SetActive(shown);
        var fireButtons = shown && autoFire is not { IsOn: true };
        fire1?.SetActive(fireButtons);
        fire2?.SetActive(fireButtons);
    }

    private static bool UsesMouseOrKeyboard(InputFrame frame)
    {
        if (frame.MouseDelta != System.Numerics.Vector2.Zero || frame.Wheel != 0f) return true;
        foreach (var down in frame.MouseButtonsDown)
            if (down) return true;
        foreach (var down in frame.KeysDown)
            if (down) return true;
        return false;
    }
}
