/*
 * Checks which objects and scripts the static lookups return, and which they pass over. Most tests
 * open a session on the shared `Level` scene, whose hidden look-alikes are built ahead of the live
 * objects, so a search that ignored visibility would return the wrong one. The static lookups then
 * work on that open session, and the tests compare their answers with known objects or with a
 * plain walk. Changes such as hiding, disabling and destroying are made between lookups to show
 * that the answers follow at once.
 */
namespace Dustline.Engine.Tests.Core;

/// <summary>Finding objects by name, path, tag and script type.</summary>
public class FindTests
{
    private sealed class EnemyBrain : Behaviour;
    private sealed class Boss : Behaviour;
    /// <summary>
    /// Left unsealed so that `Sniper` can derive from it: a search for `Brain` must also meet a
    /// `Sniper`, while a search for `Sniper` must pass over a plain `Brain`.
    /// </summary>
    private class Brain : Behaviour;
    private sealed class Sniper : Brain;

    /// <summary>
    /// Holds four `EnemyBrain` scripts, of which one is on an object hidden itself, one is under a
    /// hidden parent, one is disabled on a visible object and one is fully live. Adding an object
    /// or script here changes the counts the tests expect.
    /// </summary>
    private static Session Level() => Session.Start(() =>
    {
        var hiddenEnemy = new GameObject("Enemy") { Tag = "Enemy" };
        hiddenEnemy.AddComponent<EnemyBrain>();
        hiddenEnemy.SetActive(false);

        var group = new GameObject("Group");
        var underHidden = new GameObject("Enemy", group.Transform) { Tag = "Enemy" };
        underHidden.AddComponent<EnemyBrain>();
        group.SetActive(false);

        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel", canvas.Transform);
        new GameObject("Button", panel.Transform);

        // Shares its name and tag with the two hidden enemies, so the layer is what tells a test
        // that it got this one.
        var live = new GameObject("Enemy") { Tag = "Enemy", Layer = 13 };
        live.AddComponent<EnemyBrain>();
        var second = new GameObject("Enemy2") { Tag = "Enemy" };
        second.AddComponent<EnemyBrain>().Enabled = false;
        new GameObject("Player") { Tag = "Player" };
        new GameObject("Boss").AddComponent<Boss>();
    });

    [Fact]
    public void Find_by_name_and_tag_skips_hidden_objects_and_objects_under_hidden_parents()
    {
        using var s = Level();
        var enemy = GameObject.Find("Enemy");
        Assert.NotNull(enemy);
        Assert.Equal(13, enemy.Layer);
        Assert.Same(enemy, GameObject.FindWithTag("Enemy"));
        // `Enemy2` is listed although its script is disabled, because a tag search looks at the
        // object's visibility and not at its scripts.
        Assert.Equal(["Enemy", "Enemy2"], GameObject.FindAllWithTag("Enemy").Select(o => o.Name));
        Assert.Equal("Player", GameObject.FindWithTag("Player")!.Name);
        Assert.Null(GameObject.FindWithTag("DeadEnemy"));
        Assert.Null(GameObject.Find("Nobody"));
    }

    /// <summary>
    /// A bare name matches at any depth, but a name with a slash is read from a root, one level per
    /// part. `Canvas/Button` fails because it skips `Panel`, and `Panel/Button` fails because
    /// `Panel` is not a root. A leading slash changes nothing.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Panel/Button", "Button")]
    [InlineData("/Canvas/Panel", "Panel")]
    [InlineData("Button", "Button")]
    [InlineData("Canvas/Button", null)]
    [InlineData("Panel/Button", null)]
    public void Find_by_path_starts_at_a_root(string path, string? expected)
    {
        using var s = Level();
        Assert.Equal(expected, GameObject.Find(path)?.Name);
    }

    [Fact]
    public void Find_by_type_skips_hidden_objects_and_disabled_scripts_unless_asked()
    {
        using var s = Level();
        // Two of the four are out of sight and the one on `Enemy2` is disabled, which leaves one.
        Assert.Single(Objects.FindAllOfType<EnemyBrain>());
        Assert.Equal(4, Objects.FindAllOfType<EnemyBrain>(includeInactive: true).Count);
        Assert.Same(GameObject.Find("Enemy")!.GetComponent<EnemyBrain>(), Objects.FindOfType<EnemyBrain>());
        Assert.NotNull(Objects.FindOfType<Boss>());

        GameObject.Find("Boss")!.SetActive(false);
        Assert.Null(Objects.FindOfType<Boss>());
        Assert.NotNull(Objects.FindOfType<Boss>(includeInactive: true));
    }

    /// <summary>
    /// Uses the first entry of `FindAllOfType` as the reference for `FindOfType`, so the two must
    /// agree on order after every change, whether or not inactive scripts count.
    /// </summary>
    [Fact]
    public void The_script_found_by_type_is_the_first_a_walk_over_the_objects_meets_as_the_scene_changes()
    {
        using var s = Session.Start(() =>
        {
            new GameObject("A");
            new GameObject("B").AddComponent<Sniper>();
            new GameObject("C").AddComponent<Brain>();
        });
        // Looks through the world's own list because `GameObject.Find` would miss hidden objects.
        // The `IsAlive` test is needed since a destroyed object can stay in that list until the
        // frame ends.
        GameObject Obj(string name) => s.Runtime.World.Objects.First(o => o.Name == name && o.IsAlive);
        // The steps build on each other, so their order matters: "B shown" relies on "B hidden",
        // and "a frame later" lets the destroy before it finish.
        var steps = new (string what, Action change)[]
        {
            ("as built", () => { }),
            ("B hidden", () => Obj("B").SetActive(false)),
            ("a script added to the earlier A", () => Obj("A").AddComponent<Brain>()),
            ("a second one on A, after the first", () => Obj("A").AddComponent<Sniper>()),
            ("A's first disabled", () => Obj("A").GetComponent<Brain>()!.Enabled = false),
            ("B shown", () => Obj("B").SetActive(true)),
            ("A hidden", () => Obj("A").SetActive(false)),
            ("B's destroyed", () => Objects.Destroy(Obj("B").GetComponent<Sniper>()!)),
            ("a frame later", () => s.Frames(1)),
            ("C destroyed", () => Objects.Destroy(Obj("C"))),
            ("D made", () => new GameObject("D").AddComponent<Sniper>()),
        };
        foreach (var (what, change) in steps)
        {
            change();
            foreach (var inactive in new[] { false, true })
            {
                // Two nulls also count as agreement, as for `Sniper` right after B is hidden, when
                // no active one is left.
                Assert.True(ReferenceEquals(Objects.FindAllOfType<Brain>(inactive).FirstOrDefault(), Objects.FindOfType<Brain>(inactive)), $"{what}, inactive {inactive}: Brain");
                Assert.True(ReferenceEquals(Objects.FindAllOfType<Sniper>(inactive).FirstOrDefault(), Objects.FindOfType<Sniper>(inactive)), $"{what}, inactive {inactive}: Sniper");
            }
        }
    }

    [Fact]
    public void A_destroyed_object_is_not_found_from_the_request_on()
    {
        using var s = Level();
        var enemy = GameObject.Find("Enemy")!;
        Objects.Destroy(enemy);
        Assert.False(enemy.IsAlive);
        Assert.Null(GameObject.Find("Enemy"));
        Assert.Equal(["Enemy2"], GameObject.FindAllWithTag("Enemy").Select(o => o.Name));
        // Empty because the destroyed enemy carried the one active, enabled `EnemyBrain` in the
        // level.
        Assert.Empty(Objects.FindAllOfType<EnemyBrain>());
        s.Frames(1);
        // The object leaves the world's list once a frame has run, later than it stops being
        // found.
        Assert.DoesNotContain(enemy, s.Runtime.World.Objects);
    }

    [Fact]
    public void Components_are_found_on_an_object_its_children_and_its_parents()
    {
        using var s = Session.Start(() =>
        {
            var root = new GameObject("Root");
            root.AddComponent<Boss>();
            var mid = new GameObject("Mid", root.Transform);
            var leaf = new GameObject("Leaf", mid.Transform);
            leaf.AddComponent<EnemyBrain>();
            var hidden = new GameObject("Hidden", mid.Transform);
            hidden.AddComponent<EnemyBrain>();
            hidden.SetActive(false);
        });
        var rootObj = GameObject.Find("Root")!;
        var leafObj = GameObject.Find("Root/Mid/Leaf")!;
        Assert.Same(leafObj.GetComponent<EnemyBrain>(), rootObj.GetComponentInChildren<EnemyBrain>());
        // The count is one without inactive objects and two with them, since `Hidden` sits beside
        // `Leaf` under `Mid`.
        Assert.Single(rootObj.GetComponentsInChildren<EnemyBrain>());
        Assert.Equal(2, rootObj.GetComponentsInChildren<EnemyBrain>(includeInactive: true).Count);
        Assert.Same(rootObj.GetComponent<Boss>(), leafObj.GetComponentInParent<Boss>());
        Assert.True(leafObj.TryGetComponent<EnemyBrain>(out _));
        Assert.False(leafObj.TryGetComponent<Boss>(out _));
    }
}
