using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Reveals a label's text letter by letter on game time; <see cref="PlayFromBeginning"/> starts it over.</summary>
public sealed class TypewriterText : Behaviour
{
    public Label? label;
    public float charactersPerSecond = 40f;

    private string full = "";
    private float shown;
    private bool playing;
    private string typed = "";

    public bool IsPlaying => playing;

    public void PlayFromBeginning()
    {
        if (label is null) return;
        full = label.Text;
        shown = 0f;
        playing = true;
        label.Text = "";
    }

    protected override void OnFrame()
    {
        if (!playing || label is null) return;
        shown += Time.Delta * charactersPerSecond;
        var n = Math.Min(full.Length, (int)shown);
        // A new string only when a letter is added (or something else wrote the label).
        if (!ReferenceEquals(label.Text, typed) || typed.Length != n) label.Text = typed = full[..n];
        if (n >= full.Length) playing = false;
    }
}
