using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>The hit marker: four diagonal strokes around the crosshair's centre for a moment after the player's shot lands, red and wider for a head.</summary>
public sealed class HitMarker : Behaviour
{
    public WeaponEffects? effects;
    public Color bodyColor = new(1f, 1f, 1f, 0.95f);
    public Color headColor = new(1f, 0.22f, 0.18f, 1f);
    /// <summary>Real seconds a marker stays up.</summary>
    public float showSeconds = 0.25f;

    private readonly Image[] strokes = new Image[4];
    private float left;
    private bool head;

    /// <summary>Whether the marker is up now, and whether for a head.</summary>
    public bool Showing => left > 0f;
    public bool ShowingHead => Showing && head;

    private static readonly Vector2[] corners = [new(-1f, 1f), new(1f, 1f), new(-1f, -1f), new(1f, -1f)];

    /// <summary>Builds the strokes under <paramref name="root"/> (centred on the screen), hidden.</summary>
    public void Build(Transform root)
    {
        for (var i = 0; i < 4; i++)
        {
            strokes[i] = Ui.Image(root, "Hit Stroke", null, bodyColor, Vector2.Zero, new Vector2(4f, 16f));
            strokes[i].RaycastTarget = false;
            strokes[i].Enabled = false;
        }
    }

    protected override void OnLoad()
    {
        if (effects is not null) effects.HitMarkerShown += Show;
    }

    protected override void OnDestroy()
    {
        if (effects is not null) effects.HitMarkerShown -= Show;
    }

    private void Show()
    {
        left = showSeconds;
        head = effects?.LastHitWasHead ?? false;
        var reach = head ? 22f : 17f;
        for (var i = 0; i < 4; i++)
        {
            var s = strokes[i];
            if (s is null) continue;
            s.Enabled = true;
            s.Color = head ? headColor : bodyColor;
            var rt = s.RectTransform;
            rt.SizeDelta = head ? new Vector2(5f, 20f) : new Vector2(4f, 15f);
            rt.AnchoredPosition = corners[i] * reach;
            // Each stroke points at the centre: the top-left and bottom-right lean one way, the others the other.
            rt.Rotation = corners[i].X * corners[i].Y > 0f ? -45f : 45f;
        }
    }

    protected override void OnFrame()
    {
        if (left <= 0f) return;
        left -= Time.RealDelta;
        var alpha = Math.Clamp(left / showSeconds * 1.5f, 0f, 1f);
        for (var i = 0; i < 4; i++)
        {
            if (strokes[i] is not { } s) continue;
            s.Enabled = left > 0f;
            s.Color = (head ? headColor : bodyColor).WithAlpha(alpha);
        }
    }
}
