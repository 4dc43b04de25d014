using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>Puts the scripts that apply the player's view and touch-control settings on the gameplay canvas.</summary>
public static class PlaySettingsBuilder
{
    public static void Attach(GameManger gm, Transform canvas)
    {
        canvas.GameObject.AddComponent<PlaySettings>().gm = gm;
        canvas.GameObject.AddComponent<TouchControls>().gm = gm;
    }
}
