using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>The kit's crosshair: four ticks around a dot that spread with the weapon's cone and flash on a hit.</summary>
public sealed class Crosshair : Behaviour
{
    public WeaponInventory? inventory;
    public WeaponEffects? effects;
    public Color color = new(1f, 1f, 1f, 0.9f);
    public Color hitColor = new(1f, 0.3f, 0.25f, 1f);
    /// <summary>Canvas units of gap per degree of spread.</summary>
    public float gapPerDegree = 9f;

    private readonly Image[] ticks = new Image[4];
    private Image? dot;
    private float hitFlash;

    private static readonly Vector2[] directions = [new(0f, 1f), new(0f, -1f), new(-1f, 0f), new(1f, 0f)];

    /// <summary>Builds the ticks and the dot under <paramref name="root"/> (centred on the screen).</summary>
    public void Build(Transform root)
    {
        for (var i = 0; i < 4; i++)
        {
            var vertical = i < 2;
            ticks[i] = Ui.Image(root, "Tick", null, color, Vector2.Zero, vertical ? new Vector2(4f, 18f) : new Vector2(18f, 4f));
            ticks[i].RaycastTarget = false;
        }
        dot = Ui.Image(root, "Dot", null, color, Vector2.Zero, new Vector2(4f, 4f));
        dot.RaycastTarget = false;
    }

    protected override void OnLoad()
    {
        if (effects is not null) effects.HitMarkerShown += () => hitFlash = 0.15f;
    }

    protected override void OnFrame()
    {
        var w = inventory?.Current;
        var spread = w?.CurrentSpread() ?? 1f;
        var gap = 10f + spread * gapPerDegree;
        hitFlash = MathF.Max(0f, hitFlash - Time.RealDelta);
        var c = hitFlash > 0f ? hitColor : color;
        for (var i = 0; i < 4; i++)
        {
            var t = ticks[i];
            if (t is null) continue;
            t.RectTransform.AnchoredPosition = directions[i] * (gap + 9f);
            t.Color = c;
        }
        if (dot is not null) dot.Color = c;
    }
}
