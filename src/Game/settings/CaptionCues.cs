using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>Which sounds get a caption, and its words: direction for the sounds whose place matters.</summary>
public static class CaptionCues
{
    private enum Kind { Plain, Placed, EnemyFire }

    private static readonly Dictionary<string, (string Text, Kind Kind)> Cues = new()
    {
        ["rifle"] = ("Gunfire", Kind.EnemyFire),
        ["pistol"] = ("Gunfire", Kind.EnemyFire),
        ["shotgun"] = ("Gunfire", Kind.EnemyFire),
        ["explosion"] = ("Grenade blast", Kind.Placed),
        ["last-man"] = ("Alarm: one enemy left", Kind.Plain),
        ["reload"] = ("Reloading", Kind.Plain),
        ["get-ready"] = ("Get ready", Kind.Plain),
        ["complete-fanfare"] = ("Mission complete", Kind.Plain),
        ["victory"] = ("Victory fanfare", Kind.Plain),
        ["defeat"] = ("Defeat", Kind.Plain),
        ["countdown"] = ("Countdown: three, two, one", Kind.Plain),
        ["start-go"] = ("Horn: go", Kind.Plain),
        ["half-match"] = ("Announcer: halfway there", Kind.Plain),
        ["gonna-win"] = ("Announcer: about to win", Kind.Plain),
        ["unstoppable"] = ("Announcer: unstoppable", Kind.Plain),
    };

    /// <summary>The caption for a voice heard at <paramref name="ear"/>, or null when it gets none.</summary>
    public static string? For(AudioVoice voice, Transform? ear)
    {
        if (!Cues.TryGetValue(voice.Clip.Name, out var cue)) return null;
        if (cue.Kind == Kind.Plain) return $"[{cue.Text}]";
        var source = voice.Source;
        if (cue.Kind == Kind.EnemyFire && !FromEnemy(source.GameObject)) return null;
        var where = source.Spatial && source.IsAlive && ear is not null ? Direction(source.Transform.Position, ear) : null;
        return where is null ? $"[{cue.Text}]" : $"[{cue.Text}, {where}]";
    }

    /// <summary>"ahead", "behind", "left" or "right" of the ear's facing, or null when the sound is at the ear.</summary>
    public static string? Direction(Vector3 source, Transform ear)
    {
        var d = source - ear.Position;
        var right = Vector3.Dot(d, ear.Right);
        var forward = Vector3.Dot(d, ear.Forward);
        if (right * right + forward * forward < 0.25f) return null;
        var angle = MathF.Atan2(right, forward) * Mathx.Rad2Deg;
        return MathF.Abs(angle) <= 45f ? "ahead" : MathF.Abs(angle) >= 135f ? "behind" : angle > 0f ? "right" : "left";
    }

    private static bool FromEnemy(GameObject? o)
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.Tag == KitTags.Enemy) return true;
        return false;
    }
}
