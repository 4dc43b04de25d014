using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The weapon effects every shooter in the scene uses (it lives on the player's weapon object): glowing
/// tracers, impact effects (dust off walls, sand thrown up from the ground, blood, and bullet marks that
/// stay a while on what they hit), muzzle flashes, the hit marker and the weapon sounds, and faint dust
/// drifting near the ground about the player. The effect objects are made once and reused, so a running
/// fight allocates nothing for them.
/// </summary>
public sealed class WeaponEffects : Behaviour
{
    /// <summary>Metres per second a tracer streak travels.</summary>
    public float tracerSpeed = 320f;
    /// <summary>Metres of one streak.</summary>
    public float tracerLength = 5f;
    public float flashTime = 0.05f;
    public Color playerTracerColor = new(1f, 0.88f, 0.5f);
    public Color npcTracerColor = new(1f, 0.6f, 0.32f);
    public int tracerPool = 32;
    public int impactPool = 24;
    public int groundDustPool = 12;
    /// <summary>Bullet marks kept at once; past it the oldest goes.</summary>
    public int markPool = 96;
    /// <summary>Metres across a bullet mark.</summary>
    public float markSize = 0.28f;
    /// <summary>The tracers' soft halo, as a multiple of their width.</summary>
    public float tracerGlow = 4f;

    private TracerStreak[] tracers = [];
    private ParticleSystem[] dust = [];
    private ParticleSystem[] blood = [];
    private ParticleSystem[] blasts = [];
    private ParticleSystem[] groundDust = [];
    private int nextTracer, nextDust, nextBlood, nextBlast, nextGroundDust;
    private GameObject? pool;
    private SurfaceMarks? marks;
    private ParticleSystem? airDust;
    private readonly List<(MeshRenderer flash, double until)> flashes = new(8);

    /// <summary>How many tracers and impacts were started (for tests and the frame log).</summary>
    public int TracersStarted { get; private set; }
    public int ImpactsStarted { get; private set; }
    public int HitMarkers { get; private set; }
    /// <summary>The bullet marks on walls and the ground.</summary>
    public SurfaceMarks Marks { get { EnsurePools(); return marks!; } }
    /// <summary>Whether the latest hit marker was for a head.</summary>
    public bool LastHitWasHead { get; private set; }

    /// <summary>Raised for each hit marker (the HUD flashes it).</summary>
    public event Action? HitMarkerShown;

    /// <summary>The sounds the player's weapons play.</summary>
    public IWeaponSounds? sounds;

    protected override void OnLoad() => EnsurePools();

    private void EnsurePools()
    {
        if (pool is not null) return;
        pool = new GameObject("Weapon Effects");
        tracers = new TracerStreak[tracerPool];
        for (var i = 0; i < tracers.Length; i++)
        {
            var t = new GameObject("Tracer", pool.Transform);
            var line = t.AddComponent<LineTracer>();
            line.FadeTime = 0f;
            line.StartWidth = 0.035f;
            line.EndWidth = 0.012f;
            line.Glow = tracerGlow;
            tracers[i] = t.AddComponent<TracerStreak>();
            tracers[i].line = line;
            tracers[i].Enabled = false;
        }
        dust = Systems("Dust", ParticlePreset.Impact, impactPool);
        blood = Systems("Blood", ParticlePreset.Blood, impactPool);
        blasts = Systems("Blast", ParticlePreset.Sparks, 4);
        groundDust = Systems("Ground Dust", ParticlePreset.GroundDust, groundDustPool);
        marks = pool.AddComponent<SurfaceMarks>();
        marks.Capacity = markPool;
        var air = new GameObject("Air Dust", pool.Transform);
        air.Transform.Rotation = Mathx.LookRotation(Vector3.UnitX);
        airDust = air.AddComponent<ParticleSystem>().Apply(ParticlePreset.DriftingDust);
    }

    private ParticleSystem[] Systems(string name, ParticlePreset preset, int n)
    {
        var list = new ParticleSystem[n];
        for (var i = 0; i < n; i++)
        {
            var o = new GameObject(name, pool!.Transform);
            var ps = o.AddComponent<ParticleSystem>().Apply(preset);
            ps.MaxParticles = preset == ParticlePreset.Sparks ? 120 : 32;
            if (preset == ParticlePreset.Sparks)
            {
                ps.Bursts = [new ParticleBurst(0f, 90)];
                ps.StartSpeed = new FloatRange(4f, 14f);
                ps.StartSize = new FloatRange(0.15f, 0.5f);
                ps.ConeAngle = 80f;
            }
            list[i] = ps;
        }
        return list;
    }

    /// <summary>A streak from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Tracer(Vector3 from, Vector3 to, bool byPlayer)
    {
        EnsurePools();
        var t = tracers[nextTracer];
        nextTracer = (nextTracer + 1) % tracers.Length;
        t.Begin(from, to, tracerSpeed, tracerLength, byPlayer ? playerTracerColor : npcTracerColor);
        TracersStarted++;
    }

    /// <summary>
    /// A streak along <paramref name="direction"/> from <paramref name="position"/>; its head starts
    /// <paramref name="tracerDistance"/> metres along the direction (negative: behind the muzzle, so the tail
    /// leaves the barrel) and it runs until it meets something or <paramref name="maxDistance"/>.
    /// </summary>
    public void BulletTracers(Vector3 direction, Vector3 position, float tracerDistance, float underwaterTracerDistance, bool byPlayer, float maxDistance = 120f)
    {
        var dir = Mathx.NormalizedOrZero(direction);
        if (dir == Vector3.Zero) return;
        var start = position + dir * MathF.Max(tracerDistance, 0f);
        var end = Physics.Raycast(position, dir, out var hit, maxDistance, KitLayers.NpcShotMask, TriggerQuery.Ignore) ? hit.Point : position + dir * maxDistance;
        Tracer(start, end, byPlayer);
    }

    /// <summary>
    /// The impact effects of a hit, leaving along the normal: blood on a character; else dust off a wall or
    /// sand thrown up from the ground, and (unless <paramref name="melee"/> or <paramref name="mark"/> is
    /// false) a bullet mark on a surface that stays where it is.
    /// </summary>
    public void Impact(Collider collider, Vector3 point, Vector3 normal, bool byNpc, bool melee, bool flesh = false, bool mark = true)
    {
        EnsurePools();
        var isFlesh = flesh || collider.GameObject.Layer == KitLayers.Npc;
        var ground = normal.Y > GroundNormalY;
        ParticleSystem ps;
        if (isFlesh) { ps = blood[nextBlood]; nextBlood = (nextBlood + 1) % blood.Length; }
        else if (ground) { ps = groundDust[nextGroundDust]; nextGroundDust = (nextGroundDust + 1) % groundDust.Length; }
        else { ps = dust[nextDust]; nextDust = (nextDust + 1) % dust.Length; }
        Place(ps.Transform, point, normal);
        ps.Play();
        ImpactsStarted++;
        if (!isFlesh && !melee && mark && Stays(collider))
        {
            // Size and turn vary by a golden-angle step, not the game's random numbers, so marks leave play as it was.
            var k = ImpactsStarted;
            marks!.Add(point, normal, markSize * (0.8f + 0.4f * (k * 0.618034f % 1f)), k * 137.50777f);
        }
    }

    /// <summary>A normal steeper than this (its Y) is ground, not wall.</summary>
    private const float GroundNormalY = 0.7f;

    /// <summary>A surface a mark can stay on: nothing moves it and a shot does not break it.</summary>
    private static bool Stays(Collider c)
    {
        var o = c.GameObject;
        return c.AttachedRigidbody is null && o.GetComponent<FallOnHit>() is null && o.GetComponent<BreakableObject>() is null
            && o.GetComponent<ExplosiveObject>() is null && o.GetComponent<Mine>() is null;
    }

    /// <summary>A flash of sparks and a dust ring for a grenade or an explosive.</summary>
    public void Explosion(Vector3 point)
    {
        EnsurePools();
        var ps = blasts[nextBlast];
        nextBlast = (nextBlast + 1) % blasts.Length;
        Place(ps.Transform, point + Vector3.UnitY * 0.2f, Vector3.UnitY);
        ps.Play();
        ImpactsStarted++;
        sounds?.Explosion(point);
    }

    private static void Place(Transform t, Vector3 point, Vector3 normal)
    {
        t.Position = point + normal * 0.03f;
        t.Rotation = Mathx.LookRotation(normal.LengthSquared() > 1e-6f ? normal : Vector3.UnitY);
    }

    /// <summary>Shows a muzzle flash for a moment, turned at random about the barrel.</summary>
    public void FlashMuzzle(MeshRenderer flash)
    {
        flash.Enabled = true;
        flash.Transform.LocalRotation = Mathx.Euler(0f, 0f, Rand.Range(0f, 360f));
        for (var i = 0; i < flashes.Count; i++)
            if (flashes[i].flash == flash) { flashes[i] = (flash, Time.Now + flashTime); return; }
        flashes.Add((flash, Time.Now + flashTime));
    }

    /// <summary>The player's shot landed on a character: the marker flashes and the hit (or head-shot) sound plays.</summary>
    public void HitMarker(bool head = false)
    {
        HitMarkers++;
        LastHitWasHead = head;
        HitMarkerShown?.Invoke();
        sounds?.Hit(head);
    }

    public void PlayShotSound(PlayerWeapon weapon) => sounds?.Shot(weapon);
    public void PlayReloadSound(PlayerWeapon weapon) => sounds?.Reload(weapon);

    protected override void OnLateFrame()
    {
        // The drifting dust keeps about the player, low over the ground.
        if (airDust.Alive()) airDust!.Transform.Position = Transform.Position - Vector3.UnitY * AirDustBelow;
        for (var i = flashes.Count - 1; i >= 0; i--)
        {
            var (f, until) = flashes[i];
            if (!f.Alive()) { flashes.RemoveAt(i); continue; }
            if (Time.Now >= until)
            {
                f.Enabled = false;
                flashes.RemoveAt(i);
            }
        }
    }

    /// <summary>Metres below the weapon (about eye height) the drifting dust is centred: near the ground.</summary>
    private const float AirDustBelow = 0.9f;

    protected override void OnDestroy()
    {
        if (pool.Alive()) Destroy(pool);
    }
}

/// <summary>The player weapons' sounds, played by the audio layer.</summary>
public interface IWeaponSounds
{
    void Shot(PlayerWeapon weapon);
    void Reload(PlayerWeapon weapon);
    void Explosion(Vector3 point);
    /// <summary>The player's shot landed on a character (<paramref name="head"/>: on its head).</summary>
    void Hit(bool head) { }
}

/// <summary>A reused tracer: a short streak that runs from its start to its end and then goes out.</summary>
public sealed class TracerStreak : Behaviour
{
    public LineTracer? line;
    public Vector3 From, To;
    private float speed, length, travelled, total;

    /// <summary>The streak's tail and head now.</summary>
    public Vector3 Tail { get; private set; }
    public Vector3 Head { get; private set; }

    public void Begin(Vector3 from, Vector3 to, float metresPerSecond, float streak, Color color)
    {
        From = from;
        To = to;
        speed = metresPerSecond;
        length = streak;
        travelled = 0f;
        total = Vector3.Distance(from, to);
        if (line is not null)
        {
            line.StartColor = color.WithAlpha(0.15f);
            line.EndColor = color;
        }
        Enabled = true;
        Place();
    }

    protected override void OnFrame()
    {
        travelled += speed * Time.Delta;
        if (travelled - length >= total)
        {
            line?.Clear();
            Enabled = false;
            return;
        }
        Place();
    }

    private void Place()
    {
        if (total <= 1e-4f) { Tail = Head = From; line?.Clear(); return; }
        var dir = (To - From) / total;
        Head = From + dir * MathF.Min(travelled + length * 0.5f, total);
        Tail = From + dir * MathF.Max(0f, MathF.Min(travelled - length * 0.5f, total));
        if (line is null) return;
        if (Vector3.DistanceSquared(Head, Tail) < 1e-6f) line.Clear();
        else line.Show(Tail, Head);
    }
}
