/*
 * Checks the sound synthesiser by measuring what it makes: envelope gains at given times, clip
 * lengths in sample frames, loudness over short windows and note frequencies. The clips are
 * computed from parameters, so lengths can be compared exactly, while noisy sounds are judged by
 * their RMS level against another part of the same clip. The last test covers the ready-made
 * palette in SynthClips, which hands out shared clips.
 */
using Dustline.Engine;

namespace Dustline.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Attack rises from 0 to 1, decay falls from 1 to the sustain level, and release falls to zero
    /// inside the length. With attack 0.1 and decay 0.2, time 0.2 is halfway down, so 0.5. With
    /// length 1 and release 0.2 the fall starts at 0.8, so time 0.9 gives half of 0.6. Past the
    /// length the gain is zero.
    /// </summary>
    [Theory]
    // attack, decay, sustain, release, length, time, gain
    [InlineData(0.1f, 0.2f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0.1f, 0.2f, 0f, 0f, 1f, 0.05f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0f, 0f, 1f, 0.1f, 1f)]
    [InlineData(0.1f, 0.2f, 0f, 0f, 1f, 0.2f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0f, 0f, 1f, 0.5f, 0f)]
    [InlineData(0.1f, 0.2f, 0.6f, 0f, 1f, 0.6f, 0.6f)]
    [InlineData(0.1f, 0.2f, 0.6f, 0.2f, 1f, 0.9f, 0.3f)]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 1f)]
    [InlineData(0.1f, 0.2f, 1f, 0f, 1f, 1.5f, 0f)]
    public void Envelopes_rise_fall_hold_and_release(float a, float d, float s, float r, float length, float t, float expected) =>
        Assert.Equal(expected, new Envelope(a, d, s, r).GainAt(t, length), 3);

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(0.05f)]
    public void Synthesised_clips_last_as_long_as_asked(float seconds)
    {
        var rate = AudioSynth.DefaultSampleRate;
        // Length is rounded to whole sample frames, and the test has to round in the same way to
        // match exactly.
        var expected = (int)MathF.Round(seconds * rate);
        Assert.Equal(expected, AudioSynth.Tone("t", 440f, seconds, Waveform.Sine, Envelope.Flat).FrameCount);
        Assert.Equal(expected, AudioSynth.Noise("n", seconds, Envelope.Hit(0.01f, seconds)).FrameCount);
        Assert.Equal(expected, AudioSynth.Gunshot("g", seconds).FrameCount);
        Assert.Equal(seconds, AudioSynth.Tone("t", 440f, seconds, Waveform.Square, Envelope.Flat).Length, 3);
    }

    [Fact]
    public void A_noise_burst_follows_its_envelope()
    {
        // The envelope peaks at 0.05 s and reaches zero at 0.35 s, so the windows below sit at its
        // start, its peak, the middle of its fall at 0.2 s, and after its end.
        var clip = AudioSynth.Noise("burst", 0.5f, Envelope.Hit(0.05f, 0.3f), lowPassHz: 6000f);
        var start = clip.Rms(0f, 0.005f);
        var peak = clip.Rms(0.04f, 0.06f);
        var half = clip.Rms(0.19f, 0.21f);
        var after = clip.Rms(0.36f, 0.5f);
        Assert.True(start < peak * 0.3f, $"quiet at the start ({start} vs {peak})");
        Assert.True(half < peak && half > peak * 0.3f, $"half way down the decay ({half} vs {peak})");
        Assert.Equal(0f, after, 4);
        Assert.Equal(0.8f, clip.Peak, 2);
    }

    [Fact]
    public void A_gunshot_hits_at_once_and_dies_away()
    {
        var shot = SynthClips.Rifle;
        Assert.True(shot.Rms(0f, 0.02f) > 0.2f, "loud from the first milliseconds");
        Assert.True(shot.Rms(0.3f, 0.45f) < shot.Rms(0f, 0.02f) * 0.1f, "faded by the end");
        Assert.True(shot.Peak <= 1f);
    }

    [Fact]
    public void A_music_loop_is_its_steps_long_and_repeats_seamlessly()
    {
        var loop = AudioSynth.Music("loop", 120f, 2,
            new MusicTrack(Waveform.Triangle, "C4 - E4 . G4 - - ."),
            new MusicTrack(Waveform.Sine, "C3 . . . G2 . . ."));
        // 8 steps of a quarter second at 120 beats a minute and two steps a beat.
        Assert.Equal(8 * (int)MathF.Round(0.25f * AudioSynth.DefaultSampleRate), loop.FrameCount);
        Assert.Equal(2f, loop.Length, 3);
        // Notes end with their release, so the wrap from the last sample to the first is quiet.
        Assert.True(MathF.Abs(loop.Samples[^1]) < 0.02f);
        Assert.True(MathF.Abs(loop.Samples[0]) < 0.02f);
        Assert.True(loop.Rms(0.05f, 0.2f) > 0.05f, "the first note sounds");
    }

    /// <summary>
    /// Zero decimals means agreement to the nearest whole hertz. The cases cover an octave doubling
    /// the frequency, a sharp and a flat.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#3", 185f)]
    [InlineData("Bb2", 116.54f)]
    public void Note_names_give_their_frequencies(string note, float hz) =>
        Assert.Equal(hz, AudioSynth.NoteFrequency(note), 0);

    /// <summary>
    /// In turn: a letter that is no note, a missing octave, and an octave that is not a number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void A_bad_note_name_is_refused(string note) =>
        Assert.Throws<FormatException>(() => AudioSynth.NoteFrequency(note));

    [Fact]
    public void The_palette_is_made_once_and_every_clip_is_sound()
    {
        SynthClips.WarmUp();
        Assert.Same(SynthClips.Coin, SynthClips.Coin);
        Assert.All(SynthClips.All, c =>
        {
            Assert.True(c.Length > 0.02f, $"{c.Name} is empty");
            Assert.InRange(c.Peak, 0.05f, 1f);
        });
        // Names must be unique across the palette, because a clip can be looked up or counted by
        // its name.
        Assert.Equal(SynthClips.All.Count, SynthClips.All.Select(c => c.Name).Distinct().Count());
    }
}
