namespace Dustline.Engine;

/// <summary>
/// A component that shows a text (a UI text label). Automation reads <see cref="ShownText"/> for
/// <c>text CLASS.FIELD</c>.
/// </summary>
public interface ITextSource
{
    /// <summary>The text as the player sees it.</summary>
    string ShownText { get; }
}
