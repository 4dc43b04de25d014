using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The text-animation effect: reveals a label's text a few characters at a time, in real time so that it
/// also runs while the game is paused. <see cref="Play"/> starts it from the beginning.
/// </summary>
public sealed class TextTypewriter : Behaviour
{
    public Label? label;
    /// <summary>The text to reveal; when empty at <see cref="Play"/>, the label's own text.</summary>
    public string fullText = "";
    public float charactersPerSecond = 45f;
    public bool playOnEnable;

    private double started = double.NegativeInfinity;
    private bool playing;

    public bool IsPlaying => playing;
    public int Shown { get; private set; }

    protected override void OnLoad() => label ??= GetComponent<Label>();

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    /// <summary>Starts the reveal from its first character.</summary>
    public void Play()
    {
        if (label is null) return;
        if (fullText.Length == 0 || (!playing && label.Text.Length > 0 && label.Text != fullText && Shown == 0)) fullText = label.Text;
        started = Time.RealNow;
        playing = true;
        Shown = 0;
        label.Text = "";
    }

    /// <summary>Shows the whole text at once.</summary>
    public void Complete()
    {
        playing = false;
        Shown = fullText.Length;
        if (label is not null) label.Text = fullText;
    }

    protected override void OnFrame()
    {
        if (!playing || label is null) return;
        var n = Math.Min(fullText.Length, (int)((Time.RealNow - started) * charactersPerSecond));
        if (n != Shown)
        {
            Shown = n;
            label.Text = fullText[..n];
        }
        if (n >= fullText.Length) playing = false;
    }
}
