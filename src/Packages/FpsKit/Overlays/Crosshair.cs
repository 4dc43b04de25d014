using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>How the crosshair is drawn.</summary>
public enum CrosshairStyle
{
    /// <summary>Four ticks around a dot that spread with the weapon's cone.</summary>
    Cross,
    /// <summary>A dot alone.</summary>
    Dot,
    /// <summary>A ring of short arcs round a dot, as wide as the weapon's cone.</summary>
    Circle,
}

/// <summary>The kit's crosshair in one of its styles, sized and coloured as set; it spreads with the weapon's cone and flashes on a hit.</summary>
public sealed class Crosshair : Behaviour
{
    private const int RingSegments = 12;

    public WeaponInventory? inventory;
    public WeaponEffects? effects;
    public CrosshairStyle style = CrosshairStyle.Cross;
    /// <summary>Size against the standard (1).</summary>
    public float size = 1f;
    public Color color = new(1f, 1f, 1f, 0.9f);
    public Color hitColor = new(1f, 0.3f, 0.25f, 1f);
    /// <summary>Canvas units of gap per degree of spread.</summary>
    public float gapPerDegree = 9f;

    private readonly Image[] ticks = new Image[4];
    private readonly Image[] ring = new Image[RingSegments];
    private Image? dot;
    private float hitFlash;

    private static readonly Vector2[] directions = [new(0f, 1f), new(0f, -1f), new(-1f, 0f), new(1f, 0f)];

    /// <summary>Builds the ticks, the ring and the dot under <paramref name="root"/> (centred on the screen).</summary>
    public void Build(Transform root)
    {
        for (var i = 0; i < 4; i++)
        {
            var vertical = i < 2;
            ticks[i] = Ui.Image(root, "Tick", null, color, Vector2.Zero, vertical ? new Vector2(4f, 18f) : new Vector2(18f, 4f));
            ticks[i].RaycastTarget = false;
        }
        for (var i = 0; i < RingSegments; i++)
        {
            ring[i] = Ui.Image(root, "Arc", null, color, Vector2.Zero, new Vector2(8f, 3f));
            ring[i].RaycastTarget = false;
            ring[i].RectTransform.Rotation = 90f + i * 360f / RingSegments;
        }
        dot = Ui.Image(root, "Dot", null, color, Vector2.Zero, new Vector2(4f, 4f));
        dot.RaycastTarget = false;
    }

    /// <summary>The images the style shows now (ticks, arcs, the dot), for the overlay's tests.</summary>
    public IEnumerable<Image> Shown()
    {
        foreach (var i in ticks.Concat(ring).Append(dot!))
            if (i is not null && i.GameObject.ActiveSelf) yield return i;
    }

    protected override void OnLoad()
    {
        if (effects is not null) effects.HitMarkerShown += () => hitFlash = 0.15f;
    }

    protected override void OnFrame()
    {
        var w = inventory?.Current;
        var spread = w?.CurrentSpread() ?? 1f;
        var scale = float.IsFinite(size) ? Math.Clamp(size, 0.25f, 4f) : 1f;
        var gap = (10f + spread * gapPerDegree) * scale;
        hitFlash = MathF.Max(0f, hitFlash - Time.RealDelta);
        var c = hitFlash > 0f ? hitColor : color;
        for (var i = 0; i < 4; i++)
        {
            var t = ticks[i];
            if (t is null) continue;
            t.GameObject.SetActive(style == CrosshairStyle.Cross);
            t.RectTransform.AnchoredPosition = directions[i] * (gap + 9f * scale);
            t.RectTransform.SizeDelta = i < 2 ? new Vector2(4f, 18f) * scale : new Vector2(18f, 4f) * scale;
            t.Color = c;
        }
        for (var i = 0; i < RingSegments; i++)
        {
            var a = ring[i];
            if (a is null) continue;
            a.GameObject.SetActive(style == CrosshairStyle.Circle);
            var angle = i * MathF.Tau / RingSegments;
            a.RectTransform.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (gap + 6f * scale);
            a.RectTransform.SizeDelta = new Vector2(8f, 3f) * scale;
            a.Color = c;
        }
        if (dot is not null)
        {
            dot.RectTransform.SizeDelta = new Vector2(style == CrosshairStyle.Dot ? 7f : 4f) * scale;
            dot.Color = c;
        }
    }
}
