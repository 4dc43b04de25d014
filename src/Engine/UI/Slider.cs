using System.Numerics;

namespace Dustline.Engine;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum. Every value written is clamped to the range (and rounded
/// with whole numbers), and reading gives the clamped value. The pointer sets it by pressing on the
/// slider and dragging; a press on the handle keeps the handle's offset. The fill rectangle's and the
/// handle's anchors follow the value. <see cref="OnValueChanged"/> fires when the value changes.
/// </summary>
public sealed class Slider : Selectable, IDragTarget
{
    private float min;
    private float max = 1f;
    private float value;
    private bool wholeNumbers;
    private float handleOffset;

    public SliderDirection Direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start of the slide area to the value.</summary>
    public RectTransform? FillRect;
    /// <summary>Anchored at the value along the slide area.</summary>
    public RectTransform? HandleRect;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => min;
        set
        {
            min = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => max;
        set
        {
            max = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : Mathx.Clamp01((value - min) / (max - min));
        set => Value = min + (max - min) * Mathx.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        v = Mathx.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        if (v == value)
        {
            UpdateVisuals();
            return;
        }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value, Describe());
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Horizontal ? 0 : 1;
        if (FillRect is not null)
        {
            var fmin = Vector2.Zero;
            var fmax = Vector2.One;
            if (Reversed) Set(ref fmin, axis, 1f - n); else Set(ref fmax, axis, n);
            FillRect.AnchorMin = fmin;
            FillRect.AnchorMax = fmax;
        }
        if (HandleRect is not null)
        {
            var hmin = Vector2.Zero;
            var hmax = Vector2.One;
            var at = Reversed ? 1f - n : n;
            Set(ref hmin, axis, at);
            Set(ref hmax, axis, at);
            HandleRect.AnchorMin = hmin;
            HandleRect.AnchorMax = hmax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    /// <summary>The area the handle slides in: the handle's parent, else the fill's, else the slider itself.</summary>
    private RectTransform SlideArea =>
        HandleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
        ?? FillRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
        ?? RectTransform;

    bool IDragTarget.AcceptsDrag => Enabled && IsAlive;
    bool IDragTarget.DragsOnPress => true;

    void IDragTarget.BeginDrag(UiPointer p)
    {
        if (!IsInteractable) return;
        handleOffset = TrackDrag.GrabOffset(SlideArea, HandleRect, p.Position, Horizontal);
        SetFromPointer(p.Position);
    }

    void IDragTarget.Drag(UiPointer p)
    {
        if (IsInteractable) SetFromPointer(p.Position);
    }

    void IDragTarget.EndDrag(UiPointer p) { }

    private void SetFromPointer(Vector2 window)
    {
        if (TrackDrag.Fraction(SlideArea, window, handleOffset, Horizontal, 0f, out var t)) NormalizedValue = Reversed ? 1f - t : t;
    }

    internal override void EngineActivated() => UpdateVisuals();

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnValueChanged = OnValueChanged.CopyBindings();
    }
}
