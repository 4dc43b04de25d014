using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>What a computer-controlled character is doing.</summary>
public enum NpcState
{
    Idle,
    Patrol,
    /// <summary>Heard a shot or took a hit without seeing who: goes to look.</summary>
    Alert,
    Chase,
    Attack,
    /// <summary>Lost sight of its target: goes to where it was last seen and looks around.</summary>
    Search,
    Dead,
}

/// <summary>
/// The brain of a computer-controlled character: idle, patrol along waypoints, alert on sight or on hearing a
/// shot, chase by its navigation agent, attack within range by opening fire (<see cref="NPCAttack.Fire"/>),
/// and search the last-seen position. It sees by ray casts from its eyes against <see cref="rayMask"/> and
/// chooses its target among the player and the characters of other factions.
/// </summary>
public sealed class NpcBrain : Behaviour
{
    private static List<NpcBrain> live = new();
    private static int nextIndex;

    /// <summary>Characters of one faction never target each other; faction 0 is the player's side.</summary>
    public int faction = 1;
    public List<Transform> waypoints = new();
    public float waypointPause = 1.5f;
    public float sightRange = 40f;
    /// <summary>Full angle of the view cone in degrees; closer than <see cref="nearSense"/> it sees all around.</summary>
    public float fieldOfView = 140f;
    public float nearSense = 4f;
    public float hearingRange = 35f;
    public float attackRange = 24f;
    public float eyeHeight = 1.55f;
    /// <summary>The current target's eye height above the point it is seen at (the player's, from its walker).</summary>
    public float targetEyeHeight = 1.5f;
    public float reactionTime = 0.7f;
    public float burstPauseMin = 1.2f;
    public float burstPauseMax = 2f;
    public float turnSpeed = 220f;
    public float walkSpeed = 1.7f;
    public float runSpeed = 4f;
    public float searchTime = 5f;
    /// <summary>Seconds between two looks around for targets.</summary>
    public float perceptionInterval = 0.2f;
    public int rayMask = KitLayers.NpcShotMask;

    public PlayerBody? playerBody;
    public NPCAttack? attack;
    public NpcBody? body;
    public NavAgent? agent;

    /// <summary>The transform being fought (the player's, or another character's root).</summary>
    public Transform? target;
    public Vector3 lastSeenTargetPosition;
    public NpcState state = NpcState.Idle;

    private NpcBrain? targetBrain;
    private PlayerWalker? playerWalker;
    private bool targetVisible;
    private double firstSeen = double.NegativeInfinity;
    private double lastSeen = double.NegativeInfinity;
    private double nextLook;
    private double nextBurst;
    private double searchUntil;
    private double waitUntil;
    private bool wasShooting;
    private int waypointIndex;
    private Vector3 investigate;
    private readonly List<RaycastHit> sightHits = new(16);

    /// <summary>The brains enabled now.</summary>
    public static IReadOnlyList<NpcBrain> Live => live;

    public Transform? PlayerTransform => playerBody.Alive() ? playerBody!.Transform : null;
    public Transform? LeanTransform => playerWalker?.leanObj;
    /// <summary>The target's brain when the target is another character.</summary>
    public NpcBrain? TargetBrain => targetBrain;
    public bool TargetVisible => targetVisible;
    /// <summary>Its sight as its fields set it now.</summary>
    public Sight Sight => new(sightRange, fieldOfView, nearSense, eyeHeight);
    public Vector3 EyePosition => Sight.EyeOf(Transform);

    protected override void OnLoad()
    {
        attack ??= GetComponent<NPCAttack>();
        body ??= GetComponent<NpcBody>();
        agent ??= GetComponent<NavAgent>();
        playerBody ??= Objects.FindOfType<PlayerBody>();
        playerWalker = playerBody?.GetComponent<PlayerWalker>();
        nextLook = (nextIndex++ % 8) * 0.025;
        if (body is not null)
        {
            body.Damaged += OnDamaged;
            body.Died += (_, _) => Die();
        }
        if (attack is not null) attack.ShotFired += a => Noise(a.Transform.Position, hearingRange, Transform);
        state = waypoints.Count > 0 ? NpcState.Patrol : NpcState.Idle;
    }

    protected override void OnEnable() => live.Add(this);
    protected override void OnDisable() => live.Remove(this);

    /// <summary>A shot was heard at <paramref name="position"/>: every brain within <paramref name="radius"/> without a target goes to look.</summary>
    public static void Noise(Vector3 position, float radius, Transform? source)
    {
        for (var i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (b.Transform == source || b.state is NpcState.Dead or NpcState.Attack or NpcState.Chase) continue;
            if (Vector3.DistanceSquared(b.Transform.Position, position) > MathF.Min(radius, b.hearingRange) * MathF.Min(radius, b.hearingRange)) continue;
            b.Investigate(position);
        }
    }

    /// <summary>Sets the target (the player's transform or another character's root) and where it was last seen.</summary>
    public void SetTarget(Transform? t)
    {
        target = t;
        targetBrain = t?.GetComponent<NpcBrain>();
        if (t is null) return;
        targetEyeHeight = EyeHeightOf(t, targetBrain);
        lastSeenTargetPosition = TargetPoint(t, targetBrain);
    }

    /// <summary>Goes to look at <paramref name="position"/>.</summary>
    public void Investigate(Vector3 position)
    {
        if (state is NpcState.Dead) return;
        investigate = position;
        state = NpcState.Alert;
    }

    private void OnDamaged(NpcBody _, NpcHit hit)
    {
        if (state is NpcState.Dead) return;
        // A hit cuts the reaction short and turns the character toward the shooter.
        firstSeen = Math.Min(firstSeen, Time.Now - reactionTime * 0.5);
        if (!targetVisible) Investigate(hit.Attacker.Alive() ? hit.Attacker!.Position : hit.AttackerPosition);
    }

    private void Die()
    {
        state = NpcState.Dead;
        target = null;
        targetBrain = null;
        Halt();
        if (attack is not null) attack.Enabled = false;
        Enabled = false;
    }

    protected override void OnFrame()
    {
        if (body is { IsDead: true }) { Die(); return; }
        var now = Time.Now;
        if (now >= nextLook)
        {
            nextLook = now + perceptionInterval;
            Perceive(now);
        }
        else if (target.Alive() && targetVisible) lastSeenTargetPosition = TargetPoint(target!, targetBrain);

        switch (state)
        {
            case NpcState.Idle:
                Halt();
                break;
            case NpcState.Patrol:
                Patrol(now);
                break;
            case NpcState.Alert:
                MoveTo(investigate, runSpeed);
                if (Arrived(investigate, 1.5f)) BeginSearch(now);
                break;
            case NpcState.Chase:
                if (!target.Alive()) { BeginSearch(now); break; }
                MoveTo(lastSeenTargetPosition, runSpeed);
                if (!targetVisible && (Arrived(lastSeenTargetPosition, 1.5f) || now - lastSeen > 10.0)) BeginSearch(now);
                break;
            case NpcState.Attack:
                Fight(now);
                break;
            case NpcState.Search:
                Halt();
                TurnBy(60f * Time.Delta);
                if (now >= searchUntil) state = waypoints.Count > 0 ? NpcState.Patrol : NpcState.Idle;
                break;
        }
    }

    private void BeginSearch(double now)
    {
        state = NpcState.Search;
        searchUntil = now + searchTime;
        target = null;
        targetBrain = null;
    }

    private void Patrol(double now)
    {
        if (waypoints.Count == 0) { state = NpcState.Idle; return; }
        var wp = waypoints[waypointIndex % waypoints.Count];
        if (!wp.Alive()) { waypointIndex++; return; }
        if (now < waitUntil) { Halt(); return; }
        MoveTo(wp.Position, walkSpeed);
        if (Arrived(wp.Position, 0.8f))
        {
            waypointIndex = (waypointIndex + 1) % waypoints.Count;
            waitUntil = now + waypointPause;
        }
    }

    private void Fight(double now)
    {
        if (!target.Alive() || !IsLiving(target!, targetBrain)) { BeginSearch(now); return; }
        var dist = Vector3.Distance(Transform.Position, target!.Position);
        if (!targetVisible || dist > attackRange * 1.15f)
        {
            state = NpcState.Chase;
            return;
        }
        Halt();
        var facing = TurnToward(lastSeenTargetPosition, turnSpeed * Time.Delta);
        var shooting = attack is { doneShooting: false };
        if (wasShooting && !shooting) nextBurst = now + Rand.Range(burstPauseMin, burstPauseMax);
        wasShooting = shooting;
        if (attack is null || shooting || now < nextBurst) return;
        if (now - firstSeen < reactionTime || facing > 12f) return;
        attack.Fire();
        wasShooting = !attack.doneShooting;
    }

    private void Perceive(double now)
    {
        Transform? best = null;
        NpcBrain? bestBrain = null;
        var bestDist = float.PositiveInfinity;
        var eye = EyePosition;

        if (target.Alive() && IsLiving(target!, targetBrain) && CanSee(eye, target!, targetBrain))
        {
            best = target;
            bestBrain = targetBrain;
            bestDist = Vector3.Distance(eye, target!.Position) * 0.6f; // keep the current target unless another is much nearer
        }
        if (faction != 0 && playerBody.Alive() && !playerBody!.IsDead && playerBody.Transform != best)
        {
            var d = Vector3.Distance(eye, playerBody.Transform.Position);
            if (d < bestDist && CanSee(eye, playerBody.Transform, null)) { best = playerBody.Transform; bestBrain = null; bestDist = d; }
        }
        for (var i = 0; i < live.Count; i++)
        {
            var other = live[i];
            if (other == this || other.faction == faction || other.Transform == best || other.body is { IsDead: true }) continue;
            var d = Vector3.Distance(eye, other.Transform.Position);
            if (d >= bestDist || d > sightRange) continue;
            if (CanSee(eye, other.Transform, other)) { best = other.Transform; bestBrain = other; bestDist = d; }
        }

        if (best is not null)
        {
            if (best != target || !targetVisible) firstSeen = target == best ? firstSeen : now;
            if (!targetVisible && state is NpcState.Idle or NpcState.Patrol or NpcState.Search) firstSeen = now;
            target = best;
            targetBrain = bestBrain;
            targetVisible = true;
            lastSeen = now;
            targetEyeHeight = EyeHeightOf(best, bestBrain);
            lastSeenTargetPosition = TargetPoint(best, bestBrain);
            var dist = Vector3.Distance(Transform.Position, best.Position);
            state = dist <= attackRange ? NpcState.Attack : NpcState.Chase;
        }
        else
        {
            targetVisible = false;
            if (state == NpcState.Attack) state = NpcState.Chase;
        }
    }

    /// <summary>
    /// Where a target is seen: the player's capsule centre (a shot at a standing player adds the eye height
    /// above it), another character's chest, any other object's position.
    /// </summary>
    private Vector3 TargetPoint(Transform t, NpcBrain? brain)
    {
        if (brain is not null) return t.Position + Vector3.UnitY * (brain.eyeHeight * 0.78f);
        if (t == PlayerTransform && playerBody!.GetComponent<CharacterController>() is { } cc) return t.Position + t.Up * cc.Center.Y;
        return t.Position;
    }

    /// <summary>The player's eye height above its capsule centre; 0 for any other target.</summary>
    private float EyeHeightOf(Transform t, NpcBrain? brain)
    {
        if (brain is not null || t != PlayerTransform) return 0f;
        var centre = playerBody!.GetComponent<CharacterController>()?.Center.Y ?? 0f;
        return (playerWalker?.EyeHeight ?? 1.5f) - centre;
    }

    private static bool IsLiving(Transform t, NpcBrain? brain)
    {
        if (brain is not null) return brain.body is not { IsDead: true } && brain.IsActiveAndEnabled;
        return t.GetComponent<PlayerBody>() is not { IsDead: true };
    }

    /// <summary>Whether an unbroken ray from the eyes reaches <paramref name="t"/> within range and view.</summary>
    public bool CanSee(Vector3 eye, Transform t, NpcBrain? brain)
    {
        var point = brain is null ? t.Position + Vector3.UnitY * (playerWalker?.EyeHeight ?? 1.5f) : brain.EyePosition;
        return Sight.Sees(eye, Transform.Forward, point, rayMask, Transform, t, sightHits);
    }

    // ---- movement -----------------------------------------------------------------------------

    private void MoveTo(Vector3 point, float speed)
    {
        if (agent is null) return;
        agent.Speed = speed;
        agent.IsStopped = false;
        // A new path only when the goal has moved: path searches are the costly part of moving.
        if (!agent.HasPath && !agent.PathPending || Vector3.DistanceSquared(agent.Destination, point) > 0.6f * 0.6f)
            agent.SetDestination(point);
    }

    private void Halt()
    {
        if (agent is not null) agent.IsStopped = true;
    }

    private bool Arrived(Vector3 point, float within) => Transform.IsNearOnGround(point, within);

    private float TurnToward(Vector3 point, float maxDegrees) => Transform.TurnTowardOnGround(point, maxDegrees);

    private void TurnBy(float degrees) => Transform.Rotation = Mathx.Euler(0f, degrees, 0f) * Transform.Rotation;

    /// <summary>Planar speed of the character now (the rig swings its limbs with it).</summary>
    public float Speed => agent?.Velocity.Length() ?? 0f;
}
