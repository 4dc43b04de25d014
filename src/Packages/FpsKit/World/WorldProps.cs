using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>A world object that topples when shot: its rigid body is released and pushed.</summary>
public sealed class FallOnHit : Behaviour
{
    public float pushForce = 4f;
    public bool fallen;

    public void ApplyDamage(float amount, Vector3 direction, Vector3 point)
    {
        if (fallen) return;
        fallen = true;
        var rb = GetComponent<Rigidbody>();
        if (rb is null) return;
        rb.IsKinematic = false;
        rb.AddForceAtPosition(Mathx.NormalizedOrZero(direction) * pushForce, point, ForceMode.Impulse);
    }
}

/// <summary>A world object with hit points that breaks (is removed) when they run out.</summary>
public sealed class BreakableObject : Behaviour
{
    public float hitPoints = 40f;
    public bool broken;

    public void ApplyDamage(float amount)
    {
        if (broken) return;
        hitPoints -= amount;
        if (hitPoints > 0f) return;
        broken = true;
        FindOfType<WeaponEffects>()?.Impact(GetComponent<Collider>()!, Transform.Position, Vector3.UnitY, byNpc: false, melee: false, mark: false);
        Destroy(GameObject);
    }
}

/// <summary>A barrel or crate that explodes when its hit points run out.</summary>
public sealed class ExplosiveObject : Behaviour
{
    public float hitPoints = 30f;
    public float radius = 6f;
    public float damage = 150f;
    public bool exploded;

    public void ApplyDamage(float amount, Transform? attacker = null, bool byPlayer = false)
    {
        if (exploded) return;
        hitPoints -= amount;
        if (hitPoints <= 0f) Explode(attacker, byPlayer);
    }

    public void Explode(Transform? attacker, bool byPlayer)
    {
        if (exploded) return;
        exploded = true;
        Explosion.Detonate(Transform.Position, radius, damage, attacker, byPlayer, GameObject);
        Destroy(GameObject);
    }
}

/// <summary>A mine: shot or stepped on, it goes off.</summary>
public sealed class Mine : Behaviour
{
    public float radius = 5f;
    public float damage = 180f;
    public bool setOff;

    public void SetOff(Transform? attacker = null, bool byPlayer = false)
    {
        if (setOff) return;
        setOff = true;
        Explosion.Detonate(Transform.Position, radius, damage, attacker, byPlayer, GameObject);
        Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer is KitLayers.Player or KitLayers.Npc) SetOff();
    }
}

/// <summary>Damage to the world objects on a hit collider, as a shot delivers it.</summary>
public static class WorldDamage
{
    /// <summary>A fall-on-hit object takes the damage; then a breakable, or else an explosive, or else a mine is set off.</summary>
    public static void Apply(in RaycastHit hit, float amount, Vector3 direction, Vector3 attackerPosition, Transform? attacker = null, bool byPlayer = true)
    {
        var obj = hit.GameObject;
        obj.GetComponent<FallOnHit>()?.ApplyDamage(amount, direction, hit.Point);
        if (obj.GetComponent<BreakableObject>() is { } b) b.ApplyDamage(amount);
        else if (obj.GetComponent<ExplosiveObject>() is { } e) e.ApplyDamage(amount, attacker, byPlayer);
        else obj.GetComponent<Mine>()?.SetOff(attacker, byPlayer);
    }
}

/// <summary>A blast: damage falling off with distance to every body within its radius that it can see, and a push.</summary>
public static class Explosion
{
    private static readonly List<Collider> found = new(64);
    private static readonly HashSet<object> damaged = new(ReferenceEqualityComparer.Instance);

    public static void Detonate(Vector3 center, float radius, float damage, Transform? attacker, bool byPlayer, GameObject? source = null)
    {
        found.Clear();
        damaged.Clear();
        foreach (var c in Physics.OverlapSphere(center, radius, KitLayers.NpcShotMask, TriggerQuery.Ignore)) found.Add(c);
        foreach (var c in found)
        {
            if (!c.Alive() || c.GameObject == source) continue;
            var point = c.Transform.Position;
            var dist = Vector3.Distance(center, point);
            var amount = damage * Mathx.Clamp01(1f - dist / radius);
            if (amount <= 0f) continue;
            var dir = Mathx.NormalizedOrZero(point - center);
            if (c.GetComponent<HitLocation>() is { } loc && loc.Body is { IsLiving: true } body)
            {
                if (!damaged.Add(body)) continue;
                body.ApplyDamage(amount, dir, center, attacker, byPlayer, explosion: true, loc, amount * 0.1f);
            }
            else if (c.GetComponentInParent<PlayerBody>() is { } player)
            {
                if (!damaged.Add(player)) continue;
                player.ApplyDamage(amount * 0.5f, attacker);
            }
            else if (c.GetComponent<ExplosiveObject>() is { exploded: false } other) other.Explode(attacker, byPlayer);
            else if (c.AttachedRigidbody is { IsKinematic: false } rb && damaged.Add(rb))
                rb.AddForceAtPosition(dir * amount * 0.05f, point, ForceMode.Impulse);
        }
        Objects.FindOfType<WeaponEffects>()?.Explosion(center);
    }
}
