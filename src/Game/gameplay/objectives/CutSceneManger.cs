using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// On the animated object of a cut-scene: the hooks its clips' events call. The animator bools of the
/// scene's characters are raised by name; the objective is raised at most once per script, and the last
/// event of a scene puts it away.
/// </summary>
public sealed class CutSceneManger : Behaviour
{
    private static CutSceneManger? _instance;

    /// <summary>The cut-scene that started last.</summary>
    public static CutSceneManger? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    public GameObject? cutsceneGO;
    public Animator? playerAnimator, playerAnimator2, DoctorAnimator, CompaninonAnimatorCon;
    /// <summary>Set by the first doctor animation or objective event; later ones do nothing.</summary>
    public bool once;

    protected override void OnStart() => instance = this;

    public void Set_Player_Animtion_state(string state) => playerAnimator?.SetBool(state, true);

    public void Set_Companion_Animtion_state(string state) => CompaninonAnimatorCon?.SetBool(state, true);

    public void Set_playerAnimator2_state(string state) => playerAnimator2?.SetBool(state, true);

    public void Set_Doctor_Animation(string state)
    {
        if (once) return;
        once = true;
        DoctorAnimator?.SetBool(state, true);
    }

    public void DoctorHasBeenRevived() => RaiseOnce();

    public void CompanionHasBeenRevived() => RaiseOnce();

    public void ObjectiveAcheived() => RaiseOnce();

    private void RaiseOnce()
    {
        if (once) return;
        once = true;
        GameManger.instance?.RaiseObjective();
    }

    public void Deactivate_CutScene_setup()
    {
        var gm = GameManger.instance;
        if (gm is not null && gm.levelNum == 0)
        {
            gm.GameplayCanvas?.SetActive(true);
            gm.GamePlayPanel?.SetActive(true);
            gm.crosHair?.SetActive(true);
            gm.Hud.hitmarker?.SetActive(true);
            gm.Hud.Player_instructions(0);
        }
        cutsceneGO?.SetActive(false);
        gm?.skipLanding_btn?.SetActive(false);
        Log.Write("this is cut scene");
    }
}
