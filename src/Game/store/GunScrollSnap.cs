using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The gun selection row's snapping list, as the game uses it: it opens on the equipped gun's panel (at
/// scene start, and again 1 s after each time it is shown), and each time it goes to a panel it makes that
/// gun the current one and gives the panel and its two neighbours (wrapping round) the current, previous
/// and next sprites.
/// </summary>
public class GunScrollSnap : Behaviour
{
    private const float ReopenSeconds = 1f;

    public SnapList list = null!;
    /// <summary>The image of each panel, in panel order.</summary>
    public Image[] panelImages = [];

    protected override void OnLoad() => list.OnPanelChanged.AddListener(OnPanel);

    protected override void OnEnable() => Invoke(nameof(OpenOnEquipped), ReopenSeconds);

    protected override void OnStart() => OpenOnEquipped();

    private void OpenOnEquipped()
    {
        list.Setup();
        list.GoToPanel(Prefs.GetInt(ProfileKeys.EquipedWeapon, 0), instant: true);
    }

    private void OnPanel(int n)
    {
        WeaponManager.instance?.SetGunIndex(n);
        Log.Write("CurrentPanel");
        var count = panelImages.Length;
        if (MainMenu.Instance is not { } menu || count == 0 || n < 0 || n >= count) return;
        panelImages[n].Sprite = menu.CurrentSprite;
        panelImages[n == 0 ? count - 1 : n - 1].Sprite = menu.PreSprite;
        panelImages[n == count - 1 ? 0 : n + 1].Sprite = menu.NextSprite;
    }
}
