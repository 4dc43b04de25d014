/*
 * Builds the small card of best figures, laying out four empty labels in two columns and handing
 * them to the BestStatsCard component on the card, which is left to fill them.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using static Dustline.Scenes.MenuUi;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>The card of the best round figures, under the daily bonus (it moves with the profile group).</summary>
    private static void BestStatsCard(Transform profile)
    {
        // The daily bonus button above starts at -132 and is 72 high, so it ends at -204; the card
        // at -220 leaves a gap of 16.
        var card = Card(profile, "Best stats", TopLeft, new Vector2(32f, -220f), new Vector2(380f, 112f));
        var view = card.GameObject.AddComponent<BestStatsCard>();
        var c = card.Transform;
        Text(c, "Caption", "YOUR BEST", 20f, TopLeft, new Vector2(14f, -4f), new Vector2(300f, 30f), TextAlign.MiddleLeft, Palette.Gold);
        view.accuracy = Text(c, "Accuracy", "", 20f, TopLeft, new Vector2(14f, -34f), new Vector2(180f, 36f), TextAlign.MiddleLeft);
        view.headRate = Text(c, "Head rate", "", 20f, TopLeft, new Vector2(196f, -34f), new Vector2(180f, 36f), TextAlign.MiddleLeft);
        view.hits = Text(c, "Hits", "", 20f, TopLeft, new Vector2(14f, -70f), new Vector2(180f, 36f), TextAlign.MiddleLeft);
        view.fastest = Text(c, "Fastest", "", 20f, TopLeft, new Vector2(196f, -70f), new Vector2(180f, 36f), TextAlign.MiddleLeft);
    }
}
