/*
 * Switches scene objects on and off as the intro landing moves from plane to free fall, parachute
 * and play. The public hooks look up the GameManger or PlayerJumpControl singleton on each call
 * and do nothing while it is null, so an event that comes too early is skipped, not retried.
 * Parachutes are found through LandingParachute and Entry, which give null rather than throw.
 */
using Dustline.Engine;

namespace Dustline.Game;

// The intro landing's events: from the plane to the free fall, the parachute and the start of play.
public partial class AnimationEvent : Behaviour
{
    public void ActivatePlayerflyingobj()
    {
        var jump = PlayerJumpControl.instance;
        if (jump is null) return;
        // FadeIn turns the panel black at once, so the swap below happens behind it.
        jump.FadeIn();
        jump._playerFlyingobj?.SetActive(true);
        jump._planObj?.SetActive(false);
    }

    public void ActivateMaincamera()
    {
        var jump = PlayerJumpControl.instance;
        if (jump is null) return;
        jump._groundCam?.SetActive(false);
        // This call fades by itself, so no separate FadeIn is needed.
        jump.ChangePlayerPostion();
    }

    public void ActivateParacute()
    {
        var gm = GameManger.instance;
        if (gm is null) return;
        gm.Hud.FadeOut();
        LandingParachute(gm)?.SetActive(true);
        PlayerJumpControl.instance?._playerFlyingobj?.SetActive(false);
        gm.NewCutScene?.SetActive(false);
    }

    public void ActivateParachute()
    {
        if (GameManger.instance is { } gm) LandingParachute(gm)?.SetActive(true);
    }

    public void StartGamePlay()
    {
        var gm = GameManger.instance;
        if (gm is null) return;
        gm.GameplayCanvas?.SetActive(true);
        gm.GamePlayPanel?.SetActive(true);
        gm.crosHair?.SetActive(true);
        gm.Hud.hitmarker?.SetActive(true);
        gm.Hud.Player_instructions(gm.levelNum);
        Entry(gm, 8)?.SetActive(false);
        Entry(gm, 9)?.SetActive(false);
        gm.skipLanding_btn?.SetActive(false);
        TimeCountModeManager.Instance?.timeMangerobj?.SetActive(true);
        // The intro's cameras would draw over the player's view.
        gm.CurrentRecord?.startCutscene?.SetActive(false);
    }

    private static GameObject? LandingParachute(GameManger gm) => gm.CurrentRecord is { } r ? Entry(gm, r.parachuteNumber) : null;

    /// <summary>
    /// With 9 entries, index 8 is returned, while 9 and -1 give null.
    /// </summary>
    private static GameObject? Entry(GameManger gm, int i) => i >= 0 && i < gm.cutSceneSetup.Length ? gm.cutSceneSetup[i] : null;
}
