using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// Captions for the sounds that carry information, as short lines on the HUD for a few seconds: the newest at the
/// bottom, a repeat of a shown line refreshes it. Fed by every voice the run starts; on only when the player
/// asked for captions.
/// </summary>
public sealed class SoundCaptions : Behaviour
{
    /// <summary>The line labels, bottom first; each sits on its parent backing.</summary>
    public Label[] lines = [];
    /// <summary>Real seconds a line stays.</summary>
    public float holdSeconds = 4f;

    private readonly List<(string text, float until)> shown = new();
    private AudioScene? audio;
    private bool on;

    /// <summary>The lines on screen now, oldest first.</summary>
    public IReadOnlyList<string> Shown => shown.Select(s => s.text).ToList();

    protected override void OnLoad()
    {
        on = AccessSettings.CaptionsOn;
        audio = AudioScene.Of(GameRuntime.Current);
        audio.Started += Heard;
        Draw();
    }

    protected override void OnDestroy()
    {
        if (audio is not null) audio.Started -= Heard;
    }

    private void Heard(AudioVoice voice)
    {
        if (!on || !IsAlive || audio is null) return;
        if (CaptionCues.For(voice, audio.Ear) is not { } text) return;
        var until = Time.RealNow + holdSeconds;
        for (var i = 0; i < shown.Count; i++)
            if (shown[i].text == text)
            {
                shown.RemoveAt(i);
                break;
            }
        shown.Add((text, until));
        while (shown.Count > lines.Length) shown.RemoveAt(0);
        Draw();
    }

    protected override void OnFrame()
    {
        if (shown.Count == 0) return;
        var now = Time.RealNow;
        var before = shown.Count;
        for (var i = shown.Count - 1; i >= 0; i--)
            if (shown[i].until <= now) shown.RemoveAt(i);
        if (shown.Count != before) Draw();
    }

    private void Draw()
    {
        for (var i = 0; i < lines.Length; i++)
        {
            // Newest at the bottom line.
            var k = shown.Count - 1 - i;
            var show = k >= 0;
            if (show) lines[i].Text = shown[k].text;
            var backing = lines[i].Transform.Parent?.GameObject ?? lines[i].GameObject;
            if (backing.ActiveSelf != show) backing.SetActive(show);
        }
    }
}
