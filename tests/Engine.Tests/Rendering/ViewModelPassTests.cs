using System.Numerics;
using Dustline.Engine;

namespace Dustline.Engine.Tests.Rendering;

/// <summary>Renderers of a camera's view model go to a pass of their own, only while that camera draws, and never settle into the level.</summary>
public class ViewModelPassTests
{
    [Fact]
    public void The_view_model_draws_in_its_own_pass_while_its_camera_draws_and_never_settles()
    {
        Camera player = null!, other = null!;
        MeshRenderer gun = null!, wall = null!;
        using var rt = TestScene.Boot(() =>
        {
            player = new GameObject("player camera").AddComponent<Camera>();
            player.Transform.Position = new Vector3(0, 1.6f, 0);
            gun = Primitives.Create(PrimitiveType.Box, new Material(Color.Grey) { Name = "gun" }, Vector3.Zero, new Vector3(0.1f, 0.1f, 0.5f));
            gun.Transform.SetParent(player.Transform, keepWorldPose: false);
            gun.Transform.LocalPosition = new Vector3(0.2f, -0.2f, -0.5f);
            gun.ViewModel = true;
            // A wall nearer than the gun's muzzle: in one pass it would cover the gun.
            wall = Primitives.Create(PrimitiveType.Box, new Material(Color.White) { Name = "wall" }, new Vector3(0, 1.6f, -0.4f), new Vector3(4, 4, 0.1f));
            other = new GameObject("cut-scene camera").AddComponent<Camera>();
            other.Transform.Position = new Vector3(0, 1.6f, 10f);
            other.Enabled = false;
        });
        var list = new DrawList();
        for (var i = 0; i < 90; i++) RenderScene.Of(rt).BuildDrawList(player, 16f / 9f, list, shadows: false);

        Assert.Equal(["gun"], list.ViewModel.Select(b => b.Material.Name));
        Assert.DoesNotContain(list.Opaque.Concat(list.Transparent), b => b.Material.Name == "gun");
        Assert.Equal(gun.Transform.LocalToWorld, list.ViewModel[0].Transforms.Single());   // drawn where it is, not baked away
        Assert.Contains(list.Opaque, b => b.Material == wall.Material);
        Assert.NotEqual(list.Projection, list.ViewModelProjection);

        // Another camera drawing (a cut-scene) shows neither the gun in its pass nor in the world.
        RenderScene.Of(rt).BuildDrawList(other, 16f / 9f, list, shadows: false);
        Assert.Empty(list.ViewModel);
        Assert.DoesNotContain(list.Opaque, b => b.Material.Name == "gun");
    }
}
