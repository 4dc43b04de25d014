using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// A horizontal row of panels seen through the list's own rectangle (which clips it), one panel at a
/// time. The panels are the active children of <see cref="Content"/>, laid side by side
/// <see cref="PanelWidth"/> + <see cref="Spacing"/> apart. Dragging moves the row; on release it
/// snaps to the nearest panel. <see cref="NextPanel"/> and <see cref="PreviousPanel"/> step it (the
/// buttons in <see cref="NextButton"/> and <see cref="PreviousButton"/> call them). Each time the list
/// goes to a panel, for any reason, <see cref="OnPanelChanged"/> fires with that panel's index.
/// The row glides there on real time, so it moves in a paused game too.
/// </summary>
public sealed class SnapList : Component, IDragTarget
{
    private List<RectTransform> panels = new();
    private bool snapping;
    private bool dragging;
    private bool registered;
    private Button? hookedPrevious, hookedNext;
    private Action? previousListener, nextListener;

    public bool Enabled = true;
    public RectTransform? Content;
    /// <summary>Width of a panel's slot in canvas units; 0 uses the list's own width.</summary>
    public float PanelWidth;
    public float Spacing;
    /// <summary>How fast the row glides to its panel: the share of the way left covered per second, as a rate.</summary>
    public float SnapSpeed = 12f;
    public Button? PreviousButton;
    public Button? NextButton;

    public UiEvent<int> OnPanelChanged { get; private set; } = new();

    public int CurrentPanel { get; private set; }
    public int PanelCount => panels.Count;
    public IReadOnlyList<RectTransform> Panels => panels;
    public bool IsDragging => dragging;
    /// <summary>The row is still gliding toward its panel.</summary>
    public bool IsSnapping => snapping;

    private float Step => (PanelWidth > 0f ? PanelWidth : ViewWidth) + Spacing;

    /// <summary>The list's width: from the last layout, or its own size before the first.</summary>
    private float ViewWidth
    {
        get
        {
            var rect = Ui.RectOf(GameObject);
            return rect.IsLaidOut ? rect.Width : rect.SizeDelta.X;
        }
    }

    /// <summary>Takes the panels from the content's active children and lays them out, showing the current panel at once.</summary>
    public void Setup()
    {
        panels.Clear();
        if (Content is null) return;
        foreach (var child in Content.Transform.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.IsAlive) panels.Add(Ui.RectOf(child.GameObject));
        CurrentPanel = Math.Clamp(CurrentPanel, 0, Math.Max(0, panels.Count - 1));
        snapping = false;
        Arrange();
        SetContentX(PositionOf(CurrentPanel));
    }

    /// <summary>Places the content and the panels for the list's present width.</summary>
    private void Arrange()
    {
        if (Content is null) return;
        var step = Step;
        var rect = Ui.RectOf(GameObject);
        // The content's pivot is its left edge, anchored at the list's centre; panel i's centre sits step × (i + ½) along it.
        Content.AnchorMin = Content.AnchorMax = new Vector2(0.5f, 0.5f);
        Content.Pivot = new Vector2(0f, 0.5f);
        Content.SizeDelta = new Vector2(step * panels.Count, rect.IsLaidOut ? rect.Height : rect.SizeDelta.Y);
        for (var i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            p.AnchorMin = p.AnchorMax = new Vector2(0f, 0.5f);
            p.AnchoredPosition = new Vector2(step * (i + 0.5f), p.AnchoredPosition.Y);
        }
    }

    /// <summary>Goes to panel <paramref name="index"/> (clamped to the panels) and reports it.</summary>
    public void GoToPanel(int index, bool instant = false)
    {
        if (panels.Count == 0) Setup();
        if (panels.Count == 0) return;
        CurrentPanel = Math.Clamp(index, 0, panels.Count - 1);
        if (instant)
        {
            SetContentX(PositionOf(CurrentPanel));
            snapping = false;
        }
        else snapping = true;
        OnPanelChanged.Invoke(CurrentPanel, $"SnapList '{Ui.PathOf(GameObject)}'");
    }

    /// <summary>Steps to the next panel; at the last one nothing happens.</summary>
    public void NextPanel()
    {
        if (CurrentPanel < panels.Count - 1) GoToPanel(CurrentPanel + 1);
    }

    /// <summary>Steps to the previous panel; at the first one nothing happens.</summary>
    public void PreviousPanel()
    {
        if (CurrentPanel > 0) GoToPanel(CurrentPanel - 1);
    }

    /// <summary>The content's x position that centres panel <paramref name="index"/> in the list.</summary>
    private float PositionOf(int index) => -Step * (index + 0.5f);

    private float ContentX => Content?.AnchoredPosition.X ?? 0f;

    private void SetContentX(float x)
    {
        if (Content is not null) Content.AnchoredPosition = new Vector2(x, Content.AnchoredPosition.Y);
    }

    /// <summary>The panel whose slot is nearest the list's centre now.</summary>
    public int NearestPanel()
    {
        var step = Step;
        if (panels.Count == 0 || step <= 0f) return 0;
        return Math.Clamp((int)MathF.Round(-ContentX / step - 0.5f), 0, panels.Count - 1);
    }

    internal void Advance(float realDelta)
    {
        if (Content is null) return;
        Arrange();
        if (dragging) return;
        var target = PositionOf(CurrentPanel);
        if (!snapping)
        {
            SetContentX(target);
            return;
        }
        var x = ContentX;
        x += (target - x) * (1f - MathF.Exp(-MathF.Max(0f, SnapSpeed) * realDelta));
        if (MathF.Abs(target - x) < 0.5f)
        {
            x = target;
            snapping = false;
        }
        SetContentX(x);
    }

    bool IDragTarget.AcceptsDrag => Enabled && IsAlive && Content is not null;
    bool IDragTarget.DragsOnPress => false;

    void IDragTarget.BeginDrag(UiPointer p)
    {
        if (panels.Count == 0) Setup();
        dragging = true;
        snapping = false;
    }

    void IDragTarget.Drag(UiPointer p)
    {
        var rect = Ui.RectOf(GameObject);
        if (!rect.WindowToLocal(p.Position, out var now) || !rect.WindowToLocal(p.Position - p.Delta, out var before)) return;
        SetContentX(ContentX + (now.X - before.X));
    }

    void IDragTarget.EndDrag(UiPointer p)
    {
        dragging = false;
        GoToPanel(NearestPanel());
    }

    internal override void EngineActivated()
    {
        if (!registered)
        {
            UiRegistry.For(GameObject.world).SnapLists.Add(this);
            registered = true;
        }
        Hook();
        Setup();
    }

    internal override void EngineDeactivated()
    {
        if (registered)
        {
            UiRegistry.For(GameObject.world).SnapLists.Remove(this);
            registered = false;
        }
        Unhook();
        dragging = false;
    }

    private void Hook()
    {
        Unhook();
        if (PreviousButton is not null)
        {
            previousListener = PreviousPanel;
            PreviousButton.OnClick.AddListener(previousListener);
            hookedPrevious = PreviousButton;
        }
        if (NextButton is not null)
        {
            nextListener = NextPanel;
            NextButton.OnClick.AddListener(nextListener);
            hookedNext = NextButton;
        }
    }

    private void Unhook()
    {
        if (hookedPrevious is not null && previousListener is not null) hookedPrevious.OnClick.RemoveListener(previousListener);
        if (hookedNext is not null && nextListener is not null) hookedNext.OnClick.RemoveListener(nextListener);
        hookedPrevious = hookedNext = null;
        previousListener = nextListener = null;
    }

    internal override void ResetCopiedState()
    {
        registered = false;
        dragging = false;
        snapping = false;
        hookedPrevious = hookedNext = null;
        previousListener = nextListener = null;
        OnPanelChanged = OnPanelChanged.CopyBindings();
    }
}
