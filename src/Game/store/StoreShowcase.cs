using System.Globalization;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The store's caption of the weapon on show: its name, its status and its place in the list, and the
/// highlight on its card in the strip of weapons. It only shows what the store holds.
/// </summary>
public class StoreShowcase : Behaviour
{
    public NewWeaponManger store = null!;
    public Label title = null!;
    public Label status = null!;
    public Label place = null!;
    /// <summary>One highlight per weapon card, same index as the store's weapons.</summary>
    public GameObject[] highlights = [];

    private int shown = -1;
    private string shownStatus = "";

    protected override void OnLateFrame()
    {
        var i = store.currentWeapon;
        if (i < 0 || i >= store.weapons.Count) return;
        var text = i < store.lockedStatusbar.Length ? store.lockedStatusbar[i].Text : "";
        if (i == shown && text == shownStatus) return;
        shown = i;
        shownStatus = text;
        title.Text = store.weapons[i].weaponName;
        status.Text = text.ToUpperInvariant();
        place.Text = string.Create(CultureInfo.InvariantCulture, $"{i + 1} / {store.weapons.Count}");
        for (var j = 0; j < highlights.Length; j++) highlights[j].SetActive(j == i);
    }
}
