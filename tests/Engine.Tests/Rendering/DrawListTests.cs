/*
 * Checks what a scene hands to the drawing side: batches of visible renderers, and blob shadows
 * under casters. The batch tests call BuildDrawList with a camera, an aspect and a DrawList that
 * is refilled on reuse, then look at the opaque and transparent batches and the counters. The
 * shadow test marks casters and receivers and reads the list that CollectShadows fills, first with
 * receivers from the scene and then with a ground probe in their place.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Of nine renderers, five are drawn: three stone boxes in one batch, a stone sphere in a
    /// second, and a glass box among the transparent ones. Mesh and material together form the
    /// batch, so the sphere stays apart from the boxes although it shares their material.
    /// </summary>
    [Fact]
    public void Visible_renderers_are_grouped_by_mesh_and_material_for_instancing()
    {
        Camera cam = null!;
        var stone = new Material(Color.Grey);
        // The alpha of 0.4 is what sends this material's box to the transparent list.
        var glass = new Material(new Color(0.5f, 0.8f, 1f, 0.4f));
        MeshRenderer hidden = null!, off = null!;
        using var rt = TestScene.Boot(() =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 1, 10);
            for (var i = 0; i < 3; i++) Primitives.Create(PrimitiveType.Box, stone, new Vector3(i * 2 - 2, 0, 0), Vector3.One);
            Primitives.Create(PrimitiveType.Sphere, stone, new Vector3(0, 2, 0), Vector3.One);
            Primitives.Create(PrimitiveType.Box, glass, new Vector3(0, 0, 3), Vector3.One);
            Primitives.Create(PrimitiveType.Box, stone, new Vector3(0, 0, 40), Vector3.One); // behind the camera
            Primitives.Create(PrimitiveType.Box, stone, new Vector3(0, 0, -900), Vector3.One); // past the far clip
            // Hidden by its object here and switched off by its component below. Neither may be
            // drawn, and neither counts as culled.
            hidden = Primitives.Create(PrimitiveType.Box, stone, Vector3.Zero, Vector3.One);
            hidden.GameObject.SetActive(false);
            off = Primitives.Create(PrimitiveType.Box, stone, Vector3.Zero, Vector3.One);
            off.Enabled = false;
        });
        var list = new DrawList();
        RenderScene.Of(rt).BuildDrawList(cam, 16f / 9f, list, shadows: false);

        Assert.Equal(2, list.Opaque.Count);
        var boxes = list.Opaque.Single(b => b.Mesh == Mesh.Box);
        Assert.Equal(3, boxes.Transforms.Count);
        Assert.Single(list.Opaque.Single(b => b.Mesh == Mesh.Sphere).Transforms);
        var see = Assert.Single(list.Transparent);
        Assert.Same(glass, see.Material);
        // The box behind the camera and the one past the far clip. The hidden and disabled boxes
        // would make this 4 if they were counted.
        Assert.Equal(2, list.Culled);
        Assert.Equal(5, list.Instances);
        // The box made first, at i = 0 and x = −2, comes first in its batch, so transforms keep
        // the order of creation here.
        Assert.Equal(new Vector3(-2, 0, 0), boxes.Transforms[0].Translation);

        // A frame later the same batches are refilled, not added to.
        RenderScene.Of(rt).BuildDrawList(cam, 16f / 9f, list, shadows: false);
        Assert.Equal(3, list.Opaque.Single(b => b.Mesh == Mesh.Box).Transforms.Count);
    }

    /// <summary>
    /// Four trees of two slots make two batches of four transforms, not eight draws. The submesh is
    /// part of what tells batches apart, since both slots belong to the same mesh.
    /// </summary>
    [Fact]
    public void A_composite_mesh_draws_each_slot_in_its_own_material()
    {
        Camera cam = null!;
        Material bark = new(Color.FromHex("#6b4a2f")), leaves = new(Color.FromHex("#3f7a3a"));
        using var rt = TestScene.Boot(() =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 2, 12);
            // A part's slot number picks the material by position in the AddRenderer call below:
            // slot 0 gets bark and slot 1 gets leaves.
            var tree = Mesh.Combine("tree",
                MeshPart.At(Mesh.Cylinder, new Vector3(0, 1, 0), new Vector3(0.3f, 1f, 0.3f), slot: 0),
                MeshPart.At(Mesh.Cone, new Vector3(0, 3, 0), new Vector3(2f, 2f, 2f), slot: 1));
            for (var i = 0; i < 4; i++)
                Primitives.AddRenderer(new GameObject("tree"), tree, bark, leaves).Transform.Position = new Vector3(i * 3 - 4, 0, 0);
        });
        var list = new DrawList();
        RenderScene.Of(rt).BuildDrawList(cam, 16f / 9f, list, shadows: false);
        Assert.Equal(2, list.Opaque.Count);
        Assert.Contains(list.Opaque, b => b.SubMesh == 0 && b.Material == bark && b.Transforms.Count == 4);
        Assert.Contains(list.Opaque, b => b.SubMesh == 1 && b.Material == leaves && b.Transforms.Count == 4);
    }

    /// <summary>
    /// The ground's top is at −0.5 + 0.5 = 0 and the deck's at 1 + 1 = 2. The low box rests on the
    /// ground and the sphere hangs 2 above the deck. The floating box is 29.5 above the ground, too
    /// high to leave a shadow, and the last one at x = 50 is beyond the ground's edge at x = 10, so
    /// two shadows remain.
    /// </summary>
    [Fact]
    public void Casters_drop_blob_shadows_on_the_receiver_below_fading_with_height()
    {
        MeshRenderer low = null!, high = null!, floating = null!, offFloor = null!;
        using var rt = TestScene.Boot(() =>
        {
            var ground = Primitives.Create(PrimitiveType.Box, new Material(), new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            ground.ReceiveShadows = true;
            var deck = Primitives.Create(PrimitiveType.Box, new Material(), new Vector3(5, 1, 5), new Vector3(4, 2, 4));
            deck.ReceiveShadows = true;
            low = Primitives.Create(PrimitiveType.Box, new Material(), new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 2));
            high = Primitives.Create(PrimitiveType.Sphere, new Material(), new Vector3(5, 4.5f, 5), Vector3.One);
            floating = Primitives.Create(PrimitiveType.Box, new Material(), new Vector3(-3, 30, 0), Vector3.One);
            offFloor = Primitives.Create(PrimitiveType.Box, new Material(), new Vector3(50, 0.5f, 0), Vector3.One);
            foreach (var r in new[] { low, high, floating, offFloor }) r.CastShadows = true;
        });
        var shadows = new List<BlobShadow>();
        RenderScene.Of(rt).CollectShadows(shadows);

        Assert.Equal(2, shadows.Count);
        var onGround = shadows.Single(s => s.Position.X < 0);
        // A shadow sits 0.02 above the surface that receives it; the deck's shadow below is at
        // 2.02 by the same rule.
        Assert.Equal(0.02f, onGround.Position.Y, 3);
        // The caster measures 1 by 2 in x and z. Size.X and Size.Y of the shadow stand for those
        // two ground axes, and both come out a little larger than the caster.
        Assert.True(onGround.Size.X > 1f && onGround.Size.Y > 2f && onGround.Size.Y > onGround.Size.X, "the shadow spans the caster's footprint");
        var onDeck = shadows.Single(s => s.Position.X > 0);
        Assert.Equal(2.02f, onDeck.Position.Y, 3);
        Assert.True(onDeck.Opacity < onGround.Opacity, "a caster higher above its receiver casts a fainter shadow");

        // A physics probe replaces the receivers when given.
        RenderScene.Of(rt).GroundProbe = (p, reach) => p.X < 40 ? -1f : null;
        // Emptied so that the count below covers the second collection alone.
        shadows.Clear();
        RenderScene.Of(rt).CollectShadows(shadows);
        // The probe answers −1 wherever it finds ground, and the same 0.02 lift gives −0.98. The
        // deck no longer matters, so the sphere's shadow drops to this level too.
        Assert.All(shadows, s => Assert.Equal(-0.98f, s.Position.Y, 3));
        // The probe gives null for the box at x = 50, which leaves it without a shadow. It ignores
        // the reach it is passed and answers for the floating box as well, so the scene itself has
        // to reject a ground that is too far below.
        Assert.Equal(2, shadows.Count);
    }
}
