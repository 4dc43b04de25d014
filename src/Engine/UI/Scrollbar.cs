/*
 * A scrollbar that keeps its value, handle size and step count in agreement with the handle's
 * anchors. Changes to the value, from code or from a drag, go through Set, which clamps, snaps,
 * redraws and then notifies. A drag stores where the handle was grabbed when it begins, and each
 * later move uses that offset to work out the new value.
 */
using System.Numerics;

namespace Dustline.Engine;

public enum ScrollbarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A scroll position from 0 to 1 with a handle that takes <see cref="Size"/> of the track. The pointer
/// drags the handle (a press beside it brings the handle's centre there). With steps, the value snaps
/// to that many evenly spaced positions.
/// </summary>
public sealed class Scrollbar : Selectable, IDragTarget
{
    private float value;
    private float size = 0.2f;
    private int steps;
    /// <summary>
    /// Set when a drag begins and used until the next one, so the handle keeps its place under the
    /// pointer.
    /// </summary>
    private float grabOffset;

    public ScrollbarDirection Direction = ScrollbarDirection.LeftToRight;
    public RectTransform? HandleRect;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's share of the track, 0 to 1.</summary>
    public float Size
    {
        get => size;
        set
        {
            // NaN becomes 0 here, whereas a NaN value is ignored. Resizing moves the handle but
            // raises no event.
            size = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
            UpdateVisuals();
        }
    }

    /// <summary>0 or 1 for a continuous value; otherwise the number of positions it snaps to.</summary>
    public int NumberOfSteps
    {
        get => steps;
        set
        {
            steps = Math.Max(0, value);
            // Setting the current value again snaps it to the new steps, and listeners hear of it
            // only if it moved.
            Set(this.value, notify: true);
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Mathx.Clamp01(v);
        // With 5 steps the positions are 0, 0.25, 0.5, 0.75 and 1: a value of 0.6 becomes 2.4,
        // rounds to 2 and gives 0.5. One step is left out, as it would divide by zero.
        if (steps > 1) v = MathF.Round(v * (steps - 1)) / (steps - 1);
        if (v == value)
        {
            // The handle is placed even when the value is unchanged, since the direction or the
            // handle may have been set meanwhile.
            UpdateVisuals();
            return;
        }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value, Describe());
    }

    private bool Horizontal => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft;
    /// <summary>
    /// Anchors grow rightwards and upwards, so the two directions running against that are flipped.
    /// </summary>
    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void UpdateVisuals()
    {
        if (HandleRect is null) return;
        // The handle's start can travel only over the track it does not cover. Value 0.5 with size
        // 0.2 gives 0.4 to 0.6, and value 1 gives 0.8 to 1, so it never leaves the track.
        var start = (Reversed ? 1f - value : value) * (1f - size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Horizontal)
        {
            min.X = start;
            max.X = start + size;
        }
        else
        {
            min.Y = start;
            max.Y = start + size;
        }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    /// <summary>
    /// The handle's parent is measured because the anchors are fractions of it; without one, the
    /// scrollbar's own rectangle serves.
    /// </summary>
    private RectTransform Track => HandleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? RectTransform;

    /// <summary>
    /// Does not ask whether it is interactable; the drag methods check that themselves, so a bar
    /// that is not takes the drag but stays put.
    /// </summary>
    bool IDragTarget.AcceptsDrag => Enabled && IsAlive;
    bool IDragTarget.DragsOnPress => true;

    void IDragTarget.BeginDrag(UiPointer p)
    {
        if (!IsInteractable || !Track.WindowToLocal(p.Position, out _)) return;
        grabOffset = TrackDrag.GrabOffset(Track, HandleRect, p.Position, Horizontal);
        SetFromPointer(p.Position);
    }

    void IDragTarget.Drag(UiPointer p)
    {
        if (IsInteractable) SetFromPointer(p.Position);
    }

    void IDragTarget.EndDrag(UiPointer p) { }

    private void SetFromPointer(Vector2 window)
    {
        // Undoes the flip made when drawing, and goes through Value so that a drag snaps and
        // notifies like any other change. If no fraction can be worked out, the value stays.
        if (TrackDrag.Fraction(Track, window, grabOffset, Horizontal, size, out var t)) Value = Reversed ? 1f - t : t;
    }

    /// <summary>
    /// Direction and HandleRect are plain fields that redraw nothing when set, so the handle is
    /// placed on activation.
    /// </summary>
    internal override void EngineActivated() => UpdateVisuals();

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnValueChanged = OnValueChanged.CopyBindings();
    }
}
