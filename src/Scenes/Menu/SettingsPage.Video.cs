using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>The settings card's VIDEO page.</summary>
    private static void VideoPage(Transform page, MainMenu menu)
    {
    }
}
