/*
 * Plays the same mission twice, first with no stored text size and then with 130, and compares the
 * font sizes in the UI draw list label by label.
 */
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes.Tests.Access;

/// <summary>The stored text size on the gameplay HUD: read at the scene's start, every label drawn larger by the factor.</summary>
public sealed class HudTextSizeTests
{
    /// <summary>
    /// Sizes come from the draw list, so they are those handed to drawing. The text is part of the
    /// key, so a label that reads differently in the two runs is left out of the comparison.
    /// </summary>
    private static Dictionary<string, float> HudTextSizes(GameplayFixture f)
    {
        var sizes = new Dictionary<string, float>();
        foreach (var item in f.Game.Runtime.GetSystem<UiSystem>()!.BuildDrawList().AllItems)
            if (item.Kind == UiDrawKind.Text && item.Text.Length > 0)
                sizes.TryAdd($"{Ui.PathOf(item.Source.GameObject)} {item.Text}", item.FontSize);
        return sizes;
    }

    [Fact]
    public void The_hud_draws_every_label_at_the_stored_text_size()
    {
        Dictionary<string, float> normal, large;
        using (var f = new GameplayFixture(3))
        {
            f.CloseInstructions();
            f.Seconds(0.5f);
            normal = HudTextSizes(f);
        }
        using (var f = new GameplayFixture(3, profile: p => p.SetInt(AccessSettings.TextSizeKey, 130)))
        {
            f.CloseInstructions();
            f.Seconds(0.5f);
            large = HudTextSizes(f);
        }
        // The minimum of five matters because Assert.All passes on an empty list.
        var both = normal.Keys.Intersect(large.Keys).ToList();
        Assert.True(both.Count >= 5, $"labels drawn in both runs: {both.Count}");
        Assert.Contains(both, k => k.Contains("healthhitspoints"));
        // A stored 130 means a factor of 1.3: a size of 20 must become 26, compared to two
        // decimals.
        Assert.All(both, k => Assert.Equal(normal[k] * 1.3f, large[k], 2));
    }
}
