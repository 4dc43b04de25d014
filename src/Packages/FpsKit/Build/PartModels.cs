using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>Meshes and materials for the kit's models, built once per process from primitives.</summary>
public static class PartModels
{
    /// <summary>What a muzzle flash adds to the weapon's materials for the frame it lights them.</summary>
    public static readonly Color FlashLight = new(0.26f, 0.17f, 0.06f);

    private static readonly Dictionary<string, (Mesh mesh, Material[] materials)> models = new(StringComparer.Ordinal);
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material[], Material[]> flashLit = new();
    private static readonly object gate = new();

    /// <summary>The primitive and its scale for a part of full extents <paramref name="size"/>.</summary>
    public static (Mesh mesh, Vector3 scale) Primitive(PartShape shape, Vector3 size) => shape switch
    {
        PartShape.Cylinder => (Mesh.Cylinder, new Vector3(size.X, size.Y * 0.5f, size.Z)),
        PartShape.Capsule => (Mesh.Capsule, new Vector3(size.X, size.Y * 0.5f, size.Z)),
        PartShape.Sphere => (Mesh.Sphere, size),
        _ => (Mesh.Box, size),
    };

    /// <summary>The first-person model: one mesh, one slot per colour, with the materials for those slots.</summary>
    public static (Mesh mesh, Material[] materials) Weapon(WeaponData data) => Model(data.Id, data.Parts, held: false);

    /// <summary>The third-person model (figures, pickups), built and cached like <see cref="Weapon"/>.</summary>
    public static (Mesh mesh, Material[] materials) Held(WeaponData data) => Model(data.Id, data.HeldParts, held: true);

    private static (Mesh mesh, Material[] materials) Model(string id, IReadOnlyList<WeaponPart> model, bool held)
    {
        var key = held ? "held " + id : id;
        lock (gate)
        {
            if (models.TryGetValue(key, out var cached)) return cached;
            var colors = new List<Color>();
            var parts = new MeshPart[model.Count];
            for (var i = 0; i < model.Count; i++)
            {
                var p = model[i];
                var slot = colors.IndexOf(p.Color);
                if (slot < 0) { slot = colors.Count; colors.Add(p.Color); }
                var (mesh, scale) = Primitive(p.Shape, p.Size);
                parts[i] = MeshPart.At(mesh, p.Position, scale, p.Rotation, slot);
            }
            var combined = Mesh.Combine((held ? "held weapon " : "weapon ") + id, parts);
            var materials = colors.Select(c => new Material(c) { Name = $"{key} {c}", Specular = 0.35f }).ToArray();
            return models[key] = (combined, materials);
        }
    }

    /// <summary>
    /// <paramref name="materials"/> lit by a muzzle flash: the same colours and highlights with the flash's light
    /// added. Made once per set and kept while the set lives.
    /// </summary>
    public static Material[] FlashLit(Material[] materials)
    {
        lock (gate)
            return flashLit.GetValue(materials, set => set.Select(m =>
            {
                var lit = m.Clone();
                lit.Name = m.Name + " (flash)";
                lit.Emission = new Color(MathF.Min(1f, m.Emission.R + FlashLight.R), MathF.Min(1f, m.Emission.G + FlashLight.G), MathF.Min(1f, m.Emission.B + FlashLight.B));
                return lit;
            }).ToArray());
    }

    /// <summary>Adds a renderer of <paramref name="mesh"/> to <paramref name="obj"/>.</summary>
    public static MeshRenderer Draw(GameObject obj, Mesh mesh, params Material[] materials)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        return r;
    }

    public static Material Flat(Color c, string name) => new(c) { Name = name };

    public static Material Glow(Color c, string name) => new(c) { Name = name, Unlit = true, Emission = c };
}
