using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// Renderers that have stood still for a while (the level, props, bodies at rest), baked into one mesh per
/// cell of the ground and material, so that they cost one draw each and no work per renderer. A renderer
/// settles after <see cref="SettleFrames"/> frames shown with the same world matrix, and leaves its groups the
/// first frame its matrix, mesh or materials differ, or when it is hidden or disabled; each time it leaves,
/// the wait before it settles again doubles (up to <see cref="MaxSettleFrames"/>). A group whose members
/// changed is baked again within a budget of triangles a frame; until then its members draw one by one.
/// </summary>
internal sealed class SettledGeometry
{
    public const int SettleFrames = 60;
    public const int MaxSettleFrames = 960;
    public const float CellSize = 64f;
    /// <summary>Triangles baked a frame at most (a group is never split, so one large group may go over).</summary>
    public const int BakeBudget = 40_000;

    private readonly Dictionary<(int x, int z, Material material), SettledGroup> groups = new();
    private readonly List<SettledGroup> all = new();
    private readonly List<SettledGroup> dirty = new();

    public IReadOnlyList<SettledGroup> Groups => all;

    /// <summary>Baked meshes replaced since the renderer last emptied this list: drawn no more.</summary>
    public List<Mesh> Retired { get; } = new();
    public int DirtyCount => dirty.Count;

    /// <summary>Joins <paramref name="r"/>, placed by <paramref name="world"/>, to the groups of its cell, one per slot.</summary>
    public void Settle(MeshRenderer r, in Matrix4x4 world, in Aabb box)
    {
        // Cells centred on the origin, where scenes are built round.
        var cx = (int)MathF.Floor(box.Center.X / CellSize + 0.5f);
        var cz = (int)MathF.Floor(box.Center.Z / CellSize + 0.5f);
        var slots = r.Mesh.SubMeshes.Count;
        if (r.settledIn.Length != slots) r.settledIn = new SettledGroup[slots];
        for (var s = 0; s < slots; s++)
        {
            var material = r.MaterialFor(s);
            var key = (cx, cz, material);
            if (!groups.TryGetValue(key, out var g))
            {
                g = new SettledGroup(key, material);
                groups.Add(key, g);
                all.Add(g);
            }
            g.Members.Add(new SettledPart(r, s, world));
            MarkDirty(g);
            r.settledIn[s] = g;
        }
        r.settledMesh = r.Mesh;
        r.settledWorld = world;
        r.settled = true;
    }

    /// <summary>Takes <paramref name="r"/> out of its groups; it draws on its own again.</summary>
    public void Unsettle(MeshRenderer r)
    {
        if (!r.settled) return;
        r.settled = false;
        r.stillFrames = 0;
        // What moves now and then waits longer each time before it settles again, so it does not keep its cell baking.
        r.settleAfter = Math.Min(r.settleAfter * 2, MaxSettleFrames);
        foreach (var g in r.settledIn)
        {
            var members = g.Members;
            for (var i = members.Count - 1; i >= 0; i--)
                if (members[i].Renderer == r)
                {
                    members[i] = members[^1];
                    members.RemoveAt(members.Count - 1);
                }
            MarkDirty(g);
        }
        Array.Clear(r.settledIn);
    }

    /// <summary>Whether <paramref name="r"/> still matches what its groups hold: same place, mesh and materials, shown.</summary>
    public static bool Holds(MeshRenderer r, in Matrix4x4 world)
    {
        if (!r.Enabled || r.Mesh != r.settledMesh || world != r.settledWorld) return false;
        for (var s = 0; s < r.settledIn.Length; s++)
            if (r.MaterialFor(s) != r.settledIn[s].Material) return false;
        return true;
    }

    /// <summary>Bakes changed groups, oldest change first, until the frame's budget is spent.</summary>
    public void Bake()
    {
        var spent = 0;
        var done = 0;
        for (; done < dirty.Count && spent < BakeBudget; done++)
        {
            var g = dirty[done];
            g.Bake(Retired);
            g.queued = false;
            spent += g.Triangles;
            if (g.Members.Count == 0)
            {
                // An empty group goes, so that the materials of scenes gone are not kept.
                groups.Remove(g.Key);
                all.Remove(g);
            }
        }
        dirty.RemoveRange(0, done);
    }

    private void MarkDirty(SettledGroup g)
    {
        g.Ready = false;
        if (g.queued) return;
        g.queued = true;
        dirty.Add(g);
    }
}

/// <summary>One slot of a settled renderer, with the world matrix it was baked at.</summary>
internal readonly record struct SettledPart(MeshRenderer Renderer, int SubMesh, Matrix4x4 World);

/// <summary>The settled parts of one cell in one material, and the mesh they were last baked into.</summary>
internal sealed class SettledGroup((int x, int z, Material material) key, Material material)
{
    internal bool queued;

    public (int x, int z, Material material) Key { get; } = key;
    public Material Material { get; } = material;
    public List<SettledPart> Members { get; } = new();
    /// <summary>Baked from the members as they are now; while false the members draw one by one.</summary>
    public bool Ready { get; set; }
    public Mesh? Baked { get; private set; }
    public Aabb Bounds { get; private set; }
    public int Triangles { get; private set; }

    /// <param name="retired">Where the mesh it replaces goes, so the renderer can free it at once.</param>
    public void Bake(List<Mesh> retired)
    {
        Ready = true;
        if (Members.Count == 0)
        {
            if (Baked is not null) retired.Add(Baked);
            Baked = null;
            Triangles = 0;
            return;
        }
        if (Baked is not null) retired.Add(Baked);
        Baked = Mesh.Bake($"Settled {Material.Name}", Members);
        Bounds = Baked.Bounds;
        Triangles = Baked.SubMeshes[0].TriangleCount;
    }
}
