namespace Dustline.Engine;

/// <summary>
/// Pointer events of an element for scripts: the press going down on it, the release of that press
/// (wherever it happens) and a click. Any raycast-target graphic on the element or its children catches the pointer for it.
/// </summary>
public sealed class PointerEvents : Component, IPointerTarget
{
    public bool Enabled = true;

    public UiEvent OnPointerDown { get; private set; } = new();
    public UiEvent OnPointerUp { get; private set; } = new();
    public UiEvent OnClick { get; private set; } = new();

    bool IPointerTarget.AcceptsPointer => Enabled && IsAlive;

    void IPointerTarget.PointerDown(UiPointer p) => OnPointerDown.Invoke(Source);
    void IPointerTarget.PointerUp(UiPointer p) => OnPointerUp.Invoke(Source);
    void IPointerTarget.PointerClick(UiPointer p) => OnClick.Invoke(Source);

    private string Source => $"PointerEvents '{Ui.PathOf(GameObject)}'";

    internal override void ResetCopiedState()
    {
        OnPointerDown = OnPointerDown.CopyBindings();
        OnPointerUp = OnPointerUp.CopyBindings();
        OnClick = OnClick.CopyBindings();
    }
}

/// <summary>Clips the drawing and the pointer of the element's children to its rectangle.</summary>
public sealed class RectMask : Component
{
    public bool Enabled = true;
}
