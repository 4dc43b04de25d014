using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// Animates a character built of parts: legs and arms swing with its speed, the arms bring the gun up to
/// aim while it fights, the gun kicks on each shot, a hit makes it flinch and death makes it fall.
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
    public Transform? gun;

    public NpcBrain? brain;
    public NpcBody? body;
    public NPCAttack? attack;

    /// <summary>When set, says whether the character fights (arms up); otherwise the kit's brain and attack decide.</summary>
    public Func<bool>? fighting;

    public float strideDegrees = 38f;
    public float fallSeconds = 0.55f;

    private Vector3 lastPosition;
    private float speed;
    private float phase;
    private float aim;
    private float kick;
    private float flinch;
    private float flinchSide;
    private float fall = -1f;
    private float fallDirection = 1f;
    private bool hooked;

    /// <summary>0 standing to 1 lying, once dead.</summary>
    public float FallProgress => fall < 0f ? 0f : Mathx.Clamp01(fall / fallSeconds);
    public float AimBlend => aim;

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

    /// <summary>The character flinches from a hit travelling along <paramref name="direction"/>.</summary>
    public void Flinch(Vector3 direction)
    {
        flinch = 1f;
        flinchSide = Vector3.Dot(direction, Transform.Right) >= 0f ? 1f : -1f;
    }

    /// <summary>The character falls away from <paramref name="from"/> (once).</summary>
    public void Fall(Vector3 from)
    {
        if (fall >= 0f) return;
        fall = 0f;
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
            var t = FallProgress;
            var ease = t * t * (3f - 2f * t);
            if (pose is not null)
            {
                pose.LocalRotation = Mathx.Euler(90f * ease * fallDirection, 0f, 0f);
                pose.LocalPosition = new Vector3(0f, 0.12f * ease, 0f);
            }
            Limp(ease);
            return;
        }

        var stride = Mathx.Clamp01(speed / 4f);
        phase += dt * (2.5f + speed * 2.2f);
        var swing = MathF.Sin(phase) * strideDegrees * stride;
        var fights = fighting?.Invoke() ?? (brain is { state: NpcState.Attack } || attack is { doneShooting: false });
        aim = Mathx.MoveTowards(aim, fights ? 1f : 0.25f, dt * 4f);
        kick = Mathx.MoveTowards(kick, 0f, dt * 9f);
        flinch = Mathx.MoveTowards(flinch, 0f, dt * 5f);

        if (legLeft is not null) legLeft.LocalRotation = Mathx.Euler(swing, 0f, 0f);
        if (legRight is not null) legRight.LocalRotation = Mathx.Euler(-swing, 0f, 0f);
        // Arms swing against the legs; while aiming they come up level and hold the gun forward.
        var armPitch = Mathx.Lerp(-swing * 0.7f, 82f, aim) + kick * 9f;
        if (armRight is not null) armRight.LocalRotation = Mathx.Euler(armPitch, 0f, Mathx.Lerp(0f, -8f, aim));
        if (armLeft is not null) armLeft.LocalRotation = Mathx.Euler(Mathx.Lerp(swing * 0.7f, 78f, aim) + kick * 6f, 0f, Mathx.Lerp(0f, 28f, aim));
        if (gun is not null) gun.LocalRotation = Mathx.Euler(-kick * 6f, 0f, 0f);
        if (torso is not null) torso.LocalRotation = Mathx.Euler(-flinch * 14f, 0f, flinch * 10f * flinchSide);
        if (head is not null) head.LocalRotation = Mathx.Euler(-flinch * 18f, 0f, 0f);
    }

    private void Limp(float t)
    {
        if (armLeft is not null) armLeft.LocalRotation = Mathx.Euler(160f * t * -fallDirection * 0.5f, 0f, 40f * t);
        if (armRight is not null) armRight.LocalRotation = Mathx.Euler(160f * t * -fallDirection * 0.5f, 0f, -40f * t);
        if (legLeft is not null) legLeft.LocalRotation = Mathx.Euler(10f * t, 0f, 6f * t);
        if (legRight is not null) legRight.LocalRotation = Mathx.Euler(-6f * t, 0f, -6f * t);
        if (head is not null) head.LocalRotation = Mathx.Euler(20f * t * fallDirection, 25f * t, 0f);
    }
}
