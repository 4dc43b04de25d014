/*
 * Synthesises the game's cues in code and wires them into a SoundManger. Each clip made here sits
 * in a Lazy field behind a public property, so it is built when first read and the same clip is
 * returned after that. CreateManager makes a new object with child audio sources and fills its cue
 * fields through those properties. The first call therefore pays for building nearly all the
 * clips, and later scenes reuse them.
 */
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>
/// The game's interface and event sounds, synthesised once on first use, and the sound manager's object
/// with every source and cue wired, for each scene that carries one.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Shapes a note by its length: the second and fourth envelope values scale with it while the
    /// first stays at 0.004. A 0.12 second note gets 0.06 and 0.036. With toNote given, its
    /// frequency is passed as the tone's end pitch; otherwise null is passed.
    /// </summary>
    private static AudioClip Tone(string name, string note, float seconds, Waveform wave, float volume = 0.4f, string? toNote = null) =>
        AudioSynth.Tone(name, AudioSynth.NoteFrequency(note), seconds, wave, new Envelope(0.004f, seconds * 0.5f, 0.5f, seconds * 0.3f), volume,
            toNote is null ? null : AudioSynth.NoteFrequency(toNote));

    /// <summary>
    /// The notes are placed end to end over the noise: the first starts at 0.05 and lasts 0.12, so
    /// the second starts at 0.17 and the third at 0.29. Changing a length means moving the offsets
    /// after it.
    /// </summary>
    private static readonly Lazy<AudioClip> letsGo = new(() => AudioSynth.Mix("lets-go",
        (AudioSynth.Noise("lets-go-whoosh", 0.45f, new Envelope(0.2f, 0.25f), 3000f, 400f, 0.35f, seed: 61), 0f, 1f),
        (Tone("lets-go-a", "C5", 0.12f, Waveform.Square, 0.3f), 0.05f, 1f),
        (Tone("lets-go-b", "G5", 0.12f, Waveform.Square, 0.3f), 0.17f, 1f),
        (Tone("lets-go-c", "C6", 0.3f, Waveform.Square, 0.32f), 0.29f, 1f)));
    /// <summary>
    /// The gaps are tones at zero volume, used as silence between the beeps. A 0.12 second beep and
    /// a 0.18 second gap put the beeps 0.3 seconds apart.
    /// </summary>
    private static readonly Lazy<AudioClip> getReady = new(() => AudioSynth.Sequence("get-ready",
        Tone("ready-1", "A5", 0.12f, Waveform.Sine), AudioSynth.Tone("gap", 1f, 0.18f, Waveform.Sine, Envelope.Flat, 0f),
        Tone("ready-2", "A5", 0.12f, Waveform.Sine), AudioSynth.Tone("gap", 1f, 0.18f, Waveform.Sine, Envelope.Flat, 0f),
        Tone("ready-3", "E6", 0.35f, Waveform.Sine, 0.45f)));
    /// <summary>
    /// The rising tone starts at 0.02 and lasts 0.18, so it ends at 0.2, just inside the 0.22
    /// second noise.
    /// </summary>
    private static readonly Lazy<AudioClip> modeSelect = new(() => AudioSynth.Mix("mode-select",
        (AudioSynth.Noise("swish", 0.22f, new Envelope(0.06f, 0.16f), 6000f, 1500f, 0.3f, seed: 67), 0f, 1f),
        (Tone("swish-tone", "E5", 0.18f, Waveform.Triangle, 0.25f, "B5"), 0.02f, 1f)));
    private static readonly Lazy<AudioClip> halfMatch = new(() => AudioSynth.Sequence("half-match",
        Tone("half-a", "D4", 0.28f, Waveform.Saw, 0.3f), Tone("half-b", "A4", 0.45f, Waveform.Saw, 0.3f)));
    private static readonly Lazy<AudioClip> unstoppable = new(() => AudioSynth.Sequence("unstoppable",
        Tone("unstop-a", "E4", 0.1f, Waveform.Square, 0.28f), Tone("unstop-b", "G4", 0.1f, Waveform.Square, 0.28f),
        Tone("unstop-c", "B4", 0.1f, Waveform.Square, 0.28f), Tone("unstop-d", "E5", 0.4f, Waveform.Square, 0.3f)));
    private static readonly Lazy<AudioClip> gonnaWin = new(() => AudioSynth.Sequence("gonna-win",
        Tone("win-a", "G4", 0.15f, Waveform.Triangle), Tone("win-b", "C5", 0.15f, Waveform.Triangle), Tone("win-c", "E5", 0.5f, Waveform.Triangle, 0.45f)));
    /// <summary>
    /// Calls the synthesiser directly because it needs a plain frequency and a struck envelope, not
    /// a note name. The envelope's 0.001 and 0.024 add up to the clip's 0.025 seconds.
    /// </summary>
    private static readonly Lazy<AudioClip> matchMaking = new(() =>
        AudioSynth.Tone("match-making", 2200f, 0.025f, Waveform.Square, Envelope.Hit(0.001f, 0.024f), 0.12f));
    /// <summary>
    /// Both notes have offset 0, so they sound together as a chord, the higher one quieter.
    /// </summary>
    private static readonly Lazy<AudioClip> startGo = new(() => AudioSynth.Mix("start-go",
        (Tone("horn-low", "A3", 0.7f, Waveform.Saw, 0.3f), 0f, 1f),
        (Tone("horn-high", "E4", 0.7f, Waveform.Saw, 0.22f), 0f, 1f)));
    /// <summary>
    /// Each of the three notes runs from F5 down to C5, the last one held longer.
    /// </summary>
    private static readonly Lazy<AudioClip> lastManAlarm = new(() => AudioSynth.Sequence("last-man",
        Tone("alarm-1", "F5", 0.18f, Waveform.Square, 0.3f, "C5"), Tone("alarm-2", "F5", 0.18f, Waveform.Square, 0.3f, "C5"),
        Tone("alarm-3", "F5", 0.3f, Waveform.Square, 0.3f, "C5")));
    /// <summary>
    /// Both tracks are written in ten steps so that they stay aligned: the bass C4 falls on step
    /// seven together with the second G5. Add or remove steps in both.
    /// </summary>
    private static readonly Lazy<AudioClip> completeFanfare = new(() => AudioSynth.Music("complete-fanfare", 150f, 2,
        new MusicTrack(Waveform.Square, "G4 C5 E5 G5 - E5 G5 - - -", 0.22f),
        new MusicTrack(Waveform.Triangle, "C3 - - - G3 - C4 - - -", 0.3f)));
    /// <summary>
    /// Each count is a 0.2 second beep and 0.8 seconds of silence, one second in all, so the final
    /// note, an octave higher, starts at 3.0 seconds.
    /// </summary>
    private static readonly Lazy<AudioClip> countdown = new(() => AudioSynth.Sequence("countdown",
        Tone("three", "A4", 0.2f, Waveform.Sine), AudioSynth.Tone("gap", 1f, 0.8f, Waveform.Sine, Envelope.Flat, 0f),
        Tone("two", "A4", 0.2f, Waveform.Sine), AudioSynth.Tone("gap", 1f, 0.8f, Waveform.Sine, Envelope.Flat, 0f),
        Tone("one", "A4", 0.2f, Waveform.Sine), AudioSynth.Tone("gap", 1f, 0.8f, Waveform.Sine, Envelope.Flat, 0f),
        Tone("go", "A5", 0.6f, Waveform.Sine, 0.5f)));
    private static readonly Lazy<AudioClip> upgrade = new(() => AudioSynth.Sequence("upgrade",
        Tone("up-a", "C6", 0.07f, Waveform.Triangle, 0.3f), Tone("up-b", "E6", 0.07f, Waveform.Triangle, 0.3f),
        Tone("up-c", "G6", 0.07f, Waveform.Triangle, 0.3f), Tone("up-d", "C7", 0.3f, Waveform.Triangle, 0.32f)));
    /// <summary>
    /// The second noise starts at 0.22 and lasts 0.09, to 0.31; the clack at 0.3 overlaps its very
    /// end.
    /// </summary>
    private static readonly Lazy<AudioClip> weaponRack = new(() => AudioSynth.Mix("weapon-rack",
        (AudioSynth.Noise("rack-back", 0.07f, Envelope.Hit(0.002f, 0.06f), 6000f, 900f, 0.5f, seed: 71), 0f, 1f),
        (AudioSynth.Noise("rack-forward", 0.09f, Envelope.Hit(0.001f, 0.08f), 7500f, 1400f, 0.6f, seed: 73), 0.22f, 1f),
        (AudioSynth.Tone("rack-clack", 420f, 0.05f, Waveform.Square, Envelope.Hit(0.001f, 0.045f), 0.2f, 220f), 0.3f, 1f)));

    public static AudioClip Click => SynthClips.Click;
    /// <summary>
    /// Shares its clip with TdmWin, as LevelFail does with TdmLose, so changing the clip in
    /// SynthClips alters both the mission and the team result.
    /// </summary>
    public static AudioClip LevelComplete => SynthClips.Victory;
    public static AudioClip LevelFail => SynthClips.Defeat;
    public static AudioClip LetsGo => letsGo.Value;
    public static AudioClip GetReady => getReady.Value;
    public static AudioClip ModeSelect => modeSelect.Value;
    public static AudioClip TdmWin => SynthClips.Victory;
    public static AudioClip TdmLose => SynthClips.Defeat;
    public static AudioClip HalfMatch => halfMatch.Value;
    public static AudioClip Unstoppable => unstoppable.Value;
    public static AudioClip GonnaWin => gonnaWin.Value;
    public static AudioClip MatchMaking => matchMaking.Value;
    public static AudioClip StartGo => startGo.Value;
    public static AudioClip LastManAlarm => lastManAlarm.Value;
    public static AudioClip CompleteFanfare => completeFanfare.Value;
    public static AudioClip Countdown => countdown.Value;
    /// <summary>
    /// CreateManager does not use this or WeaponRack, so these two are synthesised only when
    /// something else asks for them.
    /// </summary>
    public static AudioClip Upgrade => upgrade.Value;
    public static AudioClip WeaponRack => weaponRack.Value;

    /// <summary>Settings widgets of a scene's settings panel, when it has one.</summary>
    public sealed record SettingsWidgets(GameObject SoundOn, GameObject SoundOff, GameObject MusicOn, GameObject MusicOff, Toggle Vibration, Slider Sensitivity);

    /// <summary>
    /// The sound manager's object: the background music (<paramref name="music"/>), the effects source, the
    /// last-enemy and mission-complete voices, the team-deathmatch music and its start clip, and every cue.
    /// Build it before the scripts that call it at their start.
    /// </summary>
    public static SoundManger CreateManager(AudioClip music, SettingsWidgets? settings = null)
    {
        // Each call makes another root object without a parent; only the clips are shared between
        // calls.
        var root = new GameObject("SoundManager");
        var sound = root.AddComponent<SoundManger>();
        sound.AS_BG_music = Source(root.Transform, "Background music", music, loop: true, volume: 0.55f);
        // Starts without a clip of its own, as the one-off cues are handed to the manager
        // separately below.
        sound.AS_button_click = Source(root.Transform, "Effects", null);
        sound.lastManReamining = Source(root.Transform, "Last man remaining", LastManAlarm);
        sound.levelcompletes = Source(root.Transform, "Level complete", CompleteFanfare);
        sound.tdm_Music = Source(root.Transform, "Team deathmatch music", SynthClips.BattleMusic, loop: true, volume: 0.5f);
        sound.tdm_Start_AC = Source(root.Transform, "Match start", Countdown);
        // Puts both looping music sources on the music channel; the other four keep the channel an
        // AudioSource starts with.
        sound.AS_BG_music.Channel = sound.tdm_Music.Channel = AudioChannel.Music;

        sound.AC_button_click = Click;
        sound.AC_level_Complete = LevelComplete;
        sound.AC_level_Fail = LevelFail;
        sound.acletsGosound = LetsGo;
        sound.acGetready = GetReady;
        sound.acModeselction = ModeSelect;
        sound.tdmWin_AC = TdmWin;
        sound.tdmLose_AC = TdmLose;
        sound.halfMatch_AC = HalfMatch;
        sound.BT_unstop_AC = Unstoppable;
        sound.BT_gonnaWin = GonnaWin;
        sound.AC_MatchMaking = MatchMaking;
        sound.tdmStartGo = StartGo;

        // Without a settings panel these fields are left as the manager component has them, so
        // code that uses them must allow for a scene with no widgets.
        if (settings is not null)
        {
            sound.soundOn_img = settings.SoundOn;
            sound.soundOff_img = settings.SoundOff;
            sound.musicOn_img = settings.MusicOn;
            sound.musicOff_img = settings.MusicOff;
            sound.toggle = settings.Vibration;
            sound._sensitivity = settings.Sensitivity;
        }
        return sound;
    }

    /// <summary>
    /// Adds a child object holding one source. The defaults suit a single voice: no loop and full
    /// volume. Nothing is played from here.
    /// </summary>
    private static AudioSource Source(Transform parent, string name, AudioClip? clip, bool loop = false, float volume = 1f)
    {
        var source = new GameObject(name, parent).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }
}
