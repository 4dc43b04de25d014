using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>The settings card's AUDIO page.</summary>
    private static void AudioPage(Transform page, MainMenu menu)
    {
    }
}
