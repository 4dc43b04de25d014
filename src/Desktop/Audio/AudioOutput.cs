using System.Runtime.InteropServices;
using Dustline.Engine;
using Raylib_cs;

namespace Dustline.Desktop.Audio;

/// <summary>
/// Plays a run's voices on the sound device through raylib. Call <see cref="Update"/> once a frame, after
/// the runtime's frame: voices that started are played (each on its own alias of its clip's sound, so
/// cues overlap; looping ones as streams so that they repeat without a gap), their volume, pan and pitch
/// follow the model, and voices that ended are stopped. Without a device it does nothing: the game is the
/// same, only silent.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private readonly Dictionary<int, ClipSound> clips = new();
    private readonly Dictionary<int, Playing> playing = new();
    private readonly HashSet<int> seen = new();
    private readonly List<int> ended = new();
    private readonly bool ownsDevice;
    private bool disposed;

    /// <param name="openDevice">Opens the default device if none is open yet (closed again on dispose).</param>
    public AudioOutput(bool openDevice = true)
    {
        if (openDevice && !Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            ownsDevice = Raylib.IsAudioDeviceReady();
        }
        HasDevice = Raylib.IsAudioDeviceReady();
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool HasDevice { get; }

    /// <summary>Voices on the device now.</summary>
    public int PlayingCount => playing.Count;

    /// <summary>Brings the device in line with the run's voices.</summary>
    public void Update(GameRuntime runtime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!HasDevice) return;
        seen.Clear();
        foreach (var v in AudioScene.Of(runtime).Voices)
        {
            seen.Add(v.Id);
            if (!playing.TryGetValue(v.Id, out var p))
            {
                if (Start(v) is not { } started) continue;
                p = started;
                playing[v.Id] = p;
            }
            Apply(p, v);
        }
        foreach (var (id, p) in playing)
            if (!seen.Contains(id)) ended.Add(id);
        foreach (var id in ended)
        {
            Release(playing[id]);
            playing.Remove(id);
        }
        ended.Clear();
    }

    private Playing? Start(AudioVoice v)
    {
        if (v.Loop)
        {
            var wav = WavFile.Encode(v.Clip);
            var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(data, wav.Length));
            var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            var music = Raylib.LoadMusicStreamFromMemory(ext, data, wav.Length);
            if (!Raylib.IsMusicValid(music))
            {
                NativeMemory.Free(data);
                return null;
            }
            music.Looping = true;
            Raylib.PlayMusicStream(music);
            if (v.Position > 0f) Raylib.SeekMusicStream(music, v.Position);
            return new Playing(v.Clip.Id) { Music = music, MusicData = data, IsMusic = true };
        }

        var clip = SoundOf(v.Clip);
        if (clip is null) return null;
        // Aliases share the clip's samples; only a valid sound may be aliased.
        var alias = clip.Free.Count > 0 ? clip.Free.Pop() : Raylib.LoadSoundAlias(clip.Sound);
        if (!Raylib.IsSoundValid(alias)) return null;
        Raylib.PlaySound(alias);
        return new Playing(v.Clip.Id) { Sound = alias };
    }

    private static void Apply(Playing p, AudioVoice v)
    {
        var gain = v.Gain;
        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        var pan = 0.5f - 0.5f * v.Pan;
        var pitch = v.Source.IsAlive ? v.Source.Pitch : 1f;
        if (p.IsMusic)
        {
            if (gain != p.Gain) Raylib.SetMusicVolume(p.Music, gain);
            if (pan != p.Pan) Raylib.SetMusicPan(p.Music, pan);
            if (pitch != p.Pitch) Raylib.SetMusicPitch(p.Music, pitch);
            if (v.IsPaused != p.Paused)
            {
                if (v.IsPaused) Raylib.PauseMusicStream(p.Music);
                else Raylib.ResumeMusicStream(p.Music);
            }
            Raylib.UpdateMusicStream(p.Music);
        }
        else
        {
            if (gain != p.Gain) Raylib.SetSoundVolume(p.Sound, gain);
            if (pan != p.Pan) Raylib.SetSoundPan(p.Sound, pan);
            if (pitch != p.Pitch) Raylib.SetSoundPitch(p.Sound, pitch);
            if (v.IsPaused != p.Paused)
            {
                if (v.IsPaused) Raylib.PauseSound(p.Sound);
                else Raylib.ResumeSound(p.Sound);
            }
        }
        p.Gain = gain;
        p.Pan = pan;
        p.Pitch = pitch;
        p.Paused = v.IsPaused;
    }

    private ClipSound? SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip.Id, out var c)) return c;
        var pcm = clip.ToPcm16();
        var bytes = (uint)(Math.Max(1, pcm.Length) * sizeof(short));
        var data = Raylib.MemAlloc(bytes);
        pcm.AsSpan().CopyTo(new Span<short>(data, pcm.Length));
        // SampleCount is the frame count. The wave's memory is raylib's, so UnloadWave frees it; the sound keeps its own copy.
        var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return null;
        c = new ClipSound(sound);
        clips[clip.Id] = c;
        return c;
    }

    private void Release(Playing p)
    {
        if (p.IsMusic)
        {
            Raylib.StopMusicStream(p.Music);
            Raylib.UnloadMusicStream(p.Music);
            NativeMemory.Free(p.MusicData);
            return;
        }
        Raylib.StopSound(p.Sound);
        if (clips.TryGetValue(p.ClipId, out var c)) c.Free.Push(p.Sound);
        else Raylib.UnloadSoundAlias(p.Sound);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var p in playing.Values) Release(p);
        playing.Clear();
        // Aliases go before the sounds they share samples with.
        foreach (var c in clips.Values)
        {
            while (c.Free.Count > 0) Raylib.UnloadSoundAlias(c.Free.Pop());
            Raylib.UnloadSound(c.Sound);
        }
        clips.Clear();
        if (ownsDevice) Raylib.CloseAudioDevice();
    }

    private sealed class ClipSound(Sound sound)
    {
        public Sound Sound { get; } = sound;
        public Stack<Sound> Free { get; } = new();
    }

    private sealed class Playing(int clipId)
    {
        public int ClipId { get; } = clipId;
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
        public byte* MusicData;
        public float Gain = -1f, Pan = -1f, Pitch = -1f;
        public bool Paused;
    }
}
