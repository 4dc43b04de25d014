using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>One hit the player's body took: how much, from whom and from which side.</summary>
public readonly record struct PlayerHit(float Amount, Transform? Attacker, Vector3 FromDirection, bool Melee);

/// <summary>
/// The player's body: hit points, health regeneration, damage with its attacker and direction, death, revive
/// and the crosshair switch. On death it plays its death sound and then hands over to the game's death
/// handler (<see cref="KitSeams.PlayerDeath"/>), once per death.
/// </summary>
public sealed class PlayerBody : Behaviour
{
    /// <summary>Hit points at start and after a revive.</summary>
    public const float StartHitPoints = 200f;

    public float hitPoints = StartHitPoints;
    public float maxHitPoints = StartHitPoints;

    /// <summary>Health regeneration on or off (the game switches it off in team deathmatch).</summary>
    public bool regenerate = true;
    /// <summary>Seconds without a hit before regeneration starts.</summary>
    public float regenDelay = 4f;
    /// <summary>Hit points regained per second.</summary>
    public float regenRate = 12f;

    /// <summary>The kit's crosshair switch; <see cref="crosshairObj"/> is shown only while it is on.</summary>
    public bool crosshairEnabled = true;
    /// <summary>Hidden for a while by an overlay (the full-screen map) whatever the switch says.</summary>
    public bool crosshairHidden;
    public GameObject? crosshairObj;
    /// <summary>The revive overlay of a timed return (team deathmatch): its image, ring, counter and the weapon camera it covers.</summary>
    public GameObject? reviveImage;
    public Image? reviveRing;
    public Label? reviveCounterText;
    public GameObject? weaponCameraObj;

    private bool CrosshairShown => crosshairEnabled && !crosshairHidden;

    /// <summary>No damage is taken while set.</summary>
    public bool invulnerable;

    /// <summary>Plays <see cref="deathClip"/> when the body dies, before the game's death handler runs.</summary>
    public AudioSource? deathSource;
    public AudioClip? deathClip;
    /// <summary>Played on each hit taken.</summary>
    public AudioClip? hurtClip;

    private static AudioClip? defaultDeath;

    /// <summary>A low groan with a thud, made once.</summary>
    public static AudioClip DefaultDeathClip => defaultDeath ??= AudioSynth.Mix("player-death",
        (AudioSynth.Tone("death-groan", 180f, 0.7f, Waveform.Saw, Envelope.Hit(0.02f, 0.68f), 0.35f, 70f), 0f, 1f),
        (SynthClips.Hit, 0.05f, 1f));

    private bool dead;
    private double lastHitTime = double.NegativeInfinity;

    public bool IsDead => dead;

    /// <summary>Raised after each hit that took hit points.</summary>
    public event Action<PlayerHit>? Damaged;

    /// <summary>Raised when the body dies, after the death sound and before the game's handler.</summary>
    public event Action<PlayerBody>? Died;

    /// <summary>Raised when the body comes back (revive or re-initialisation).</summary>
    public event Action<PlayerBody>? Revived;

    /// <summary>The damage-direction overlay fed by hits that carry a damage record.</summary>
    public DamageDirectionOverlay? damageOverlay;

    protected override void OnStart()
    {
        KitSeams.Hud?.HealthChanged(hitPoints);
        ApplyCrosshair();
        PlayerBot.PlayerAppeared(this);
    }

    /// <summary>
    /// Takes <paramref name="amount"/> hit points. A hit with a <paramref name="record"/> also reaches the
    /// damage-direction overlay, pointing at <paramref name="sender"/>.
    /// </summary>
    public void ApplyDamage(float amount, Transform? attacker, bool melee = false, GameObject? sender = null, DamageRecord? record = null)
    {
        if (dead || invulnerable || !(amount > 0f)) return;
        hitPoints -= amount;
        lastHitTime = Time.Now;
        var from = attacker.Alive() ? Mathx.NormalizedOrZero(attacker!.Position - Transform.Position) : Vector3.Zero;
        KitSeams.Hud?.HealthChanged(hitPoints);
        if (deathSource.Alive() && hitPoints > 0f) deathSource!.PlayOneShot(hurtClip ?? SynthClips.Hit, 0.6f);
        Damaged?.Invoke(new PlayerHit(amount, attacker, from, melee));
        if (record is not null && damageOverlay.Alive())
        {
            damageOverlay!.ReceiveDamage(record);
            if (sender.Alive()) damageOverlay.AddIndicator(sender!);
        }
        if (hitPoints <= 0f) Die();
    }

    public void Heal(float amount)
    {
        if (dead || !(amount > 0f) || hitPoints >= maxHitPoints) return;
        hitPoints = MathF.Min(maxHitPoints, hitPoints + amount);
        KitSeams.Hud?.HealthChanged(hitPoints);
    }

    private void Die()
    {
        if (dead) return;
        dead = true;
        if (deathSource.Alive()) deathSource!.PlayOneShot(deathClip ?? DefaultDeathClip);
        Died?.Invoke(this);
        if (KitSeams.PlayerDeath is { } handler) handler.PlayerDied(this);
        else Log.Write("player died");
    }

    /// <summary>Brings the body back as at its start: full hit points, alive, regeneration timer cleared.</summary>
    public void Revive() => Revive(maxHitPoints);

    private void Revive(float points)
    {
        dead = false;
        hitPoints = MathF.Min(points, maxHitPoints);
        lastHitTime = double.NegativeInfinity;
        KitSeams.Hud?.HealthChanged(hitPoints);
        Revived?.Invoke(this);
    }

    /// <summary>Switches the kit's crosshair on or off.</summary>
    public void SetCrosshair(bool on)
    {
        crosshairEnabled = on;
        ApplyCrosshair();
    }

    private void ApplyCrosshair()
    {
        if (crosshairObj.Alive()) crosshairObj!.SetActive(CrosshairShown);
    }

    protected override void OnFrame()
    {
        // The game may bring the body back by writing its hit points (a revive after a rewarded video).
        if (dead && hitPoints > 0f) Revive(hitPoints);
        if (crosshairObj.Alive() && crosshairObj!.ActiveSelf != CrosshairShown) crosshairObj.SetActive(CrosshairShown);
        if (dead || !regenerate || hitPoints >= maxHitPoints) return;
        if (Time.Now - lastHitTime < regenDelay) return;
        Heal(regenRate * Time.Delta);
    }
}
