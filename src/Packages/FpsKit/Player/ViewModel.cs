using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The first-person weapon holder under the camera: it sways against the look and leans into a strafe, bobs
/// with the walk, kicks back and up on each shot and springs home, tilts over to the off hand for a reload
/// (magazine out, in with a slap, then the charge), and swings up on a draw. Purely procedural.
/// </summary>
public sealed class ViewModel : Behaviour
{
    /// <summary>Where the weapon rests in the camera's frame (right, down, forward).</summary>
    public Vector3 restPosition = new(0.2f, -0.19f, -0.58f);
    /// <summary>How the weapon is turned at rest (degrees): a little toward the crosshair, so its side shows.</summary>
    public Vector3 restRotation = new(1.5f, 5f, -2f);
    public float swayAmount = 0.0025f;
    public float bobScale = 0.6f;
    public PlayerInputState? input;
    public PlayerWalker? walker;

    private Vector2 sway;
    private float lean;
    private float kick, kickSpeed;
    private float kickSpin, kickSpinSpeed;
    private float kickRoll;
    private float drawLeft, drawTime;
    private float holsterLeft, holsterTime;
    private float reloadLeft, reloadTime;

    /// <summary>Shots kicked since start (tests read it: a kick is the fire trigger of the weapon's model).</summary>
    public int Kicks { get; private set; }

    protected override void OnLoad()
    {
        input ??= GetComponentInParent<PlayerInputState>();
        walker ??= GetComponentInParent<PlayerWalker>();
        Transform.LocalPosition = restPosition;
    }

    public void Kick(float recoil)
    {
        Kicks++;
        // An impulse into two springs (back, nose up): the weapon jumps at once and settles within a shot or two.
        kickSpeed = MathF.Min(kickSpeed + 0.9f + recoil * 0.35f, 4f);
        kickSpinSpeed = MathF.Min(kickSpinSpeed + 90f + recoil * 70f, 420f);
        kickRoll = Mathx.Clamp(kickRoll + Rand.Range(-1f, 1f) * (1f + recoil * 0.6f), -6f, 6f);
    }

    public void PlayDraw(float seconds)
    {
        drawTime = drawLeft = MathF.Max(seconds, 0.01f);
        holsterLeft = 0f;
        reloadLeft = 0f;
    }

    public void PlayHolster(float seconds) => holsterTime = holsterLeft = MathF.Max(seconds, 0.01f);

    public void PlayReload(float seconds) => reloadTime = reloadLeft = MathF.Max(seconds, 0.01f);

    protected override void OnFrame()
    {
        var dt = Time.Delta;
        var look = input?.look ?? Vector2.Zero;
        sway = Vector2.Lerp(sway, new Vector2(-look.X, -look.Y) * swayAmount, Mathx.Clamp01(dt * 10f));
        sway = Vector2.Clamp(sway, new Vector2(-0.04f), new Vector2(0.04f));
        var strafe = walker is null ? 0f : Vector3.Dot(walker.Velocity, walker.Transform.Right);
        lean = Mathx.Lerp(lean, Mathx.Clamp(-strafe * 0.9f, -4f, 4f), Mathx.Clamp01(dt * 6f));
        Spring(ref kick, ref kickSpeed, dt, 0.16f);
        Spring(ref kickSpin, ref kickSpinSpeed, dt, 16f);
        kickRoll *= 1f - Mathx.Clamp01(dt * 10f);
        drawLeft = MathF.Max(0f, drawLeft - dt);
        holsterLeft = MathF.Max(0f, holsterLeft - dt);
        reloadLeft = MathF.Max(0f, reloadLeft - dt);

        var bob = (walker?.Bob ?? Vector2.Zero) * bobScale;
        var pos = restPosition + new Vector3(sway.X + bob.X, sway.Y - bob.Y + kick * 0.15f, kick);
        float pitch = kickSpin, yaw = sway.X * 200f, roll = kickRoll + lean + sway.X * 120f;
        if (drawLeft > 0f)
        {
            var t = drawLeft / drawTime; // 1 at the start of the draw, 0 when up
            pos.Y -= 0.3f * t * t;
            pitch -= 40f * t * t;
        }
        else if (holsterLeft > 0f)
        {
            var t = 1f - holsterLeft / holsterTime;
            pos.Y -= 0.3f * t;
            pitch -= 40f * t;
        }
        if (reloadLeft > 0f)
        {
            var (offset, turn) = ReloadPose(1f - reloadLeft / reloadTime);
            pos += offset;
            pitch += turn.X;
            yaw += turn.Y;
            roll += turn.Z;
        }
        Transform.LocalPosition = pos;
        Transform.LocalRotation = Mathx.Euler(restRotation.X + pitch, restRotation.Y + yaw, restRotation.Z + roll);
    }

    /// <summary>
    /// The reload at share <paramref name="t"/> (0 to 1): the weapon rolls over toward the off hand and dips, is
    /// tugged down as the magazine comes out, jolts up as the new one is slapped in, is racked back, and rights
    /// itself. Returns the offset from rest (metres) and the turn (pitch, yaw, roll in degrees).
    /// </summary>
    private static (Vector3 offset, Vector3 turn) ReloadPose(float t)
    {
        t = Mathx.Clamp01(t);
        var tilt = Smooth(t / 0.2f) * (1f - Smooth((t - 0.82f) / 0.18f)); // over, held, back
        var tug = Bump(t, 0.3f, 0.12f);   // magazine out
        var slap = Bump(t, 0.58f, 0.08f); // magazine in
        var rack = Bump(t, 0.74f, 0.08f); // charging handle
        var offset = new Vector3(-0.07f * tilt, -0.08f * tilt - 0.035f * tug + 0.03f * slap, 0.02f * tilt + 0.05f * rack);
        var turn = new Vector3(-14f * tilt - 6f * tug + 7f * slap + 4f * rack, 12f * tilt, 38f * tilt - 5f * slap);
        return (offset, turn);
    }

    private static float Smooth(float x)
    {
        x = Mathx.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    /// <summary>A smooth bump that is 1 at <paramref name="at"/> and 0 from <paramref name="width"/> either side.</summary>
    private static float Bump(float t, float at, float width)
    {
        var x = MathF.Abs(t - at) / width;
        return x >= 1f ? 0f : 1f - Smooth(x);
    }

    /// <summary>A critically damped spring toward 0 (settles in about a fifth of a second), stepped exactly, kept within ±<paramref name="limit"/>.</summary>
    private static void Spring(ref float value, ref float speed, float dt, float limit)
    {
        const float stiffness = 18f;
        var decay = MathF.Exp(-stiffness * dt);
        var drift = (speed + stiffness * value) * dt;
        value = Mathx.Clamp((value + drift) * decay, -limit, limit);
        speed = (speed - stiffness * drift) * decay;
    }
}
