/*
 * Turns a ParticleSystem into one of a fixed set of effects by writing its public settings; the
 * particle system itself does the emitting and moving. Apply first resets the few settings that
 * only some presets use, then the chosen case writes the rest, with OneShot and FadeOut supplying
 * the shared pieces. It starts nothing: a configured system begins when it is activated with
 * PlayOnAwake set, or when Play is called. Spawn does the whole job for a throwaway effect: it
 * places an object, applies the preset, forces a single cycle and plays it.
 */
using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// A new member needs its own case in Apply: the switch has no default, so a value without one
/// would keep nearly all the settings the system already had. Spawn also uses the member's name as
/// the object's name.
/// </summary>
public enum ParticlePreset { MuzzleFlash, Impact, Blood, Smoke, Sparks, Fireworks, GroundDust, DriftingDust }

/// <summary>Ready-made settings for the game's effects.</summary>
public static class ParticlePresets
{
    /// <summary>Sets <paramref name="ps"/> up as <paramref name="preset"/>. One-shot presets do not loop and do not play on awake.</summary>
    public static ParticleSystem Apply(this ParticleSystem ps, ParticlePreset preset)
    {
        // These four are not set by every case, so they are reset here; otherwise a system that
        // changes preset would keep, say, the second colour of Blood. Any other setting a preset
        // relies on must be written in every case.
        ps.StartColorB = null;
        ps.ShapeRadius = 0f;
        ps.Drag = 0f;
        ps.MaxParticles = 300;
        switch (preset)
        {
            case ParticlePreset.MuzzleFlash:
                OneShot(ps, 0.1f, 14);
                ps.StartLifetime = new(0.05f, 0.09f);
                ps.StartSpeed = new(1.5f, 5f);
                ps.StartSize = new(0.12f, 0.28f);
                ps.StartColor = new Color(1f, 0.95f, 0.7f);
                // Multiplies the start colour, so halfway through its life a particle is (1, 0.95
                // × 0.6, 0.7 × 0.2) = (1, 0.57, 0.14), a deep orange.
                ps.ColorOverLife = new ColorGradient((0f, Color.White), (0.5f, new Color(1f, 0.6f, 0.2f)), (1f, new Color(1f, 0.3f, 0.05f, 0f)));
                ps.SizeOverLife = FloatCurve.Linear(1f, 0.3f);
                ps.ConeAngle = 18f;
                ps.GravityModifier = 0f;
                ps.Additive = true;
                break;
            case ParticlePreset.Impact:
                OneShot(ps, 0.3f, 12);
                ps.StartLifetime = new(0.35f, 0.7f);
                ps.StartSpeed = new(1f, 3.5f);
                ps.StartSize = new(0.06f, 0.16f);
                ps.StartColor = new Color(0.62f, 0.56f, 0.48f);
                ps.ColorOverLife = FadeOut();
                ps.SizeOverLife = FloatCurve.Linear(1f, 1.8f);
                ps.ConeAngle = 55f;
                ps.GravityModifier = 1f;
                ps.Drag = 1.5f;
                ps.Additive = false;
                break;
            case ParticlePreset.Blood:
                OneShot(ps, 0.3f, 18);
                ps.StartLifetime = new(0.3f, 0.6f);
                ps.StartSpeed = new(1f, 3f);
                ps.StartSize = new(0.05f, 0.13f);
                ps.StartColor = new Color(0.55f, 0.02f, 0.02f);
                ps.StartColorB = new Color(0.78f, 0.06f, 0.05f);
                ps.ColorOverLife = FadeOut();
                ps.SizeOverLife = FloatCurve.Linear(1f, 0.6f);
                ps.ConeAngle = 40f;
                ps.GravityModifier = 1.5f;
                ps.Additive = false;
                break;
            case ParticlePreset.Smoke:
                ps.Loop = true;
                ps.PlayOnAwake = true;
                ps.Duration = 2f;
                // Emptied because the steady rate does the emitting here; bursts left from an
                // earlier preset would fire again each cycle.
                ps.Bursts = [];
                ps.EmissionRate = 10f;
                ps.StartLifetime = new(2f, 3.2f);
                ps.StartSpeed = new(0.4f, 0.9f);
                ps.StartSize = new(0.5f, 0.9f);
                ps.StartColor = new Color(0.45f, 0.45f, 0.47f, 0.55f);
                ps.ColorOverLife = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.15f, Color.White), (1f, Color.White.WithAlpha(0f)));
                ps.SizeOverLife = FloatCurve.Linear(1f, 2.6f);
                ps.ConeAngle = 15f;
                ps.ShapeRadius = 0.2f;
                // Negative gravity lifts the smoke at about 0.03 × 9.81 = 0.29 m/s².
                ps.GravityModifier = -0.03f;
                ps.Additive = false;
                break;
            case ParticlePreset.Sparks:
                OneShot(ps, 0.2f, 24);
                ps.StartLifetime = new(0.25f, 0.6f);
                ps.StartSpeed = new(3f, 8f);
                ps.StartSize = new(0.03f, 0.07f);
                ps.StartColor = new Color(1f, 0.85f, 0.4f);
                ps.ColorOverLife = new ColorGradient((0f, Color.White), (1f, new Color(1f, 0.35f, 0.05f, 0f)));
                // Null keeps the start size for the whole life, and clears a curve left by an
                // earlier preset.
                ps.SizeOverLife = null;
                ps.ConeAngle = 60f;
                ps.GravityModifier = 1.2f;
                ps.Additive = true;
                break;
            case ParticlePreset.Fireworks:
                ps.Loop = true;
                ps.PlayOnAwake = true;
                ps.Duration = 1.6f;
                ps.EmissionRate = 0f;
                // Fires at the start of each 1.6 s cycle. Lives run to 1.8 s, so the last of one
                // burst can overlap the next: at most 180 particles, under the cap of 300.
                ps.Bursts = [new ParticleBurst(0f, 90)];
                ps.StartLifetime = new(1.1f, 1.8f);
                ps.StartSpeed = new(5f, 8f);
                ps.StartSize = new(0.12f, 0.22f);
                ps.StartColor = new Color(1f, 0.3f, 0.35f);
                ps.StartColorB = new Color(0.35f, 0.7f, 1f);
                ps.ColorOverLife = new ColorGradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
                ps.SizeOverLife = FloatCurve.Linear(1f, 0.4f);
                // Covers the full sphere, so the object's facing does not matter.
                ps.ConeAngle = 180f;
                ps.GravityModifier = 0.35f;
                ps.Drag = 0.8f;
                ps.Additive = true;
                break;
            case ParticlePreset.GroundDust:
                // A shot into the ground: a low cloud of sand thrown up that hangs a moment and settles.
                OneShot(ps, 0.3f, 14);
                ps.StartLifetime = new(0.7f, 1.4f);
                ps.StartSpeed = new(0.8f, 3f);
                ps.StartSize = new(0.14f, 0.3f);
                ps.StartColor = new Color(0.7f, 0.62f, 0.5f, 0.8f);
                ps.StartColorB = new Color(0.6f, 0.52f, 0.4f, 0.7f);
                ps.ColorOverLife = FadeOut();
                ps.SizeOverLife = FloatCurve.Linear(0.6f, 2.4f);
                ps.ConeAngle = 35f;
                ps.ShapeRadius = 0.05f;
                ps.GravityModifier = 0.35f;
                // Against this gravity the drag holds the fall to about 0.35 × 9.81 / 2.5 = 1.4
                // m/s, so the cloud hangs.
                ps.Drag = 2.5f;
                ps.Additive = false;
                break;
            case ParticlePreset.DriftingDust:
                // Faint motes of sand in the air near the ground, drifting with a light wind.
                ps.Loop = true;
                ps.PlayOnAwake = true;
                ps.Duration = 4f;
                ps.Bursts = [];
                ps.EmissionRate = 7f;
                // Leaves room for the steady state: 7 a second living at most 7 s is about 49.
                // Past the cap, new particles are dropped.
                ps.MaxParticles = 60;
                ps.StartLifetime = new(4f, 7f);
                ps.StartSpeed = new(0.15f, 0.5f);
                ps.StartSize = new(0.03f, 0.08f);
                ps.StartColor = new Color(0.85f, 0.78f, 0.64f, 0.45f);
                ps.ColorOverLife = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.25f, Color.White), (0.75f, Color.White), (1f, Color.White.WithAlpha(0f)));
                ps.SizeOverLife = null;
                ps.ConeAngle = 80f;
                ps.ShapeRadius = 7f;
                ps.GravityModifier = -0.004f;
                ps.Additive = false;
                break;
        }
        return ps;
    }

    /// <summary>
    /// Makes a one-shot effect at <paramref name="position"/> facing <paramref name="direction"/>, plays it, and
    /// destroys it when its particles are gone.
    /// </summary>
    public static ParticleSystem Spawn(ParticlePreset preset, Vector3 position, Vector3 direction)
    {
        var obj = new GameObject(preset.ToString());
        obj.Transform.Position = position;
        // A direction shorter than about 0.0001 gives no usable facing, so the object keeps its
        // initial rotation.
        if (direction.LengthSquared() > 1e-8f) obj.Transform.Rotation = Mathx.LookRotation(direction);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Apply(preset);
        // Overrides the looping presets, whose cycle would otherwise never end and so never let
        // DestroyOnFinish act.
        ps.Loop = false;
        ps.DestroyOnFinish = true;
        // Comes last because Play fires the bursts at time 0 at once, using the placement and
        // settings of that moment.
        ps.Play();
        return ps;
    }

    private static void OneShot(ParticleSystem ps, float duration, int burst)
    {
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.Duration = duration;
        ps.EmissionRate = 0f;
        // With no steady rate, this burst is the whole effect. Time 0 makes it fire inside Play,
        // and once only, since later steps leave out their start time.
        ps.Bursts = [new ParticleBurst(0f, burst)];
    }

    /// <summary>
    /// Holds full strength for the first 60% of the life, then fades only the alpha, so particles
    /// do not vanish abruptly.
    /// </summary>
    private static ColorGradient FadeOut() => new((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
}
