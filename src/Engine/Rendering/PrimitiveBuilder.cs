/*
 * Turns a shape type into a flat-shaded triangle list of positions, normals and texture
 * coordinates. Build picks a generator: box, plane and wedge list their corners, while the round
 * shapes hand a height and radius profile to Lathe, which sweeps it about the Y axis. Each
 * generator fills its own MeshBuilder and ends with ToSubMesh, so calls share no mutable state.
 * Box and plane rely on corner order for their winding; the others pass a point within the solid
 * and let the builder turn each triangle away from it.
 */
using System.Numerics;

namespace Dustline.Engine;

/// <summary>Collects flat-shaded triangles: each gets its own three vertices and its face normal.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// The three lists grow together, one Add per vertex: vertex i starts at 3i in positions and
    /// normals and at 2i in uvs. There is no index list, so consecutive triples of vertices form
    /// the triangles.
    /// </summary>
    private readonly List<float> positions = new();
    private readonly List<float> normals = new();
    private readonly List<float> uvs = new();

    /// <summary>Adds a triangle wound counter-clockwise seen from its front; degenerate ones are dropped.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ta, Vector2 tb, Vector2 tc)
    {
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        // The cross product's length is twice the triangle's area. Stopping here also keeps the
        // division below from yielding NaN normals when corners coincide.
        if (len < 1e-9f) return;
        n /= len;
        Add(a, n, ta);
        Add(b, n, tb);
        Add(c, n, tc);
    }

    /// <summary>Adds a triangle facing away from <paramref name="inside"/> (a point inside a convex shape).</summary>
    public void TriangleOutward(Vector3 a, Vector3 b, Vector3 c, Vector2 ta, Vector2 tb, Vector2 tc, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        // A negative dot product means the normal points towards the inside point, so b and c
        // swap, together with their texture coordinates so that the image stays on the same
        // corners. The point must lie off the triangle's plane, or the sign decides nothing.
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) Triangle(a, c, b, ta, tc, tb);
        else Triangle(a, b, c, ta, tb, tc);
    }

    /// <summary>
    /// Corners must follow the perimeter, in either direction, because the split runs along the
    /// diagonal a to c. Each half is oriented separately.
    /// </summary>
    public void QuadOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Vector3 inside)
    {
        TriangleOutward(a, b, c, ta, tb, tc, inside);
        TriangleOutward(a, c, d, ta, tc, td, inside);
    }

    private void Add(Vector3 p, Vector3 n, Vector2 t)
    {
        positions.Add(p.X); positions.Add(p.Y); positions.Add(p.Z);
        normals.Add(n.X); normals.Add(n.Y); normals.Add(n.Z);
        uvs.Add(t.X); uvs.Add(t.Y);
    }

    public SubMesh ToSubMesh() => new(positions.ToArray(), normals.ToArray(), uvs.ToArray());
}

/// <summary>Builds the geometry of the built-in shapes.</summary>
internal static class PrimitiveBuilder
{
    // Facets around the round shapes: few enough to read as low-poly, enough to read as round.
    private const int Segments = 12;
    /// <summary>
    /// Bands from pole to pole, so the profile has one more point than this.
    /// </summary>
    private const int SphereRings = 8;
    private const int CapRings = 4;

    public static SubMesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Sphere => Lathe(SphereProfile(), Vector3.Zero),
        PrimitiveType.Capsule => Lathe(CapsuleProfile(), Vector3.Zero),
        PrimitiveType.Cylinder => Lathe([(1f, 0f), (1f, 0.5f), (-1f, 0.5f), (-1f, 0f)], Vector3.Zero),
        PrimitiveType.Cone => Lathe([(0.5f, 0f), (-0.5f, 0.5f), (-0.5f, 0f)], new Vector3(0f, -0.25f, 0f)),
        PrimitiveType.Wedge => Wedge(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    private static SubMesh Box()
    {
        var b = new MeshBuilder();
        // (normal, u axis, v axis) with u × v = normal, so corners in u, v order wind counter-clockwise.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            // For the top face, u is +X and v is -Z, so p0 is (-0.5, 0.5, 0.5) and p2 is (0.5,
            // 0.5, -0.5). Texture V runs against v: the p0 corner gets V = 1.
            Vector3 p0 = c - (u + v) * 0.5f, p1 = c + (u - v) * 0.5f, p2 = c + (u + v) * 0.5f, p3 = c + (v - u) * 0.5f;
            Vector2 t0 = new(0, 1), t1 = new(1, 1), t2 = new(1, 0), t3 = new(0, 0);
            b.Triangle(p0, p1, p2, t0, t1, t2);
            b.Triangle(p0, p2, p3, t0, t2, t3);
        }
        return b.ToSubMesh();
    }

    private static SubMesh Plane()
    {
        var b = new MeshBuilder();
        // This order gives a +Y normal, and no second side is added.
        Vector3 p0 = new(-0.5f, 0, 0.5f), p1 = new(0.5f, 0, 0.5f), p2 = new(0.5f, 0, -0.5f), p3 = new(-0.5f, 0, -0.5f);
        b.Triangle(p0, p1, p2, new(0, 1), new(1, 1), new(1, 0));
        b.Triangle(p0, p2, p3, new(0, 1), new(1, 0), new(0, 0));
        return b.ToSubMesh();
    }

    private static SubMesh Wedge()
    {
        var b = new MeshBuilder();
        // The slope lies in the plane y + z = 0, which passes through the origin, so the origin
        // could not tell its two sides apart. Here y + z is -0.4, clearly within the solid.
        var inside = new Vector3(0f, -0.2f, -0.2f);
        Vector3 bl = new(-0.5f, -0.5f, 0.5f), br = new(0.5f, -0.5f, 0.5f);       // front bottom edge
        Vector3 kl = new(-0.5f, -0.5f, -0.5f), kr = new(0.5f, -0.5f, -0.5f);     // back bottom edge
        Vector3 tl = new(-0.5f, 0.5f, -0.5f), tr = new(0.5f, 0.5f, -0.5f);       // back top edge
        Vector2 a = new(0, 1), bb = new(1, 1), c = new(1, 0), d = new(0, 0);
        b.QuadOutward(bl, br, kr, kl, a, bb, c, d, inside);   // bottom
        b.QuadOutward(kl, kr, tr, tl, a, bb, c, d, inside);   // back
        b.QuadOutward(bl, br, tr, tl, a, bb, c, d, inside);   // slope
        b.TriangleOutward(bl, kl, tl, a, bb, c, inside);      // left side
        b.TriangleOutward(br, kr, tr, a, bb, c, inside);      // right side
        return b.ToSubMesh();
    }

    private static (float y, float r)[] SphereProfile()
    {
        var p = new (float, float)[SphereRings + 1];
        for (var i = 0; i <= SphereRings; i++)
        {
            // Runs from the top pole at 0 to the bottom pole at pi; i = 4 gives the equator,
            // height 0 and radius 0.5.
            var t = MathF.PI * i / SphereRings;
            p[i] = (0.5f * MathF.Cos(t), 0.5f * MathF.Sin(t));
        }
        return p;
    }

    private static (float y, float r)[] CapsuleProfile()
    {
        var p = new List<(float, float)>();
        for (var i = 0; i <= CapRings; i++)
        {
            var t = MathF.PI * 0.5f * i / CapRings;
            p.Add((0.5f + 0.5f * MathF.Cos(t), 0.5f * MathF.Sin(t)));
        }
        // Starts with a second equator ring, near height -0.5. Lathe joins it to the upper cap's
        // last ring at 0.5, and that band is the capsule's straight side; the whole shape spans
        // heights 1 to -1.
        for (var i = 0; i <= CapRings; i++)
        {
            var t = MathF.PI * 0.5f + MathF.PI * 0.5f * i / CapRings;
            p.Add((-0.5f + 0.5f * MathF.Cos(t), 0.5f * MathF.Sin(t)));
        }
        return p.ToArray();
    }

    /// <summary>A surface of revolution about Y from a profile of (height, radius) pairs, top to bottom.</summary>
    private static SubMesh Lathe((float y, float r)[] profile, Vector3 inside)
    {
        var b = new MeshBuilder();
        // Distance travelled along the profile up to each point, used for V so that texture
        // spacing follows surface length. The cylinder gives 0, 0.5, 2.5, 3, hence V of 0, 1/6,
        // 5/6, 1.
        var arc = new float[profile.Length];
        for (var k = 1; k < profile.Length; k++)
        {
            var dy = profile[k].y - profile[k - 1].y;
            var dr = profile[k].r - profile[k - 1].r;
            arc[k] = arc[k - 1] + MathF.Sqrt(dy * dy + dr * dr);
        }
        var total = arc[^1] <= 0f ? 1f : arc[^1];
        for (var k = 0; k + 1 < profile.Length; k++)
        {
            var (y0, r0) = profile[k];
            var (y1, r1) = profile[k + 1];
            float v0 = arc[k] / total, v1 = arc[k + 1] / total;
            for (var j = 0; j < Segments; j++)
            {
                float a0 = MathF.Tau * j / Segments, a1 = MathF.Tau * (j + 1) / Segments;
                // The last segment ends at u = 1 instead of wrapping to 0, which would squeeze the
                // whole texture backwards into one facet.
                float u0 = (float)j / Segments, u1 = (float)(j + 1) / Segments;
                var p00 = Ring(y0, r0, a0);
                var p01 = Ring(y0, r0, a1);
                var p10 = Ring(y1, r1, a0);
                var p11 = Ring(y1, r1, a1);
                // Where a ring's radius is exactly 0 its two points coincide, so one of these two
                // triangles collapses and is dropped, leaving a fan around the axis.
                b.TriangleOutward(p00, p10, p11, new(u0, v0), new(u0, v1), new(u1, v1), inside);
                b.TriangleOutward(p00, p11, p01, new(u0, v0), new(u1, v1), new(u1, v0), inside);
            }
        }
        return b.ToSubMesh();
    }

    /// <summary>
    /// The negated sine makes angles run counter-clockwise seen from above, so u grows to the right
    /// for a viewer outside and textures are not mirrored.
    /// </summary>
    private static Vector3 Ring(float y, float r, float angle) => new(r * MathF.Cos(angle), y, -r * MathF.Sin(angle));
}
