using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// Animates a character built of parts: legs and arms swing with its speed and bend at the knees and elbows,
/// the arms bring the gun up to aim while it fights (the body turned side-on, the left hand on the gun), the
/// gun kicks on each shot, a hit makes it flinch away from the shot and death makes it buckle and fall.
/// </summary>
public sealed class CharacterRig : Behaviour
{
    /// <summary>Holds every part; tilted to fall on death.</summary>
    public Transform? pose;
    public Transform? hips;
    public Transform? torso;
    public Transform? head;
    public Transform? armLeft;
    public Transform? armRight;
    public Transform? legLeft;
    public Transform? legRight;
    public Transform? elbowLeft;
    public Transform? elbowRight;
    public Transform? kneeLeft;
    public Transform? kneeRight;
    public Transform? gun;

    public NpcBrain? brain;
    public NpcBody? body;
    public NPCAttack? attack;

    /// <summary>When set, says whether the character fights (arms up); otherwise the kit's brain and attack decide.</summary>
    public Func<bool>? fighting;

    public float strideDegrees = 38f;
    public float fallSeconds = 0.85f;
    /// <summary>Seconds a flinch takes to settle.</summary>
    public float flinchSeconds = 0.45f;

    // Where the left hand holds the rifle, in the right arm's space (just ahead of the right hand, on its left).
    private static readonly Vector3 SupportGrip = new(-0.07f, -0.7f, -0.03f);
    private const float UpperArm = 0.3f, Forearm = 0.3f;
    // The aiming stance turns the upper body side-on by this much, the right arm and head turned back to the front.
    private const float StanceDegrees = 32f;
    // The fall: knees give way for its first part, then the body topples to lie on its back or front.
    private const float BuckleShare = 0.35f;
    private const float LyingLift = 0.13f;

    private Vector3 lastPosition;
    private float speed;
    private float phase;
    private float aim;
    private float kick;
    private float flinch;
    private float flinchSide;
    private float flinchBack;
    private float fall = -1f;
    private float fallDirection = 1f;
    private bool hooked;

    /// <summary>0 standing to 1 lying, once dead.</summary>
    public float FallProgress => fall < 0f ? 0f : Mathx.Clamp01(fall / fallSeconds);
    public float AimBlend => aim;
    /// <summary>1 at a hit, easing to 0 as the flinch settles.</summary>
    public float FlinchAmount => flinch;

    protected override void OnLoad()
    {
        brain ??= GetComponent<NpcBrain>();
        body ??= GetComponent<NpcBody>();
        attack ??= GetComponent<NPCAttack>();
        lastPosition = Transform.Position;
        if (hooked) return;
        hooked = true;
        if (attack is not null) attack.ShotFired += _ => Kick();
        if (body is not null)
        {
            body.Damaged += (_, hit) => Flinch(hit.Direction);
            body.Died += (_, hit) => Fall(hit.Attacker.Alive() ? hit.Attacker!.Position : hit.AttackerPosition);
        }
    }

    /// <summary>The gun kicks (one shot).</summary>
    public void Kick() => kick = 1f;

    /// <summary>The character flinches from a hit travelling along <paramref name="direction"/>: it gives way along it.</summary>
    public void Flinch(Vector3 direction)
    {
        if (fall >= 0f) return;
        flinch = 1f;
        flinchSide = Vector3.Dot(direction, Transform.Right) >= 0f ? 1f : -1f;
        // A shot from ahead travels against the facing: the body rocks back; from behind, forward.
        flinchBack = Vector3.Dot(direction, Transform.Forward) <= 0f ? 1f : -1f;
    }

    /// <summary>The character falls away from <paramref name="from"/> (once).</summary>
    public void Fall(Vector3 from)
    {
        if (fall >= 0f) return;
        fall = 0f;
        flinch = 0f;
        fallDirection = Vector3.Dot(Transform.Position - from, Transform.Forward) >= 0f ? -1f : 1f;
    }

    protected override void OnFrame()
    {
        var dt = Time.Delta;
        if (dt <= 0f) return;
        var p = Transform.Position;
        var moved = p - lastPosition;
        moved.Y = 0f;
        lastPosition = p;
        speed = Mathx.Lerp(speed, moved.Length() / dt, dt * 10f);

        if (fall >= 0f)
        {
            fall += dt;
            Falling(FallProgress);
            return;
        }

        var stride = Mathx.Clamp01(speed / 4f);
        phase += dt * (2.5f + speed * 2.2f);
        var swing = MathF.Sin(phase) * strideDegrees * stride;
        var fights = fighting?.Invoke() ?? (brain is { state: NpcState.Attack } || attack is { doneShooting: false });
        aim = Mathx.MoveTowards(aim, fights ? 1f : 0.25f, dt * 4f);
        kick = Mathx.MoveTowards(kick, 0f, dt * 9f);
        flinch = Mathx.MoveTowards(flinch, 0f, dt / flinchSeconds);
        // The flinch snaps in and eases out.
        var jolt = flinch * flinch * (3f - 2f * flinch);

        // Legs swing; each knee bends as its leg comes through and straightens as it plants.
        if (legLeft is not null) legLeft.LocalRotation = Mathx.Euler(swing, 0f, 0f);
        if (legRight is not null) legRight.LocalRotation = Mathx.Euler(-swing, 0f, 0f);
        var bend = 4f + jolt * 14f;
        if (kneeLeft is not null) kneeLeft.LocalRotation = Mathx.Euler(-(bend + stride * 42f * MathF.Max(0f, MathF.Cos(phase))), 0f, 0f);
        if (kneeRight is not null) kneeRight.LocalRotation = Mathx.Euler(-(bend + stride * 42f * MathF.Max(0f, -MathF.Cos(phase))), 0f, 0f);
        if (hips is not null) hips.LocalPosition = new Vector3(0f, FigureBuilder.HipsHeight - jolt * 0.04f - stride * 0.03f * MathF.Abs(MathF.Cos(phase)), 0f);

        // The body turns side-on to aim; a hit rocks it away from the shot and drops the gun a little.
        var stance = StanceDegrees * aim;
        var raise = aim * (1f - 0.35f * jolt);
        if (torso is not null) torso.LocalRotation = Mathx.Euler(jolt * 16f * flinchBack, -stance, -jolt * 12f * flinchSide);
        if (head is not null) head.LocalRotation = Mathx.Euler(jolt * 22f * flinchBack, stance, jolt * 10f * flinchSide);

        var rightRest = Mathx.Euler(-swing * 0.7f, 0f, 0f);
        var rightAim = Mathx.Euler(82f + kick * 9f, stance, 0f);
        var right = Quaternion.Slerp(rightRest, rightAim, raise);
        if (armRight is not null) armRight.LocalRotation = right;
        if (elbowRight is not null) elbowRight.LocalRotation = Mathx.Euler(Mathx.Lerp(12f, 0f, raise), 0f, 0f);
        if (gun is not null) gun.LocalRotation = FigureBuilder.GunRest * Mathx.Euler(-kick * 6f, 0f, 0f);

        var (leftAim, elbowAim) = Reach(right);
        var left = Quaternion.Slerp(Mathx.Euler(swing * 0.7f, 0f, 0f), leftAim, raise);
        if (armLeft is not null) armLeft.LocalRotation = left;
        if (elbowLeft is not null) elbowLeft.LocalRotation = Mathx.Euler(Mathx.Lerp(12f, elbowAim, raise), 0f, 0f);
    }

    /// <summary>
    /// The left shoulder's rotation and elbow bend (degrees) that put the left hand on the rifle held by a right arm
    /// turned by <paramref name="right"/>, in the torso's space; out of reach, the arm points straight at the grip.
    /// </summary>
    private static (Quaternion shoulder, float elbow) Reach(Quaternion right)
    {
        var shoulderL = new Vector3(-FigureBuilder.ShoulderX, FigureBuilder.ShoulderY, 0f);
        var grip = new Vector3(FigureBuilder.ShoulderX, FigureBuilder.ShoulderY, 0f) + Vector3.Transform(SupportGrip, right);
        var toGrip = grip - shoulderL;
        var d = toGrip.Length();
        var dir = toGrip / d;
        // The elbow points down and out, as it does under a rifle's fore-end.
        var pole = Mathx.NormalizedOrZero(new Vector3(-1f, -1.4f, 0f) - dir * Vector3.Dot(new Vector3(-1f, -1.4f, 0f), dir));
        var reach = MathF.Min(d, UpperArm + Forearm - 1e-3f);
        var cosShoulder = Mathx.Clamp((UpperArm * UpperArm + reach * reach - Forearm * Forearm) / (2f * UpperArm * reach), -1f, 1f);
        var a = MathF.Acos(cosShoulder);
        var upper = dir * MathF.Cos(a) + pole * MathF.Sin(a);
        var elbowAt = shoulderL + upper * UpperArm;
        var fore = Mathx.NormalizedOrZero(shoulderL + dir * reach - elbowAt);
        // The bend's side: where the forearm leans off the upper arm (toward the pole when straight).
        var side = fore - upper * Vector3.Dot(fore, upper);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : -pole;
        var x = Vector3.Cross(upper, side);
        // The joint's axes: −Y along the upper arm, −Z toward the bend, X about which the elbow turns forward.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, -upper.X, -upper.Y, -upper.Z, 0f, -side.X, -side.Y, -side.Z, 0f, 0f, 0f, 0f, 1f);
        var shoulder = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        var elbow = MathF.Acos(Mathx.Clamp(Vector3.Dot(upper, fore), -1f, 1f)) * Mathx.Rad2Deg;
        return (shoulder, elbow);
    }

    /// <summary>The fall at <paramref name="t"/> (0 to 1): the knees give way and the body slumps, then it topples and lies.</summary>
    private void Falling(float t)
    {
        var buckle = Smooth(Mathx.Clamp01(t / BuckleShare));
        var topple = Mathx.Clamp01((t - BuckleShare * 0.6f) / (1f - BuckleShare * 0.6f));
        // Toppling speeds up as it goes, as a falling body does, and settles flat.
        var over = topple * topple;
        var straighten = Smooth(Mathx.Clamp01((t - 0.7f) / 0.3f));
        if (pose is not null)
        {
            pose.LocalRotation = Mathx.Euler(90f * over * fallDirection, 0f, 0f);
            pose.LocalPosition = new Vector3(0f, LyingLift * over, 0f);
        }
        var crouch = buckle * (1f - straighten);
        if (hips is not null) hips.LocalPosition = new Vector3(0f, FigureBuilder.HipsHeight - 0.24f * crouch, 0f);
        // Lying on its back one knee is drawn up (the foot stays on the ground); face down the foot lifts.
        var back = fallDirection > 0f ? 1f : 0f;
        if (legLeft is not null) legLeft.LocalRotation = Mathx.Euler(48f * crouch + 15f * back * straighten, 0f, 5f * t);
        if (legRight is not null) legRight.LocalRotation = Mathx.Euler(40f * crouch, 0f, -7f * t);
        if (kneeLeft is not null) kneeLeft.LocalRotation = Mathx.Euler(-(80f * crouch + 32f * straighten), 0f, 0f);
        if (kneeRight is not null) kneeRight.LocalRotation = Mathx.Euler(-(70f * crouch + 4f * straighten), 0f, 0f);
        if (torso is not null) torso.LocalRotation = Mathx.Euler(-18f * crouch * fallDirection, 0f, 0f);
        // The arms fly up and out, then lie spread on the ground beside the body.
        var fling = Smooth(t);
        var lift = 40f * fling * (1f - straighten) * fallDirection;
        if (armLeft is not null) armLeft.LocalRotation = Mathx.Euler(lift, 0f, -55f * fling);
        if (armRight is not null) armRight.LocalRotation = Mathx.Euler(lift, 0f, 62f * fling);
        if (elbowLeft is not null) elbowLeft.LocalRotation = Mathx.Euler(20f * fling * back, 0f, 0f);
        if (elbowRight is not null) elbowRight.LocalRotation = Mathx.Euler(8f * fling * back, 0f, 0f);
        if (gun is not null) gun.LocalRotation = FigureBuilder.GunRest;
        if (head is not null) head.LocalRotation = Mathx.Euler(15f * fling * fallDirection, 25f * fling, 0f);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
