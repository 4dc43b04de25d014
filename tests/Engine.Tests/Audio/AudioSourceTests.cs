/*
 * Checks audio playback through the voices that the audio scene holds, reading their gain, pan and
 * position as numbers instead of listening to output. Boot starts a runtime with one speaker
 * object; a test then plays clips, advances by frames or seconds, and looks at the source's own
 * voices or at those of the whole scene. A voice leaves the list when its clip ends or its source
 * is stopped, so an empty list means silence. Time.Scale and the AudioListener settings are
 * class-wide and act on more than one source, unlike the volume, pitch and mute of a single
 * source.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Tests.Rendering;

namespace Dustline.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The 0.01 s rise and the 0.49 s fall add up to the clip's 0.5 s, the length that the waiting
    /// times in the tests are chosen around.
    /// </summary>
    private static readonly AudioClip Shot = AudioSynth.Tone("shot", 200f, 0.5f, Waveform.Square, Envelope.Hit(0.01f, 0.49f));
    private static readonly AudioClip Loop = AudioSynth.Tone("loop", 300f, 1f, Waveform.Sine, Envelope.Flat);

    /// <summary>
    /// The setup callback runs after the clip is set, so it can replace it, and still inside the
    /// scene build, so a setting such as PlayOnAwake is in place before the source starts. The
    /// caller disposes the runtime.
    /// </summary>
    private static (GameRuntime rt, AudioSource src) Boot(Action<AudioSource>? setup = null)
    {
        AudioSource src = null!;
        var rt = TestScene.Boot(() =>
        {
            src = new GameObject("speaker").AddComponent<AudioSource>();
            src.Clip = Shot;
            setup?.Invoke(src);
        });
        return (rt, src);
    }

    [Fact]
    public void A_finished_one_shot_plays_again_as_a_new_voice_while_the_main_voice_goes_on()
    {
        var (rt, src) = Boot(s => s.Clip = Loop);
        using var _ = rt;
        var scene = AudioScene.Of(rt);
        src.Loop = true;
        src.Play();
        src.PlayOneShot(Shot, 0.5f);
        var first = scene.Voices.Single(v => v.IsOneShot);
        // The id is read before the voice ends, so the later comparison does not depend on what
        // the old voice object holds by then.
        var firstId = first.Id;
        rt.Frames(40); // the shot (0.5 s) is over
        Assert.DoesNotContain(scene.Voices, v => v.IsOneShot);

        src.PlayOneShot(Shot, 0.8f);
        var again = scene.Voices.Single(v => v.IsOneShot);
        Assert.NotEqual(firstId, again.Id);          // the output sees a new voice
        // Position, gain and the finished flag must all start over, with nothing carried from the
        // shot that ended.
        Assert.Equal(0f, again.Position);
        Assert.Equal(0.8f, again.Gain, 3);
        Assert.False(again.IsFinished);
        var main = scene.Voices.Single(v => !v.IsOneShot);
        Assert.Equal("loop", main.Clip.Name);
        Assert.True(src.IsPlaying);
    }

    /// <summary>
    /// Gain is a product: master 0.5 times source 0.8 times the channel's volume, so 0.1 for
    /// effects and 0.24 for music. Both channels are set in both cases, so a voice that also took
    /// the other one would come out at 0.06.
    /// </summary>
    [Theory]
    [InlineData(AudioChannel.Effects, 0.5f * 0.8f * 0.25f)]
    [InlineData(AudioChannel.Music, 0.5f * 0.8f * 0.6f)]
    public void A_voice_follows_the_master_volume_and_its_own_channels_volume_only(AudioChannel channel, float gain)
    {
        var (rt, src) = Boot(s => s.Channel = channel);
        using var _ = rt;
        var scene = AudioScene.Of(rt);
        src.Volume = 0.8f;
        scene.MasterVolume = 0.5f;
        scene.SetChannelVolume(AudioChannel.Effects, 0.25f);
        scene.SetChannelVolume(AudioChannel.Music, 0.6f);
        src.Play();
        Assert.Equal(gain, scene.Voices[0].Gain, 4);
        // The voice is already playing here, so this also shows that a volume change reaches
        // running voices.
        scene.SetChannelVolume(channel, float.NaN);        // an unreadable volume is full, not silence or noise
        Assert.Equal(0.5f * 0.8f, scene.Voices[0].Gain, 4);
    }

    [Fact]
    public void One_shots_overlap_and_stop_silences_them_with_the_clip()
    {
        var (rt, src) = Boot();
        using var _ = rt;
        var scene = AudioScene.Of(rt);
        // Play owns a single main voice while each PlayOneShot adds another, hence three voices,
        // two of them one-shots. The first shot is still sounding when the second starts.
        src.Play();
        src.PlayOneShot(Shot, 0.5f);
        rt.Frames(6);
        src.PlayOneShot(Shot);
        Assert.Equal(3, scene.Voices.Count);
        Assert.Equal(2, scene.Voices.Count(v => v.IsOneShot));
        Assert.Equal(0.5f, scene.Voices.First(v => v.IsOneShot).Gain, 3);
        Assert.Equal(3, scene.PlayCount("shot"));
        Assert.True(src.IsPlaying);

        src.Stop();
        Assert.Empty(scene.Voices);
        Assert.False(src.IsPlaying);
        // The play count and the history record starts, so stopping does not take anything away
        // from them.
        Assert.Equal(3, scene.PlayCount("shot"));
        Assert.Equal(3, scene.History.Count);
    }

    [Fact]
    public void Play_restarts_the_clip_and_a_clip_ends_after_its_length_of_real_time()
    {
        var (rt, src) = Boot();
        using var _ = rt;
        src.Play();
        rt.Seconds(0.2f);
        var first = Assert.Single(src.Voices);
        Assert.Equal(0.2f, src.Time, 2);
        // Playing again replaces the main voice instead of adding one, so there is still one
        // voice, with a new id and its time back at zero.
        src.Play();
        var second = Assert.Single(src.Voices);
        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal(0f, src.Time, 3);

        Time.Scale = 0f; // sounds run on real time
        // 0.45 s is still inside the 0.5 s clip and the next 0.1 s goes past its end, although the
        // game clock stands still.
        rt.Seconds(0.45f);
        Assert.True(src.IsPlaying);
        rt.Seconds(0.1f);
        Assert.False(src.IsPlaying);
        Assert.Empty(AudioScene.Of(rt).Voices);
    }

    [Fact]
    public void Pitch_speeds_playback_and_pause_holds_it()
    {
        var (rt, src) = Boot(s => s.Pitch = 2f);
        using var _ = rt;
        src.Play();
        // At pitch 2, 0.1 s of real time covers 0.2 s of the clip. Back at pitch 1 the same wait
        // adds only 0.1 s, which gives the 0.3 s further down.
        rt.Seconds(0.1f);
        Assert.Equal(0.2f, src.Time, 2);
        src.Pause();
        rt.Seconds(1f);
        Assert.Equal(0.2f, src.Time, 2);
        // A paused source still counts as playing; it holds its voice and its place in the clip.
        Assert.True(src.IsPlaying);
        src.UnPause();
        src.Pitch = 1f;
        rt.Seconds(0.1f);
        Assert.Equal(0.3f, src.Time, 2);

        AudioListener.Pause = true;
        rt.Seconds(1f);
        Assert.Equal(0.3f, src.Time, 2);
        AudioListener.Pause = false;
        // 0.2 s of the clip is left after both pauses, so 0.25 s finishes it.
        rt.Seconds(0.25f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_wraps()
    {
        var (rt, src) = Boot(s =>
        {
            s.Clip = Loop;
            s.Loop = true;
            s.PlayOnAwake = true;
        });
        using var _ = rt;
        Assert.True(src.IsPlaying);
        rt.Seconds(2.5f);
        Assert.True(src.IsPlaying);
        // 2.5 s is two full passes of the 1 s clip and half of a third.
        Assert.Equal(0.5f, src.Time, 2);
    }

    [Fact]
    public void Hiding_or_destroying_the_object_stops_its_sounds_and_mute_only_silences()
    {
        var (rt, src) = Boot();
        using var _ = rt;
        var scene = AudioScene.Of(rt);
        src.Play();
        src.Mute = true;
        Assert.True(src.IsPlaying);
        // Muting brings the gain to zero but keeps the voice, whereas hiding the object below
        // removes it.
        Assert.Equal(0f, scene.Voices[0].Gain);
        src.Mute = false;

        src.GameObject.SetActive(false);
        Assert.Empty(scene.Voices);
        // Playing on a hidden object adds no voice.
        src.Play();
        Assert.Empty(scene.Voices);

        src.GameObject.SetActive(true);
        src.PlayOneShot(Shot);
        Objects.Destroy(src.GameObject);
        // A frame is run before looking, so that the destruction has been carried out.
        rt.Frame(1f / 60f);
        Assert.Empty(scene.Voices);

        // The source made here has its own object, which is gone once the 0.5 s clip has ended.
        var atPoint = AudioSource.PlayClipAtPoint(Shot, new Vector3(3, 0, 0));
        Assert.True(atPoint.IsPlaying);
        rt.Seconds(0.7f);
        Assert.False(atPoint.GameObject.IsAlive);
    }

    /// <summary>
    /// Gain is full up to the near distance of 1, then 1 / distance, so 4 gives 0.25 and 20 gives
    /// 0.05, and it is zero from the far distance of 60 on.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(4f, 0.25f)]
    [InlineData(20f, 0.05f)]
    [InlineData(60f, 0f)]
    [InlineData(100f, 0f)]
    public void Spatial_sources_fade_with_distance_from_the_listener(float distance, float gain)
    {
        Assert.Equal(gain, AudioScene.Attenuation(distance, 1f, 60f), 3);

        AudioSource near = null!, flat = null!;
        using var rt = TestScene.Boot(() =>
        {
            var cam = new GameObject("cam");
            cam.AddComponent<Camera>();
            cam.AddComponent<AudioListener>();
            cam.Transform.Position = new Vector3(0, 1, 0);
            near = new GameObject("near").AddComponent<AudioSource>();
            near.Spatial = true;
            near.Volume = 0.8f;
            // The source shares the listener's height and x, so the distance between them is
            // exactly the tested value. The flat source stands at the same place and must ignore
            // it.
            near.Transform.Position = new Vector3(0, 1, -distance);
            flat = new GameObject("flat").AddComponent<AudioSource>();
            flat.Volume = 0.8f;
            flat.Transform.Position = new Vector3(0, 1, -distance);
        });
        near.PlayOneShot(Shot);
        flat.PlayOneShot(Shot);
        Assert.Equal(0.8f * gain, near.Voices[0].Gain, 3);
        Assert.Equal(0.8f, flat.Voices[0].Gain, 3);
        // The listener's volume scales voices that are already playing: 0.8 * 0.5 = 0.4.
        AudioListener.Volume = 0.5f;
        Assert.Equal(0.4f, flat.Voices[0].Gain, 3);
    }

    [Fact]
    public void Spatial_sources_pan_to_their_side_of_the_listener()
    {
        AudioSource left = null!, right = null!, ahead = null!;
        using var rt = TestScene.Boot(() =>
        {
            var cam = new GameObject("cam");
            cam.AddComponent<Camera>();
            cam.AddComponent<AudioListener>();
            cam.Transform.EulerAngles = new Vector3(0, 90, 0); // facing −X: its right is −Z
            // The sources are placed for the turned listener, so a pan taken from world axes,
            // without the listener's rotation, would not give these values.
            AudioSource Make(string name, Vector3 at)
            {
                var s = new GameObject(name).AddComponent<AudioSource>();
                s.Spatial = true;
                s.Transform.Position = at;
                return s;
            }
            left = Make("left", new Vector3(0, 0, 5));
            right = Make("right", new Vector3(0, 0, -5));
            ahead = Make("ahead", new Vector3(-5, 0, 0));
        });
        foreach (var s in new[] { left, right, ahead }) s.PlayOneShot(Shot);
        Assert.Equal(-1f, left.Voices[0].Pan, 3);
        Assert.Equal(1f, right.Voices[0].Pan, 3);
        Assert.Equal(0f, ahead.Voices[0].Pan, 3);
    }
}
