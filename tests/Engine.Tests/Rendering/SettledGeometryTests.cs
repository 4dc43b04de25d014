/*
 * Checks that baking still renderers into shared meshes saves draws without changing the picture.
 * Draw builds the list many times in a row, which is what lets renderers settle, and
 * WorldTriangles reduces a list to comparable text, so that baked and unbaked output can be
 * matched triangle by triangle. The tests cover a settled scene, changes to a settled renderer,
 * culling by cell and the drawing order.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Engine.Tests.Rendering;

/// <summary>Renderers that stand still are baked per cell and material; what moves or changes draws on its own again at once.</summary>
public class SettledGeometryTests
{
    /// <summary>
    /// Number of list builds after which a still renderer is expected to be baked. A renderer that
    /// has changed once waits longer: Settle + 1 builds are not enough for it, and Settle more are.
    /// </summary>
    private const int Settle = 61;

    private static Camera LookingAtOrigin()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 3, 12);
        cam.Transform.LookAt(Vector3.Zero);
        return cam;
    }

    /// <summary>
    /// Settling advances with builds of the draw list, not with runtime frames, so no rt.Frame is
    /// needed here. The list is refilled on each pass and the result is that of the last one; with
    /// frames at 0 it would be empty.
    /// </summary>
    private static DrawList Draw(GameRuntime rt, Camera cam, int frames)
    {
        var list = new DrawList();
        for (var i = 0; i < frames; i++) RenderScene.Of(rt).BuildDrawList(cam, 16f / 9f, list, shadows: false);
        return list;
    }

    /// <summary>Each drawn triangle in world space, rounded, its winding kept (started at its least corner), as a sorted list.</summary>
    private static List<string> WorldTriangles(DrawList list)
    {
        var tris = new List<string>();
        // Opaque and transparent batches go into one list, and the sort at the end removes the
        // influence of batch order, which baking changes.
        foreach (var b in list.Opaque.Concat(list.Transparent))
        {
            var s = b.Mesh.SubMeshes[b.SubMesh];
            foreach (var m in b.Transforms)
                for (var v = 0; v + 2 < s.VertexCount; v += 3)
                {
                    // Vertices are taken three at a time, without indices, and moved to world
                    // space, so a baked mesh under an identity matrix and an instance under its
                    // own matrix give the same text. Adding 0f turns −0 into 0, which could
                    // otherwise print differently.
                    var corners = Enumerable.Range(v, 3)
                        .Select(k => Vector3.Transform(new Vector3(s.Positions[k * 3], s.Positions[k * 3 + 1], s.Positions[k * 3 + 2]), m))
                        .Select(p => $"{p.X + 0f:0.000},{p.Y + 0f:0.000},{p.Z + 0f:0.000}").ToArray();
                    // Turning the corners in a cycle drops the choice of first corner but keeps
                    // the winding: B C A becomes A B C, while the reversed triangle B A C becomes
                    // A C B and still differs.
                    var least = Array.IndexOf(corners, corners.Min(StringComparer.Ordinal));
                    // The material's name is part of the key, so tests that compare triangles give
                    // their materials distinct names.
                    tris.Add($"{b.Material.Name}:{corners[least]} {corners[(least + 1) % 3]} {corners[(least + 2) % 3]}");
                }
        }
        tris.Sort(StringComparer.Ordinal);
        return tris;
    }

    /// <summary>
    /// Turned boxes, a sphere and a stretched wedge make the bake apply rotation and uneven scale.
    /// Six instances become two draws, one for stone and one for wood.
    /// </summary>
    [Fact]
    public void Still_renderers_are_baked_into_one_draw_per_cell_and_material_holding_the_same_triangles()
    {
        Camera cam = null!;
        Material stone = new(Color.Grey) { Name = "stone" }, wood = new(Color.FromHex("#7a5a3a")) { Name = "wood" };
        using var rt = TestScene.Boot(() =>
        {
            cam = LookingAtOrigin();
            for (var i = 0; i < 4; i++)
            {
                var r = Primitives.Create(PrimitiveType.Box, stone, new Vector3(i * 2 - 3, 0, 0), new Vector3(1, 2, 1));
                r.Transform.Rotation = Mathx.Euler(new Vector3(0, i * 20, 0));
            }
            Primitives.Create(PrimitiveType.Sphere, wood, new Vector3(0, 2, 0), Vector3.One);
            Primitives.Create(PrimitiveType.Wedge, wood, new Vector3(2, 1, 2), new Vector3(2, 1, 3));
        });
        var first = Draw(rt, cam, 1);
        var before = WorldTriangles(first);
        Assert.Equal(6, first.Instances);

        var later = Draw(rt, cam, Settle);
        Assert.Equal(2, later.Opaque.Count);
        // Baked vertices are already in world space, so the one transform left has to be the
        // identity.
        Assert.All(later.Opaque, b => Assert.Equal(Matrix4x4.Identity, Assert.Single(b.Transforms)));
        Assert.Equal(before, WorldTriangles(later));
    }

    /// <summary>
    /// The ways a settled renderer can stop matching its baked copy. Moved and NewMaterial leave it
    /// visible in another form; the other three take it out of the picture.
    /// </summary>
    public enum Change { Moved, Disabled, Hidden, NewMaterial, Destroyed }

    [Theory]
    [InlineData(Change.Moved)]
    [InlineData(Change.Disabled)]
    [InlineData(Change.Hidden)]
    [InlineData(Change.NewMaterial)]
    [InlineData(Change.Destroyed)]
    public void A_settled_renderer_that_changes_is_drawn_as_it_now_is_in_the_same_frame(Change change)
    {
        Camera cam = null!;
        Material stone = new(Color.Grey) { Name = "stone" }, red = new(Color.FromHex("#c0392b")) { Name = "red" };
        MeshRenderer mover = null!;
        using var rt = TestScene.Boot(() =>
        {
            cam = LookingAtOrigin();
            Primitives.Create(PrimitiveType.Box, stone, new Vector3(-2, 0, 0), Vector3.One, name: "still");
            mover = Primitives.Create(PrimitiveType.Box, stone, new Vector3(2, 0, 0), Vector3.One, name: "mover");
        });
        var list = Draw(rt, cam, Settle);
        // Both boxes share one stone draw by now, so the change below has to take the mover out of
        // a mesh that also holds the still box.
        Assert.Single(list.Opaque);

        switch (change)
        {
            case Change.Moved: mover.Transform.Position = new Vector3(2, 1, 0); break;
            case Change.Disabled: mover.Enabled = false; break;
            case Change.Hidden: mover.GameObject.SetActive(false); break;
            case Change.NewMaterial: mover.Material = red; break;
            // The one case that runs a frame, which lets the destruction take effect before the
            // list is built.
            case Change.Destroyed: Objects.Destroy(mover.GameObject); rt.Frame(1f / 60f); break;
        }
        // A single build follows the change, so there is no time to settle again: a stale baked
        // copy would show up as an extra or misplaced box.
        RenderScene.Of(rt).BuildDrawList(cam, 16f / 9f, list, shadows: false);

        // The expected picture comes from a second runtime built directly in the changed state and
        // drawn once, before anything can settle. It uses the same material objects, so the names
        // in the triangle keys agree.
        var expected = new DrawList();
        using var fresh = TestScene.Boot(() =>
        {
            var c = LookingAtOrigin();
            Primitives.Create(PrimitiveType.Box, stone, new Vector3(-2, 0, 0), Vector3.One);
            if (change == Change.Moved) Primitives.Create(PrimitiveType.Box, stone, new Vector3(2, 1, 0), Vector3.One);
            if (change == Change.NewMaterial) Primitives.Create(PrimitiveType.Box, red, new Vector3(2, 0, 0), Vector3.One);
            c.Transform.Position = cam.Transform.Position;
        });
        RenderScene.Of(fresh).BuildDrawList(RenderScene.Of(fresh).ActiveCamera!, 16f / 9f, expected, shadows: false);
        Assert.Equal(WorldTriangles(expected), WorldTriangles(list));

        // Put back and still again, it settles again, after twice the wait: one draw for the stone.
        if (change is Change.Moved or Change.NewMaterial)
        {
            // Position and material are both put back, which serves either case; the one that had
            // not changed is set to the value it already has.
            mover.Transform.Position = new Vector3(2, 0, 0);
            mover.Material = stone;
            // After 62 builds the mover still draws apart from the still box, giving two
            // transforms in total. Another 61 bring it past twice the first wait, and the two
            // merge into one draw.
            list = Draw(rt, cam, Settle + 1);
            Assert.Equal(2, list.Opaque.Sum(b => b.Transforms.Count));
            list = Draw(rt, cam, Settle);
            Assert.Single(list.Opaque);
        }
    }

    [Fact]
    public void Cells_out_of_view_are_culled_and_those_in_view_are_kept()
    {
        Camera cam = null!;
        var stone = new Material(Color.Grey);
        using var rt = TestScene.Boot(() =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 2, 0);
            cam.Transform.LookAt(new Vector3(0, 2, -10));
            // In front, in a cell of its own far ahead, and behind the camera.
            Primitives.Create(PrimitiveType.Box, stone, new Vector3(1, 1, -8), Vector3.One);
            Primitives.Create(PrimitiveType.Box, stone, new Vector3(-3, 1, -130), Vector3.One);
            Primitives.Create(PrimitiveType.Box, stone, new Vector3(0, 1, 60), Vector3.One);
        });
        var list = Draw(rt, cam, Settle);
        // The boxes at z = −8 and z = −130 share a material but lie in different cells, so they
        // stay two draws. The one at z = 60 is behind the camera and accounts for the single
        // culled item.
        Assert.Equal(2, list.Opaque.Count);
        Assert.Equal(1, list.Culled);
        // A baked mesh has its vertices in world space, so the centre of its bounds tells where
        // its cell's content stands. Sorting ascending puts −130 before −8.
        var near = list.Opaque.Select(b => b.Mesh.Bounds.Center.Z).Order().ToArray();
        Assert.Equal([-130f, -8f], near.Select(z => MathF.Round(z)));
    }

    /// <summary>
    /// The solids are 3, 12 and 40 ahead of the eye and are created out of order, so the result
    /// can't come from creation order. The ground passes right under the eye yet has to follow
    /// them, and the Backdrop flag puts the hills after the ground.
    /// </summary>
    [Fact]
    public void Solid_batches_are_drawn_front_to_back_with_floors_after_what_stands_on_them_and_backdrops_last()
    {
        Camera cam = null!;
        Material near = new(Color.Grey) { Name = "near" }, mid = new(Color.Grey) { Name = "mid" }, far = new(Color.Grey) { Name = "far" },
            ground = new(Color.FromHex("#c9b48a")) { Name = "ground" }, hills = new(Color.Grey) { Name = "hills", Backdrop = true };
        using var rt = TestScene.Boot(() =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 1.7f, 0);
            cam.Transform.LookAt(new Vector3(0, 1.7f, -10));
            Primitives.Create(PrimitiveType.Plane, ground, Vector3.Zero, new Vector3(100, 1, 100));
            Primitives.Create(PrimitiveType.Sphere, far, new Vector3(0, 1, -40), Vector3.One);
            Primitives.Create(PrimitiveType.Box, near, new Vector3(0.5f, 1, -3), Vector3.One);
            Primitives.Create(PrimitiveType.Box, mid, new Vector3(-1, 1, -12), Vector3.One);
            // A ring of hills round everything: its box holds the eye, so by distance alone it would come first.
            Primitives.Create(PrimitiveType.Cylinder, hills, new Vector3(0, 5, 0), new Vector3(400, 5, 400));
        });
        // Runs once with renderers drawn singly and once after they have settled, since the order
        // must be the same for baked meshes.
        foreach (var frames in new[] { 1, Settle })
        {
            var list = Draw(rt, cam, frames);
            Assert.Equal(["near", "mid", "far", "ground", "hills"], list.Opaque.Select(b => b.Material.Name));
        }
    }
}
