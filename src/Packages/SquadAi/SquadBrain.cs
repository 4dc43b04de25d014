using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.SquadAi;

/// <summary>What a squad bot is doing.</summary>
public enum SquadState
{
    /// <summary>No target: walks between cover points (a follower keeps its place by the captain).</summary>
    Roam,
    Follow,
    /// <summary>Goes to where its target was last seen (or a shot came from).</summary>
    Chase,
    /// <summary>Fights a visible target: faces it, strafes and fires in bursts.</summary>
    Engage,
    /// <summary>Under fire: runs to a cover point the shooter cannot see and waits there.</summary>
    TakeCover,
    Dead,
}

/// <summary>
/// The brain of a squad bot. Its team comes from its object's name ("Team 1" blue, "Team 2" red); the player
/// is blue. It looks around every <see cref="perceptionInterval"/> seconds and targets the nearest foe it can
/// see (an unbroken ray from its eyes against <see cref="sightMask"/>), moves by its navigation agent between
/// cover points, strafes while it fights, runs for cover when hit repeatedly, and shoots through its
/// <see cref="BotGun"/>. A captain (<see cref="ISquadCaptain"/>) leads followers: they keep formation near it and
/// take its target.
/// </summary>
public sealed class SquadBrain : Behaviour, ISquadCaptain, ISquadMember
{
    private static List<SquadBrain> live = new();
    private static int nextIndex;

    public SquadTeam team = SquadTeam.None;
    public float sightRange = 45f;
    /// <summary>Full angle of the view cone in degrees; nearer than <see cref="nearSense"/> it sees all round.</summary>
    public float fieldOfView = 160f;
    public float nearSense = 6f;
    public float hearingRange = 30f;
    public float attackRange = 32f;
    public float eyeHeight = 1.55f;
    public float chestHeight = 1.25f;
    public float reactionTime = 0.35f;
    public float turnSpeed = 320f;
    public float runSpeed = 4.2f;
    public float walkSpeed = 2.2f;
    public float perceptionInterval = 0.25f;
    public float strafeDistance = 2.5f;
    public float strafeIntervalMin = 1f;
    public float strafeIntervalMax = 2.2f;
    /// <summary>Hits within <see cref="underFireWindow"/> seconds that send the bot to cover.</summary>
    public int hitsForCover = 3;
    public float underFireWindow = 1.5f;
    public float coverSearchRadius = 14f;
    public float coverTimeMin = 1.5f;
    public float coverTimeMax = 3f;
    public float coverCooldown = 6f;
    public int sightMask = KitLayers.NpcShotMask;

    /// <summary>The captain this bot follows; null for a captain or a lone bot.</summary>
    public SquadBrain? captain;
    public List<SquadBrain> squadMembers = new();
    /// <summary>The follower's place in the captain's frame (x right, z forward).</summary>
    public Vector3 formationOffset = new(-2f, 0f, -2f);

    public BotGun? gun;
    public BotHealth? health;
    public NavAgent? agent;
    public CharacterRig? rig;

    public SquadState state = SquadState.Roam;

    /// <summary>While set the brain neither looks, moves nor shoots: something else drives the body (its agent
    /// off), which stays on the live list as a target for the others. Cleared, the brain roams on from there.</summary>
    public bool piloted;

    private Transform? target;
    private SquadBrain? targetBot;
    private bool targetVisible;
    private Vector3 lastSeen;
    private double firstSeen;
    private double nextLook;
    private double nextStrafe;
    private float strafeSide = 1f;
    private CoverPoint? roamPoint;
    private CoverPoint? cover;
    private double coverUntil;
    private double nextCoverAllowed;
    private Vector3 threat;
    private readonly Queue<double> recentHits = new();
    private readonly List<RaycastHit> sightHits = new(16);
    private bool hooked;

    public static IReadOnlyList<SquadBrain> Live => live;

    public SquadTeam Team => team;
    public Transform? Target => target.Alive() ? target : null;
    public SquadBrain? TargetBot => targetBot;
    public bool TargetVisible => targetVisible;
    public bool IsDead => state == SquadState.Dead || health is { IsDead: true };
    public bool IsCaptain => squadMembers.Count > 0;
    public CoverPoint? Cover => cover;
    /// <summary>Its sight as its fields set it now.</summary>
    public Sight Sight => new(sightRange, fieldOfView, nearSense, eyeHeight);
    public Vector3 EyePosition => Sight.EyeOf(Transform);
    public Vector3 ChestPosition => Transform.Position + Vector3.UnitY * chestHeight;

    /// <summary>Raised when the bot picks a new target (null when it loses it).</summary>
    public event Action<SquadBrain, Transform?>? TargetChanged;

    protected override void OnLoad()
    {
        var named = SquadTeams.FromName(GameObject.Name);
        if (named != SquadTeam.None) team = named;
        gun ??= GetComponent<BotGun>();
        health ??= GetComponent<BotHealth>();
        agent ??= GetComponent<NavAgent>();
        rig ??= GetComponent<CharacterRig>();
        nextLook = (nextIndex++ % 8) * 0.03;
        // A copy of a loaded bot already holds these handlers, bound to itself.
        if (hooked) return;
        hooked = true;
        if (rig is not null) rig.fighting = () => state == SquadState.Engage && gun is { lowered: false };
        if (gun is not null) gun.Fired += _ => { rig?.Kick(); Heard(Transform.Position, this); };
        if (health is not null) health.Damaged += OnDamaged;
    }

    protected override void OnEnable() => live.Add(this);
    protected override void OnDisable() => live.Remove(this);

    // ---- squad ---------------------------------------------------------------------------------

    /// <summary>Replaces the followers: each keeps a place behind and beside this captain.</summary>
    public void SetSquadMembers(IReadOnlyList<ISquadMember> members)
    {
        foreach (var m in squadMembers) if (m.Alive() && m.captain == this) m.captain = null;
        squadMembers.Clear();
        for (var i = 0; i < members.Count; i++)
        {
            if (members[i] is not SquadBrain b || b == this) continue;
            b.captain = this;
            var row = squadMembers.Count / 2 + 1;
            b.formationOffset = new Vector3(squadMembers.Count % 2 == 0 ? -2.2f : 2.2f, 0f, -2f * row);
            squadMembers.Add(b);
        }
    }

    private SquadBrain? LivingCaptain => captain.Alive() && !captain!.IsDead && captain.IsActiveAndEnabled ? captain : null;

    // ---- targets -------------------------------------------------------------------------------

    /// <summary>Fights <paramref name="t"/> (a foe bot's root or the player's transform).</summary>
    public void SetTarget(Transform? t)
    {
        var bot = t?.GetComponent<SquadBrain>();
        var changed = t != target;
        target = t;
        targetBot = bot;
        if (t is not null) lastSeen = AimPointOf(t, bot);
        if (changed)
        {
            firstSeen = Time.Now;
            TargetChanged?.Invoke(this, t);
        }
    }

    private static Vector3 AimPointOf(Transform t, SquadBrain? bot)
    {
        if (bot is not null) return bot.ChestPosition;
        var p = SquadPlayer.Current;
        return p is not null && p.Target == t ? p.AimPoint : t.Position + Vector3.UnitY;
    }

    private bool IsLivingFoe(Transform? t, SquadBrain? bot)
    {
        if (!t.Alive()) return false;
        if (bot is not null) return !bot.IsDead && bot.IsActiveAndEnabled && SquadTeams.AreFoes(team, bot.team);
        return SquadTeams.AreFoes(team, SquadTeam.Blue) && SquadPlayer.Current?.Target == t;
    }

    /// <summary>Looks around and picks the nearest visible foe (the current one unless another is much nearer).</summary>
    public void Perceive()
    {
        var eye = EyePosition;
        Transform? best = null;
        SquadBrain? bestBot = null;
        var bestDist = float.PositiveInfinity;
        if (IsLivingFoe(target, targetBot) && CanSee(eye, target!, AimPointOf(target!, targetBot)))
        {
            best = target;
            bestBot = targetBot;
            bestDist = Vector3.Distance(eye, target!.Position) * 0.75f;
        }
        if (SquadTeams.AreFoes(team, SquadTeam.Blue) && SquadPlayer.Current is { Target: { } pt } player && pt != best)
        {
            var d = Vector3.Distance(eye, pt.Position);
            if (d < bestDist && CanSee(eye, pt, player.AimPoint)) { best = pt; bestBot = null; bestDist = d; }
        }
        for (var i = 0; i < live.Count; i++)
        {
            var o = live[i];
            if (o == this || o.Transform == best || o.IsDead || !SquadTeams.AreFoes(team, o.team)) continue;
            var d = Vector3.Distance(eye, o.Transform.Position);
            if (d >= bestDist) continue;
            if (CanSee(eye, o.Transform, o.ChestPosition)) { best = o.Transform; bestBot = o; bestDist = d; }
        }
        if (best is not null)
        {
            SetTarget(best);
            targetVisible = true;
            return;
        }
        targetVisible = false;
        if (!IsLivingFoe(target, targetBot)) SetTarget(null);
    }

    /// <summary>Whether an unbroken ray from <paramref name="eye"/> reaches <paramref name="t"/> at <paramref name="point"/> within range and view.</summary>
    public bool CanSee(Vector3 eye, Transform t, Vector3 point)
    {
        return Sight.Sees(eye, Transform.Forward, point, sightMask, Transform, t, sightHits);
    }

    /// <summary>A shot was fired at <paramref name="position"/>: foes in hearing range without a target go to look.</summary>
    private static void Heard(Vector3 position, SquadBrain shooter)
    {
        for (var i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (b == shooter || b.IsDead || b.Target is not null || !SquadTeams.AreFoes(b.team, shooter.team)) continue;
            if (Vector3.DistanceSquared(b.Transform.Position, position) > b.hearingRange * b.hearingRange) continue;
            if (b.state is SquadState.Roam or SquadState.Follow) b.ChasePoint(position);
        }
    }

    private void ChasePoint(Vector3 p)
    {
        lastSeen = p;
        state = SquadState.Chase;
    }

    private void OnDamaged(BotHealth _, BotHit hit)
    {
        if (IsDead) return;
        var now = Time.Now;
        threat = hit.Attacker.Transform.Alive() ? hit.Attacker.Transform!.Position + Vector3.UnitY * eyeHeight : Transform.Position;
        recentHits.Enqueue(now);
        while (recentHits.Count > 0 && now - recentHits.Peek() > underFireWindow) recentHits.Dequeue();
        if (target is null && hit.Attacker.Transform.Alive())
        {
            var t = hit.Attacker.Transform!;
            if (IsLivingFoe(t, hit.Attacker.Bot)) SetTarget(t);
            ChasePoint(t.Position);
        }
        rig?.Flinch(Mathx.NormalizedOrZero(Transform.Position - threat));
        if (recentHits.Count >= hitsForCover && now >= nextCoverAllowed && state != SquadState.TakeCover) SeekCover(now);
    }

    private void SeekCover(double now)
    {
        CoverPoint? best = null;
        var bestD = coverSearchRadius * coverSearchRadius;
        var me = Transform.Position;
        foreach (var c in CoverPoint.Live)
        {
            if (!c.IsFree(this)) continue;
            var d = Vector3.DistanceSquared(me, c.Position);
            if (d > bestD || !c.HiddenFrom(threat)) continue;
            best = c;
            bestD = d;
        }
        nextCoverAllowed = now + coverCooldown;
        if (best is null) { nextStrafe = 0; return; }
        ReleaseCover();
        cover = best;
        best.occupant = this;
        coverUntil = double.PositiveInfinity;
        state = SquadState.TakeCover;
        recentHits.Clear();
    }

    private void ReleaseCover()
    {
        if (cover is not null && cover.occupant == this) cover.occupant = null;
        cover = null;
    }

    /// <summary>The bot's activity ends (death).</summary>
    public void Stop()
    {
        state = SquadState.Dead;
        ReleaseCover();
        if (roamPoint is not null && roamPoint.occupant == this) roamPoint.occupant = null;
        target = null;
        targetBot = null;
        if (agent is not null && agent.Enabled) agent.IsStopped = true;
        if (gun is not null) gun.Enabled = false;
        Enabled = false;
    }

    // ---- frame ---------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (health is { IsDead: true }) { Stop(); return; }
        if (piloted) return;
        var now = Time.Now;
        if (now >= nextLook)
        {
            nextLook = now + perceptionInterval;
            var lead = LivingCaptain;
            if (lead is not null && IsLivingFoe(lead.Target, lead.TargetBot) && lead.Target != target)
            {
                SetTarget(lead.Target);
                targetVisible = CanSee(EyePosition, target!, AimPointOf(target!, targetBot));
            }
            else Perceive();
        }
        else if (targetVisible && target.Alive()) lastSeen = AimPointOf(target!, targetBot);

        if (state != SquadState.TakeCover)
        {
            if (target is not null && targetVisible && IsLivingFoe(target, targetBot))
                state = Vector3.Distance(Transform.Position, target.Position) <= attackRange ? SquadState.Engage : SquadState.Chase;
            else if (state == SquadState.Engage) state = target is not null ? SquadState.Chase : Idle();
        }

        switch (state)
        {
            case SquadState.Roam: Roam(); break;
            case SquadState.Follow: Follow(); break;
            case SquadState.Chase: Chase(); break;
            case SquadState.Engage: Engage(now); break;
            case SquadState.TakeCover: InCover(now); break;
        }
    }

    private static int IndexOf(IReadOnlyList<CoverPoint> list, CoverPoint p)
    {
        for (var i = 0; i < list.Count; i++) if (list[i] == p) return i;
        return -1;
    }

    private SquadState Idle() => LivingCaptain is not null ? SquadState.Follow : SquadState.Roam;

    private void Roam()
    {
        if (LivingCaptain is not null) { state = SquadState.Follow; return; }
        if (roamPoint is null || !roamPoint.Alive() || Arrived(roamPoint.Position, 1.2f))
        {
            var points = CoverPoint.Live;
            if (points.Count == 0) { Halt(); return; }
            var pick = points[Rand.Range(0, points.Count)];
            if (pick == roamPoint && points.Count > 1) pick = points[(Rand.Range(1, points.Count) + IndexOf(points, pick)) % points.Count];
            roamPoint = pick;
        }
        MoveTo(roamPoint.Position, walkSpeed, faceMotion: true);
    }

    private void Follow()
    {
        var lead = LivingCaptain;
        if (lead is null) { state = SquadState.Roam; return; }
        var slot = lead.Transform.Position + lead.Transform.Right * formationOffset.X + lead.Transform.Forward * formationOffset.Z;
        var d = Vector3.Distance(Transform.Position, slot);
        if (d < 0.8f) { Halt(); TurnToward(Transform.Position + lead.Transform.Forward, turnSpeed * Time.Delta); return; }
        MoveTo(slot, d > 4f ? runSpeed : walkSpeed, faceMotion: true);
    }

    private void Chase()
    {
        MoveTo(lastSeen, runSpeed, faceMotion: true);
        if (Arrived(lastSeen, 1.5f) && !targetVisible)
        {
            SetTarget(null);
            state = Idle();
        }
    }

    private void Engage(double now)
    {
        // Strafe beside the target while shooting; the body keeps facing it.
        if (now >= nextStrafe)
        {
            nextStrafe = now + Rand.Range(strafeIntervalMin, strafeIntervalMax);
            strafeSide = Rand.Range(0, 2) == 0 ? -1f : 1f;
            var to = target!.Position - Transform.Position;
            to.Y = 0f;
            var side = Mathx.NormalizedOrZero(Vector3.Cross(Vector3.UnitY, to)) * strafeSide * strafeDistance;
            var goal = Transform.Position + side;
            if (Navigation.SamplePosition(goal, 1f, out var onGrid)) MoveTo(onGrid, walkSpeed, faceMotion: false);
            else Halt();
        }
        var left = TurnToward(target!.Position, turnSpeed * Time.Delta);
        if (gun is null || gun.lowered || now - firstSeen < reactionTime || left > 15f) return;
        gun.Trigger(lastSeen);
    }

    private void InCover(double now)
    {
        if (cover is null || !cover.Alive()) { ReleaseCover(); state = Idle(); return; }
        if (double.IsPositiveInfinity(coverUntil))
        {
            MoveTo(cover.Position, runSpeed, faceMotion: true);
            if (Arrived(cover.Position, 0.7f)) coverUntil = now + Rand.Range(coverTimeMin, coverTimeMax);
            return;
        }
        Halt();
        if (target is not null) TurnToward(target.Position, turnSpeed * Time.Delta);
        if (now < coverUntil) return;
        ReleaseCover();
        state = target is not null ? SquadState.Chase : Idle();
    }

    // ---- movement ------------------------------------------------------------------------------

    private void MoveTo(Vector3 point, float speed, bool faceMotion)
    {
        if (agent is null || !agent.Enabled) return;
        agent.Speed = speed;
        agent.UpdateRotation = faceMotion;
        agent.IsStopped = false;
        if (!agent.HasPath && !agent.PathPending || Vector3.DistanceSquared(agent.Destination, point) > 0.5f * 0.5f)
            agent.SetDestination(point);
    }

    private void Halt()
    {
        if (agent is not null && agent.Enabled) agent.IsStopped = true;
    }

    private bool Arrived(Vector3 point, float within) => Transform.IsNearOnGround(point, within);

    private float TurnToward(Vector3 point, float maxDegrees) => Transform.TurnTowardOnGround(point, maxDegrees);
}
