namespace Dustline.Engine;

/// <summary>
/// An on/off switch. A click flips it; <see cref="OnValueChanged"/> fires with the new state whenever it
/// changes. In a group, turning one on turns the others off, and unless the group allows none, the one
/// that is on stays on when clicked.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Shown while the toggle is on, hidden while it is off.</summary>
    public Graphic? Checkmark;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    internal override UiEventBase? ClickEvent => OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.toggles.Remove(this);
            group = value;
            if (value is null) return;
            if (!value.toggles.Contains(this)) value.toggles.Add(this);
            if (isOn) value.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Flips the toggle from code, as a click would; false when it is not interactable.</summary>
    public bool Press() => ClickNow();

    private protected override void OnClicked() => Set(!isOn, notify: true);

    private void Set(bool value, bool notify)
    {
        if (!value && isOn && group is { AllowSwitchOff: false } && !group.AnyOtherOn(this)) value = true;
        if (isOn == value)
        {
            UpdateGraphic();
            return;
        }
        isOn = value;
        if (value) group?.NotifyOn(this);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(isOn, Describe());
    }

    /// <summary>The group turns a toggle off when another goes on.</summary>
    internal void TurnOffForGroup()
    {
        if (!isOn) return;
        isOn = false;
        UpdateGraphic();
        OnValueChanged.Invoke(false, Describe());
    }

    private void UpdateGraphic()
    {
        if (Checkmark is not null) Checkmark.Enabled = isOn;
    }

    internal override void EngineActivated() => UpdateGraphic();

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnValueChanged = OnValueChanged.CopyBindings();
    }

    protected internal override void OnCopied()
    {
        if (group is not null && !group.toggles.Contains(this)) group.toggles.Add(this);
    }
}

/// <summary>Toggles of which at most one is on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    internal List<Toggle> toggles = new();

    public bool AllowSwitchOff;

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn => toggles.Exists(t => t.IsAlive && t.IsOn);

    public Toggle? ActiveToggle => toggles.Find(t => t.IsAlive && t.IsOn);

    public void SetAllTogglesOff()
    {
        foreach (var t in toggles.ToArray())
            if (t.IsAlive) t.TurnOffForGroup();
    }

    internal bool AnyOtherOn(Toggle toggle) => toggles.Exists(t => t != toggle && t.IsAlive && t.IsOn);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsAlive) t.TurnOffForGroup();
    }
}
