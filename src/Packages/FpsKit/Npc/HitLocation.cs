using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>Which part of a character a hit collider is.</summary>
public enum BodyPart
{
    Torso,
    Head,
    Arm,
    Leg,
}

/// <summary>
/// A hit collider of a character (a head, the torso, a limb): hits on it reach the character's body
/// multiplied by <see cref="damageMultiplier"/>. A head carries the tag "Head".
/// </summary>
public sealed class HitLocation : Behaviour
{
    public NpcBody? body;
    public BodyPart part = BodyPart.Torso;
    public float damageMultiplier = 1f;

    /// <summary>Default multipliers by part.</summary>
    public static float MultiplierOf(BodyPart part) => part switch
    {
        BodyPart.Head => 3f,
        BodyPart.Torso => 1f,
        _ => 0.65f,
    };

    public bool IsHead => GameObject.CompareTag(KitTags.Head);

    protected override void OnLoad() => body ??= GetComponentInParent<NpcBody>();

    public NpcBody? Body => body ??= GetComponentInParent<NpcBody>();

    public void ApplyDamage(float amount, Vector3 direction, Vector3 attackerPosition, Transform? attacker, bool byPlayer, bool explosion) =>
        Body?.ApplyDamage(amount * damageMultiplier, direction, attackerPosition, attacker, byPlayer, explosion, this);
}
