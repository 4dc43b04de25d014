using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>Puts the scripts that apply the player's view and touch-control settings on the gameplay canvas.</summary>
public static class PlaySettingsBuilder
{
    public static void Attach(GameManger gm, Transform canvas)
    {
        var play = canvas.GameObject.AddComponent<PlaySettings>();
        play.playPanel = gm.GamePlayPanel;
        play.pauseButton = canvas.GameObject.GetComponent<PauseKey>()?.pauseButton;
        var touch = canvas.GameObject.AddComponent<TouchControls>();
        touch.autoFire = gm.Hud.autoFiretoggle;
        touch.fire1 = gm.Hud.firebutton1;
        touch.fire2 = gm.Hud.firbutton2;
    }
}
