/*
 * Checks the pixel art that SpriteArt makes from a string id. Built-in ids are tested for visible
 * coverage and the vignette for its alpha from centre to corner. Icon ids are tested for distinct
 * pixels, and unknown ids for a null result.
 */
using Dustline.Engine;

namespace Dustline.Engine.Tests.Rendering;

public class SpriteArtTests
{
    [Theory]
    [InlineData("white")]
    [InlineData("circle")]
    [InlineData("rounded")]
    [InlineData("vignette")]
    [InlineData("checker")]
    [InlineData("weapon-icon-0")]
    [InlineData("weapon-icon-3")]
    [InlineData("weapon-icon-11")]
    [InlineData("weapon-icon-trial")]
    public void Built_in_sprites_have_art_that_shows(string id)
    {
        var px = SpriteArt.Make(id);
        Assert.NotNull(px);
        var opaque = 0;
        // Alpha is the last of each pixel's four bytes, so starting at 3 and stepping by 4 reads
        // alpha only.
        for (var i = 3; i < px!.Rgba.Length; i += 4)
            if (px.Rgba[i] > 200) opaque++;
        // More than a fiftieth must be nearly opaque: over 200 pixels of a 100 by 100 sprite.
        Assert.True(opaque > px.Width * px.Height / 50, $"{id} is nearly empty");
    }

    [Fact]
    public void The_vignette_is_clear_in_the_middle_and_solid_in_the_corners()
    {
        var px = SpriteArt.Make("vignette")!;
        Assert.Equal(0f, px.GetPixel(px.Width / 2, px.Height / 2).A, 2);
        Assert.True(px.GetPixel(0, 0).A > 0.95f);
        Assert.True(px.GetPixel(px.Width / 2, 0).A is > 0.2f and < 0.9f, "the edges are partly covered");
    }

    [Fact]
    public void Weapon_icons_differ_by_number_and_unknown_ids_have_no_art()
    {
        Assert.NotEqual(SpriteArt.Make("weapon-icon-0")!.Rgba, SpriteArt.Make("weapon-icon-1")!.Rgba);
        Assert.Null(SpriteArt.Make("no-such-sprite"));
        Assert.Null(SpriteArt.Make("weapon-icon--1"));

        // A registered factory makes its id resolvable through Make.
        SpriteArt.Register("test-dot", () => new TexturePixels(2, 2));
        Assert.Equal(2, SpriteArt.Make("test-dot")!.Width);
    }
}
