using System.Numerics;

namespace Dustline.Engine;

/// <summary>Shortcuts for scene builders: an object that draws a shape (colliders are added separately).</summary>
public static class Primitives
{
    public static MeshRenderer Create(PrimitiveType type, Material material, Vector3 position, Vector3 scale, Transform? parent = null, string? name = null) =>
        Create(Mesh.Primitive(type), material, position, scale, parent, name ?? type.ToString());

    public static MeshRenderer Create(Mesh mesh, Material material, Vector3 position, Vector3 scale, Transform? parent = null, string? name = null)
    {
        var obj = new GameObject(name ?? mesh.Name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = [material];
        return r;
    }

    /// <summary>Adds a renderer of <paramref name="mesh"/> with one material per slot to an existing object.</summary>
    public static MeshRenderer AddRenderer(GameObject obj, Mesh mesh, params Material[] materials)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials.Length == 0 ? [new Material()] : materials;
        return r;
    }
}
