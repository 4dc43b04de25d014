using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>Meshes and materials for the kit's models, built once per process from primitives.</summary>
public static class PartModels
{
    private static readonly Dictionary<string, Mesh> weaponMeshes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material[]> weaponMaterials = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>The primitive and its scale for a part of full extents <paramref name="size"/>.</summary>
    public static (Mesh mesh, Vector3 scale) Primitive(PartShape shape, Vector3 size) => shape switch
    {
        PartShape.Cylinder => (Mesh.Cylinder, new Vector3(size.X, size.Y * 0.5f, size.Z)),
        PartShape.Capsule => (Mesh.Capsule, new Vector3(size.X, size.Y * 0.5f, size.Z)),
        PartShape.Sphere => (Mesh.Sphere, size),
        _ => (Mesh.Box, size),
    };

    /// <summary>One mesh for a weapon's model, one slot per colour, with the materials for those slots.</summary>
    public static (Mesh mesh, Material[] materials) Weapon(WeaponData data)
    {
        lock (gate)
        {
            if (weaponMeshes.TryGetValue(data.Id, out var cached)) return (cached, weaponMaterials[data.Id]);
            var colors = new List<Color>();
            var parts = new MeshPart[data.Parts.Count];
            for (var i = 0; i < data.Parts.Count; i++)
            {
                var p = data.Parts[i];
                var slot = colors.IndexOf(p.Color);
                if (slot < 0) { slot = colors.Count; colors.Add(p.Color); }
                var (mesh, scale) = Primitive(p.Shape, p.Size);
                parts[i] = MeshPart.At(mesh, p.Position, scale, p.Rotation, slot);
            }
            var combined = Mesh.Combine("weapon " + data.Id, parts);
            var materials = colors.Select(c => new Material(c) { Name = $"{data.Id} {c}", Specular = 0.35f }).ToArray();
            weaponMeshes[data.Id] = combined;
            weaponMaterials[data.Id] = materials;
            return (combined, materials);
        }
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
