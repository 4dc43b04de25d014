/*
 * Runs the timed return of fallen bots. CompanionRespawn and EnemyRespawn turn a bot's name into a
 * slot and start that slot's sequence, which waits, has SpawnCopy place a copy of the template,
 * marks it through RespawnLook and later puts the normal look back. Materials and animator come
 * from the CompanionMats or ChangedMaterials instance, and the fields c1 to c3 and e1 to e4 hold
 * the animator between the two halves of a sequence. A copy appears 3 s after the call and loses
 * its mark at 8 s.
 */
using System.Collections;
using Dustline.Engine;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>
/// Brings fallen team-deathmatch bots back: 3 s after a death a fresh copy of the slot's template appears
/// under this object at a spawn point of its team, in the marked look for 5 s; a fresh enemy is also shielded
/// for those 5 s. While <see cref="instance"/> is set the match's hit and death rules are on.
/// </summary>
public sealed class RespawnTDMChar : Behaviour
{
    public const float RespawnDelay = 3f;
    public const float MarkedSeconds = 5f;

    private static RespawnTDMChar? _instance;

    /// <summary>
    /// Reads as null once the held object is no longer alive, so callers need only a null test.
    /// </summary>
    public static RespawnTDMChar? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    public Transform?[] companionSpawnPoints = [];
    public Transform?[] enemySpawnPoints = [];
    public GameObject? firstcompanionToSpawn, secondcompanionToSpawn, thirdcompanionToSpawn;
    public GameObject? firsteasyenemyToSpawn, secondeasyenemyToSpawn, thirdeasyenemyToSpawn, fourtheasyenemyToSpawn;
    public Animator? c1, c2, c3;
    public Animator? e1, e2, e3, e4;

    /// <summary>Raised with each copy as it appears.</summary>
    public event Action<GameObject>? Respawned;

    protected override void OnLoad() => TdmRules.Install();

    protected override void OnStart() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the field only while it still points here, so another instance that has taken
        // over stays registered.
        if (_instance == this) _instance = null;
    }

    public void CompanionRespawn(string botName)
    {
        // Team and player must both be in the name, in exact case: "Team 1 Player 2" starts
        // RespawnSecondCompanion, and a name without "Team 1" starts nothing.
        if (!botName.Contains("Team 1", StringComparison.Ordinal)) return;
        if (botName.Contains("Player 1", StringComparison.Ordinal)) StartSequence(nameof(RespawnFirstCompanion));
        else if (botName.Contains("Player 2", StringComparison.Ordinal)) StartSequence(nameof(RespawnSecondCompanion));
        else if (botName.Contains("Player 3", StringComparison.Ordinal)) StartSequence(nameof(RespawnThirdCompanion));
    }

    public void EnemyRespawn(string botName)
    {
        Log.Write("Is EnemyRespawn ");
        if (!botName.Contains("Team 2", StringComparison.Ordinal)) return;
        if (botName.Contains("Player 1", StringComparison.Ordinal)) StartSequence(nameof(RespawnFirstEnemy));
        else if (botName.Contains("Player 2", StringComparison.Ordinal)) StartSequence(nameof(RespawnSecondEnemy));
        else if (botName.Contains("Player 3", StringComparison.Ordinal)) StartSequence(nameof(RespawnThirdEnemy));
        else if (botName.Contains("Player 4", StringComparison.Ordinal)) StartSequence(nameof(RespawnFourthEnemy));
    }

    /// <summary>
    /// These wrappers take no arguments because StartSequence is given their names. The template
    /// field is read when the wrapper is called, before the delay, so a later change to it does not
    /// reach a sequence already made.
    /// </summary>
    public IEnumerator RespawnFirstCompanion() => Companion(1, firstcompanionToSpawn);
    public IEnumerator RespawnSecondCompanion() => Companion(2, secondcompanionToSpawn);
    public IEnumerator RespawnThirdCompanion() => Companion(3, thirdcompanionToSpawn);
    public IEnumerator RespawnFirstEnemy() => Enemy(1, firsteasyenemyToSpawn);
    public IEnumerator RespawnSecondEnemy() => Enemy(2, secondeasyenemyToSpawn);
    public IEnumerator RespawnThirdEnemy() => Enemy(3, thirdeasyenemyToSpawn);
    public IEnumerator RespawnFourthEnemy() => Enemy(4, fourtheasyenemyToSpawn);

    /// <summary>A spawn-point draw: 0 to count − 2, so the last of several points never comes up.</summary>
    public static int DrawPoint(int count) => Rand.Range(0, count - 1);

    private IEnumerator Companion(int slot, GameObject? template)
    {
        yield return new WaitSeconds(RespawnDelay);
        var copy = SpawnCopy(template, companionSpawnPoints);
        if (copy is null) yield break;
        // Without a live CompanionMats the animator and the set are null; the copy still appears,
        // and one with a BotLook is still marked.
        var animator = CompanionMats.instance?.GetComponent<Animator>();
        SetCompanionAnimator(slot, animator);
        if (animator is not null) animator.Enabled = true;
        var look = RespawnLook.On(copy);
        look.Apply(CompanionMats.instance?.newMats);
        yield return new WaitSeconds(MarkedSeconds);
        look.Restore(CompanionMats.instance?.oldMats);
        var held = CompanionAnimator(slot);
        if (held is not null && held.GameObject.IsAlive) held.Enabled = false;
    }

    private IEnumerator Enemy(int slot, GameObject? template)
    {
        if (slot <= 3) Log.Write("Is Respawn " + slot);
        yield return new WaitSeconds(RespawnDelay);
        var copy = SpawnCopy(template, enemySpawnPoints);
        if (copy is null) yield break;
        var animator = ChangedMaterials.instance?.GetComponent<Animator>();
        SetEnemyAnimator(slot, animator);
        if (animator is not null) animator.Enabled = true;
        var look = RespawnLook.On(copy);
        look.Apply(ChangedMaterials.instance?.newMat);
        var health = copy.GetComponent<BotHealth>();
        // Besides blocking damage, the shield makes TdmBotFoes leave this bot out of the player
        // bot's foes, and the disabled health stops TdmBotHealth from turning it towards the
        // player.
        if (health is not null)
        {
            health.shieldsBlockDamage = true;
            health.Enabled = false;
            if (slot == 1 || slot == 3) Log.Write("Shield : " + (health.shieldsBlockDamage ? "True" : "False"));
        }
        yield return new WaitSeconds(MarkedSeconds);
        // The copy may have been destroyed during the 5 s wait, so its health is checked again
        // before it is touched.
        if (health is not null && health.IsAlive)
        {
            health.shieldsBlockDamage = false;
            health.Enabled = true;
        }
        look.Restore(ChangedMaterials.instance?.oldMat);
        var held = EnemyAnimator(slot);
        if (held is not null && held.GameObject.IsAlive) held.Enabled = false;
    }

    private GameObject? SpawnCopy(GameObject? template, Transform?[] points)
    {
        // No live template, no points or an empty drawn point gives null, and the calling sequence
        // then ends without another try.
        if (!template.Alive() || points.Length == 0) return null;
        var at = points[DrawPoint(points.Length)];
        // Position and facing are separate draws, so a copy can stand at one point with the
        // rotation of another.
        var facing = points[DrawPoint(points.Length)];
        if (at is null || facing is null) return null;
        var copy = Objects.Instantiate(template!, at.Position, facing.Rotation, Transform);
        copy.SetActive(true);
        // Listeners get the copy already active but before its marked look and, for an enemy, its
        // shield are set.
        Respawned?.Invoke(copy);
        return copy;
    }

    private void SetCompanionAnimator(int slot, Animator? a)
    {
        switch (slot)
        {
            case 1: c1 = a; break;
            case 2: c2 = a; break;
            default: c3 = a; break;
        }
    }

    private Animator? CompanionAnimator(int slot) => slot switch { 1 => c1, 2 => c2, _ => c3 };

    private void SetEnemyAnimator(int slot, Animator? a)
    {
        switch (slot)
        {
            case 1: e1 = a; break;
            case 2: e2 = a; break;
            case 3: e3 = a; break;
            default: e4 = a; break;
        }
    }

    private Animator? EnemyAnimator(int slot) => slot switch { 1 => e1, 2 => e2, 3 => e3, _ => e4 };
}
