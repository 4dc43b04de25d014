using System.Numerics;

namespace Dustline.Engine;

/// <summary>The built-in shapes. Sizes: box 1 × 1 × 1, sphere 1 across, capsule and cylinder 2 tall and
/// 1 across, plane 1 × 1 facing up, cone 1 tall and 1 across its base, wedge a 1 × 1 × 1 ramp rising to −Z.
/// All are centred on their origin except the plane, which lies in it.</summary>
public enum PrimitiveType { Box, Sphere, Capsule, Cylinder, Plane, Cone, Wedge }

/// <summary>
/// The triangles of one material slot, flat shaded for the low-poly look: three vertices a triangle,
/// each with its face's normal, counter-clockwise seen from the front.
/// </summary>
public sealed class SubMesh
{
    internal SubMesh(float[] positions, float[] normals, float[] texCoords)
    {
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
    }

    /// <summary>x, y, z per vertex.</summary>
    public float[] Positions { get; }
    /// <summary>x, y, z per vertex, unit length.</summary>
    public float[] Normals { get; }
    /// <summary>u, v per vertex.</summary>
    public float[] TexCoords { get; }
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => VertexCount / 3;
}

/// <summary>One piece of a composite mesh: a mesh placed by <paramref name="Transform"/> (row-vector, as
/// Transform builds them), whose first slot lands in slot <paramref name="Slot"/> of the result.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, int Slot = 0)
{
    public static MeshPart At(Mesh mesh, Vector3 position, Vector3 scale, int slot = 0) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position), slot);

    public static MeshPart At(Mesh mesh, Vector3 position, Vector3 scale, Vector3 eulerDegrees, int slot = 0) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position), slot);
}

/// <summary>
/// Geometry that renderers draw: a primitive or a composite of primitives, with one submesh per material
/// slot. Immutable once built; the renderer uploads each mesh once and instances it.
/// </summary>
public sealed class Mesh
{
    private static int nextId;
    private static readonly Mesh?[] primitives = new Mesh?[Enum.GetValues<PrimitiveType>().Length];
    private static readonly object primitiveGate = new();

    internal Mesh(string name, IReadOnlyList<SubMesh> subMeshes)
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        SubMeshes = subMeshes;
        var b = new Aabb(Vector3.Zero, Vector3.Zero);
        var first = true;
        foreach (var s in subMeshes)
        {
            if (s.VertexCount == 0) continue;
            var sb = Aabb.FromPoints(s.Positions);
            b = first ? sb : b.Encapsulate(sb);
            first = false;
        }
        Bounds = b;
    }

    /// <summary>Unique for the life of the process; the renderer's cache key.</summary>
    public int Id { get; }
    public string Name { get; }
    public IReadOnlyList<SubMesh> SubMeshes { get; }
    public int SlotCount => SubMeshes.Count;
    public Aabb Bounds { get; }
    public int TriangleCount => SubMeshes.Sum(s => s.TriangleCount);

    public static Mesh Box => Primitive(PrimitiveType.Box);
    public static Mesh Sphere => Primitive(PrimitiveType.Sphere);
    public static Mesh Capsule => Primitive(PrimitiveType.Capsule);
    public static Mesh Cylinder => Primitive(PrimitiveType.Cylinder);
    public static Mesh Plane => Primitive(PrimitiveType.Plane);
    public static Mesh Cone => Primitive(PrimitiveType.Cone);
    public static Mesh Wedge => Primitive(PrimitiveType.Wedge);

    /// <summary>The shared mesh of a built-in shape.</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        var i = (int)type;
        if (primitives[i] is { } m) return m;
        lock (primitiveGate)
            return primitives[i] ??= new Mesh(type.ToString(), [PrimitiveBuilder.Build(type)]);
    }

    /// <summary>
    /// Joins parts into one mesh. Slot k of the result holds every part submesh that lands in k (a part's
    /// submesh j lands in its <see cref="MeshPart.Slot"/> + j).
    /// </summary>
    public static Mesh Combine(string name, params MeshPart[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("A composite mesh needs at least one part", nameof(parts));
        var builders = new List<MeshBuilder>();
        foreach (var part in parts)
        {
            if (part.Slot < 0) throw new ArgumentOutOfRangeException(nameof(parts), part.Slot, "A part's slot is 0 or more");
            var m = part.Transform;
            var mirrored = m.GetDeterminant() < 0f;
            for (var j = 0; j < part.Mesh.SubMeshes.Count; j++)
            {
                var slot = part.Slot + j;
                while (builders.Count <= slot) builders.Add(new MeshBuilder());
                var b = builders[slot];
                var s = part.Mesh.SubMeshes[j];
                for (var v = 0; v + 2 < s.VertexCount; v += 3)
                {
                    var p0 = Vector3.Transform(Vec(s.Positions, v), m);
                    var p1 = Vector3.Transform(Vec(s.Positions, v + 1), m);
                    var p2 = Vector3.Transform(Vec(s.Positions, v + 2), m);
                    Vector2 t0 = Uv(s.TexCoords, v), t1 = Uv(s.TexCoords, v + 1), t2 = Uv(s.TexCoords, v + 2);
                    if (mirrored) b.Triangle(p0, p2, p1, t0, t2, t1);
                    else b.Triangle(p0, p1, p2, t0, t1, t2);
                }
            }
        }
        return new Mesh(name, builders.Select(b => b.ToSubMesh()).ToArray());
    }

    /// <summary>
    /// One submesh in world space from the given slots of placed meshes: the triangles each part's own
    /// mesh draws at its matrix, flat shaded (a mirroring matrix keeps the triangles facing out).
    /// </summary>
    internal static Mesh Bake(string name, IReadOnlyList<SettledPart> parts)
    {
        var vertices = 0;
        foreach (var p in parts) vertices += p.Renderer.settledMesh!.SubMeshes[p.SubMesh].VertexCount / 3 * 3;
        var positions = new float[vertices * 3];
        var normals = new float[vertices * 3];
        var uvs = new float[vertices * 2];
        var v = 0;
        foreach (var part in parts)
        {
            var m = part.World;
            var mirrored = m.GetDeterminant() < 0f;
            var s = part.Renderer.settledMesh!.SubMeshes[part.SubMesh];
            for (var i = 0; i + 2 < s.VertexCount; i += 3)
            {
                var (a, b, c) = (i, i + 1, i + 2);
                if (mirrored) (b, c) = (c, b);
                var pa = Vector3.Transform(Vec(s.Positions, a), m);
                var pb = Vector3.Transform(Vec(s.Positions, b), m);
                var pc = Vector3.Transform(Vec(s.Positions, c), m);
                var n = Vector3.Cross(pb - pa, pc - pa);
                var len = n.Length();
                if (len < 1e-9f) continue;
                n /= len;
                Put(positions, normals, uvs, v++, pa, n, Uv(s.TexCoords, a));
                Put(positions, normals, uvs, v++, pb, n, Uv(s.TexCoords, b));
                Put(positions, normals, uvs, v++, pc, n, Uv(s.TexCoords, c));
            }
        }
        if (v < vertices)
        {
            Array.Resize(ref positions, v * 3);
            Array.Resize(ref normals, v * 3);
            Array.Resize(ref uvs, v * 2);
        }
        return new Mesh(name, [new SubMesh(positions, normals, uvs)]);
    }

    private static void Put(float[] positions, float[] normals, float[] uvs, int v, Vector3 p, Vector3 n, Vector2 uv)
    {
        positions[v * 3] = p.X; positions[v * 3 + 1] = p.Y; positions[v * 3 + 2] = p.Z;
        normals[v * 3] = n.X; normals[v * 3 + 1] = n.Y; normals[v * 3 + 2] = n.Z;
        uvs[v * 2] = uv.X; uvs[v * 2 + 1] = uv.Y;
    }

    private static Vector3 Vec(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);
    private static Vector2 Uv(float[] a, int i) => new(a[i * 2], a[i * 2 + 1]);

    public override string ToString() => $"{Name} (mesh {Id})";
}
