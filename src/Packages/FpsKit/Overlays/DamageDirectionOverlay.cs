using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The damage-direction overlay: one arrow per sender around the screen's centre, pointing toward the
/// sender from the player's view, fading out over <see cref="fadeSeconds"/>. A new hit from the same
/// sender refreshes its arrow.
/// </summary>
public sealed class DamageDirectionOverlay : Behaviour
{
    private static DamageDirectionOverlay? instance;

    public float fadeSeconds = 2.2f;
    /// <summary>The view the arrows are measured from (the player's camera or body).</summary>
    public Transform? view;
    public int maxIndicators = 6;

    /// <summary>One arrow: its sender, its angle clockwise from straight ahead in degrees, its alpha.</summary>
    public sealed class Indicator
    {
        public GameObject? Sender;
        public System.Numerics.Vector3 LastKnown;
        public float Angle;
        public float Alpha;
        public double Born;
    }

    private readonly List<Indicator> indicators = new();
    private readonly Stack<Indicator> spare = new();
    private Image[] arrows = [];

    /// <summary>Canvas units from the screen's centre to the arrows.</summary>
    public float radius = 190f;
    /// <summary>The arrows' opacity; their colour is the damage arrow's meaning colour.</summary>
    public float opacity = 0.85f;

    /// <summary>Builds one arrow (a wedge of three bars) per indicator under <paramref name="root"/>, centred on the screen.</summary>
    public void Build(Transform root)
    {
        arrows = new Image[maxIndicators * 3];
        for (var i = 0; i < arrows.Length; i++)
        {
            var size = (i % 3) switch { 0 => new Vector2(70f, 10f), 1 => new Vector2(44f, 8f), _ => new Vector2(20f, 6f) };
            arrows[i] = Ui.Image(root, "Damage Arrow", null, MeaningColors.Of(ColorRole.DamageArrow).WithAlpha(opacity), Vector2.Zero, size);
            arrows[i].RaycastTarget = false;
            Show(arrows[i], false);
        }
    }

    private void PlaceArrows()
    {
        for (var k = 0; k < arrows.Length / 3; k++)
        {
            var on = k < indicators.Count;
            for (var j = 0; j < 3; j++)
            {
                var a = arrows[k * 3 + j];
                Show(a, on);
                if (!on) continue;
                var ind = indicators[k];
                var rad = ind.Angle * Mathx.Deg2Rad;
                var dir = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
                a.RectTransform.AnchoredPosition = dir * (radius + j * 14f);
                a.RectTransform.Rotation = -ind.Angle;
                a.Color = MeaningColors.Of(ColorRole.DamageArrow).WithAlpha(opacity * ind.Alpha);
            }
        }
    }

    /// <summary>An unused arrow is hidden as an object too, so the interface's layout passes over it.</summary>
    private static void Show(Image arrow, bool on)
    {
        arrow.Enabled = on;
        arrow.GameObject.SetActive(on);
    }

    public static DamageDirectionOverlay? Instance => instance.Alive() ? instance : null;

    public IReadOnlyList<Indicator> Indicators => indicators;
    public int RecordsReceived { get; private set; }

    /// <summary>Raised after the arrows were updated each frame (the drawing layer places them).</summary>
    public event Action<DamageDirectionOverlay>? Updated;

    protected override void OnLoad() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ReceiveDamage(DamageRecord record) => RecordsReceived++;

    /// <summary>Adds (or refreshes) the arrow for <paramref name="sender"/>; the direction comes from its position.</summary>
    public void AddIndicator(GameObject sender)
    {
        foreach (var i in indicators)
            if (i.Sender == sender)
            {
                i.Born = Time.Now;
                i.LastKnown = sender.Transform.Position;
                i.Alpha = 1f;
                return;
            }
        if (indicators.Count >= maxIndicators) indicators.RemoveAt(0);
        var n = spare.Count > 0 ? spare.Pop() : new Indicator();
        n.Sender = sender;
        n.LastKnown = sender.Transform.Position;
        n.Born = Time.Now;
        n.Alpha = 1f;
        indicators.Add(n);
        Place(n);
    }

    /// <summary>Degrees clockwise from the view's forward to <paramref name="point"/>, seen from above.</summary>
    public static float AngleTo(Transform from, Vector3 point)
    {
        var d = point - from.Position;
        var f = from.Forward;
        var a = MathF.Atan2(d.X, -d.Z) - MathF.Atan2(f.X, -f.Z);
        return Mathx.DeltaAngle(0f, a * Mathx.Rad2Deg);
    }

    private void Place(Indicator i)
    {
        if (i.Sender.Alive()) i.LastKnown = i.Sender!.Transform.Position;
        var v = view ?? CameraControl.Main?.Transform;
        if (v is not null) i.Angle = AngleTo(v, i.LastKnown);
    }

    protected override void OnFrame()
    {
        for (var k = indicators.Count - 1; k >= 0; k--)
        {
            var i = indicators[k];
            var age = (float)(Time.Now - i.Born);
            i.Alpha = 1f - Mathx.Clamp01(age / fadeSeconds);
            if (i.Alpha <= 0f)
            {
                indicators.RemoveAt(k);
                i.Sender = null;
                spare.Push(i);
                continue;
            }
            Place(i);
        }
        PlaceArrows();
        Updated?.Invoke(this);
    }
}
