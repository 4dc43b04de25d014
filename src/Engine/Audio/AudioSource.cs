using System.Numerics;

namespace Dustline.Engine;

/// <summary>Which volume of the mix a source follows, beside the master volume.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>
/// Plays clips from its object. <see cref="Play"/> plays <see cref="Clip"/> from the start (restarting it);
/// <see cref="PlayOneShot"/> lays a clip over whatever plays, so cues overlap; <see cref="Stop"/> silences
/// both. A spatial source gets quieter with distance from the listener and pans to its side. Sounds run
/// on real time (the time scale does not slow them) and stop when the object stops being active.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioScene? scene;
    private float pitch = 1f;
    private bool enabled = true;
    private bool active;
    internal AudioVoice? main;

    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Mute;
    public bool Loop;
    public bool Spatial;
    /// <summary>Within this distance a spatial source plays at full volume.</summary>
    public float MinDistance = 1f;
    /// <summary>Beyond this distance a spatial source is silent.</summary>
    public float MaxDistance = 60f;
    public bool PlayOnAwake;
    /// <summary>The mix channel whose volume scales this source (<see cref="AudioListener.SetChannelVolume"/>).</summary>
    public AudioChannel Channel = AudioChannel.Effects;

    /// <summary>Playback speed and pitch together (1 is as recorded).</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
            if (v == pitch) return;
            scene?.Rebase(this);
            pitch = v;
        }
    }

    /// <summary>A disabled source is silent and plays nothing.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) Stop();
        }
    }

    /// <summary>Whether the clip started by <see cref="Play"/> is playing (paused counts).</summary>
    public bool IsPlaying => main is { } v && !v.IsFinished;

    /// <summary>Seconds into the clip started by <see cref="Play"/>.</summary>
    public float Time => main is { } v && !v.IsFinished ? v.Position : 0f;

    /// <summary>Every sound of this source still playing: its clip and its one-shots.</summary>
    public IReadOnlyList<AudioVoice> Voices => scene?.VoicesOf(this) ?? [];

    public void Play()
    {
        if (!CanPlay(Clip)) return;
        scene!.StartMain(this, Clip!);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop() => scene?.StopAll(this);

    public void Pause() => scene?.SetPaused(this, true);
    public void UnPause() => scene?.SetPaused(this, false);

    /// <summary>Plays <paramref name="clip"/> over whatever this source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip)) return;
        scene!.StartOneShot(this, clip!, volumeScale);
    }

    /// <summary>Plays a clip at a point in the world from an object of its own, which goes when the clip ends.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var obj = new GameObject($"One shot audio ({clip.Name})");
        obj.Transform.Position = position;
        var src = obj.AddComponent<AudioSource>();
        src.Spatial = true;
        src.Volume = volume;
        src.Clip = clip;
        src.Play();
        Objects.Destroy(obj, clip.Length + 0.1f);
        return src;
    }

    private bool CanPlay(AudioClip? clip) => clip is not null && enabled && active && scene is not null;

    internal override void EngineActivated()
    {
        scene = AudioScene.Of(GameObject.world.Runtime);
        active = true;
        if (PlayOnAwake) Play();
    }

    internal override void EngineDeactivated()
    {
        scene?.StopAll(this);
        active = false;
    }

    internal override void ResetCopiedState()
    {
        scene = null;
        active = false;
        main = null;
    }
}

/// <summary>
/// Where sounds are heard from. The listener on the object of the camera that draws is used; failing
/// that, the latest enabled one.
/// </summary>
public sealed class AudioListener : Component
{
    private AudioScene? scene;
    internal long activationOrder;
    internal bool registered;

    public bool Enabled = true;

    /// <summary>Master volume of the running game, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioScene.Of(GameRuntime.Current).MasterVolume;
        set => AudioScene.Of(GameRuntime.Current).MasterVolume = value;
    }

    /// <summary>The volume, 0 to 1, of one mix channel of the running game.</summary>
    public static float ChannelVolume(AudioChannel channel) => AudioScene.Of(GameRuntime.Current).ChannelVolume(channel);

    public static void SetChannelVolume(AudioChannel channel, float volume) => AudioScene.Of(GameRuntime.Current).SetChannelVolume(channel, volume);

    /// <summary>Pauses every sound of the running game.</summary>
    public static bool Pause
    {
        get => AudioScene.Of(GameRuntime.Current).Paused;
        set => AudioScene.Of(GameRuntime.Current).Paused = value;
    }

    internal override void EngineActivated()
    {
        scene = AudioScene.Of(GameObject.world.Runtime);
        scene.Add(this);
    }

    internal override void EngineDeactivated() => scene?.Remove(this);

    internal override void ResetCopiedState()
    {
        scene = null;
        registered = false;
    }
}
