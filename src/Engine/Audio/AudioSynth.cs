namespace Dustline.Engine;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Loudness over a sound's life: up from 0 to 1 over <paramref name="Attack"/> seconds, down to
/// <paramref name="Sustain"/> over <paramref name="Decay"/> seconds, held there, and down to 0 over the
/// last <paramref name="Release"/> seconds of the sound. With no sustain it is a percussive hit.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain = 0f, float Release = 0f)
{
    /// <summary>A hit: <paramref name="attack"/> up, <paramref name="decay"/> down to silence.</summary>
    public static Envelope Hit(float attack, float decay) => new(attack, decay);

    /// <summary>The natural length of a percussive envelope (attack + decay); sustained ones last as long as their sound.</summary>
    public float HitLength => Attack + Decay;

    /// <summary>The gain <paramref name="t"/> seconds into a sound <paramref name="length"/> seconds long.</summary>
    public float GainAt(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        float g;
        if (t < Attack) g = t / Attack;
        else if (t < Attack + Decay) g = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else g = Sustain;
        if (Release > 0f && length - t < Release) g *= (length - t) / Release;
        return Mathx.Clamp01(g);
    }

    /// <summary>Full loudness throughout.</summary>
    public static Envelope Flat => new(0f, 0f, 1f);
}

/// <summary>One voice of a music loop: a waveform playing a line of notes, one a step.</summary>
/// <param name="Notes">Space-separated steps: a note ("C4", "F#3", "Bb5"), "." for a rest, "-" to hold the last note.</param>
public sealed record MusicTrack(Waveform Wave, string Notes, float Volume = 0.3f)
{
    public Envelope Envelope { get; init; } = new(0.005f, 0.12f, 0.55f, 0.04f);
    /// <summary>Plays noise (drums) instead of the notes' pitches; the note only marks a hit.</summary>
    public bool Noise { get; init; }
    /// <summary>Low-pass cut-off for noise hits, in hertz.</summary>
    public float NoiseCutoff { get; init; } = 6000f;
}

/// <summary>Makes sounds from scratch: tones, noise bursts, gunshots, music loops, mixes.</summary>
public static class AudioSynth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>A tone of <paramref name="seconds"/>, gliding from <paramref name="frequency"/> to <paramref name="endFrequency"/> when given.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave, Envelope envelope,
        float volume = 0.8f, float? endFrequency = null, int sampleRate = DefaultSampleRate)
    {
        var n = Frames(seconds, sampleRate);
        var s = new float[n];
        var phase = 0.0;
        var f1 = endFrequency ?? frequency;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / sampleRate;
            var f = frequency + (f1 - frequency) * (n > 1 ? (float)i / (n - 1) : 0f);
            s[i] = Osc(wave, phase) * envelope.GainAt(t, seconds) * volume;
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
        return new AudioClip(name, s, sampleRate);
    }

    /// <summary>
    /// Noise shaped by <paramref name="envelope"/>, through a low-pass at <paramref name="lowPassHz"/> and a
    /// high-pass at <paramref name="highPassHz"/> (0 for none). The same seed gives the same sound.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, Envelope envelope, float lowPassHz = 8000f, float highPassHz = 0f,
        float volume = 0.8f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var n = Frames(seconds, sampleRate);
        var s = new float[n];
        var rng = new NoiseSource(seed);
        var lp = new OnePole(lowPassHz, sampleRate);
        var hp = new OnePole(highPassHz, sampleRate);
        for (var i = 0; i < n; i++)
        {
            var x = lp.LowPass(rng.Next());
            if (highPassHz > 0f) x = hp.HighPass(x);
            s[i] = x * envelope.GainAt((float)i / sampleRate, seconds);
        }
        Normalize(s, volume);
        return new AudioClip(name, s, sampleRate);
    }

    /// <summary>
    /// A gunshot: a sharp burst of filtered noise over a falling low thump, with a short tail.
    /// <paramref name="brightnessHz"/> sets the crack (higher is a smaller gun), <paramref name="thumpHz"/> the body.
    /// </summary>
    public static AudioClip Gunshot(string name, float seconds = 0.4f, float brightnessHz = 3500f, float thumpHz = 90f,
        float volume = 0.9f, int seed = 7, int sampleRate = DefaultSampleRate)
    {
        var n = Frames(seconds, sampleRate);
        var s = new float[n];
        var rng = new NoiseSource(seed);
        var lp = new OnePole(brightnessHz, sampleRate);
        var tail = new OnePole(brightnessHz * 0.25f, sampleRate);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / sampleRate;
            var crack = lp.LowPass(rng.Next()) * MathF.Exp(-t * 38f) * Rise(t, 0.0015f);
            var rumble = tail.LowPass(rng.Next()) * MathF.Exp(-t * 9f) * 0.6f;
            var f = thumpHz * (1f + 1.5f * MathF.Exp(-t * 30f));
            var thump = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t * 18f) * Rise(t, 0.002f);
            phase += f / sampleRate;
            s[i] = crack * 1.4f + rumble + thump * 0.8f;
        }
        FadeOut(s, sampleRate, 0.02f);
        Normalize(s, volume);
        return new AudioClip(name, s, sampleRate);
    }

    /// <summary>
    /// A music loop: every track steps through its notes together, <paramref name="stepsPerBeat"/> steps a
    /// beat at <paramref name="bpm"/>. The loop is exactly as long as the longest track, so it repeats seamlessly.
    /// </summary>
    public static AudioClip Music(string name, float bpm, int stepsPerBeat, params MusicTrack[] tracks)
    {
        if (tracks.Length == 0) throw new ArgumentException("A music loop needs at least one track", nameof(tracks));
        if (bpm <= 0f || stepsPerBeat <= 0) throw new ArgumentOutOfRangeException(nameof(bpm), "Tempo and steps a beat are positive");
        var rate = DefaultSampleRate;
        var stepSeconds = 60f / bpm / stepsPerBeat;
        var parsed = tracks.Select(t => ParseSteps(t.Notes)).ToArray();
        var steps = parsed.Max(p => p.Length);
        var stepFrames = (int)MathF.Round(stepSeconds * rate);
        var s = new float[steps * stepFrames];
        for (var k = 0; k < tracks.Length; k++)
        {
            var track = tracks[k];
            var line = parsed[k];
            var noise = new NoiseSource(100 + k);
            var lp = new OnePole(track.NoiseCutoff, rate);
            var i = 0;
            while (i < line.Length)
            {
                if (line[i] is not { } freq) { i++; continue; }
                var hold = 1;
                while (i + hold < line.Length && line[i + hold] is { } h && float.IsNaN(h)) hold++;
                if (float.IsNaN(freq)) { i += hold; continue; }
                var len = hold * stepFrames;
                var noteSeconds = (float)len / rate;
                var phase = 0.0;
                var start = i * stepFrames;
                for (var j = 0; j < len && start + j < s.Length; j++)
                {
                    var t = (float)j / rate;
                    var x = track.Noise ? lp.LowPass(noise.Next()) : Osc(track.Wave, phase);
                    s[start + j] += x * track.Envelope.GainAt(t, noteSeconds) * track.Volume;
                    phase += freq / rate;
                    phase -= Math.Floor(phase);
                }
                i += hold;
            }
        }
        SoftClip(s);
        return new AudioClip(name, s, rate);
    }

    /// <summary>Lays clips over one another, each at its start time and gain.</summary>
    public static AudioClip Mix(string name, params (AudioClip Clip, float StartSeconds, float Gain)[] parts)
    {
        var rate = parts.Length > 0 ? parts[0].Clip.SampleRate : DefaultSampleRate;
        if (parts.Any(p => p.Clip.SampleRate != rate)) throw new ArgumentException("Mixed clips share one sample rate", nameof(parts));
        var n = parts.Length == 0 ? 0 : parts.Max(p => Frames(p.StartSeconds, rate) + p.Clip.FrameCount);
        var s = new float[n];
        foreach (var (clip, start, gain) in parts)
        {
            var o = Frames(start, rate);
            for (var i = 0; i < clip.FrameCount; i++) s[o + i] += clip.Samples[i] * gain;
        }
        SoftClip(s);
        return new AudioClip(name, s, rate);
    }

    /// <summary>One after another.</summary>
    public static AudioClip Sequence(string name, params AudioClip[] clips)
    {
        var t = 0f;
        var parts = new List<(AudioClip, float, float)>();
        foreach (var c in clips)
        {
            parts.Add((c, t, 1f));
            t += (float)c.FrameCount / c.SampleRate;
        }
        return Mix(name, parts.ToArray());
    }

    /// <summary>The frequency in hertz of a note name such as "A4" (440), "C#3" or "Eb5".</summary>
    public static float NoteFrequency(string note)
    {
        if (note.Length < 2) throw new FormatException($"'{note}' is not a note (like A4 or C#3)");
        var semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"'{note}' is not a note (like A4 or C#3)"),
        };
        var i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        if (i >= note.Length || !int.TryParse(note.AsSpan(i), out var octave))
            throw new FormatException($"'{note}' is not a note (like A4 or C#3)");
        return 440f * MathF.Pow(2f, (semis + (octave - 4) * 12) / 12f);
    }

    // Steps: a frequency, null for a rest, NaN for a hold.
    private static float?[] ParseSteps(string notes) =>
        notes.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => t switch { "." => (float?)null, "-" => float.NaN, _ => NoteFrequency(t) })
            .ToArray();

    private static int Frames(float seconds, int rate) => Math.Max(0, (int)MathF.Round(seconds * rate));

    private static float Rise(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    private static float Osc(Waveform w, double phase)
    {
        var p = (float)phase;
        return w switch
        {
            Waveform.Sine => MathF.Sin(p * MathF.Tau),
            Waveform.Square => p < 0.5f ? 0.8f : -0.8f,
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Waveform.Saw => (2f * p - 1f) * 0.8f,
            _ => 0f,
        };
    }

    private static void Normalize(float[] s, float peak)
    {
        var m = 0f;
        foreach (var x in s) m = MathF.Max(m, MathF.Abs(x));
        if (m < 1e-9f) return;
        var k = peak / m;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static void SoftClip(float[] s)
    {
        for (var i = 0; i < s.Length; i++)
            if (MathF.Abs(s[i]) > 0.9f) s[i] = MathF.Tanh(s[i]);
    }

    private static void FadeOut(float[] s, int rate, float seconds)
    {
        var n = Math.Min(s.Length, (int)(seconds * rate));
        for (var i = 0; i < n; i++) s[s.Length - 1 - i] *= (float)i / n;
    }

    private struct NoiseSource(int seed)
    {
        private uint state = (uint)seed * 2654435761u + 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / 8388608f - 1f;
        }
    }

    private struct OnePole(float cutoffHz, int rate)
    {
        private readonly float a = cutoffHz <= 0f ? 1f : 1f - MathF.Exp(-MathF.Tau * MathF.Min(cutoffHz, rate * 0.49f) / rate);
        private float y;

        public float LowPass(float x) => y += a * (x - y);
        public float HighPass(float x) => x - LowPass(x);
    }
}
