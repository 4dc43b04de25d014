using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dustline.Engine;

/// <summary>A clip a source started, as the history records it.</summary>
public readonly record struct AudioPlay(string Clip, string Source, double RealTime, bool OneShot);

/// <summary>
/// One sound playing: a source's clip or one of its one-shots. Its position follows real time × the
/// source's pitch, standing still while paused; it finishes at the clip's end unless it loops.
/// </summary>
public sealed class AudioVoice
{
    private readonly AudioScene scene;
    internal double basePosition;
    internal double baseTime;
    internal bool paused;
    internal bool stopped;

    internal AudioVoice(AudioScene scene, int id, AudioSource source, AudioClip clip, float volumeScale, bool oneShot, bool loop)
    {
        this.scene = scene;
        Reset(id, source, clip, volumeScale, oneShot, loop);
    }

    /// <summary>Makes a finished one-shot voice play again as a new voice (one-shots are pooled).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Source), nameof(Clip))]
    internal void Reset(int id, AudioSource source, AudioClip clip, float volumeScale, bool oneShot, bool loop)
    {
        Id = id;
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = oneShot;
        Loop = loop;
        basePosition = 0.0;
        baseTime = scene.Now;
        paused = false;
        stopped = false;
    }

    public int Id { get; private set; }
    public AudioSource Source { get; private set; }
    public AudioClip Clip { get; private set; }
    public float VolumeScale { get; private set; }
    public bool IsOneShot { get; private set; }
    public bool Loop { get; private set; }
    public bool IsPaused => paused || scene.Paused;

    internal double RawPosition => basePosition + (IsPaused || stopped ? 0.0 : (scene.Now - baseTime) * Source.Pitch);

    /// <summary>Seconds into the clip.</summary>
    public float Position
    {
        get
        {
            var len = Clip.Length;
            var p = RawPosition;
            if (len <= 0f) return 0f;
            return Loop ? (float)(p % len) : (float)Math.Min(p, len);
        }
    }

    public bool IsFinished => stopped || (!Loop && RawPosition >= Clip.Length);

    /// <summary>Loudness now: volume, scale, mute, master and channel volumes and distance together.</summary>
    public float Gain => scene.GainOf(this);

    /// <summary>−1 left to 1 right, from where a spatial source is relative to the listener.</summary>
    public float Pan => scene.PanOf(this);

    internal void Rebase()
    {
        basePosition = RawPosition;
        baseTime = scene.Now;
    }

    public override string ToString() => $"{Clip.Name} on {Source.Name}{(IsOneShot ? " (one-shot)" : "")}";
}

/// <summary>
/// What one run is playing, with or without a sound device: every voice, the listener, the master volume
/// and pause, and a history of what was played (so tests can ask whether a cue played). The desktop's
/// audio output mirrors the voices onto the device.
/// </summary>
public sealed class AudioScene
{
    private const int HistoryLimit = 512;
    private static readonly ConditionalWeakTable<GameRuntime, AudioScene> scenes = new();

    private readonly List<AudioVoice> voices = new();
    private readonly Stack<AudioVoice> freeOneShots = new();
    private readonly List<AudioListener> listeners = new();
    private readonly Queue<AudioPlay> history = new();
    private readonly Dictionary<string, int> playCounts = new();
    private int nextVoiceId;
    private long listenerActivations;
    private float masterVolume = 1f;
    private readonly float[] channelVolumes = [1f, 1f];
    private bool paused;

    private AudioScene(GameRuntime runtime) => Runtime = runtime;

    public static AudioScene Of(GameRuntime runtime) => scenes.GetValue(runtime, rt => new AudioScene(rt));

    public GameRuntime Runtime { get; }

    internal double Now => Runtime.Time.RealTime;

    /// <summary>The voices still playing (finished ones are dropped on the way).</summary>
    public IReadOnlyList<AudioVoice> Voices
    {
        get
        {
            RemoveFinished();
            return voices;
        }
    }

    /// <summary>The latest plays, oldest first (at most the last 512).</summary>
    public IReadOnlyCollection<AudioPlay> History => history;

    /// <summary>How many times a clip of this name was started in this run.</summary>
    public int PlayCount(string clipName) => playCounts.GetValueOrDefault(clipName);

    public bool IsPlaying(string clipName) => Voices.Any(v => v.Clip.Name == clipName);

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Mathx.Clamp01(value) : 1f;
    }

    /// <summary>The volume of a mix channel, 0 to 1 (1 unless set); it scales every source on the channel.</summary>
    public float ChannelVolume(AudioChannel channel) => channelVolumes[(int)channel];

    public void SetChannelVolume(AudioChannel channel, float volume) =>
        channelVolumes[(int)channel] = float.IsFinite(volume) ? Mathx.Clamp01(volume) : 1f;

    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            foreach (var v in voices) v.Rebase();
            paused = value;
        }
    }

    /// <summary>The listener in use: the one on the drawing camera's object, else the latest enabled one.</summary>
    public AudioListener? Listener
    {
        get
        {
            if (RenderScene.Of(Runtime).ActiveCamera?.GetComponent<AudioListener>() is { Enabled: true, registered: true } onCamera)
                return onCamera;
            AudioListener? best = null;
            foreach (var l in listeners)
                if (l.Enabled && (best is null || l.activationOrder > best.activationOrder)) best = l;
            return best;
        }
    }

    /// <summary>
    /// Loudness by distance for a spatial source: full within <paramref name="min"/>, falling as
    /// min ÷ distance beyond it, silent past <paramref name="max"/>.
    /// </summary>
    public static float Attenuation(float distance, float min, float max)
    {
        min = MathF.Max(min, 1e-3f);
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        return min / distance;
    }

    public float GainOf(AudioVoice v)
    {
        var s = v.Source;
        if (s.Mute || !s.Enabled) return 0f;
        var g = s.Volume * v.VolumeScale * masterVolume * channelVolumes[(int)s.Channel];
        if (s.Spatial && HearingPoint() is { } ear && s.IsAlive)
            g *= Attenuation(Vector3.Distance(ear.Position, s.Transform.Position), s.MinDistance, s.MaxDistance);
        return Mathx.Clamp01(g);
    }

    public float PanOf(AudioVoice v)
    {
        var s = v.Source;
        if (!s.Spatial || !s.IsAlive || HearingPoint() is not { } ear) return 0f;
        var d = s.Transform.Position - ear.Position;
        var len = d.Length();
        if (len < 1e-4f) return 0f;
        return Math.Clamp(Vector3.Dot(d / len, ear.Right), -1f, 1f);
    }

    private Transform? HearingPoint() => Listener?.Transform ?? RenderScene.Of(Runtime).ActiveCamera?.Transform;

    /// <summary>Where sounds are heard from: the listener in use, else the drawing camera.</summary>
    public Transform? Ear => HearingPoint();

    /// <summary>Raised for every voice as it starts, a source's own clip or a one-shot.</summary>
    public event Action<AudioVoice>? Started;

    // ---- sources ------------------------------------------------------------------------------

    internal void StartMain(AudioSource src, AudioClip clip)
    {
        if (src.main is { } old) old.stopped = true;
        var v = new AudioVoice(this, ++nextVoiceId, src, clip, 1f, oneShot: false, loop: src.Loop);
        src.main = v;
        Start(v);
    }

    internal void StartOneShot(AudioSource src, AudioClip clip, float volumeScale)
    {
        RemoveFinished();
        var scale = MathF.Max(0f, volumeScale);
        if (freeOneShots.TryPop(out var v)) v.Reset(++nextVoiceId, src, clip, scale, oneShot: true, loop: false);
        else v = new AudioVoice(this, ++nextVoiceId, src, clip, scale, oneShot: true, loop: false);
        Start(v);
    }

    /// <summary>Drops finished voices; finished one-shots go back to the pool (nothing keeps them).</summary>
    private void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.IsFinished) voices[kept++] = v;
            else if (v.IsOneShot) freeOneShots.Push(v);
        }
        voices.RemoveRange(kept, voices.Count - kept);
    }

    private void Start(AudioVoice v)
    {
        RemoveFinished();
        voices.Add(v);
        history.Enqueue(new AudioPlay(v.Clip.Name, v.Source.Name, Now, v.IsOneShot));
        while (history.Count > HistoryLimit) history.Dequeue();
        playCounts[v.Clip.Name] = playCounts.GetValueOrDefault(v.Clip.Name) + 1;
        Started?.Invoke(v);
    }

    internal void StopAll(AudioSource src)
    {
        foreach (var v in voices)
            if (v.Source == src) v.stopped = true;
        RemoveFinished();
        src.main = null;
    }

    internal void SetPaused(AudioSource src, bool value)
    {
        foreach (var v in voices)
            if (v.Source == src && v.paused != value)
            {
                v.Rebase();
                v.paused = value;
            }
    }

    /// <summary>Fixes the positions of a source's voices before its pitch changes.</summary>
    internal void Rebase(AudioSource src)
    {
        foreach (var v in voices)
            if (v.Source == src) v.Rebase();
    }

    internal List<AudioVoice> VoicesOf(AudioSource src) => Voices.Where(v => v.Source == src).ToList();

    internal void Add(AudioListener l)
    {
        if (l.registered) return;
        l.registered = true;
        l.activationOrder = ++listenerActivations;
        listeners.Add(l);
    }

    internal void Remove(AudioListener l)
    {
        if (!l.registered) return;
        l.registered = false;
        listeners.Remove(l);
    }
}
