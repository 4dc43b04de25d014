/*
 * Moves a thrown charge one frame at a time, doing nothing until Launch arms it, and detonates and
 * destroys its object once the fuse has run down.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>A thrown charge: it flies under gravity, bounces off what it meets and bursts when its fuse runs out.</summary>
public sealed class Grenade : Behaviour
{
    public float fuse = 2.2f;
    public float damage = 160f;
    public float radius = 6f;
    public float bounce = 0.35f;
    public Transform? thrower;

    private Vector3 velocity;
    private float left;
    private bool live;

    public void Launch(Vector3 v)
    {
        velocity = v;
        left = fuse;
        live = true;
    }

    protected override void OnFrame()
    {
        if (!live) return;
        var dt = Time.Delta;
        left -= dt;
        if (left <= 0f)
        {
            live = false;
            Explosion.Detonate(Transform.Position, radius, damage, thrower, byPlayer: true, GameObject);
            Destroy(GameObject);
            return;
        }
        velocity += Physics.Gravity * dt;
        var step = velocity * dt;
        var len = step.Length();
        // The length test keeps the division from a near-zero step, and the extra 0.08 stops the
        // charge that far short of the surface.
        if (len > 1e-5f && Physics.Raycast(Transform.Position, step / len, out var hit, len + 0.08f, KitLayers.Mask(KitLayers.World) | KitLayers.Mask(KitLayers.Npc), TriggerQuery.Ignore))
        {
            Transform.Position = hit.Point + hit.Normal * 0.08f;
            // A bounce drops the rest of this frame's step. With the defaults, a floor hit keeps
            // 0.35 * 0.6 = 0.21 of the sideways speed.
            velocity = Vector3.Reflect(velocity, hit.Normal) * bounce;
            // The ground grips a rolling charge.
            if (hit.Normal.Y > 0.7f) velocity = new Vector3(velocity.X * 0.6f, velocity.Y, velocity.Z * 0.6f);
            return;
        }
        Transform.Position += step;
    }
}
