using System.Collections;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// Brings eighteen copies of one enemy into a mission, six groups of three, each at a spawn point drawn at
/// random. The copies are ordinary characters of the kit, counted as they are enabled. The scene starts the
/// schedule (<c>StartSequence(spawner.Spawn())</c>), for example when the player reaches an area. From the
/// scene's load the copies still to come stand in the kill target (<see cref="MissionTally.ToCome"/>),
/// so the mission is not won in a gap between groups, nor before the schedule starts.
/// </summary>
public sealed class EnemySpawner : Behaviour
{
    /// <summary>Groups in the schedule, and copies in a group.</summary>
    public const int Groups = 6, GroupSize = 3;
    /// <summary>Seconds before each copy within a group (and before the first), and after a group.</summary>
    public const float SpawnGap = 4f, GroupGap = 7f;

    /// <summary>The first spawner that started in the scene.</summary>
    public static EnemySpawner? instance;

    /// <summary>The enemy to copy.</summary>
    public GameObject? enemy;

    /// <summary>Candidate places: each gives a position and a rotation.</summary>
    public List<Transform> spawnPoints = new();

    /// <summary>Copies of the first schedule not yet created, held in the kill target.</summary>
    public int toCome;

    /// <summary>Copies in one schedule.</summary>
    public const int Copies = Groups * GroupSize;

    protected override void OnLoad()
    {
        // A spawner without points or template creates nothing, so it holds nothing back.
        if (spawnPoints.Count == 0 || enemy is null) return;
        toCome = Copies;
        MissionTally.ToCome += toCome;
    }

    protected override void OnStart()
    {
        if (!instance.Alive()) instance = this;
    }

    protected override void OnDestroy() => Release(toCome);

    // A copy has come: it now counts itself as it is enabled.
    private void Release(int copies)
    {
        copies = Math.Min(copies, toCome);
        if (copies <= 0) return;
        toCome -= copies;
        MissionTally.ToCome = Math.Max(0, MissionTally.ToCome - copies);
    }

    /// <summary>The spawn schedule as a sequence on game time; each start runs a schedule of its own.</summary>
    public IEnumerator Spawn()
    {
        Log.Write("XSA");
        if (spawnPoints.Count == 0 || enemy is null) yield break;
        var point = Rand.Range(0, spawnPoints.Count);
        yield return new WaitSeconds(SpawnGap);
        for (var group = 1; group <= Groups; group++)
        {
            for (var copy = 1; copy <= GroupSize; copy++)
            {
                var at = spawnPoints[point];
                Release(1);
                Instantiate(enemy, at.Position, at.Rotation);
                if (copy == GroupSize) break;
                point = Rand.Range(0, spawnPoints.Count);
                yield return new WaitSeconds(SpawnGap);
            }
            if (group == Groups) yield break;
            yield return new WaitSeconds(GroupGap);
            point = Rand.Range(0, spawnPoints.Count);
        }
    }
}
