using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The start-up title, played once when the start-up scene starts: the screen fades in from black, the
/// emblem pops in, the title and the line under it fade in, a light sweeps across the title, the loading
/// bar fills over the scene's wait, and the screen fades to black at the end.
/// </summary>
public class TitleSequence : Behaviour
{
    public Graphic cover = null!;
    public RectTransform emblem = null!;
    public Label title = null!;
    public Label tagline = null!;
    public RectTransform sweep = null!;
    public Image progress = null!;
    /// <summary>How long the scene shows the title before it moves on.</summary>
    public float length = 5f;
    public float sweepDistance = 1400f;

    protected override void OnStart()
    {
        cover.Alpha = 1f;
        emblem.Scale = Vector2.Zero;
        title.Alpha = 0f;
        tagline.Alpha = 0f;
        progress.FillAmount = 0f;
        title.RectTransform.Scale = new Vector2(1.15f, 1.15f);
        var sweepStart = sweep.AnchoredPosition;

        Tween.Sequence()
            .Append(cover.TweenAlpha(0f, 0.6f))
            .Insert(0.3f, emblem.TweenScale(1f, 0.8f).WithEase(Ease.OutBack))
            .Insert(0.9f, title.TweenAlpha(1f, 0.8f))
            .Insert(0.9f, title.RectTransform.TweenScale(1f, 0.8f).WithEase(Ease.OutCubic))
            .Insert(1.8f, tagline.TweenAlpha(1f, 0.6f))
            .Insert(2.2f, sweep.TweenAnchoredPosition(sweepStart + new Vector2(sweepDistance, 0f), 1.2f).WithEase(Ease.InOutSine))
            .Insert(0f, progress.TweenFill(1f, length - 0.4f).WithEase(Ease.Linear))
            .Insert(length - 0.5f, cover.TweenAlpha(1f, 0.45f));
    }
}
