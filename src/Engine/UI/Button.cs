namespace Dustline.Engine;

/// <summary>A button: a click (press and release over it) fires <see cref="OnClick"/> while it is interactable.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; private set; } = new();

    internal override UiEventBase? ClickEvent => OnClick;

    /// <summary>Clicks the button from code; false (and nothing happens) when it is not interactable.</summary>
    public bool Press() => ClickNow();

    private protected override void OnClicked() => OnClick.Invoke(Describe());

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnClick = OnClick.CopyBindings();
    }
}
