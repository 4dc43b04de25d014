using System.Numerics;

namespace Dustline.Engine;

/// <summary>The pointer as a widget sees it, in window pixels (top-left origin).</summary>
public readonly record struct UiPointer(Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>A component that takes presses and clicks of the pointer.</summary>
internal interface IPointerTarget
{
    bool AcceptsPointer { get; }
    void PointerDown(UiPointer p);
    void PointerUp(UiPointer p);
    void PointerClick(UiPointer p);
}

/// <summary>A component that is dragged by the pointer.</summary>
internal interface IDragTarget
{
    bool AcceptsDrag { get; }
    /// <summary>Dragging starts with the press (a slider) rather than after the pointer has moved a little (a list).</summary>
    bool DragsOnPress { get; }
    void BeginDrag(UiPointer p);
    void Drag(UiPointer p);
    void EndDrag(UiPointer p);
}

/// <summary>
/// The base of the widgets the player operates. A widget that is not interactable still catches the
/// pointer (nothing behind it gets the press) but does nothing, and tints its graphic with the disabled
/// colour. The target graphic (by default the first graphic on the same object) is drawn tinted with
/// the normal, pressed or disabled colour.
/// </summary>
public abstract class Selectable : Component, IPointerTarget
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    internal bool pressed;

    /// <summary>A disabled widget is not there for the pointer: the press goes to what lies under it.</summary>
    public bool Enabled = true;

    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) pressed = false;
        }
    }

    public bool IsInteractable => interactable && Enabled && IsAlive;

    public bool IsPressed => pressed;

    /// <summary>The graphic tinted by the widget's state; null means the first graphic on the widget's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            if (value is not null) value.tintedBy = this;
        }
    }

    public RectTransform RectTransform => Ui.RectOf(GameObject);

    /// <summary>The tint the target graphic is drawn with now.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledColor : pressed ? PressedColor : NormalColor;

    internal Graphic? ResolvedTargetGraphic => targetGraphic ?? GetComponent<Graphic>();

    /// <summary>What error messages call the widget: its kind and its path from the canvas.</summary>
    internal string Describe() => $"{GetType().Name} '{Ui.PathOf(GameObject)}'";

    bool IPointerTarget.AcceptsPointer => Enabled && IsAlive;

    void IPointerTarget.PointerDown(UiPointer p)
    {
        if (!IsInteractable) return;
        pressed = true;
        OnPointerDown(p);
    }

    void IPointerTarget.PointerUp(UiPointer p)
    {
        pressed = false;
        OnPointerUp(p);
    }

    void IPointerTarget.PointerClick(UiPointer p)
    {
        if (!IsInteractable) return;
        Clicks++;
        OnClicked();
    }

    /// <summary>How many clicks of the pointer reached the widget (the automation checks that its press landed).</summary>
    public int Clicks { get; private set; }

    private protected virtual void OnPointerDown(UiPointer p) { }
    private protected virtual void OnPointerUp(UiPointer p) { }
    private protected virtual void OnClicked() { }

    /// <summary>The event a click fires, for widgets that are clicked (buttons and toggles); null for the others.</summary>
    internal virtual UiEventBase? ClickEvent => null;

    /// <summary>Acts as a click of the pointer would; false when the widget is not interactable.</summary>
    internal bool ClickNow()
    {
        if (!IsInteractable) return false;
        OnClicked();
        return true;
    }

    internal override void EngineDeactivated() => pressed = false;

    internal override void ResetCopiedState() => pressed = false;
}
