using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.SquadAi;

/// <summary>
/// A bot's hit points and shields. Damage comes through its <see cref="HitBox"/> parts (or straight in) with
/// the attacker. While <see cref="shieldsBlockDamage"/> is set a hit lowers only <see cref="shields"/> (never
/// below 0) and leaves <see cref="health"/> alone. When health reaches 0 or less the game's rules run
/// (<see cref="SquadSeams.DeathRules"/>), then, the first time, the bot dies: <see cref="Died"/> is raised once,
/// <see cref="gunToHide"/> is hidden, the gun and brain stop, the body falls and is tagged "DeadEnemy". A dead
/// body can still be hit: each hit goes to the rules again, never to <see cref="Died"/>. Damage lands whether
/// or not this component is enabled (the respawn disables it while the shields are up).
/// </summary>
public sealed class BotHealth : Behaviour
{
    public float health = 100f;
    public float maxHealth;
    public float shields = 100f;
    public float maxShields;
    public bool shieldsBlockDamage;
    /// <summary>Red team when true; set from the object's name at load when it carries a team.</summary>
    public bool isEnemy;
    /// <summary>The bot's gun model, hidden at death.</summary>
    public GameObject? gunToHide;
    public BotGun? gun;
    public SquadBrain? brain;
    public CharacterRig? rig;

    private bool dead;
    private double shieldsUntil = double.NaN;

    public bool IsDead => dead;
    /// <summary>Who dealt the killing hit (also updated by hits on the dead body).</summary>
    public BotAttacker Killer { get; private set; } = BotAttacker.None;
    public HitBox? LastHitBox { get; private set; }
    public BotAttacker LastAttacker { get; private set; } = BotAttacker.None;

    /// <summary>After each hit that reached the health or the shields.</summary>
    public event Action<BotHealth, BotHit>? Damaged;
    /// <summary>Once, when the bot dies.</summary>
    public event Action<BotDeath>? Died;

    protected override void OnLoad()
    {
        if (maxHealth <= 0f) maxHealth = health;
        if (maxShields <= 0f) maxShields = shields;
        var team = SquadTeams.FromName(GameObject.Name);
        if (team != SquadTeam.None) isEnemy = team == SquadTeam.Red;
        gun ??= GetComponent<BotGun>();
        brain ??= GetComponent<SquadBrain>();
        rig ??= GetComponent<CharacterRig>();
    }

    /// <summary>Raises the shields for <paramref name="seconds"/> of game time (then clears <see cref="shieldsBlockDamage"/>).</summary>
    public void RaiseShields(float seconds)
    {
        shieldsBlockDamage = true;
        shields = maxShields > 0f ? maxShields : shields;
        shieldsUntil = Time.Now + seconds;
    }

    protected override void OnFrame() => CheckShieldTime();

    private void CheckShieldTime()
    {
        if (double.IsNaN(shieldsUntil) || Time.Now < shieldsUntil) return;
        shieldsUntil = double.NaN;
        shieldsBlockDamage = false;
    }

    /// <summary>Damage after any multiplier; <paramref name="box"/> is the part hit, if any.</summary>
    public void ApplyDamage(float amount, HitBox? box, in BotAttacker attacker)
    {
        if (!(amount > 0f)) return;
        CheckShieldTime();
        var hit = new BotHit(amount, box, attacker);
        if (SquadSeams.DamageRule is { } rule)
        {
            amount = rule.Adjust(this, hit);
            if (!(amount > 0f)) return;
            hit = hit with { Amount = amount };
        }
        LastAttacker = attacker;
        if (shieldsBlockDamage)
        {
            shields = MathF.Max(0f, shields - amount);
            Damaged?.Invoke(this, hit);
            return;
        }
        health -= amount;
        LastHitBox = box;
        Damaged?.Invoke(this, hit);
        if (health > 0f) return;
        Killer = attacker;
        if (gunToHide.Alive()) gunToHide!.SetActive(false);
        var first = !dead;
        dead = true;
        SquadSeams.DeathRules?.LethalHit(this, hit, first);
        if (!first) return;
        Die(attacker, box);
    }

    private void Die(BotAttacker killer, HitBox? box)
    {
        GameObject.Tag = KitTags.DeadEnemy;
        if (gun is not null) gun.Enabled = false;
        brain?.Stop();
        if (rig is not null)
        {
            var from = killer.Transform.Alive() ? killer.Transform!.Position : Transform.Position - Transform.Forward;
            rig.Fall(from);
        }
        if (GetComponent<NavAgent>() is { } agent) agent.Enabled = false;
        Died?.Invoke(new BotDeath(this, killer, box));
        Enabled = false;
    }
}
