using System.Numerics;

namespace Dustline.Engine;

/// <summary>A number of particles emitted at once, <paramref name="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Size now: start size × size over life.</summary>
    public float Size;
    /// <summary>Colour now: start colour × colour over life.</summary>
    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Camera-facing particles emitted from the object along its forward, in a cone: a steady rate and
/// bursts over a cycle of <see cref="Duration"/>, each particle with its own life, speed and size, pulled
/// by gravity, slowed by drag, sized and coloured over its life. Simulated on game time, so it stands
/// still at time scale 0 and runs the same with or without a window.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float GravityAcceleration = 9.81f;

    private Particle[] particles = new Particle[16];
    private int count;
    private bool playing;
    private float playhead;
    private float emitDebt;
    private uint rng;
    private RenderScene? scene;
    internal bool registered;

    public bool Enabled = true;
    public bool PlayOnAwake = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;
    /// <summary>Starts the cycle again when it ends; otherwise emission stops and the particles live out.</summary>
    public bool Loop = true;
    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate = 10f;
    public ParticleBurst[] Bursts = [];
    public int MaxParticles = 500;

    public FloatRange StartLifetime = new(1f);
    public FloatRange StartSpeed = new(2f);
    public FloatRange StartSize = new(0.25f);
    public Color StartColor = Color.White;
    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorB;

    /// <summary>Half-angle of the emission cone about the object's forward, in degrees (180: every way).</summary>
    public float ConeAngle = 25f;
    /// <summary>Particles start anywhere within this distance of the object.</summary>
    public float ShapeRadius;
    /// <summary>Multiplies 9.81 m/s² downward (negative floats up).</summary>
    public float GravityModifier;
    /// <summary>Share of its speed a particle loses each second.</summary>
    public float Drag;

    /// <summary>Multiplies the start colour over a particle's life (0 at birth, 1 at death).</summary>
    public ColorGradient? ColorOverLife;
    /// <summary>Multiplies the start size over a particle's life.</summary>
    public FloatCurve? SizeOverLife;

    /// <summary>Adds light (flashes, sparks, fireworks) instead of covering (smoke, blood, dust).</summary>
    public bool Additive;
    /// <summary>Destroys the object once a cycle without loop has ended and its last particle died.</summary>
    public bool DestroyOnFinish;

    /// <summary>Whether it is emitting.</summary>
    public bool IsPlaying => playing;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsRunning => playing || count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => playhead;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting from the beginning of the cycle.</summary>
    public void Play()
    {
        playing = true;
        playhead = 0f;
        emitDebt = 0f;
        FireBursts(0f, 0f, inclusiveStart: true);
    }

    /// <summary>Stops emitting; the particles live out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        for (var i = 0; i < n; i++) Spawn();
    }

    /// <summary>
    /// Advances the effect by <paramref name="seconds"/> at once, without restarting it, and with
    /// <paramref name="withChildren"/> the effects of the objects below it too.
    /// </summary>
    public void Simulate(float seconds, bool withChildren)
    {
        if (!withChildren)
        {
            Simulate(seconds);
            return;
        }
        foreach (var ps in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.Simulate(seconds);
    }

    /// <summary>Advances by <paramref name="dt"/> game seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!playing) return;

        var duration = MathF.Max(Duration, 1e-3f);
        var remaining = dt;
        while (remaining > 0f && playing)
        {
            var step = MathF.Min(remaining, duration - playhead);
            var from = playhead;
            playhead += step;
            remaining -= step;
            FireBursts(from, playhead, inclusiveStart: false);
            emitDebt += EmissionRate * step;
            var whole = (int)emitDebt;
            emitDebt -= whole;
            for (var i = 0; i < whole; i++) Spawn();
            if (playhead >= duration - 1e-6f)
            {
                if (Loop)
                {
                    playhead = 0f;
                    FireBursts(0f, 0f, inclusiveStart: true);
                }
                else playing = false;
            }
        }
    }

    private void FireBursts(float from, float to, bool inclusiveStart)
    {
        // Bursts in (from, to], or in [from, to] at the start of a cycle.
        foreach (var b in Bursts)
            if ((inclusiveStart ? b.Time >= from : b.Time > from) && b.Time <= to) Emit(b.Count);
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -GravityAcceleration * GravityModifier * dt, 0f);
        var damp = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * damp;
            p.Position += p.Velocity * dt;
            Shade(ref p);
            i++;
        }
    }

    private void Shade(ref Particle p)
    {
        var t = p.NormalizedAge;
        p.Size = p.StartSize * (SizeOverLife?.Evaluate(t) ?? 1f);
        var c = ColorOverLife?.Evaluate(t) ?? Color.White;
        p.Color = new Color(p.StartColor.R * c.R, p.StartColor.G * c.G, p.StartColor.B * c.B, p.StartColor.A * c.A);
    }

    private void Spawn()
    {
        if (count >= MaxParticles || owner is null) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        var t = Transform;
        var forward = t.Forward;
        var dir = ConeDirection(forward, MathF.Min(ConeAngle, 180f) * Mathx.Deg2Rad);
        var pos = t.Position;
        if (ShapeRadius > 0f) pos += RandomInSphere() * ShapeRadius;
        var p = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed.Lerp(Next()),
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Lerp(Next())),
            StartSize = StartSize.Lerp(Next()),
            StartColor = StartColorB is { } b ? Color.Lerp(StartColor, b, Next()) : StartColor,
        };
        Shade(ref p);
        particles[count++] = p;
    }

    private Vector3 ConeDirection(Vector3 axis, float halfAngle)
    {
        var cosMax = MathF.Cos(halfAngle);
        var cos = 1f - Next() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = Next() * MathF.Tau;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var p = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>The next number in [0, 1) of the system's own repeatable sequence (the game's is untouched).</summary>
    private float Next()
    {
        var x = rng == 0 ? 0x9E3779B9u : rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) / 16777216f;
    }

    internal override void EngineActivated()
    {
        scene = RenderScene.Of(GameObject.world.Runtime);
        if (rng == 0) rng = scene.NextParticleSeed();
        scene.Add(this);
        if (PlayOnAwake && !playing) Play();
    }

    internal override void EngineDeactivated()
    {
        scene?.Remove(this);
        playing = false;
        count = 0;
    }

    internal override void ResetCopiedState()
    {
        particles = new Particle[16];
        count = 0;
        playing = false;
        playhead = 0f;
        emitDebt = 0f;
        rng = 0;
        scene = null;
        registered = false;
    }
}
