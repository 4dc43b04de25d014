using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The first-person weapon holder under the camera: it sways against the look, bobs with the walk,
/// kicks back on each shot, dips for a reload and swings up on a draw. Purely procedural.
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
    private float kick;
    private float kickSpin;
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
        kick = MathF.Min(kick + 0.03f + recoil * 0.012f, 0.12f);
        kickSpin = MathF.Min(kickSpin + 2f + recoil * 1.5f, 14f);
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
        kick = Mathx.MoveTowards(kick, 0f, dt * 0.6f) * (1f - Mathx.Clamp01(dt * 14f));
        kickSpin = kickSpin * (1f - Mathx.Clamp01(dt * 12f));
        drawLeft = MathF.Max(0f, drawLeft - dt);
        holsterLeft = MathF.Max(0f, holsterLeft - dt);
        reloadLeft = MathF.Max(0f, reloadLeft - dt);

        var bob = (walker?.Bob ?? Vector2.Zero) * bobScale;
        var pos = restPosition + new Vector3(sway.X + bob.X, sway.Y - bob.Y, kick);
        float pitch = kickSpin, roll = 0f;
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
            var t = MathF.Sin(MathF.PI * (1f - reloadLeft / reloadTime));
            pos.Y -= 0.09f * t;
            roll += 35f * t;
            pitch -= 12f * t;
        }
        Transform.LocalPosition = pos;
        Transform.LocalRotation = Mathx.Euler(restRotation.X + pitch, restRotation.Y + sway.X * 200f, restRotation.Z + roll);
    }
}
