using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Xunit;

namespace Dustline.Packages.Tests.FpsKit;

public class SightTests
{
    // Eyes 1.5 m above the origin looking along +z: 20 m of range, a 90° cone, all round within 3 m.
    private static readonly Sight Eyes = new(20f, 90f, 3f, 1.5f);

    [Theory]
    [InlineData(0f, 10f, false, true)]   // straight ahead
    [InlineData(7f, 10f, false, true)]   // 35° off the line of sight, inside the cone
    [InlineData(12f, 10f, false, false)] // 50° off, outside it
    [InlineData(0f, -10f, false, false)] // behind
    [InlineData(0f, -2.5f, false, true)] // behind but near enough to be sensed
    [InlineData(0f, 21f, false, false)]  // beyond range
    [InlineData(0f, 10f, true, false)]   // a wall on the way
    public void It_sees_within_range_and_cone_and_all_round_up_close_unless_something_stands_between(float x, float z, bool wall, bool seen)
    {
        using var w = KitWorld.Start(() =>
        {
            new GameObject("Self");
            KitWorld.Wall(new Vector3(x, 1.5f, z), new Vector3(0.5f, 0.5f, 0.5f), "Target");
            if (wall) KitWorld.Wall(new Vector3(0f, 1.5f, 5f), new Vector3(4f, 3f, 0.3f));
        });
        w.Frames(1);
        var self = GameObject.Find("Self")!.Transform;
        var target = GameObject.Find("Target")!.Transform;

        var eye = Eyes.EyeOf(self);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), eye);
        Assert.Equal(seen, Eyes.Sees(eye, Vector3.UnitZ, target.Position, KitLayers.NpcShotMask, self, target, new List<RaycastHit>()));
    }

    [Fact]
    public void A_clear_ray_is_one_whose_first_hit_belongs_to_the_target()
    {
        using var w = KitWorld.Start(() =>
        {
            KitWorld.Wall(new Vector3(0f, 1.5f, 10f), new Vector3(0.5f, 0.5f, 0.5f), "Target");
            KitWorld.Wall(new Vector3(3f, 1.5f, 10f), new Vector3(0.5f, 0.5f, 0.5f), "Screened");
            KitWorld.Wall(new Vector3(1.5f, 1.5f, 5f), new Vector3(1f, 3f, 0.3f));
        });
        w.Frames(1);
        var eye = new Vector3(0f, 1.5f, 0f);
        var target = GameObject.Find("Target")!.Transform;
        var screened = GameObject.Find("Screened")!.Transform;

        Assert.True(Sight.ClearRay(eye, target.Position, KitLayers.PlayerShotMask, target));
        Assert.False(Sight.ClearRay(eye, screened.Position, KitLayers.PlayerShotMask, screened));
    }
}
