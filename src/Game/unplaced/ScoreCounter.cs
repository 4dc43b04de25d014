using System.Collections;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Counts a text up from its current number to <see cref="target"/> over <see cref="duration"/> seconds.</summary>
public sealed class ScoreCounter : Behaviour
{
    public Label? text;
    public int target = 500;
    public float duration = 5f;

    public Sequence? CountUp() => text is null ? null : StartSequence(Count());

    private IEnumerator Count()
    {
        var label = text!;
        var from = int.TryParse(label.Text, out var v) ? v : 0;
        var t = 0f;
        while (t < duration)
        {
            label.Text = ((int)(from + (target - from) * (t / duration))).ToString();
            yield return Wait.NextFrame;
            t += Time.Delta;
        }
        label.Text = target.ToString();
    }
}
