using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.SquadAi;

/// <summary>
/// A bot's gun: hit-scan shots in bursts. While the brain holds the trigger (<see cref="Trigger"/> each frame)
/// it fires <see cref="burstShots"/> shots <see cref="fireRate"/> seconds apart, then rests <see cref="burstPause"/>
/// seconds. Each shot leaves within <see cref="spread"/> degrees of the aim, travels at most <see cref="range"/>,
/// deals <see cref="damage"/> through the hit box it meets (or to the player), and shows the kit's muzzle
/// flash, tracer and impact and plays the shot sound. A disabled gun holds its fire (the match start does
/// so); a lowered one neither aims nor fires. Death disables it.
/// </summary>
public sealed class BotGun : Behaviour
{
    public float damage = 1.2f;
    public float range = 60f;
    /// <summary>Half-angle in degrees of the cone a shot leaves in.</summary>
    public float spread = 2.5f;
    /// <summary>Seconds between two shots of a burst.</summary>
    public float fireRate = 0.12f;
    public int burstShots = 4;
    public float burstPause = 0.8f;
    public bool lowered;
    public int shotMask = KitLayers.NpcShotMask;
    /// <summary>Where shots leave from (the bot's eyes by default: the muzzle only shows the flash and tracer start).</summary>
    public Transform? origin;
    public float originHeight = 1.55f;
    public Transform? muzzle;
    public MeshRenderer? muzzleFlash;
    public AudioClip? firesnd;
    public AudioSource? aSource;
    public WeaponEffects? effects;
    public SquadBrain? brain;
    /// <summary>When set, decides where each shot lands (see <see cref="IShotJudge"/>).</summary>
    public IShotJudge? judge;

    private double nextShot = double.NegativeInfinity;
    private int shotsInBurst;
    private double flashUntil;
    private readonly List<RaycastHit> hits = new(8);

    /// <summary>Shots fired by this gun.</summary>
    public int ShotsFired { get; private set; }
    /// <summary>Shots fired by every bot gun (for tests and the frame log).</summary>
    public static int TotalShots;
    public event Action<BotGun>? Fired;

    /// <summary>The gun can shoot now (enabled, raised, not resting).</summary>
    public bool Ready => IsActiveAndEnabled && !lowered && Time.Now >= nextShot;

    protected override void OnLoad()
    {
        brain ??= GetComponent<SquadBrain>();
        aSource ??= GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        effects ??= Objects.FindOfType<WeaponEffects>();
    }

    protected override void OnDisable()
    {
        if (muzzleFlash.Alive()) muzzleFlash!.Enabled = false;
    }

    protected override void OnLateFrame()
    {
        if (muzzleFlash.Alive() && muzzleFlash!.Enabled && Time.Now >= flashUntil) muzzleFlash.Enabled = false;
    }

    /// <summary>Holds the trigger toward <paramref name="aimPoint"/> for this frame; returns whether a shot left.</summary>
    public bool Trigger(Vector3 aimPoint)
    {
        if (!Ready) return false;
        Shoot(aimPoint);
        if (++shotsInBurst >= Math.Max(1, burstShots))
        {
            shotsInBurst = 0;
            nextShot += burstPause;
        }
        return true;
    }

    private Vector3 From => origin.Alive() ? origin!.Position : Transform.Position + Vector3.UnitY * originHeight;

    private void Shoot(Vector3 aimPoint)
    {
        var now = Time.Now;
        // Shots keep to the schedule though they leave on frames: the next is due one interval after this one was due.
        nextShot = now - nextShot <= Time.Delta + 1e-4 ? nextShot + fireRate : now + fireRate;
        ShotsFired++;
        TotalShots++;
        var from = From;
        var aim = Mathx.NormalizedOrZero(aimPoint - from);
        if (aim == Vector3.Zero) aim = Transform.Forward;
        var right = Mathx.NormalizedOrZero(Vector3.Cross(Vector3.UnitY, aim));
        if (right == Vector3.Zero) right = Transform.Right;
        var up = Vector3.Cross(aim, right);
        var dir = PlayerWeapon.ConeDirection(aim, right, up, spread);
        var end = from + dir * range;

        if (judge is not null) end = judge.Land(this, from, dir, range);
        else Cast(from, dir, ref end);

        var start = muzzle.Alive() ? muzzle!.Position : from;
        if (effects.Alive()) effects!.Tracer(start, end, byPlayer: false);
        if (muzzleFlash.Alive())
        {
            muzzleFlash!.Enabled = true;
            flashUntil = now + MathF.Min(0.05f, fireRate * 0.5f);
        }
        if (aSource is not null && firesnd is not null)
        {
            aSource.Pitch = Rand.Range(0.86f, 1f);
            aSource.PlayOneShot(firesnd, 0.8f);
        }
        Fired?.Invoke(this);
    }

    // The shot against the scene's colliders as they stand: the first that is not the bot's own takes it.
    private void Cast(Vector3 from, Vector3 dir, ref Vector3 end)
    {
        hits.Clear();
        Physics.RaycastAll(from, dir, hits, range, shotMask, TriggerQuery.Ignore);
        Physics.SortByDistance(hits);
        for (var i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (hit.Transform.IsChildOf(Transform)) continue;
            end = hit.Point;
            Strike(hit, dir);
            break;
        }
    }

    private void Strike(in RaycastHit hit, Vector3 dir)
    {
        var obj = hit.GameObject;
        var attacker = brain is not null ? BotAttacker.FromBot(brain) : new BotAttacker(Transform, null, false, GameObject.Name);
        if (HitBox.Of(hit.Collider) is { } box)
        {
            if (effects.Alive()) effects!.Impact(hit.Collider, hit.Point, hit.Normal, byNpc: true, melee: false, flesh: true);
            box.ApplyDamage(damage, attacker);
            return;
        }
        if (obj.Layer is KitLayers.Player or KitLayers.PlayerSecond)
        {
            if (brain is not null) SquadPlayer.Current?.Hit(damage * HitBox.MultiplierOf(BodyPart.Torso), brain);
            return;
        }
        if (effects.Alive()) effects!.Impact(hit.Collider, hit.Point, hit.Normal, byNpc: true, melee: false);
        if (hit.Rigidbody is { IsKinematic: false } rb) rb.AddForceAtPosition(dir * 2f, hit.Point, ForceMode.Impulse);
    }
}
