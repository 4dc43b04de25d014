/*
 * Makes the radio voice for a name out of synthesised noise and tones, and keeps each finished
 * clip in a dictionary, so a name is synthesised once and later calls return the same clip. One
 * lock covers both the lookup and the synthesis.
 */
using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>The gameplay scene's synthesised clips: the instruction voices (radio chatter) and the mission cues.</summary>
public static class GameplaySounds
{
    private static readonly Dictionary<string, AudioClip> voices = new();
    private static readonly object gate = new();

    /// <summary>A radio message of a few syllables, the same for the same name every run.</summary>
    public static AudioClip Voice(string name)
    {
        lock (gate)
        {
            if (voices.TryGetValue(name, out var clip)) return clip;
            // Hashed by hand because string.GetHashCode differs between runs of .NET; "A" gives 17
            // * 31 + 65 = 592.
            var seed = 17;
            foreach (var ch in name) seed = seed * 31 + ch;
            var rng = new Random(seed);
            var parts = new List<(AudioClip, float, float)>
            {
                (AudioSynth.Noise(name + "-squelch", 0.12f, Envelope.Hit(0.002f, 0.11f), 4000f, 600f, 0.35f, seed: 7), 0f, 1f),
            };
            var t = 0.2f;
            var syllables = 9 + rng.Next(6);
            for (var i = 0; i < syllables; i++)
            {
                // The order of the random draws is part of the result: adding or moving one
                // changes every voice.
                var f = 160f + (float)rng.NextDouble() * 120f;
                var len = 0.09f + (float)rng.NextDouble() * 0.12f;
                parts.Add((AudioSynth.Tone($"{name}-s{i}", f, len, Waveform.Saw, new Envelope(0.01f, 0.04f, 0.6f, 0.03f), 0.22f, f * (0.85f + (float)rng.NextDouble() * 0.3f)), t, 1f));
                // One gap in four, on average, is long, which breaks the syllables into words.
                t += len + (rng.Next(4) == 0 ? 0.18f : 0.03f);
            }
            parts.Add((AudioSynth.Noise(name + "-out", 0.1f, Envelope.Hit(0.002f, 0.09f), 4000f, 600f, 0.3f, seed: 8), t + 0.05f, 1f));
            clip = AudioSynth.Mix("voice-" + name, [.. parts]);
            voices[name] = clip;
            return clip;
        }
    }
}
