namespace Dustline.Engine;

/// <summary>Which kind of device the player used last: prompts show that device's buttons.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Pad,
}
