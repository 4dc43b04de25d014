using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>The settings card's PAD page.</summary>
    private static void PadPage(Transform page, MainMenu menu)
    {
    }
}
