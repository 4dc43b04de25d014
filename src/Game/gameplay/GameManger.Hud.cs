using Dustline.Engine;

namespace Dustline.Game;

// The HUD's buttons and the ad target's HUD calls, bound to the manager and carried out by MissionHud.
public partial class GameManger
{
    private MissionHud? hud;

    /// <summary>The mission's HUD, on the manager's object.</summary>
    public MissionHud Hud => hud is { IsAlive: true } ? hud
        : hud = GetComponent<MissionHud>() ?? GameObject.AddComponent<MissionHud>();

    // HUD pieces the match flow and the tests reach through the manager.
    public GameObject? crosHair { get => Hud.crosHair; set => Hud.crosHair = value; }
    public GameObject? GamePlayPanel { get => Hud.GamePlayPanel; set => Hud.GamePlayPanel = value; }
    public GameObject? timerStates { get => Hud.timerStates; set => Hud.timerStates = value; }
    public GameObject? tdmScoreObj { get => Hud.tdmScoreObj; set => Hud.tdmScoreObj = value; }
    public Slider? health_bar { get => Hud.health_bar; set => Hud.health_bar = value; }

    public void Pause() => Hud.Pause();
    public void Resume() => Hud.Resume();
    public void hidePlayer_InstructiondPanel() => Hud.hidePlayer_InstructiondPanel();
    public void Autofire() => Hud.Autofire();
    public void ShowTryNewWeaponPanel() => Hud.ShowTryNewWeaponPanel();
    public void HideTryNewWeaponPanel() => Hud.HideTryNewWeaponPanel();
    public void WatchVideoToTryNewRandWeap(int _weaponNum) => Hud.WatchVideoToTryNewRandWeap(_weaponNum);
    public void TryNewGun() => Hud.TryNewGun();
    public void AdLoadingPanel(int alpha) => Hud.AdLoadingPanel(alpha);
}
