/*
 * Checks the geometry of built-in and combined meshes, and how a renderer assigns materials to
 * slots. The geometry tests walk the triangles through V, which reads a vector out of a flat float
 * array, and compare winding, normals and the direction from an inner point. Vertices are not
 * indexed: triangle t owns the vertices 3t, 3t + 1 and 3t + 2.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Engine.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Box, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 1f, 0f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Wedge, 1f, 1f, 1f)]
    public void Primitives_have_their_documented_size_and_face_outward(PrimitiveType type, float x, float y, float z)
    {
        var mesh = Mesh.Primitive(type);
        // Repeated requests must give the same instance, because batches are matched by mesh
        // reference.
        Assert.Same(mesh, Mesh.Primitive(type));
        var size = mesh.Bounds.Size;
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);

        var sub = Assert.Single(mesh.SubMeshes);
        Assert.True(sub.TriangleCount > 0);
        Assert.Equal(sub.VertexCount * 2, sub.TexCoords.Length);
        // The mean of the vertices lies inside a convex shape (the wedge's box centre lies on its slope).
        var inside = type == PrimitiveType.Plane ? new Vector3(0, -1, 0) : Mean(sub.Positions);
        // Facing outward means pointing away from the inner point. A plane has no inside, so a
        // point below it is used, and outward then means up.
        for (var t = 0; t < sub.TriangleCount; t++)
        {
            var a = V(sub.Positions, t * 3);
            var b = V(sub.Positions, t * 3 + 1);
            var c = V(sub.Positions, t * 3 + 2);
            var n = V(sub.Normals, t * 3);
            Assert.Equal(1f, n.Length(), 3);
            // Counter-clockwise corners seen from outside make this cross product point outward.
            // The limit of 0.999 allows about 2.6° between it and the stored normal, so normals
            // smoothed across a sphere's faces would fail.
            var wound = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(wound, n) > 0.999f, $"{type} triangle {t}: normal disagrees with winding");
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - inside) > 0f, $"{type} triangle {t} faces inward");
        }
    }

    [Fact]
    public void A_composite_mesh_puts_parts_in_their_slots_and_keeps_mirrored_parts_facing_out()
    {
        // The cylinder spans y from 0 to 2, the cone 1.5 to 3.5, and the box reaches x = 3.5,
        // which gives the bounds checked below. The box's matrix scales first and translates
        // second, so it is mirrored about its own centre and stays at x = 3.
        var tree = Mesh.Combine("tree",
            MeshPart.At(Mesh.Cylinder, new Vector3(0, 1, 0), new Vector3(0.3f, 1f, 0.3f), slot: 0),
            MeshPart.At(Mesh.Cone, new Vector3(0, 2.5f, 0), new Vector3(2f, 2f, 2f), slot: 1),
            new MeshPart(Mesh.Box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3, 0.5f, 0), 1));

        Assert.Equal(2, tree.SlotCount);
        Assert.Equal(Mesh.Cylinder.TriangleCount, tree.SubMeshes[0].TriangleCount);
        Assert.Equal(Mesh.Cone.TriangleCount + Mesh.Box.TriangleCount, tree.SubMeshes[1].TriangleCount);
        Assert.Equal(0f, tree.Bounds.Min.Y, 3);
        Assert.Equal(3.5f, tree.Bounds.Max.Y, 3);
        Assert.Equal(3.5f, tree.Bounds.Max.X, 3);

        // The mirrored box: its triangles are the last 12 of slot 1 and must still face away from its centre.
        var s = tree.SubMeshes[1];
        var centre = new Vector3(3, 0.5f, 0);
        for (var t = s.TriangleCount - 12; t < s.TriangleCount; t++)
        {
            var a = V(s.Positions, t * 3);
            var b = V(s.Positions, t * 3 + 1);
            var c = V(s.Positions, t * 3 + 2);
            // A negative scale reverses the winding, so Combine has to turn the corners round
            // again for mirrored parts. Only the sign of the dot product matters, so the normal
            // isn't normalised.
            var wound = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(wound, (a + b + c) / 3f - centre) > 0f, $"mirrored triangle {t} faces inward");
        }
    }

    /// <summary>
    /// With two materials, slot 5 falls back to index 1, the last, so a mesh may have more slots
    /// than its renderer has materials.
    /// </summary>
    [Fact]
    public void Renderers_use_the_last_material_for_slots_past_their_array()
    {
        using var rt = TestScene.Boot(() => { });
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        Material a = new(Color.Red), b = new(Color.Blue);
        r.Materials = [a, b];
        Assert.Same(a, r.MaterialFor(0));
        Assert.Same(b, r.MaterialFor(1));
        Assert.Same(b, r.MaterialFor(5));
    }

    /// <summary>
    /// Corners shared by several triangles are counted once for each, which shifts the mean but
    /// keeps it inside a convex shape. The array must hold at least one vertex, as the sum is
    /// divided by their number.
    /// </summary>
    private static Vector3 Mean(float[] a)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < a.Length / 3; i++) sum += V(a, i);
        return sum / (a.Length / 3);
    }

    /// <summary>
    /// i counts vertices, not floats: V(a, 4) reads the elements 12, 13 and 14.
    /// </summary>
    private static Vector3 V(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);
}
