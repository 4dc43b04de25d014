/*
 * Draws health at the lower left and ammunition and weapon name at the lower right, building every
 * element once in the constructor. The kit then pushes changes through the IHud methods, which
 * only rewrite text, fill and colour. Health and rounds remember what they last showed, so
 * repeated reports create no new strings.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Yards;

/// <summary>The arena's own head-up display, plugged into the kit's HUD seam: health, rounds, the weapon's name.</summary>
public sealed class ArenaHud : IHud
{
    private readonly Label health;
    private readonly Image healthFill;
    private readonly Label rounds;
    private readonly Label weapon;
    private readonly Label message;
    private readonly WeaponCatalog catalog;
    private int clip;
    /// <summary>
    /// Starting values that no normal report matches, so the first report is drawn.
    /// </summary>
    private int shownRounds = -1, shownClip = -1, shownHealth = int.MinValue;

    public ArenaHud(WeaponCatalog catalog)
    {
        this.catalog = catalog;
        var canvas = Ui.Canvas("Arena HUD", sortingOrder: 4).Transform;
        // Both anchors sit on the bottom edge; offsets from the right one have negative X to move
        // inward.
        var corner = new Vector2(0f, 0f);
        Ui.Panel(canvas, "Health Back", new Color(0f, 0f, 0f, 0.45f), new Vector2(190f, 70f), new Vector2(320f, 64f), corner).RaycastTarget = false;
        healthFill = Ui.Image(canvas, "Health Fill", null, new Color(0.35f, 0.85f, 0.4f, 0.9f), new Vector2(215f, 58f), new Vector2(230f, 14f), corner);
        healthFill.FillMethod = FillMethod.Horizontal;
        healthFill.RaycastTarget = false;
        health = Ui.Label(canvas, "Health", "200", 34f, new Vector2(62f, 76f), new Vector2(90f, 44f), TextAlign.MiddleLeft, corner);
        health.OutlineWidth = 2f;
        var right = new Vector2(1f, 0f);
        Ui.Panel(canvas, "Ammo Back", new Color(0f, 0f, 0f, 0.45f), new Vector2(-190f, 70f), new Vector2(320f, 64f), right).RaycastTarget = false;
        rounds = Ui.Label(canvas, "Rounds", "", 40f, new Vector2(-110f, 72f), new Vector2(160f, 50f), TextAlign.MiddleRight, right);
        rounds.OutlineWidth = 2f;
        weapon = Ui.Label(canvas, "Weapon", "", 24f, new Vector2(-270f, 72f), new Vector2(150f, 40f), TextAlign.MiddleLeft, right);
        weapon.Color = new Color(0.9f, 0.88f, 0.8f);
        message = Ui.Label(canvas, "Message", "", 30f, new Vector2(0f, 220f), new Vector2(600f, 50f));
        message.Color = new Color(1f, 0.9f, 0.4f);
        message.OutlineWidth = 2f;
    }

    public bool AutoFireOn => false;

    public void HealthChanged(float hitPoints)
    {
        var hp = MathF.Max(0f, hitPoints);
        // Only the number is rounded. Bar and colour use the exact value, so 59.6 reads "60" but
        // is already red.
        var whole = (int)MathF.Round(hp);
        if (whole != shownHealth) health.Text = (shownHealth = whole).ToString(System.Globalization.CultureInfo.InvariantCulture);
        healthFill.FillAmount = hp / PlayerBody.StartHitPoints;
        healthFill.Color = hp < 60f ? new Color(0.95f, 0.3f, 0.2f, 0.9f) : new Color(0.35f, 0.85f, 0.4f, 0.9f);
    }

    /// <summary>
    /// Only stores the size; the text follows at the next RoundsLeft, so report the clip first.
    /// </summary>
    public void ClipSize(int size) => clip = size;

    public void RoundsLeft(int left)
    {
        // The clip is compared too, since going from 30 / 30 to 30 / 90 leaves the rounds equal.
        if (left == shownRounds && clip == shownClip) return; // the text is made only when it changes
        shownRounds = left;
        shownClip = clip;
        rounds.Text = clip > 0 ? $"{left} / {clip}" : "";
    }

    /// <summary>
    /// A slot outside the catalog, such as -1, blanks the name.
    /// </summary>
    public void WeaponSelected(int slot) => weapon.Text = slot >= 0 && slot < catalog.Count ? catalog[slot].Name.ToUpperInvariant() : "";

    public void AmmoPickedUp() => message.Text = "+ AMMUNITION";

    public void FullMapShown(bool shown) { }
}
