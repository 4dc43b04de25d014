using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The player's input as plain values, written once a frame from the named actions (and by the game:
/// sprint; by auto-fire: fire). Movement, look and weapons read only this, so a bot or a test can drive
/// the body the same way a person does.
/// </summary>
public sealed class PlayerInputState : Behaviour
{
    /// <summary>Forward (+) and back (−), −1 to 1. Walking keys give <see cref="WalkAxis"/>; with the sprint key, 1.</summary>
    public float forwardAxis;
    /// <summary>Right (+) and left (−), −1 to 1.</summary>
    public float strafeAxis;
    /// <summary>Sprint held.</summary>
    public bool sprint;
    /// <summary>Fire held.</summary>
    public bool fire;
    public bool reload;
    public bool jump;
    /// <summary>Crouch and prone are toggles; the walker reads the presses.</summary>
    public bool crouchPressed;
    public bool pronePressed;
    public bool use;
    /// <summary>Zoom (aim down the sights) held.</summary>
    public bool zoom;
    /// <summary>Open or close the full-screen map.</summary>
    public bool mapPressed;
    /// <summary>Wheel steps this frame: + next weapon, − previous.</summary>
    public int weaponScroll;
    /// <summary>A number key pressed this frame (1 to 9), or 0.</summary>
    public int weaponNumber;
    /// <summary>Look delta this frame in degrees at sensitivity 1 (x: yaw right, y: pitch up).</summary>
    public Vector2 look;

    /// <summary>The forward axis of a walking key without sprint: below the game's sprint threshold.</summary>
    public const float WalkAxis = 0.75f;

    /// <summary>Clears the per-frame presses.</summary>
    public void ClearPresses()
    {
        reload = jump = crouchPressed = pronePressed = use = mapPressed = false;
        weaponScroll = 0;
        weaponNumber = 0;
        look = Vector2.Zero;
    }
}
