/*
 * Checks the baked light map: where the sun is blocked, how high a shadow reaches, how its edge
 * fades and how open the ground is near walls. Tests describe casters as boxes of eight corners,
 * bake them with a fixed sun and query the result at points whose answer follows from the
 * geometry. With the sun at 45° a height shifts its shadow by the same length toward −x, so
 * expected positions can be worked out by adding.
 */
using System.Numerics;
using Xunit;

namespace Dustline.Engine.Tests.Rendering;

public class LightBakeTests
{
    // Sunlight travelling toward −x and down at 45°: a shadow as long as its caster is tall, toward −x.
    private static readonly Vector3 SunFromPlusX = Vector3.Normalize(new Vector3(-1f, -1f, 0f));
    /// <summary>
    /// Texels of 0.1 are small beside the distances tested: the points nearest the shadow's end at
    /// x = −5 lie 0.3 inside it and 0.4 outside it.
    /// </summary>
    private static readonly LightBakeSettings Fine = new() { TexelSize = 0.1f };

    private static BakeCaster Box(Vector3 min, Vector3 max)
    {
        var corners = new Vector3[8];
        // The three low bits of k choose min or max for x, y and z, so the loop visits each corner
        // once. For example k = 5 (binary 101) gives max X, min Y, max Z.
        for (var k = 0; k < 8; k++)
            corners[k] = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
        return new BakeCaster(corners);
    }

    public static TheoryData<string, Vector3, bool> Points => new()
    {
        { "on the ground just behind the wall, away from the sun", new Vector3(-1.3f, 0f, 0f), true },
        { "on the ground where the shadow ends (4 m tall: 4 m long)", new Vector3(-4.7f, 0f, 0f), true },
        { "on the ground past the shadow's end", new Vector3(-5.4f, 0f, 0f), false },
        { "on the ground on the sun's side", new Vector3(1.5f, 0f, 0f), false },
        { "beside the shadow", new Vector3(-2f, 0f, 2f), false },
        { "above the shadow, high in the air behind the wall", new Vector3(-2f, 3.5f, 0f), false },
        { "low in the air behind the wall", new Vector3(-2f, 2f, 0f), true },
    };

    /// <summary>
    /// The wall's −x face is at x = −1 and its top at 4, so the shadow ends at x = −5 on the
    /// ground. One unit behind the wall, at x = −2, it reaches up to 4 − 1 = 3: a point at height
    /// 3.5 is lit and one at 2 is not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void A_wall_shades_the_ground_behind_it_from_the_sun(string where, Vector3 point, bool shadowed)
    {
        // Bake returns null when nothing casts a shadow; this wall does, hence the null-forgiving
        // mark.
        var baked = LightBake.Bake([Box(new Vector3(-1f, 0f, -1f), new Vector3(1f, 4f, 1f))], SunFromPlusX, Fine)!;
        Assert.True(baked.InShadow(point) == shadowed, $"{where}: {point} should be {(shadowed ? "" : "un")}shadowed (shadow height {baked.ShadowHeightAt(point.X, point.Z):0.0} m)");
    }

    [Fact]
    public void The_grounds_shadow_fades_at_its_edge_instead_of_stepping()
    {
        var baked = LightBake.Bake([Box(new Vector3(-1f, 0f, -1f), new Vector3(1f, 4f, 1f))], SunFromPlusX, Fine)!;
        Assert.Equal(1f, baked.GroundShadowAt(-3f, 0f), 2);
        Assert.Equal(0f, baked.GroundShadowAt(-3f, 2f), 2);
        // The sun has no z component, so the shadow keeps the wall's z range of −1 to 1 and z = 1
        // is exactly its side edge. A hard step would give 0 or 1 here.
        var edge = baked.GroundShadowAt(-3f, 1.0f);
        Assert.InRange(edge, 0.2f, 0.8f);
    }

    [Fact]
    public void A_raised_tank_shades_the_ground_where_its_shadow_falls_not_below_itself()
    {
        // A 2 m box standing on legs 3 m up: its shadow lies 3 to 5 m toward −x on the ground.
        var baked = LightBake.Bake([Box(new Vector3(-1f, 3f, -1f), new Vector3(1f, 5f, 1f))], SunFromPlusX, Fine)!;
        // The underside at 3 and the top at 5 shift the box's x range of −1 to 1 by those amounts,
        // so the shadow covers −6 to −2. The ground right beneath, at x = 0, stays lit.
        Assert.False(baked.InShadow(new Vector3(0f, 0f, 0f)));
        Assert.True(baked.InShadow(new Vector3(-3.5f, 0f, 0f)));
        Assert.False(baked.InShadow(new Vector3(-6.5f, 0f, 0f)));
    }

    [Fact]
    public void The_ground_darkens_at_the_foot_of_a_wall_and_is_open_away_from_it()
    {
        var baked = LightBake.Bake([Box(new Vector3(-1f, 0f, -1f), new Vector3(1f, 3f, 1f))], SunFromPlusX, Fine)!;
        // This point is 0.15 from the wall's z face and the other is 3 away. Both are outside the
        // cast shadow, which stays within z ±1, so the darkening comes from the wall's closeness
        // and not from the sun.
        var foot = baked.OpennessAt(0f, 1.15f);
        var away = baked.OpennessAt(0f, 4f);
        Assert.InRange(foot, 0.3f, 0.9f);
        Assert.Equal(1f, away, 3);
    }

    /// <summary>
    /// The slab does not rise above y = 0, the paint is 0.02 high and the pole is 0.05 wide, half a
    /// texel. With no caster left, the result is null instead of an empty map, and callers have to
    /// expect that.
    /// </summary>
    [Fact]
    public void Flat_ground_paint_and_poles_thinner_than_a_texel_cast_nothing_and_no_caster_bakes_no_map()
    {
        Assert.Null(LightBake.Bake([
            Box(new Vector3(-50f, -1f, -50f), new Vector3(50f, 0f, 50f)),
            Box(new Vector3(0f, 0f, 0f), new Vector3(3f, 0.02f, 0.2f)),
            Box(new Vector3(4f, 0f, 4f), new Vector3(4.05f, 3f, 4.05f)),
        ], SunFromPlusX, Fine));
        Assert.Null(LightBake.Bake([], SunFromPlusX, Fine));
    }

    /// <summary>
    /// A slanted sun and several boxes, one of them raised, put the bake through uneven cases. Size
    /// and origin are compared before the pixels, so a differing layout is reported as such.
    /// </summary>
    [Fact]
    public void The_same_scene_bakes_the_same_bytes()
    {
        BakeCaster[] scene =
        [
            Box(new Vector3(-1f, 0f, -1f), new Vector3(1f, 4f, 1f)),
            Box(new Vector3(5f, 0f, 2f), new Vector3(9f, 6f, 3f)),
            Box(new Vector3(-8f, 1f, 4f), new Vector3(-6f, 2.5f, 7f)),
        ];
        var sun = Vector3.Normalize(new Vector3(-0.37f, -0.77f, -0.53f));
        var a = LightBake.Bake(scene, sun, new LightBakeSettings())!;
        var b = LightBake.Bake(scene, sun, new LightBakeSettings())!;
        Assert.Equal((a.Width, a.Height, a.Origin), (b.Width, b.Height, b.Origin));
        Assert.Equal(a.Rgba, b.Rgba);
    }
}
