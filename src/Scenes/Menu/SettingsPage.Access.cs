using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>The settings card's ACCESS page.</summary>
    private static void AccessPage(Transform page, MainMenu menu)
    {
    }
}
