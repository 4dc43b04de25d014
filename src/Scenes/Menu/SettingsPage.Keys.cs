using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>The settings card's KEYS page.</summary>
    private static void KeysPage(Transform page, MainMenu menu)
    {
    }
}
