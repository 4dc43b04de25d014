/*
 * Checks when and where EnemySpawner creates its copies, by running its Spawn sequence in a
 * headless game and reading what SpawnProbe recorded. The template carries the probe, so a copy
 * logs its own time and pose as it loads. The record is a static list shared by the tests, so
 * Start empties it before handing the game over. Each test then starts the sequence itself, lets
 * game time run past the part of the schedule it needs, and compares the record with Schedule.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;

namespace Dustline.Game.Tests.Combat;

/// <summary>Marks each copy of the spawner's template with the moment it appeared.</summary>
public sealed class SpawnProbe : Behaviour
{
    /// <summary>
    /// Holds both clocks: game time stands still at Time.Scale 0 while real time runs on, which
    /// lets the pause test measure the shift.
    /// </summary>
    public static readonly List<(float game, float real, Vector3 at, Quaternion facing)> Appeared = new();

    protected override void OnLoad() => Appeared.Add((Time.Now, Time.RealNow, Transform.Position, Transform.Rotation));
}

public class EnemySpawnerTests
{
    /// <summary>
    /// Seconds after the sequence starts. Six groups of three: copies in a group are 4 s apart, and
    /// 7 s separate a group's last copy from the next group's first (12 to 19, 27 to 34).
    /// </summary>
    private static readonly float[] Schedule = [4, 8, 12, 19, 23, 27, 34, 38, 42, 49, 53, 57, 64, 68, 72, 79, 83, 87];

    private static HeadlessGame Start(int spawners, int points, out List<EnemySpawner> made)
    {
        var list = new List<EnemySpawner>();
        var game = CombatWorld.Start(() =>
        {
            var templates = new GameObject("Templates");
            // The template itself stays active under an inactive parent, so it is not live in the
            // scene, while a copy placed outside that parent is.
            templates.SetActive(false);
            var enemy = new GameObject("Enemy", templates.Transform);
            enemy.AddComponent<SpawnProbe>();
            for (var s = 0; s < spawners; s++)
            {
                var spawner = new GameObject($"Spawner {s}").AddComponent<EnemySpawner>();
                spawner.enemy = enemy;
                for (var p = 0; p < points; p++)
                {
                    var point = new GameObject($"Point {s}.{p}").Transform;
                    // X tells the points of one spawner apart and Z tells the spawners apart:
                    // spawner 0 has its points at Z = 0 and spawner 1 at Z = -5. The last count in
                    // the two-spawner test relies on this.
                    point.Position = new Vector3(10f * p, 0f, -5f * s);
                    point.Rotation = Mathx.Euler(0f, 30f * p, 0f);
                    spawner.spawnPoints.Add(point);
                }
                list.Add(spawner);
            }
        });
        made = list;
        // Drops whatever an earlier test or the scene build left in the static list, so counts
        // start from zero.
        SpawnProbe.Appeared.Clear();
        game.Frame();
        return game;
    }

    [Fact]
    public void With_one_point_every_copy_appears_there_at_the_scheduled_times()
    {
        using var game = Start(1, 1, out var spawners);
        var spawner = spawners[0];
        var started = Time.Now;
        spawner.StartSequence(spawner.Spawn());
        game.Seconds(95f);

        Assert.Equal(Schedule.Length, SpawnProbe.Appeared.Count);
        for (var i = 0; i < Schedule.Length; i++)
        {
            var (at, _, position, facing) = SpawnProbe.Appeared[i];
            // A copy can only appear on a frame, so it may be up to one 60 Hz frame late but not
            // early: the 4 s copy must fall between 3.999 and about 4.018 s.
            Assert.InRange(at - started, Schedule[i] - 0.001f, Schedule[i] + 1f / 60f + 0.001f);
            Assert.Equal(spawner.spawnPoints[0].Position, position);
            Assert.True(Mathx.Angle(spawner.spawnPoints[0].Rotation, facing) < 0.01f);
        }
        Assert.Equal(1, game.Log.CountContaining("XSA"));
    }

    [Fact]
    public void A_pause_shifts_every_later_copy_by_its_length_and_drops_none()
    {
        using var game = Start(1, 3, out var spawners);
        var spawner = spawners[0];
        var startedReal = Time.RealNow;
        spawner.StartSequence(spawner.Spawn());
        game.Seconds(10f);              // two copies so far (4 s and 8 s)
        Time.Scale = 0f;
        game.Seconds(25f);              // nothing appears while paused
        Assert.Equal(2, SpawnProbe.Appeared.Count);
        Time.Scale = 1f;
        // Game time now reaches 100 s, past the last entry at 87 s, although 125 s of real time
        // have gone by.
        game.Seconds(90f);

        Assert.Equal(Schedule.Length, SpawnProbe.Appeared.Count);
        for (var i = 0; i < Schedule.Length; i++)
        {
            // Indexes 0 and 1 appeared before the pause. Index 2 is due at 12 s of game time and
            // so at 12 + 25 = 37 s of real time.
            var expected = Schedule[i] + (i >= 2 ? 25f : 0f);
            Assert.InRange(SpawnProbe.Appeared[i].real - startedReal, expected - 0.001f, expected + 2f / 60f + 0.001f);
        }
        Assert.All(SpawnProbe.Appeared, a => Assert.Contains(spawner.spawnPoints, p => p.Position == a.at));
    }

    [Fact]
    public void The_first_spawner_to_start_is_the_instance_and_both_run_their_own_schedules()
    {
        using var game = Start(2, 2, out var spawners);
        Assert.Same(spawners[0], EnemySpawner.instance);
        foreach (var s in spawners) s.StartSequence(s.Spawn());
        spawners[0].StartSequence(spawners[0].Spawn()); // a second, independent schedule of the first
        game.Seconds(90f);
        // Three sequences of 18 copies make 54. Only one of them belongs to spawner 1, so exactly
        // 18 copies stand at Z = -5.
        Assert.Equal(3 * Schedule.Length, SpawnProbe.Appeared.Count);
        Assert.Equal(Schedule.Length, SpawnProbe.Appeared.Count(a => a.at.Z == -5f));
    }

    [Fact]
    public void Without_spawn_points_the_schedule_creates_nothing_and_ends()
    {
        using var game = Start(1, 0, out var spawners);
        var run = spawners[0].StartSequence(spawners[0].Spawn());
        game.Seconds(10f);
        // The sequence ends by itself well before the last scheduled time, yet its log entry is
        // still written once.
        Assert.False(run.IsRunning);
        Assert.Empty(SpawnProbe.Appeared);
        Assert.Equal(1, game.Log.CountContaining("XSA"));
    }
}
