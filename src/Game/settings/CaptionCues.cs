using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>Which sounds get a caption, and its words: direction for the sounds whose place matters.</summary>
public static class CaptionCues
{
    private enum Kind { Plain, Placed, EnemyFire }

    // The order of a cue's lines: no place, then the places Direction finds.
    private enum Place { Nowhere, Ahead, Behind, Left, Right }

    /// <summary>A cue's kind and its lines, made once so a burst of fire builds no text.</summary>
    private sealed class Cue(string text, Kind kind)
    {
        public readonly Kind Kind = kind;
        public readonly string[] Lines = kind == Kind.Plain
            ? [$"[{text}]"]
            : [$"[{text}]", $"[{text}, ahead]", $"[{text}, behind]", $"[{text}, left]", $"[{text}, right]"];
    }

    private static readonly Dictionary<string, Cue> Cues = new()
    {
        ["rifle"] = new("Gunfire", Kind.EnemyFire),
        ["pistol"] = new("Gunfire", Kind.EnemyFire),
        ["shotgun"] = new("Gunfire", Kind.EnemyFire),
        ["explosion"] = new("Grenade blast", Kind.Placed),
        ["last-man"] = new("Alarm: one enemy left", Kind.Plain),
        ["reload"] = new("Reloading", Kind.Plain),
        ["get-ready"] = new("Get ready", Kind.Plain),
        ["complete-fanfare"] = new("Mission complete", Kind.Plain),
        ["victory"] = new("Victory fanfare", Kind.Plain),
        ["defeat"] = new("Defeat", Kind.Plain),
        ["countdown"] = new("Countdown: three, two, one", Kind.Plain),
        ["start-go"] = new("Horn: go", Kind.Plain),
        ["half-match"] = new("Announcer: halfway there", Kind.Plain),
        ["gonna-win"] = new("Announcer: about to win", Kind.Plain),
        ["unstoppable"] = new("Announcer: unstoppable", Kind.Plain),
    };

    /// <summary>The caption for a voice heard at <paramref name="ear"/>, or null when it gets none.</summary>
    public static string? For(AudioVoice voice, Transform? ear)
    {
        if (!Cues.TryGetValue(voice.Clip.Name, out var cue)) return null;
        if (cue.Kind == Kind.Plain) return cue.Lines[0];
        var source = voice.Source;
        if (cue.Kind == Kind.EnemyFire && !FromEnemy(source.GameObject)) return null;
        var where = source.Spatial && source.IsAlive && ear is not null ? Direction(source.Transform.Position, ear) : Place.Nowhere;
        return cue.Lines[(int)where];
    }

    /// <summary>Where a sound is from the ear's facing, in the ground plane; nowhere when it is at the ear.</summary>
    private static Place Direction(Vector3 source, Transform ear)
    {
        var d = source - ear.Position;
        var right = Vector3.Dot(d, ear.Right);
        var forward = Vector3.Dot(d, ear.Forward);
        if (right * right + forward * forward < 0.25f) return Place.Nowhere;
        var angle = MathF.Abs(MathF.Atan2(right, forward) * Mathx.Rad2Deg);
        return angle <= 45f ? Place.Ahead : angle >= 135f ? Place.Behind : right > 0f ? Place.Right : Place.Left;
    }

    private static bool FromEnemy(GameObject? o)
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.Tag == KitTags.Enemy) return true;
        return false;
    }
}
