using System.Collections;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// Brings eighteen copies of one enemy into a mission, six groups of three, each at a spawn point drawn at
/// random. The copies are ordinary characters of the kit, counted as they are enabled. The scene starts the
/// schedule (<c>StartSequence(spawner.Spawn())</c>), for example when the player reaches an area.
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

    protected override void OnStart()
    {
        if (!instance.Alive()) instance = this;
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
