using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.SquadAi;

/// <summary>
/// A hit collider of a bot (head, torso, limb): damage through it reaches the bot's health multiplied by
/// <see cref="damageMultiplier"/>, with the attacker. A box whose multiplier is above <see cref="HeadAbove"/> is a head.
/// </summary>
public sealed class HitBox : Behaviour
{
    public const float HeadAbove = 15f;

    public BotHealth? health;
    public BodyPart part = BodyPart.Torso;
    public float damageMultiplier = 10f;

    public bool IsHead => damageMultiplier > HeadAbove;

    public BotHealth? Health => health ??= GetComponentInParent<BotHealth>();

    /// <summary>Default multipliers by part: only the head is above 15.</summary>
    public static float MultiplierOf(BodyPart part) => part switch
    {
        BodyPart.Head => 20f,
        BodyPart.Torso => 10f,
        BodyPart.Arm => 6f,
        _ => 7f,
    };

    /// <summary>The hit box of a collider (on its object or a parent part), if any.</summary>
    public static HitBox? Of(Collider c) => c.GetComponent<HitBox>() ?? c.GetComponentInParent<HitBox>();

    public void ApplyDamage(float amount, in BotAttacker attacker) => Health?.ApplyDamage(amount * damageMultiplier, this, attacker);
}
