/*
 * Picks a clip for each weapon event and plays it on the player's source while that is alive,
 * except explosions, which play at their own point.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>The player's weapon sounds on the player's audio source, from the engine's synthesised palette.</summary>
public sealed class KitWeaponSounds(AudioSource source) : IWeaponSounds
{
    /// <summary>
    /// Built on first request and then shared by all instances.
    /// </summary>
    private static AudioClip? knife;
    private static AudioClip? sniper;

    /// <summary>
    /// Names without an arm of their own, a misspelling included, get the rifle clip instead of
    /// failing.
    /// </summary>
    public static AudioClip ClipFor(string sound) => sound switch
    {
        "pistol" => SynthClips.Pistol,
        "shotgun" => SynthClips.Shotgun,
        "knife" => knife ??= AudioSynth.Noise("knife", 0.12f, Envelope.Hit(0.004f, 0.11f), 9000f, 2500f, 0.5f, seed: 17),
        "sniper" or "marksman" => sniper ??= AudioSynth.Gunshot("sniper", 0.8f, 2400f, 55f, seed: 29),
        "grenade" => SynthClips.Click,
        _ => SynthClips.Rifle,
    };

    public void Shot(PlayerWeapon weapon)
    {
        if (!source.Alive()) return;
        // A small random pitch keeps repeated shots from sounding identical; it stays on the
        // source afterwards.
        source.Pitch = Rand.Range(0.94f, 1.04f);
        source.PlayOneShot(ClipFor(weapon.data?.Sound ?? "rifle"), 0.9f);
    }

    public void Reload(PlayerWeapon weapon)
    {
        if (source.Alive()) source.PlayOneShot(SynthClips.Reload, 0.8f);
    }

    public void Hit(bool head)
    {
        if (source.Alive()) source.PlayOneShot(head ? SynthClips.HeadTick : SynthClips.HitTick, 0.7f);
    }

    public void Explosion(Vector3 point) => AudioSource.PlayClipAtPoint(SynthClips.Explosion, point, 1f);
}
