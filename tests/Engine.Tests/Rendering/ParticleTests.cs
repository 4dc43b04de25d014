/*
 * Checks the life of particles and line tracers against simulated time: emission, ageing, curves,
 * gravity, looping, seeding and removal. Most tests configure a system while the scene boots,
 * often through the Burst helper, then step the runtime by frames or seconds and read the live
 * particles. Expected counts come from rates, lifetimes and elapsed time. Time.Scale is static
 * state, so the test that stops time sets it back to 1 before its last steps.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Builds a system whose particle count is exact: one burst at time 0, no steady emission, no
    /// looping and no speed. The setup callback runs last, so it can override any of these values.
    /// </summary>
    private static ParticleSystem Burst(int count, float life, Action<ParticleSystem>? setup = null)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 5f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.StartLifetime = life;
        ps.StartSpeed = 0f;
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void Particles_live_their_lifetime_then_die()
    {
        ParticleSystem ps = null!;
        // The duration is cut to 0.3 so that emission has ended well before the particles die, and
        // the system can be expected to have stopped at 0.55 s.
        using var rt = TestScene.Boot(() => ps = Burst(20, 0.5f, p => p.Duration = 0.3f));
        // The burst at time 0 has already fired when boot returns, so no frame is needed first.
        Assert.Equal(20, ps.ParticleCount);
        rt.Seconds(0.45f);
        Assert.Equal(20, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Age, 0.4f, 0.5f));
        rt.Seconds(0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning);
    }

    /// <summary>
    /// Halfway from opaque red to transparent blue is (0.5, 0, 0.5, 0.5). The size curve multiplies
    /// the start size: 2 × 1 at birth and 2 × 0.5 = 1 at half life. A white start colour leaves the
    /// gradient's colours as they are.
    /// </summary>
    [Fact]
    public void Colour_and_size_follow_their_curves_over_life()
    {
        ParticleSystem ps = null!;
        using var rt = TestScene.Boot(() => ps = Burst(5, 1f, p =>
        {
            p.StartColor = new Color(1f, 1f, 1f, 1f);
            p.ColorOverLife = new ColorGradient((0f, Color.Red), (1f, Color.Blue.WithAlpha(0f)));
            p.StartSize = 2f;
            p.SizeOverLife = FloatCurve.Linear(1f, 0f);
        }));
        var born = ps.Particles[0];
        Assert.Equal(Color.Red, born.Color);
        Assert.Equal(2f, born.Size, 3);

        rt.Frames(30); // half a second of 1 s lives
        var mid = ps.Particles[0];
        Assert.Equal(0.5f, mid.NormalizedAge, 2);
        Assert.Equal(0.5f, mid.Color.R, 2);
        Assert.Equal(0.5f, mid.Color.B, 2);
        Assert.Equal(0.5f, mid.Color.A, 2);
        Assert.Equal(1f, mid.Size, 2);
    }

    [Fact]
    public void Particles_stand_still_at_time_scale_zero()
    {
        ParticleSystem ps = null!;
        using var rt = TestScene.Boot(() =>
        {
            ps = Burst(10, 2f, p =>
            {
                p.StartSpeed = 3f;
                p.GravityModifier = 1f;
            });
            // Looping and a steady rate keep the system emitting, so a frozen count shows that
            // emission stops along with movement.
            ps.Loop = true;
            ps.EmissionRate = 30f;
        });
        rt.Frames(10);
        // The array is a snapshot to compare with later. After 60 frames without time the
        // particles must equal it as whole values, not just in position.
        var before = ps.Particles.ToArray();
        Time.Scale = 0f;
        rt.Frames(60);
        Assert.Equal(before, ps.Particles.ToArray());
        Assert.Equal(before.Length, ps.ParticleCount);
        Time.Scale = 1f;
        rt.Frames(5);
        Assert.NotEqual(before[0].Position, ps.Particles[0].Position);
    }

    [Fact]
    public void Emission_rate_gravity_and_the_cone_shape_the_flow()
    {
        ParticleSystem ps = null!;
        using var rt = TestScene.Boot(() =>
        {
            ps = new GameObject("fountain").AddComponent<ParticleSystem>();
            // Particles leave along the object's forward axis; turning that axis to +Y makes the
            // fountain rise.
            ps.Transform.Rotation = Mathx.LookRotation(Vector3.UnitY);
            ps.EmissionRate = 40f;
            ps.StartLifetime = 10f;
            ps.StartSpeed = 5f;
            ps.ConeAngle = 10f;
            ps.GravityModifier = 1f;
        });
        rt.Seconds(1f);
        // 40 per second for one second, with lives of 10 s so that none has died yet. The range
        // leaves room for rounding at the frame steps.
        Assert.InRange(ps.ParticleCount, 38, 41);
        foreach (var p in ps.Particles)
        {
            // Each left upward within the cone and gravity has been pulling it down since.
            var launch = p.Velocity + new Vector3(0, 9.81f * p.Age, 0);
            // Adding back gravity × age recovers the launch velocity from the current one. Its
            // angle may exceed the 10° cone by half a degree, for the error of stepping in frames.
            Assert.True(Mathx.Angle(launch, Vector3.UnitY) <= 10.5f, $"launched {Mathx.Angle(launch, Vector3.UnitY)}° off the axis");
        }
        var oldest = ps.Particles.ToArray().MaxBy(p => p.Age);
        // The bound is 4.95 − 7.85 ≈ −2.9, so the oldest particle, close to 1 s old, must already
        // be falling.
        Assert.True(oldest.Velocity.Y < 5f * 0.99f - 9.81f * 0.8f, "gravity slows the oldest particles");
    }

    [Fact]
    public void A_looping_burst_fires_again_each_cycle_and_a_one_shot_effect_removes_itself()
    {
        ParticleSystem loop = null!, oneShot = null!;
        using var rt = TestScene.Boot(() =>
        {
            loop = Burst(3, 10f);
            loop.Loop = true;
            loop.Duration = 0.5f;
        });
        oneShot = ParticlePresets.Spawn(ParticlePreset.Sparks, Vector3.Zero, Vector3.UnitY);
        Assert.True(oneShot.ParticleCount > 0);
        // Just past 1 s the 0.5 s loop has fired at 0, 0.5 and 1.0: 3 × 3 = 9 particles, none dead
        // since they live for 10 s.
        rt.Seconds(1.01f);
        Assert.Equal(9, loop.ParticleCount);
        rt.Seconds(1f);
        // The one-shot effect must be gone in both places: its object is no longer alive and the
        // render scene has let go of the system.
        Assert.False(oneShot.GameObject.IsAlive);
        Assert.DoesNotContain(oneShot, RenderScene.Of(rt).ParticleSystems);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each call boots its own runtime, so equal results can't come from shared state. Speed
        // and direction are random within ranges, and ten frames let them show up in the
        // positions, which are copied out before the runtime is disposed.
        Vector3[] Run(int seed)
        {
            ParticleSystem ps = null!;
            using var rt = TestScene.Boot(() => ps = Burst(8, 5f, p => { p.StartSpeed = new FloatRange(1f, 4f); p.ConeAngle = 60f; }), seed);
            rt.Frames(10);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Theory]
    [InlineData(ParticlePreset.MuzzleFlash)]
    [InlineData(ParticlePreset.Impact)]
    [InlineData(ParticlePreset.Blood)]
    [InlineData(ParticlePreset.Smoke)]
    [InlineData(ParticlePreset.Sparks)]
    [InlineData(ParticlePreset.Fireworks)]
    [InlineData(ParticlePreset.GroundDust)]
    [InlineData(ParticlePreset.DriftingDust)]
    public void Every_preset_makes_particles_that_fade_out(ParticlePreset preset)
    {
        using var rt = TestScene.Boot(() => { });
        var ps = ParticlePresets.Spawn(preset, Vector3.Zero, Vector3.UnitY);
        // Keeps the peak count over half a second, so a preset passes whether its particles come
        // at once and die early or build up slowly. The count is read before each frame so that a
        // burst at spawn is seen.
        var most = 0;
        for (var i = 0; i < 30; i++)
        {
            most = Math.Max(most, ps.ParticleCount);
            Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Lifetime > 0f && p.Size > 0f));
            rt.Frame(1f / 60f);
        }
        Assert.True(most > 0, $"{preset} emitted nothing");
        Assert.NotNull(ps.ColorOverLife);
        // An alpha below 0.05 at the end of life keeps particles from popping out of view when
        // they are removed.
        Assert.True(ps.ColorOverLife!.Evaluate(1f).A < 0.05f, $"{preset} particles are still visible when they die");
    }

    [Fact]
    public void A_line_tracer_fades_over_its_time_and_a_trail_drops_old_points()
    {
        LineTracer tracer = null!, trail = null!;
        using var rt = TestScene.Boot(() =>
        {
            tracer = new GameObject("tracer").AddComponent<LineTracer>();
            tracer.FadeTime = 0.2f;
            trail = new GameObject("trail").AddComponent<LineTracer>();
            trail.Trail = true;
            trail.TrailTime = 0.25f;
        });
        tracer.Show(Vector3.Zero, new Vector3(0, 0, -30));
        Assert.Equal(1f, tracer.Alpha);
        Assert.True(tracer.IsVisible);
        // Six frames are 0.1 s, half the fade time, so alpha is about 0.5. Seven more make 0.217
        // s, past the 0.2 s fade.
        rt.Frames(6);
        Assert.Equal(0.5f, tracer.Alpha, 1);
        rt.Frames(7);
        Assert.False(tracer.IsVisible);

        for (var i = 0; i < 60; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            rt.Frame(1f / 60f);
        }
        // The newest point is at index 0. The last position is 59 × 0.5 = 29.5, and 0.25 s holds
        // about 15 frames of points; with 17 of them the oldest would be at 29.5 − 16 × 0.5 =
        // 21.5, inside the limit below.
        Assert.Equal(new Vector3(29.5f, 0, 0), trail.Points[0]);
        Assert.InRange(trail.Points.Count, 14, 17);
        Assert.True(trail.Points[^1].X >= 21f, "points older than the trail time are gone");
    }
}
