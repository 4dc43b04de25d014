using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The player's second collider (layer 20, the head): hits on it jolt the view. The hit points are taken
/// by the body's own damage operation; this only keeps the tally and the jolt.
/// </summary>
public sealed class LeanCollider : Behaviour
{
    public MouseLook? look;
    public float joltDegrees = 2.5f;

    /// <summary>Damage taken on this collider since start.</summary>
    public float damageTaken;

    protected override void OnLoad() => look ??= GetComponentInParent<MouseLook>();

    public void ApplyDamage(float amount)
    {
        damageTaken += amount;
        look?.AddRecoil(joltDegrees, Rand.Range(-joltDegrees, joltDegrees) * 0.5f);
    }
}
