/*
 * Checks that the audio output follows the engine's voices, and that a clip encodes to a
 * well-formed WAV. The first test steps the runtime and then the output, in that order, so the
 * output sees the voices of the frame just run.
 */
using System.Buffers.Binary;
using Dustline.Desktop.Audio;
using Dustline.Engine;

namespace Dustline.Desktop.Tests.Window;

public class AudioOutputTests
{
    [Fact]
    public void Mirrors_the_voices_on_the_device_or_stays_silent_without_one()
    {
        AudioSource src = null!;
        var scenes = new SceneRegistry().Add(0, "Sound", () =>
        {
            src = new GameObject("speaker").AddComponent<AudioSource>();
            src.Clip = SynthClips.MenuMusic;
            src.Loop = true;
        });
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = scenes, Headless = false });
        rt.Boot(0);
        using var output = new AudioOutput();

        src.Play();
        src.PlayOneShot(SynthClips.Rifle);
        src.PlayOneShot(SynthClips.Rifle, 0.5f);
        for (var i = 0; i < 5; i++)
        {
            rt.Frame(1f / 60f);
            output.Update(rt);
        }
        // The engine holds three voices, one looping and two one-shots, with or without a device;
        // the output's own count depends on HasDevice.
        Assert.Equal(3, AudioScene.Of(rt).Voices.Count);
        Assert.Equal(output.HasDevice ? 3 : 0, output.PlayingCount);

        src.Stop();
        rt.Frame(1f / 60f);
        output.Update(rt);
        Assert.Equal(0, output.PlayingCount);
        // Stopping ends the voices but leaves the play count, which still holds both one-shots.
        Assert.Equal(2, AudioScene.Of(rt).PlayCount("rifle"));
    }

    [Fact]
    public void Looping_clips_are_streamed_from_a_wav_of_their_samples()
    {
        var clip = AudioSynth.Tone("tone", 440f, 0.1f, Waveform.Sine, Envelope.Flat);
        var wav = WavFile.Encode(clip);
        var s = wav.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));
        Assert.Equal(clip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(clip.FrameCount * 2, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        var pcm = clip.ToPcm16();
        // The samples follow the 44-byte header at two bytes each, so sample 10 starts at byte 64.
        Assert.Equal(pcm[10], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 20)..]));
    }
}
