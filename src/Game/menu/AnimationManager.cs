using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The tween sequences of the menu: the main screen leaving and coming back, and the gun selection screen
/// coming in. Elements slide between their resting place (anchored position zero) and places 2000 units
/// off screen; a few buttons grow from nothing with a bounce. A sequence runs on its own once started,
/// except the main screen's leave: coming back to the main screen, or leaving it another way, before the
/// leave has ended drops the leave with its hand-over to the gun selection screen and its hide of the
/// main screen, and clears the cover it fills.
/// </summary>
public class AnimationManager : Behaviour
{
    public static AnimationManager? instance;

    public Image randomImage = null!;
    public RectTransform MP_Topbar = null!, exit = null!, profile = null!, coins = null!;
    public RectTransform moregames = null!, rateus = null!, privacypolicy = null!, settings = null!;
    public RectTransform goTotMission = null!;
    public RectTransform customAdLeft = null!, customAdRight = null!;
    public RectTransform freecoinsad = null!;
    public RectTransform GP_Topbar = null!, GP_EXIT = null!, GP_profile = null!, GP_coins = null!;
    public RectTransform GP_gunProperties = null!, GP_next = null!, GP_previous = null!, GP_goTotMission = null!;
    public RectTransform GP_freecoinsad = null!, GP_customAdLeft = null!;

    public Vector3 zeroVector = Vector3.Zero;
    public Vector3 oneVector = Vector3.One;
    public Vector3 leftVector = new(-2000f, 0f, 0f);
    public Vector3 rightVector = new(2000f, 0f, 0f);
    public Vector3 upVector = new(0f, 2000f, 0f);
    public Vector3 downVector = new(0f, -2000f, 0f);

    /// <summary>The main screen's leave while it runs, and the screen it sends away.</summary>
    private Tween? leaving;
    private GameObject? leavingScreen;
    /// <summary>The leave has handed over to the gun selection screen.</summary>
    private bool handedOver;

    protected override void OnLoad() => instance = this;

    protected override void OnFrame()
    {
        // The player went elsewhere from the main screen before the leave reached the gun selection screen.
        if (leaving is { IsActive: true } && !handedOver && leavingScreen is { ActiveSelf: false }) DropLeave();
    }

    private void DropLeave()
    {
        leaving?.Kill();
        leaving = null;
        leavingScreen = null;
        randomImage.FillAmount = 0f;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Brings the main screen in (<paramref name="can"/> true) or sends it away to the gun selection screen (false).</summary>
    public void MainMenuAnimation(bool can, GameObject gb)
    {
        if (can)
        {
            DropLeave();
            gb.SetActive(true);
            MainMenu.Instance?.SreenSpace_Camera(0);
            freecoinsad.TweenScale(zeroVector, 0f);
            Tween.Sequence()
                .Append(MP_Topbar.TweenAnchoredPosition(zeroVector, 0.5f))
                .Append(exit.TweenAnchoredPosition(zeroVector, 0.5f))
                .Join(profile.TweenAnchoredPosition(zeroVector, 0.5f))
                .Append(coins.TweenAnchoredPosition(zeroVector, 0.5f))
                .Append(moregames.TweenAnchoredPosition(zeroVector, 0.25f))
                .Append(rateus.TweenAnchoredPosition(zeroVector, 0.25f))
                .Append(privacypolicy.TweenAnchoredPosition(zeroVector, 0.25f))
                .Append(settings.TweenAnchoredPosition(zeroVector, 0.25f))
                .Append(goTotMission.TweenAnchoredPosition(zeroVector, 0.25f))
                .Append(customAdLeft.TweenAnchoredPosition(zeroVector, 0.5f))
                .Join(customAdRight.TweenAnchoredPosition(zeroVector, 0.5f))
                .Append(freecoinsad.TweenScale(oneVector, 0.5f).WithEase(Ease.OutBounce));
            return;
        }

        DropLeave();
        leavingScreen = gb;
        handedOver = false;
        leaving = Tween.Sequence()
            .Append(customAdLeft.TweenAnchoredPosition(leftVector, 0.25f))
            .Join(customAdRight.TweenAnchoredPosition(rightVector, 0.25f))
            .Append(freecoinsad.TweenScale(zeroVector, 0.25f))
            .Append(MP_Topbar.TweenAnchoredPosition(upVector, 0.25f))
            .Join(exit.TweenAnchoredPosition(upVector, 0.25f))
            .Join(profile.TweenAnchoredPosition(upVector, 0.25f))
            .Join(coins.TweenAnchoredPosition(upVector, 0.25f))
            .Append(moregames.TweenAnchoredPosition(leftVector, 0.25f))
            .Append(rateus.TweenAnchoredPosition(leftVector, 0.25f))
            .Append(privacypolicy.TweenAnchoredPosition(leftVector, 0.25f))
            .Append(settings.TweenAnchoredPosition(leftVector, 0.25f))
            .Append(goTotMission.TweenAnchoredPosition(leftVector, 0.25f).OnComplete(() =>
            {
                handedOver = true;
                ShowGunSelectionPanel();
            }))
            .Join(randomImage.TweenFill(1.1f, 2.5f).OnComplete(() =>
            {
                leaving = null;
                SetObjectFalse(gb);
            }));
    }

    /// <summary>A button of the scene brings the main screen back.</summary>
    public void ShowMainPanel()
    {
        if (MainMenu.Instance is { } menu) MainMenuAnimation(true, menu.MainPanel);
    }

    /// <summary>The end of the main screen's leave: the gun selection screen comes in on camera 1.</summary>
    public void ShowGunSelectionPanel()
    {
        if (MainMenu.Instance is not { } menu) return;
        GunStoreAnitmaiton(true, menu.GunSelectionPanel);
        menu.SreenSpace_Camera(1);
    }

    /// <summary>Brings the gun selection screen in; its elements start wherever they were left.</summary>
    public void GunStoreAnitmaiton(bool can, GameObject gb)
    {
        if (!can) return;
        gb.SetActive(true);
        GP_freecoinsad.TweenScale(zeroVector, 0f);
        GP_customAdLeft.TweenScale(zeroVector, 0f);
        Tween.Sequence()
            .Append(GP_gunProperties.TweenAnchoredPosition(zeroVector, 0.15f))
            .Append(GP_next.TweenAnchoredPosition(zeroVector, 0.25f))
            .Append(GP_previous.TweenAnchoredPosition(zeroVector, 0.25f))
            .Append(GP_goTotMission.TweenAnchoredPosition(zeroVector, 0.25f))
            .Append(GP_Topbar.TweenAnchoredPosition(zeroVector, 0.5f))
            .Append(GP_EXIT.TweenAnchoredPosition(zeroVector, 0.5f))
            .Join(GP_profile.TweenAnchoredPosition(zeroVector, 0.5f))
            .Append(GP_coins.TweenAnchoredPosition(zeroVector, 0.5f))
            .Append(GP_freecoinsad.TweenScale(oneVector, 0.5f).WithEase(Ease.OutBounce))
            .Join(GP_customAdLeft.TweenScale(oneVector, 0.5f).WithEase(Ease.OutBounce));
    }

    public void SetObjectFalse(GameObject gb)
    {
        gb.SetActive(false);
        Log.Write("SETTING OBJECT FALSE");
    }
}
