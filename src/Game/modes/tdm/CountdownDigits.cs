using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The match countdown's digit: 3, 2 and 1 a second each from the moment it is shown, then "GO!".</summary>
public sealed class CountdownDigits : Behaviour
{
    public Label? label;
    public int from = 3;

    private double shownAt;

    protected override void OnEnable()
    {
        shownAt = Time.Now;
        Show();
    }

    protected override void OnFrame() => Show();

    private void Show()
    {
        if (label is not null) label.Text = At((float)(Time.Now - shownAt), from);
    }

    /// <summary>What the digit shows <paramref name="seconds"/> after it is shown.</summary>
    public static string At(float seconds, int from = 3)
    {
        var left = from - (int)MathF.Floor(seconds);
        return left > 0 ? left.ToString() : "GO!";
    }
}
