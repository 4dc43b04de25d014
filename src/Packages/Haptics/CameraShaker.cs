using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.Haptics;

/// <summary>
/// Shakes its object (a holder between the camera's pivot and the camera) for a short while: a decaying
/// offset and roll written after every frame's updates, from the run's seeded randomness.
/// </summary>
public sealed class CameraShaker : Behaviour
{
    private static List<CameraShaker> live = new();

    private float amplitude;
    private float duration;
    private float left;
    private float phase;

    /// <summary>The shakers that can shake now.</summary>
    public static IReadOnlyList<CameraShaker> Live => live;

    public bool IsShaking => left > 0f;

    /// <summary>Shakes with <paramref name="amplitude"/> metres for <paramref name="seconds"/> of real time.</summary>
    public void Shake(float amplitude, float seconds)
    {
        if (!(seconds > 0f)) return;
        this.amplitude = MathF.Max(this.amplitude * (left / MathF.Max(duration, 1e-3f)), amplitude);
        duration = left = seconds;
    }

    protected override void OnEnable() => live.Add(this);

    protected override void OnDisable()
    {
        live.Remove(this);
        left = 0f;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void OnLateFrame()
    {
        if (left <= 0f) return;
        left -= Time.RealDelta;
        if (left <= 0f)
        {
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        var k = amplitude * (left / duration);
        phase += Time.RealDelta * 55f;
        var x = MathF.Sin(phase * 1.3f) * k;
        var y = MathF.Sin(phase * 1.7f + 1.1f) * k;
        Transform.LocalPosition = new Vector3(x, y, 0f);
        Transform.LocalRotation = Mathx.Euler(0f, 0f, MathF.Sin(phase) * k * 40f);
    }
}
