using System.Numerics;
using Dustline.Engine;

namespace Dustline.Engine.Tests.Rendering;

public class SurfaceMarksTests
{
    private static SurfaceMarks Pool(int capacity, float lifetime = 10f, float fade = 2f)
    {
        var m = new GameObject("marks").AddComponent<SurfaceMarks>();
        m.Capacity = capacity;
        m.Lifetime = lifetime;
        m.FadeTime = fade;
        return m;
    }

    private static float[] Xs(SurfaceMarks m) => Enumerable.Range(0, m.Count).Select(i => m[i].Position.X).ToArray();

    [Fact]
    public void A_full_pool_reuses_its_oldest_mark_and_never_grows()
    {
        SurfaceMarks m = null!;
        using var rt = TestScene.Boot(() => m = Pool(3));
        for (var i = 0; i < 3; i++) m.Add(new Vector3(i, 0f, 0f), Vector3.UnitY, 0.1f);
        Assert.Equal([0f, 1f, 2f], Xs(m));
        // Older marks go first even when they are not the lowest slots.
        for (var i = 3; i < 8; i++) m.Add(new Vector3(i, 0f, 0f), Vector3.UnitY, 0.1f);
        Assert.Equal([5f, 6f, 7f], Xs(m));
    }

    [Fact]
    public void A_mark_shows_whole_then_fades_over_its_last_seconds_and_goes_while_a_newer_one_stays()
    {
        SurfaceMarks m = null!;
        Camera cam = null!;
        using var rt = TestScene.Boot(() =>
        {
            m = Pool(8, lifetime: 3f, fade: 1f);
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 1f, 5f);
        });
        m.Add(Vector3.Zero, Vector3.UnitZ, 0.2f);
        rt.Seconds(1.5f);
        m.Add(Vector3.UnitX, Vector3.UnitZ, 0.2f);
        Assert.Equal(1f, m.Alpha(m[0].Age));
        rt.Seconds(1f);                                       // the first is 2.5 s old: half through its fade
        Assert.InRange(m.Alpha(m[0].Age), 0.4f, 0.6f);
        Assert.Equal(1f, m.Alpha(m[1].Age));
        var list = new DrawList();
        RenderScene.Of(rt).BuildDrawList(cam, 16f / 9f, list, shadows: false);
        Assert.Same(m, Assert.Single(list.Marks));

        rt.Seconds(0.6f);                                     // 3.1 s: the first has gone
        Assert.Equal([1f], Xs(m));
        rt.Seconds(1.6f);                                     // and so has the second
        Assert.Equal(0, m.Count);
        RenderScene.Of(rt).BuildDrawList(cam, 16f / 9f, list, shadows: false);
        Assert.Empty(list.Marks);
    }

    public static TheoryData<Vector3> Normals => new()
    {
        Vector3.UnitY,                     // the ground
        -Vector3.UnitY,                    // a ceiling
        Vector3.UnitX,                     // walls facing each way
        -Vector3.UnitZ,
        new Vector3(0.6f, 0f, 0.8f),
        new Vector3(1f, 2f, -1f),          // a slope, not unit length
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void A_mark_lies_flat_on_the_surface_it_hit_just_off_it_and_facing_out(Vector3 normal)
    {
        SurfaceMarks m = null!;
        using var rt = TestScene.Boot(() => m = Pool(4));
        var point = new Vector3(3f, 1f, -2f);
        var n = Vector3.Normalize(normal);
        m.Add(point, normal, 0.2f, spinDegrees: 40f);
        var mark = m[0];
        Assert.True(Vector3.Distance(n, mark.Normal) < 1e-4f);
        Assert.True(Vector3.Distance(point + n * m.Offset, mark.Position) < 1e-4f);
        Assert.True(m.Offset is > 0f and < 0.05f);
        // The quad spans the surface's plane: both half extents across it, square and 0.1 m each.
        Assert.Equal(0f, Vector3.Dot(mark.Right, n), 4);
        Assert.Equal(0f, Vector3.Dot(mark.Up, n), 4);
        Assert.Equal(0f, Vector3.Dot(mark.Right, mark.Up), 4);
        Assert.Equal(0.1f, mark.Right.Length(), 4);
        Assert.Equal(0.1f, mark.Up.Length(), 4);
        // Wound to face out of the surface (right × up along the normal).
        Assert.True(Vector3.Dot(Vector3.Cross(mark.Right, mark.Up), n) > 0f);
    }
}
