/*
 * Drives a built player through simulated pad input and reads the result from MouseLook and
 * PlayerInputState. Start builds the world on a given preference store, so a test fills the store
 * first. Input set on the world takes effect in the frames that follow, which is why each change
 * is followed by a frame before anything is checked.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

/// <summary>Playing with a pad: the right stick's look with its own sensitivity and invert, aim on the left trigger, weapon switch on RB.</summary>
public class PadPlayTests
{
    private static KitWorld Start(out PlayerBody player, IPreferenceStore prefs)
    {
        PlayerBody? p = null;
        var w = KitWorld.Start(() => p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f), prefs: prefs);
        player = p!;
        w.Frames(5);
        return w;
    }

    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(2.5f, 1f, false)]   // the mouse's sensitivity leaves the stick alone
    [InlineData(1f, 2f, false)]
    [InlineData(0.5f, 0.5f, true)]
    public void The_right_stick_turns_at_the_pads_own_sensitivity_and_inverts_up_and_down(float mouse, float pad, bool invert)
    {
        // The mouse value is stored but left out of both expected results, so any influence on the
        // stick shows as a wrong angle.
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(MouseLook.SensitivityKey, mouse);
        prefs.SetFloat(PlayerInput.PadSensitivityKey, pad);
        prefs.SetInt(PlayerInput.PadInvertKey, invert ? 1 : 0);
        using var w = Start(out var p, prefs);
        var look = p.GetComponent<MouseLook>()!;
        var speed = w.Runtime.GetSystem<InputSystem>()!.StickLookSpeed;

        var yaw = look.Yaw;
        w.Input.SetRightStick(new Vector2(1f, 0f));
        w.Frames(30);
        w.Input.SetRightStick(Vector2.Zero);
        w.Frame();
        // 30 frames make 0.5 s, and turning right lowers the yaw: a pad sensitivity of 2 gives
        // -speed, within half a degree.
        Assert.Equal(-speed * 0.5f * pad, Mathx.DeltaAngle(yaw, look.Yaw), 0.5);

        var pitch = look.Pitch;
        w.Input.SetRightStick(new Vector2(0f, 0.6f));   // half way past the dead zone
        w.Frames(30);
        w.Input.SetRightStick(Vector2.Zero);
        w.Frame();
        // Half deflection for 0.5 s gives the 0.25; the inverted row at 0.5 expects -0.125 times
        // the speed.
        Assert.Equal(speed * 0.25f * pad * (invert ? -1f : 1f), look.Pitch - pitch, 0.5);
    }

    [Fact]
    public void The_left_trigger_aims_while_held_and_the_right_bumper_switches_weapon()
    {
        using var w = Start(out var p, new MemoryPreferenceStore());
        var state = p.GetComponent<PlayerInputState>()!;
        w.Input.SetTriggers(1f, 0f);
        w.Frame();
        Assert.True(state.zoom);
        w.Input.SetTriggers(0f, 0f);
        w.Frame();
        Assert.False(state.zoom);

        var scrolls = new List<int>();
        w.Input.HoldPadButton(PadButton.RightBumper, 0f);
        for (var i = 0; i < 3; i++)
        {
            w.Frame();
            scrolls.Add(state.weaponScroll);
        }
        // One press must give one step: the scroll is 1 for a single frame and then returns to 0,
        // or weapons would keep switching.
        Assert.Equal([1, 0, 0], scrolls);
    }
}
