using Dustline.Packages.Haptics;
using Raylib_cs;

namespace Dustline.Desktop.Window;

/// <summary>The haptics' rumble on the first gamepad, through Raylib's vibration call.</summary>
public sealed class GamepadRumble : IRumbleDevice
{
    public void Rumble(float low, float high, float seconds)
    {
        if (Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, low, high, seconds);
    }
}
