/*
 * Checks the pixels that texture recipes generate: size, checker layout, noise tiling, brick
 * layout and repeatability. Tests that sample a pattern set Grain to zero with a record copy, so
 * that a pixel can be compared with a recipe colour. Positions are derived from the generated
 * width and height, not fixed in pixels.
 */
using Dustline.Engine;

namespace Dustline.Engine.Tests.Rendering;

public class TextureTests
{
    private static readonly Color A = new(0.8f, 0.2f, 0.1f), B = new(0.1f, 0.3f, 0.9f);

    [Theory]
    [InlineData(1, 256)]
    [InlineData(2, 128)]
    [InlineData(4, 64)]
    public void Textures_are_generated_at_their_size_over_the_divisor(int divisor, int expected)
    {
        var px = TextureRecipe.Checker(A, B).Generate(divisor);
        Assert.Equal(expected, px.Width);
        Assert.Equal(expected, px.Height);
        // Four bytes per pixel: 64 by 64 gives 16384.
        Assert.Equal(expected * expected * 4, px.Rgba.Length);
    }

    [Fact]
    public void A_checker_alternates_its_colours_cell_by_cell()
    {
        var px = (TextureRecipe.Checker(A, B, cells: 4) with { Grain = 0f }).Generate();
        var cell = px.Width / 4;
        for (var cy = 0; cy < 4; cy++)
            for (var cx = 0; cx < 4; cx++)
            {
                // Samples the centre of the cell, away from its borders. An even cx + cy expects
                // A: cell (1, 1) is A and cell (2, 1) is B.
                var c = px.GetPixel(cx * cell + cell / 2, cy * cell + cell / 2);
                var expected = ((cx + cy) & 1) == 0 ? A : B;
                Assert.Equal(expected.R, c.R, 2);
                Assert.Equal(expected.B, c.B, 2);
            }
    }

    [Fact]
    public void Noise_tiles_without_a_seam_and_stays_between_its_colours()
    {
        var px = (TextureRecipe.Noise(Color.Black, Color.White, scale: 4) with { Grain = 0f }).Generate();
        float seam = 0f, inner = 0f;
        for (var y = 0; y < px.Height; y++)
        {
            // The last and first columns meet when the texture repeats, so their red difference,
            // summed over all rows, is the seam. Two adjacent middle columns give the measure of
            // normal variation.
            seam += MathF.Abs(px.GetPixel(px.Width - 1, y).R - px.GetPixel(0, y).R);
            inner += MathF.Abs(px.GetPixel(px.Width / 2, y).R - px.GetPixel(px.Width / 2 + 1, y).R);
        }
        // The added 0.5 is for the whole sum, so a very smooth middle does not make the limit
        // close to zero.
        Assert.True(seam <= inner * 3f + 0.5f, $"the wrap-around edge differs more ({seam}) than neighbours inside ({inner})");
        var distinct = new HashSet<byte>();
        for (var i = 0; i < px.Rgba.Length; i += 4) distinct.Add(px.Rgba[i]);
        Assert.True(distinct.Count > 40, "noise shows many levels");
    }

    [Fact]
    public void Bricks_have_mortar_between_rows_and_staggered_joints()
    {
        var mortar = new Color(0.9f, 0.9f, 0.9f);
        var px = (TextureRecipe.Brick(A, mortar, rows: 4) with { Grain = 0f }).Generate();
        // At a height of 256 a row is 64 pixels: y = 64 is mortar and y = 96 is mid-brick.
        var row = px.Height / 4;
        // The first pixels of each row are mortar; the middle of a row is brick.
        Assert.Equal(mortar.R, px.GetPixel(px.Width / 3, row).R, 2);
        Assert.NotEqual(mortar.R, px.GetPixel(px.Width / 3, row + row / 2).R, 2);
        // A vertical joint of row 0 falls in the middle of a brick of row 1.
        var joint = px.Width / 2;
        Assert.Equal(mortar.G, px.GetPixel(joint, row / 2).G, 2);
        Assert.NotEqual(mortar.G, px.GetPixel(joint, row + row / 2).G, 2);
    }

    [Fact]
    public void Equal_specs_are_equal_keys_and_the_same_seed_gives_the_same_pixels()
    {
        Assert.Equal(TextureRecipe.Noise(A, B), TextureRecipe.Noise(A, B));
        // The seed is part of equality, so recipes that differ only by seed are different keys.
        Assert.NotEqual(TextureRecipe.Noise(A, B), TextureRecipe.Noise(A, B) with { Seed = 2 });
        Assert.Equal(TextureRecipe.Noise(A, B).Generate(4).Rgba, TextureRecipe.Noise(A, B).Generate(4).Rgba);
    }
}
