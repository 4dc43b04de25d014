/*
 * Drives the player with injected keys and mouse and checks how far it moves, how it meets solid
 * bodies and how its view turns. Start builds the world and lets it settle for a few frames; Walk
 * holds keys for a time and measures the ground covered. Speeds and limits are read from the
 * player's own components, so most expected ranges follow their tuning.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

public class MovementTests
{
    /// <summary>
    /// The extra objects are built before the player, and the five frames let the body come to rest
    /// on the floor before a test measures from its position.
    /// </summary>
    private static KitWorld Start(out PlayerBody player, IPreferenceStore? prefs = null, Action? more = null)
    {
        PlayerBody? p = null;
        var w = KitWorld.Start(() =>
        {
            more?.Invoke();
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
        }, prefs: prefs);
        player = p!;
        w.Frames(5);
        return w;
    }

    /// <summary>
    /// Gives the straight horizontal distance from start to end, not the length of the path. The
    /// keys are released at the end, even those the test had pressed beforehand.
    /// </summary>
    private static float Walk(KitWorld w, PlayerBody p, float seconds, params Key[] keys)
    {
        var from = p.Transform.Position;
        foreach (var k in keys) w.Input.SetKey(k, true);
        w.Seconds(seconds);
        foreach (var k in keys) w.Input.SetKey(k, false);
        var d = p.Transform.Position - from;
        return new Vector2(d.X, d.Z).Length();
    }

    [Fact]
    public void Walking_sprinting_and_crouching_move_at_their_speeds_and_the_forward_axis_tells_a_sprint()
    {
        using var w = Start(out var p);
        var walker = p.GetComponent<PlayerWalker>()!;
        var input = p.GetComponent<PlayerInputState>()!;
        var walked = Walk(w, p, 2f, Key.W);
        // Two seconds at full speed would cover twice walkSpeed; the lower bound leaves room for
        // getting up to speed. The sprint below is measured when already running, so its lower
        // bound is tighter.
        Assert.InRange(walked, walker.walkSpeed * 1.5f, walker.walkSpeed * 2f);
        w.Seconds(1f);
        w.Input.SetKey(Key.W, true);
        w.Input.SetKey(Key.LeftShift, true);
        w.Seconds(1f);
        Assert.True(input.forwardAxis > 0.8f);
        Assert.True(input.sprint);
        Assert.True(walker.IsSprinting);
        var sprinted = Walk(w, p, 2f, Key.W, Key.LeftShift);
        Assert.InRange(sprinted, walker.sprintSpeed * 1.7f, walker.sprintSpeed * 2.05f);
        w.Seconds(1f);
        Assert.InRange(input.forwardAxis, 0f, 0.8f);

        w.Input.PressKey(Key.C);
        w.Seconds(1f);
        Assert.Equal(Stance.Crouched, walker.Stance);
        Assert.Equal(walker.crouchHeight, p.GetComponent<CharacterController>()!.Height);
        Assert.True(walker.EyeHeight < 1.2f);
        var crouched = Walk(w, p, 2f, Key.W);
        Assert.InRange(crouched, walker.crouchSpeed * 1.5f, walker.crouchSpeed * 2.05f);
        w.Input.PressKey(Key.Z);
        w.Seconds(1f);
        Assert.Equal(Stance.Prone, walker.Stance);
    }

    [Fact]
    public void A_wall_stops_the_body_and_a_jump_leaves_the_ground_and_lands()
    {
        using var w = Start(out var p, more: () => KitWorld.Wall(new Vector3(0f, 1.5f, -3f), new Vector3(6f, 3f, 0.5f)));
        Walk(w, p, 3f, Key.W);
        // The wall's near face is at -3 + 0.25 = -2.75; a body of radius 0.35 stops with its
        // centre near -2.40, and 0.05 is tolerance. The upper bound shows that it did walk up to
        // the wall.
        Assert.InRange(p.Transform.Position.Z, -2.75f + 0.35f - 0.05f, -2f);
        var walker = p.GetComponent<PlayerWalker>()!;
        w.Input.PressKey(Key.Space);
        var top = 0f;
        for (var i = 0; i < 90; i++)
        {
            w.Frame();
            top = MathF.Max(top, p.Transform.Position.Y);
        }
        Assert.InRange(top, 1f, 1.6f); // v²/2g with 5 m/s
        Assert.True(walker.IsGrounded);
        Assert.InRange(p.Transform.Position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void A_body_that_shows_up_in_the_player_for_a_frame_pushes_it_out_and_leaves_it_there()
    {
        using var w = Start(out var p);
        var from = p.Transform.Position;
        var box = new GameObject("Passing Body");
        // The box reaches from 0.05 m in front of the player's centre to 0.55 m behind it. The
        // shortest way out is forward by about 0.05 + 0.35 = 0.4 m.
        box.Transform.Position = from + new Vector3(0f, 0.9f, 0.25f);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        box.AddComponent<Rigidbody>().IsKinematic = true;
        w.Frame();
        // Lifting the box away after one frame ends the contact, so any movement left after 1.5 s
        // would be push speed that was wrongly kept.
        box.Transform.Position += new Vector3(0f, 40f, 0f);
        w.Seconds(1.5f);
        var d = p.Transform.Position - from;
        // Out of the overlap by about the box's half depth and the capsule's radius, and no further.
        var v = p.GetComponent<PlayerWalker>()!.Velocity;
        Assert.True(new Vector2(d.X, d.Z).Length() is > 0.2f and < 1f && new Vector2(v.X, v.Z).Length() < 0.1f, $"moved {d}, still going at {v}");
    }

    [Fact]
    public void The_look_starts_from_the_stored_sensitivity_and_stops_at_its_vertical_limits()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat("sensitivity", 2f);
        using var w = Start(out var p, prefs);
        var look = p.GetComponent<MouseLook>()!;
        Assert.Equal(2f, look.baseSensitivity);
        Assert.Equal(2f, look.sensitivity);
        var yaw = look.Yaw;
        var scale = w.Runtime.GetSystem<InputSystem>()!.MouseLookScale;
        // Dividing by the scale cancels the input system's own factor: 10 units times sensitivity
        // 2 turn the view by 20 degrees, and yaw falls when looking right.
        w.Input.MoveMouseBy(new Vector2(10f / scale, 0f)); // 10 look units to the right
        w.Frame();
        Assert.Equal(-20f, Mathx.DeltaAngle(yaw, look.Yaw), 1);
        w.Input.MoveMouseBy(new Vector2(0f, -1000f / scale)); // far up
        w.Frame();
        Assert.Equal(look.maxPitch, look.Pitch, 1);
        // The swing down is larger than the one up, so it crosses the whole pitch range and ends
        // at the lower limit.
        w.Input.MoveMouseBy(new Vector2(0f, 3000f / scale));
        w.Frame();
        Assert.Equal(look.minPitch, look.Pitch, 1);
        look.baseSensitivity = 0.5f; // the settings slider
        w.Frame();
        Assert.Equal(0.5f, look.sensitivity);
    }
}
