/*
 * Supplies the game's stock effects and music as clips computed from numbers and note strings.
 * Each private Lazy field holds a recipe that calls AudioSynth, and the matching property reads
 * its Value, so the recipe runs on the first read and later readers share that one instance. No
 * recipe reads another field, so they can run in any order or at the same time, which WarmUp
 * relies on. A new sound needs its field and property, plus an entry in both All and the array in
 * WarmUp.
 */
namespace Dustline.Engine;

/// <summary>
/// The engine's palette of synthesised sounds, each made once on first use (or all at once by
/// <see cref="WarmUp"/> when the game starts). The same clip every run.
/// </summary>
public static class SynthClips
{
    /// <summary>
    /// Tone does not normalise, so the peak is at most the volume times the square wave's own 0.8,
    /// here 0.35 × 0.8 = 0.28.
    /// </summary>
    private static readonly Lazy<AudioClip> click = new(() => AudioSynth.Tone("click", 1400f, 0.05f, Waveform.Square, Envelope.Hit(0.001f, 0.045f), 0.35f, 900f));
    /// <summary>
    /// NoteFrequency counts semitones from A4: B5 is 2 + 12 = 14 up, about 988 Hz, and E6 is -5 +
    /// 24 = 19 up, about 1319 Hz. The first note's 0.01 s release fades it out before the second
    /// starts, so the join does not click.
    /// </summary>
    private static readonly Lazy<AudioClip> coin = new(() => AudioSynth.Sequence("coin",
        AudioSynth.Tone("coin-a", AudioSynth.NoteFrequency("B5"), 0.07f, Waveform.Square, new Envelope(0.002f, 0.05f, 0.6f, 0.01f), 0.3f),
        AudioSynth.Tone("coin-b", AudioSynth.NoteFrequency("E6"), 0.22f, Waveform.Square, new Envelope(0.002f, 0.2f), 0.3f)));
    /// <summary>
    /// The thump starts at 2.5 times the given pitch and falls towards it, here from 300 to 120 Hz.
    /// Gunshot normalises last, so brightness and thump change the character but not the peak of
    /// 0.9.
    /// </summary>
    private static readonly Lazy<AudioClip> pistol = new(() => AudioSynth.Gunshot("pistol", 0.35f, 4200f, 120f, seed: 11));
    private static readonly Lazy<AudioClip> rifle = new(() => AudioSynth.Gunshot("rifle", 0.45f, 3000f, 85f, seed: 23));
    private static readonly Lazy<AudioClip> shotgun = new(() => AudioSynth.Gunshot("shotgun", 0.7f, 1800f, 60f, seed: 31));
    private static readonly Lazy<AudioClip> dryFire = new(() => AudioSynth.Noise("dry-fire", 0.04f, Envelope.Hit(0.001f, 0.035f), 9000f, 2500f, 0.4f, seed: 5));
    /// <summary>
    /// Starts are in seconds from the beginning of the mix, so the last part ends the clip at 0.75
    /// + 0.06 = 0.81 s, with silence between the parts.
    /// </summary>
    private static readonly Lazy<AudioClip> reload = new(() => AudioSynth.Mix("reload",
        (AudioSynth.Noise("reload-out", 0.06f, Envelope.Hit(0.002f, 0.05f), 5000f, 800f, 0.5f, seed: 41), 0f, 1f),
        (AudioSynth.Noise("reload-in", 0.08f, Envelope.Hit(0.001f, 0.07f), 7000f, 1200f, 0.6f, seed: 43), 0.45f, 1f),
        (AudioSynth.Tone("reload-clack", 320f, 0.06f, Waveform.Square, Envelope.Hit(0.001f, 0.05f), 0.25f, 180f), 0.75f, 1f)));
    private static readonly Lazy<AudioClip> footstep = new(() => AudioSynth.Noise("footstep", 0.12f, Envelope.Hit(0.004f, 0.11f), 900f, 80f, 0.45f, seed: 3));
    /// <summary>
    /// Both parts start together and may sum to 0.7 + 0.6 = 1.3; Mix passes samples beyond 0.9
    /// through tanh, which keeps them below 1 (1.3 becomes about 0.86).
    /// </summary>
    private static readonly Lazy<AudioClip> hit = new(() => AudioSynth.Mix("hit",
        (AudioSynth.Noise("hit-thud", 0.15f, Envelope.Hit(0.002f, 0.14f), 1200f, 0f, 0.7f, seed: 9), 0f, 1f),
        (AudioSynth.Tone("hit-body", 150f, 0.15f, Waveform.Sine, Envelope.Hit(0.002f, 0.14f), 0.6f, 70f), 0f, 1f)));
    private static readonly Lazy<AudioClip> headshot = new(() => AudioSynth.Tone("headshot", 1760f, 0.3f, Waveform.Triangle, Envelope.Hit(0.002f, 0.29f), 0.45f));
    private static readonly Lazy<AudioClip> hitTick = new(() => AudioSynth.Mix("hit-tick",
        (AudioSynth.Tone("hit-tick-tone", 2300f, 0.07f, Waveform.Square, Envelope.Hit(0.001f, 0.065f), 0.22f, 1900f), 0f, 1f),
        (AudioSynth.Noise("hit-tick-snap", 0.03f, Envelope.Hit(0.001f, 0.028f), 9000f, 3000f, 0.3f, seed: 61), 0f, 1f)));
    private static readonly Lazy<AudioClip> headTick = new(() => AudioSynth.Sequence("head-tick",
        AudioSynth.Tone("head-tick-a", 2640f, 0.06f, Waveform.Triangle, new Envelope(0.001f, 0.04f, 0.5f, 0.01f), 0.4f),
        AudioSynth.Tone("head-tick-b", 3960f, 0.22f, Waveform.Triangle, Envelope.Hit(0.001f, 0.21f), 0.4f)));
    private static readonly Lazy<AudioClip> explosion = new(() => AudioSynth.Mix("explosion",
        (AudioSynth.Noise("explosion-body", 1.4f, Envelope.Hit(0.005f, 1.39f), 700f, 0f, 0.9f, seed: 13), 0f, 1f),
        (AudioSynth.Tone("explosion-boom", 55f, 0.9f, Waveform.Sine, Envelope.Hit(0.004f, 0.89f), 0.8f, 30f), 0f, 1f)));
    /// <summary>
    /// The glide is linear in hertz, so halfway through this octave rise the pitch is 780 Hz.
    /// </summary>
    private static readonly Lazy<AudioClip> pickup = new(() => AudioSynth.Tone("pickup", 520f, 0.18f, Waveform.Triangle, Envelope.Hit(0.003f, 0.17f), 0.4f, 1040f));
    /// <summary>
    /// Sustain holds the level at 0.7, so the release over the last 0.05 s is what prevents an
    /// abrupt cut at the end.
    /// </summary>
    private static readonly Lazy<AudioClip> beep = new(() => AudioSynth.Tone("beep", 880f, 0.15f, Waveform.Sine, new Envelope(0.005f, 0.05f, 0.7f, 0.05f), 0.4f));
    /// <summary>
    /// A step lasts 60 / 140 / 2 s, or 4725 frames, so 12 steps make about 2.57 s.
    /// </summary>
    private static readonly Lazy<AudioClip> victory = new(() => AudioSynth.Music("victory", 140f, 2,
        new MusicTrack(Waveform.Square, "C5 E5 G5 C6 - - G5 C6 - - - .", 0.22f),
        new MusicTrack(Waveform.Triangle, "C3 - G3 - C4 - - - E3 - G3 .", 0.3f)));
    private static readonly Lazy<AudioClip> defeat = new(() => AudioSynth.Music("defeat", 90f, 2,
        new MusicTrack(Waveform.Square, "G4 - F#4 - F4 - E4 - - - . .", 0.2f),
        new MusicTrack(Waveform.Triangle, "C3 - B2 - Bb2 - A2 - - - . .", 0.3f)));
    /// <summary>
    /// All three lines have 32 steps. Music sizes the loop by the longest line and does not repeat
    /// shorter ones, so a line with fewer steps would fall silent before the loop ends.
    /// </summary>
    private static readonly Lazy<AudioClip> menuMusic = new(() => AudioSynth.Music("menu-music", 96f, 2,
        new MusicTrack(Waveform.Triangle, "A3 . E4 . A4 . E4 . F3 . C4 . F4 . C4 . G3 . D4 . G4 . D4 . E3 . B3 . E4 . G#4 .", 0.22f),
        new MusicTrack(Waveform.Square, "A4 - - - C5 - B4 - A4 - - - G4 - E4 - F4 - - - A4 - C5 - D5 - - - B4 - G#4 -", 0.1f)
        {
            Envelope = new(0.01f, 0.2f, 0.5f, 0.08f),
        },
        new MusicTrack(Waveform.Sine, "A2 - - - - - - - F2 - - - - - - - G2 - - - - - - - E2 - - - - - - -", 0.3f)));
    /// <summary>
    /// The "x" marks become C2 because the parser accepts only notes, rests and holds; on noise
    /// tracks the pitch goes unused. Each line has 32 steps of 2584 frames, about 3.75 s in all.
    /// </summary>
    private static readonly Lazy<AudioClip> battleMusic = new(() => AudioSynth.Music("battle-music", 128f, 4,
        new MusicTrack(Waveform.Saw, "E2 . E2 E3 E2 . E2 D3 E2 . E2 E3 E2 . G2 A2 C3 . C3 C4 C3 . C3 B2 D3 . D3 D4 D3 . B2 G2", 0.16f)
        {
            Envelope = new(0.003f, 0.08f, 0.3f, 0.02f),
        },
        new MusicTrack(Waveform.Square, "x . . . x . . . x . . . x . . . x . . . x . . . x . . . x . x .".Replace("x", "C2"), 0.5f)
        {
            Noise = true,
            NoiseCutoff = 500f,
            Envelope = Envelope.Hit(0.002f, 0.09f),
        },
        new MusicTrack(Waveform.Square, ". . x . . . x . . . x . . . x x . . x . . . x . . . x . . x x x".Replace("x", "C2"), 0.18f)
        {
            Noise = true,
            NoiseCutoff = 9000f,
            Envelope = Envelope.Hit(0.001f, 0.03f),
        }));

    public static AudioClip Click => click.Value;
    public static AudioClip Coin => coin.Value;
    public static AudioClip Pistol => pistol.Value;
    public static AudioClip Rifle => rifle.Value;
    public static AudioClip Shotgun => shotgun.Value;
    public static AudioClip DryFire => dryFire.Value;
    public static AudioClip Reload => reload.Value;
    public static AudioClip Footstep => footstep.Value;
    public static AudioClip Hit => hit.Value;
    public static AudioClip Headshot => headshot.Value;
    /// <summary>The tick of the player's shot landing on a character.</summary>
    public static AudioClip HitTick => hitTick.Value;
    /// <summary>The rising two-note ping of the player's shot landing on a head.</summary>
    public static AudioClip HeadTick => headTick.Value;
    public static AudioClip Explosion => explosion.Value;
    public static AudioClip Pickup => pickup.Value;
    public static AudioClip Beep => beep.Value;
    public static AudioClip Victory => victory.Value;
    public static AudioClip Defeat => defeat.Value;
    public static AudioClip MenuMusic => menuMusic.Value;
    public static AudioClip BattleMusic => battleMusic.Value;

    /// <summary>Every clip of the palette.</summary>
    public static IReadOnlyList<AudioClip> All =>
    [
        Click, Coin, Pistol, Rifle, Shotgun, DryFire, Reload, Footstep, Hit, Headshot, HitTick, HeadTick, Explosion, Pickup, Beep,
        Victory, Defeat, MenuMusic, BattleMusic,
    ];

    /// <summary>Makes every clip now, in parallel, so that none is made in the middle of play.</summary>
    public static void WarmUp()
    {
        // The array holds the Lazy objects, since reading the properties here would build the
        // clips one by one on this thread. ForEach returns once all are built.
        Lazy<AudioClip>[] all = [click, coin, pistol, rifle, shotgun, dryFire, reload, footstep, hit, headshot, hitTick, headTick, explosion, pickup, beep, victory, defeat, menuMusic, battleMusic];
        Parallel.ForEach(all, l => _ = l.Value);
    }
}
