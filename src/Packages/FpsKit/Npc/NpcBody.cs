using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>One hit on a computer-controlled character.</summary>
public readonly record struct NpcHit(
    float Amount, Vector3 Direction, Vector3 AttackerPosition, Transform? Attacker, bool ByPlayer, bool Explosion, HitLocation? Part);

/// <summary>
/// The body of a computer-controlled character: hit points, death and removal. An enemy body counts
/// itself into the mission's kill target each time it is enabled, and counts one kill when its hit points
/// cross zero (<see cref="KitSeams.Counters"/>). A dead body falls, is tagged "DeadEnemy", stops blocking
/// shots and is removed <see cref="removeAfter"/> seconds later.
/// </summary>
public sealed class NpcBody : Behaviour
{
    public float hitPoints = 100f;
    /// <summary>Hit points at scene start; set from <see cref="hitPoints"/> when the body loads.</summary>
    public float maxHitPoints;
    /// <summary>An enemy of the player, counted by the mission; companions and prisoners are not.</summary>
    public bool countsAsEnemy = true;
    /// <summary>Seconds from death to removal; 0 or less keeps the body.</summary>
    public float removeAfter = 8f;

    private static List<NpcBody> live = new();

    private bool dead;
    private Transform? lastAttacker;

    /// <summary>The bodies enabled now, dead or alive.</summary>
    public static IReadOnlyList<NpcBody> Live => live;

    public bool IsDead => dead;
    public bool IsLiving => !dead && IsAlive;
    public Transform? LastAttacker => lastAttacker;

    /// <summary>Raised after each hit that took hit points (brains alert, rigs flinch).</summary>
    public event Action<NpcBody, NpcHit>? Damaged;

    /// <summary>Raised once, when the body dies.</summary>
    public event Action<NpcBody, NpcHit>? Died;

    private List<HitLocation>? locations;

    /// <summary>The hit locations of this body (its parts), gathered once.</summary>
    public IReadOnlyList<HitLocation> Locations => locations ??= GameObject.GetComponentsInChildren<HitLocation>(includeInactive: true);

    protected override void OnLoad()
    {
        if (maxHitPoints <= 0f) maxHitPoints = hitPoints;
    }

    protected override void OnEnable()
    {
        live.Add(this);
        if (countsAsEnemy && !dead) KitSeams.Counters?.EnemyEnabled(this);
    }

    protected override void OnDisable() => live.Remove(this);

    /// <summary>Takes damage; the kill is counted when the hit points fall from above 0 to 0 or below.</summary>
    public void ApplyDamage(float amount, Vector3 direction, Vector3 attackerPosition, Transform? attacker, bool byPlayer, bool explosion,
        HitLocation? part = null, float bodyForce = 0f)
    {
        if (dead || !(amount > 0f)) return;
        var before = hitPoints;
        hitPoints -= amount;
        if (attacker.Alive()) lastAttacker = attacker;
        var hit = new NpcHit(amount, direction, attackerPosition, attacker, byPlayer, explosion, part);
        Damaged?.Invoke(this, hit);
        if (before > 0f && hitPoints <= 0f) Die(hit);
    }

    private void Die(NpcHit hit)
    {
        dead = true;
        GameObject.Tag = KitTags.DeadEnemy;
        if (countsAsEnemy) KitSeams.Counters?.EnemyKilled(this);
        foreach (var c in GameObject.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        Died?.Invoke(this, hit);
        KitSeams.CombatLog?.NpcKilled(this, hit);
        if (removeAfter > 0f) Destroy(GameObject, removeAfter);
    }

    /// <summary>Hit points that would remain after <paramref name="damage"/> on <paramref name="part"/> (or on the body without a part).</summary>
    public float RemainingAfter(float damage, HitLocation? part) => hitPoints - (part?.damageMultiplier ?? 1f) * damage;
}
