using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// Pad navigation of the interface: while the pad was the last device used and the cursor is free, one
/// pressable widget has the focus (the first in reading order when a screen opens); the D-pad or the left
/// stick moves it to the nearest widget that way, left and right adjust a focused slider or toggle, and A
/// presses the focused widget through the pointer's own path, so covered and hidden widgets stay unpressed.
/// </summary>
public sealed partial class UiSystem
{
    private const double NavRepeatDelay = 0.4, NavRepeatInterval = 0.12;
    private const float StickNavThreshold = 0.5f;

    private readonly List<Visited> focusables = new();
    private readonly HashSet<Selectable> avoidFirst = new();
    private Selectable? padFocus;
    private bool padNavigating;
    private Vector2 navHeld;
    private double navRepeatAt;

    /// <summary>The widget the pad has focused, or null.</summary>
    public Selectable? PadFocus => padNavigating ? padFocus : null;

    /// <summary>A widget the focus does not start on when a screen opens (a back or close button), unless nothing else is there.</summary>
    public void AvoidFirstFocus(Selectable widget) => avoidFirst.Add(widget);

    /// <summary>Widgets the pad can focus now (lays out first): shown, interactable, reachable by a press, clear of the ads.</summary>
    public List<Selectable> ListFocusable()
    {
        Layout();
        CollectFocusables();
        return focusables.ConvertAll(v => v.Widget);
    }

    private void ClearPadFocus()
    {
        padFocus = null;
        padNavigating = false;
        input.SetPadNavigated(false);
        navHeld = Vector2.Zero;
    }

    private void ProcessPad()
    {
        if (input.LastDevice != InputDevice.Pad || input.CursorCaptured || PointerBlock() is not null)
        {
            ClearPadFocus();
            return;
        }
        padNavigating = true;
        CollectFocusables();
        if (padFocus is null || IndexOfFocusable(padFocus) < 0) padFocus = FirstFocusable();
        input.SetPadNavigated(padFocus is not null);
        if (padFocus is null) return;

        var step = NavStep();
        if (step != Vector2.Zero && !Adjust(padFocus, step)) MoveFocus(step);
        if (input.GetPadButtonDown(PadButton.South) && !input.Injected.HasPendingPointerSteps) PressFocused();
    }

    private void CollectFocusables()
    {
        focusables.Clear();
        for (var i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (w.Widget is not Slider && w.Widget.ClickEvent is null) continue;
            if (ClickPoint(w, out _) is { } point && OverlayAt(point) is null) focusables.Add(w);
        }
    }

    private int IndexOfFocusable(Selectable s)
    {
        for (var i = 0; i < focusables.Count; i++)
            if (focusables[i].Widget == s) return i;
        return -1;
    }

    /// <summary>The first widget in reading order (top row first, then left to right), leaving out back buttons while others are there.</summary>
    private Selectable? FirstFocusable()
    {
        Selectable? best = null, fallback = null;
        var bestKey = (float.MaxValue, float.MaxValue);
        var fallbackKey = bestKey;
        foreach (var f in focusables)
        {
            var r = f.Rect.ScreenRect;
            // Widgets whose tops lie within a few pixels count as one row.
            var key = (MathF.Round(r.Y / 16f), r.X);
            if (avoidFirst.Contains(f.Widget))
            {
                if (key.CompareTo(fallbackKey) < 0) (fallback, fallbackKey) = (f.Widget, key);
            }
            else if (key.CompareTo(bestKey) < 0) (best, bestKey) = (f.Widget, key);
        }
        return best ?? fallback;
    }

    /// <summary>This frame's step from the D-pad or the left stick (window directions, y down): once on a press, then repeated while held.</summary>
    private Vector2 NavStep()
    {
        var dir = Vector2.Zero;
        if (input.GetPadButton(PadButton.DpadUp)) dir = new Vector2(0f, -1f);
        else if (input.GetPadButton(PadButton.DpadDown)) dir = new Vector2(0f, 1f);
        else if (input.GetPadButton(PadButton.DpadLeft)) dir = new Vector2(-1f, 0f);
        else if (input.GetPadButton(PadButton.DpadRight)) dir = new Vector2(1f, 0f);
        else
        {
            var stick = input.LeftStick;
            if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickNavThreshold)
                dir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, -MathF.Sign(stick.Y));
        }
        var now = input.Current.RealTime;
        if (dir != navHeld)
        {
            navHeld = dir;
            navRepeatAt = now + NavRepeatDelay;
            return dir;
        }
        if (dir == Vector2.Zero || now + 1e-9 < navRepeatAt) return Vector2.Zero;
        navRepeatAt += NavRepeatInterval;
        return dir;
    }

    /// <summary>Left and right move a focused slider by a tenth of its range (one for whole numbers) and set a focused toggle; false at the end, so the focus moves on.</summary>
    private static bool Adjust(Selectable widget, Vector2 step)
    {
        if (step.X == 0f) return false;
        switch (widget)
        {
            case Slider slider:
                var before = slider.Value;
                var delta = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) * 0.1f;
                var reversed = slider.Direction == SliderDirection.RightToLeft;
                slider.Value = before + (step.X > 0f != reversed ? delta : -delta);
                return slider.Value != before;
            case Toggle toggle:
                var on = step.X > 0f;
                if (toggle.IsOn == on) return false;
                toggle.IsOn = on;
                return toggle.IsOn == on;
            default:
                return false;
        }
    }

    /// <summary>Moves the focus to the nearest widget whose middle lies past the focus's edge the way of <paramref name="dir"/>, favouring those in line with it.</summary>
    private void MoveFocus(Vector2 dir)
    {
        var from = IndexOfFocusable(padFocus!);
        if (from < 0) return;
        var origin = focusables[from].Rect.ScreenRect;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var f in focusables)
        {
            if (f.Widget == padFocus) continue;
            var r = f.Rect.ScreenRect;
            // Only what lies past the focus's far edge that way: a tall neighbour below a tab is not "right" of it.
            var past = dir.X > 0f ? r.Center.X - origin.XMax : dir.X < 0f ? origin.X - r.Center.X : dir.Y > 0f ? r.Center.Y - origin.YMax : origin.Y - r.Center.Y;
            if (past <= 0f) continue;
            var along = Vector2.Dot(r.Center - origin.Center, dir);
            // Off-line distance: zero while the two overlap across the direction of travel.
            var across = dir.X != 0f ? Gap(origin.Y, origin.YMax, r.Y, r.YMax) : Gap(origin.X, origin.XMax, r.X, r.XMax);
            var score = along + across * 3f;
            if (score < bestScore) (best, bestScore) = (f.Widget, score);
        }
        if (best is not null) padFocus = best;
    }

    private static float Gap(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));

    private void PressFocused()
    {
        var i = IndexOfFocusable(padFocus!);
        if (i < 0 || padFocus is Slider) return;
        if (ClickPoint(focusables[i], out _) is not { } point || OverlayAt(point) is not null) return;
        input.Injected.PadClickAt(point);
    }

    /// <summary>The focused widget's window rectangle while the pad navigates, for the ring.</summary>
    private UiRect? FocusRing()
    {
        if (!padNavigating || padFocus is null || !padFocus.IsAlive) return null;
        for (var i = 0; i < widgets.Count; i++)
            if (widgets[i].Widget == padFocus) return widgets[i].Rect.ScreenRect;
        return null;
    }
}
