using System.Text;

namespace Dustline.Engine;

public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with a minus sign first.</summary>
    IntegerNumber,
    /// <summary>Digits and one decimal point, with a minus sign first.</summary>
    DecimalNumber,
    /// <summary>Letters and digits.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text field. A press focuses it; while focused it takes the typed characters, Backspace,
/// Delete, the arrow keys, Home, End and Ctrl+V, and keeps the keys from the game's actions. Enter
/// submits and ends the edit, Escape or a press elsewhere ends it. Text never grows past
/// <see cref="CharacterLimit"/> characters (0: no limit): what does not fit is dropped.
/// </summary>
public sealed class TextInput : Selectable, ITextSource
{
    private string text = "";
    private int caret;

    public int CharacterLimit;
    public InputContentType ContentType = InputContentType.Standard;
    /// <summary>The label that shows the text (and the caret while focused).</summary>
    public Label? TextComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;
    public Color CaretColor = new(0.1f, 0.1f, 0.1f);

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    /// <summary>Enter was pressed.</summary>
    public UiEvent<string> OnSubmit { get; private set; } = new();
    /// <summary>The edit ended (Enter, Escape, a press elsewhere, or focus taken away).</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public bool IsFocused { get; internal set; }

    public string Text
    {
        get => text;
        set => Replace(WithoutControlCharacters(value ?? ""), caret);
    }

    public string ShownText => text;

    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>Takes the keyboard (through the user-interface system when there is one).</summary>
    public void Focus()
    {
        if (GameRuntime.TryGetCurrent(out var rt) && rt.GetSystem<UiSystem>() is { } ui) ui.SetFocus(this);
        else BeginEdit();
    }

    /// <summary>Gives the keyboard back, ending the edit.</summary>
    public void Unfocus()
    {
        if (GameRuntime.TryGetCurrent(out var rt) && rt.GetSystem<UiSystem>() is { } ui && ui.FocusedInput == this) ui.SetFocus(null);
        else EndEdit();
    }

    // ---- editing ------------------------------------------------------------------------------

    /// <summary>Inserts typed or pasted text at the caret: unfit characters are dropped, and so is whatever passes the limit.</summary>
    public void Insert(string typed)
    {
        if (!IsInteractable || string.IsNullOrEmpty(typed)) return;
        var room = CharacterLimit > 0 ? CharacterLimit - text.Length : int.MaxValue;
        if (room <= 0) return;
        var sb = new StringBuilder();
        foreach (var ch in typed)
        {
            if (sb.Length >= room) break;
            if (Accepts(ch, caret + sb.Length, text, sb)) sb.Append(ch);
        }
        if (sb.Length == 0) return;
        Replace(text.Insert(caret, sb.ToString()), caret + sb.Length);
    }

    /// <summary>Pastes the clipboard's text at the caret (line breaks become spaces).</summary>
    public void Paste(string? clipboard)
    {
        if (clipboard is null) return;
        Insert(clipboard.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' '));
    }

    public void Backspace()
    {
        if (!IsInteractable || caret == 0) return;
        Replace(text.Remove(caret - 1, 1), caret - 1);
    }

    public void Delete()
    {
        if (!IsInteractable || caret >= text.Length) return;
        Replace(text.Remove(caret, 1), caret);
    }

    public void MoveCaret(int by) => CaretPosition = caret + by;
    public void CaretToStart() => caret = 0;
    public void CaretToEnd() => caret = text.Length;

    /// <summary>Enter: fires the submit and ends the edit.</summary>
    internal void Submit()
    {
        OnSubmit.Invoke(text, Describe());
        Unfocus();
    }

    private void Replace(string value, int newCaret)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        var changed = value != text;
        text = value;
        caret = Math.Clamp(newCaret, 0, text.Length);
        UpdateLabel();
        if (changed) OnValueChanged.Invoke(text, Describe());
    }

    private static string WithoutControlCharacters(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (var ch in value)
            if (!char.IsControl(ch)) sb.Append(ch);
        return sb.ToString();
    }

    private bool Accepts(char ch, int at, string current, StringBuilder pending)
    {
        if (char.IsControl(ch)) return false;
        var signFirst = at == 0 && current.StartsWith('-');   // nothing goes before a leading minus
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                if (signFirst) return false;
                if (ch == '-') return at == 0 && !current.StartsWith('-');
                return char.IsAsciiDigit(ch);
            case InputContentType.DecimalNumber:
                if (signFirst) return false;
                if (ch == '-') return at == 0 && !current.StartsWith('-');
                if (ch == '.') return !current.Contains('.') && !pending.ToString().Contains('.');
                return char.IsAsciiDigit(ch);
            case InputContentType.Alphanumeric:
                return char.IsLetterOrDigit(ch);
            default:
                return true;
        }
    }

    internal void BeginEdit()
    {
        if (IsFocused) return;
        IsFocused = true;
        caret = text.Length;
        UpdateLabel();
    }

    internal void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        UpdateLabel();
        OnEndEdit.Invoke(text, Describe());
    }

    private void UpdateLabel()
    {
        if (TextComponent is not null)
        {
            TextComponent.Text = text;
            TextComponent.caretOwner = this;
        }
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0;
    }

    internal override void EngineActivated() => UpdateLabel();

    internal override void EngineDeactivated()
    {
        base.EngineDeactivated();
        if (IsFocused) Unfocus();
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        IsFocused = false;
        OnValueChanged = OnValueChanged.CopyBindings();
        OnSubmit = OnSubmit.CopyBindings();
        OnEndEdit = OnEndEdit.CopyBindings();
    }
}
