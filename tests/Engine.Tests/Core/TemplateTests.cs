/*
 * Builds small object trees, copies them with Objects.Instantiate and checks what the copy holds
 * and which hooks it gets. Template supplies a soldier tree with many kinds of field to the first
 * two tests, while the others make a bare object of their own. Templates are made in the scene's
 * build action and copied after the boot. A copied script keeps the journal and id of its source,
 * so both write the same lines, and a test has to empty the journal first or count them.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.Core;

/// <summary>Copying a template: the object tree, its components and their field values.</summary>
public class TemplateTests
{
    private enum Team { Blue, Red }

    private sealed class Soldier : Hooked
    {
        public int Health = 100;
        public float Speed;
        public string Label = "";
        public Team Side;
        public Vector3 Offset;
        public GameObject? Head;           // inside the tree
        public Soldier? Self;              // inside the tree
        public Transform? Target;          // outside the tree
        public GameObject[] Parts = [];
        public List<GameObject> Mixed = new();
        public List<int> Waypoints = new();
        public int[] Ammo = [];
        public Dictionary<string, int> Scores = new();
        public HashSet<GameObject> Seen = new();
        /// <summary>
        /// Readonly, yet the copy is still expected to have a list of its own, so adding to one
        /// must not show in the other.
        /// </summary>
        public readonly List<string> Notes = new();
        public Action? OnHit;
        public int Hits;

        public void Hit() => Hits++;
    }

    /// <summary>
    /// Sits on a child and points back to the root's script, so the reference comes out right only
    /// if the copy is mapped across the whole tree and not object by object.
    /// </summary>
    private sealed class Gun : Hooked
    {
        public Soldier? Holder;
    }

    /// <summary>
    /// Call this while a scene is being built. Script sets the journal only after AddComponent
    /// returns, and a hook that ran before that would find it null.
    /// </summary>
    private static GameObject Template(Journal j, Transform target, out GameObject head, out GameObject gun)
    {
        var root = new GameObject("Soldier") { Tag = "Enemy", Layer = 13 };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var soldier = root.Script<Soldier>(j, "s");
        head = new GameObject("Head", root.Transform) { Tag = "Head" };
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        gun = new GameObject("Gun", root.Transform);
        var g = gun.Script<Gun>(j, "g");
        g.Holder = soldier;
        // Hidden before the boot runs any hooks, so the gun's load is still to come, on the
        // template and on a copy alike.
        gun.SetActive(false);

        soldier.Health = 75;
        soldier.Speed = 3.5f;
        soldier.Label = "grunt";
        soldier.Side = Team.Red;
        soldier.Offset = new Vector3(0, 0.5f, 0);
        soldier.Head = head;
        soldier.Self = soldier;
        soldier.Target = target;
        soldier.Parts = [head, gun, target.GameObject];
        soldier.Mixed = [head, target.GameObject];
        soldier.Waypoints = [1, 2, 3];
        soldier.Ammo = [30, 90];
        soldier.Scores = new() { ["kills"] = 2 };
        soldier.Seen = [head, target.GameObject];
        soldier.Notes.Add("template");
        // The delegate's target is the template's own script. Copied as it stands, it would make a
        // hit on the copy count on the template.
        soldier.OnHit = soldier.Hit;
        return root;
    }

    [Fact]
    public void A_copy_has_the_templates_tree_and_field_values_with_inner_references_on_the_copy_and_outer_ones_kept()
    {
        var j = new Journal();
        GameObject? template = null, head = null, gun = null;
        Transform? target = null;
        using var s = Session.Start(() =>
        {
            target = new GameObject("Player").Transform;
            template = Template(j, target, out head, out gun);
        });
        var copy = Objects.Instantiate(template!);
        var src = template!.GetComponent<Soldier>()!;
        var dst = copy.GetComponent<Soldier>()!;

        Assert.NotSame(template, copy);
        Assert.Equal(("Soldier", "Enemy", 13), (copy.Name, copy.Tag, copy.Layer));
        // The copy has no parent here, so its world position equals the copied local one.
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(["Head", "Gun"], copy.Transform.Children.Select(c => c.Name));
        var copyHead = copy.Transform.Find("Head")!.GameObject;
        var copyGun = copy.Transform.Find("Gun")!.GameObject;
        Assert.Equal("Head", copyHead.Tag);
        Assert.False(copyGun.ActiveSelf);

        Assert.Equal((75, 3.5f, "grunt", Team.Red, new Vector3(0, 0.5f, 0)), (dst.Health, dst.Speed, dst.Label, dst.Side, dst.Offset));
        Assert.Same(copyHead, dst.Head);
        Assert.Same(dst, dst.Self);
        Assert.Same(target, dst.Target);
        Assert.Same(dst, copyGun.GetComponent<Gun>()!.Holder);
        // One array mixes both cases: the first two entries are swapped for the copy's objects,
        // and the third, outside the tree, stays the same object.
        Assert.Equal([copyHead, copyGun, target!.GameObject], dst.Parts);
        Assert.Equal([copyHead, target.GameObject], dst.Mixed);
        Assert.True(dst.Seen.SetEquals([copyHead, target.GameObject]));

        // Nothing mutable is shared with the template.
        Assert.NotSame(src.Parts, dst.Parts);
        Assert.NotSame(src.Waypoints, dst.Waypoints);
        Assert.NotSame(src.Ammo, dst.Ammo);
        Assert.NotSame(src.Scores, dst.Scores);
        Assert.NotSame(src.Notes, dst.Notes);
        dst.Waypoints.Add(4);
        dst.Ammo[0] = 0;
        dst.Scores["kills"] = 9;
        dst.Notes.Add("copy");
        dst.Seen.Clear();
        Assert.Equal([1, 2, 3], src.Waypoints);
        Assert.Equal([30, 90], src.Ammo);
        Assert.Equal(2, src.Scores["kills"]);
        Assert.Equal(["template"], src.Notes);
        Assert.Equal(2, src.Seen.Count);
        Assert.Same(head, src.Head);
        Assert.Same(gun, src.Parts[1]);

        // A handler bound to a script of the tree calls the copy's script.
        dst.OnHit!();
        Assert.Equal((0, 1), (src.Hits, dst.Hits));
    }

    [Fact]
    public void A_copy_gets_its_own_hooks_and_its_hidden_children_wait_until_shown()
    {
        var j = new Journal();
        GameObject? template = null;
        using var s = Session.Start(() => template = Template(j, new GameObject("Player").Transform, out _, out _));
        // One frame gets the template past its own load, enable and start, and the Take below
        // drops those lines. What follows in the journal then comes from the copy, apart from the
        // hooks that run in each frame.
        s.Frames(1);
        j.Take();

        var copy = Objects.Instantiate(template!);
        // Load and enable at once, with the copied field values in place; start before its first frame.
        Assert.Equal(["s.load", "s.enable"], j.Take());
        s.Frames(1);
        // Template and copy share the id "s", so two frame and two late lines are one from each,
        // while the single start is the copy's. Sorting makes this a check of counts, not of hook
        // order. Steps are left out because a frame of 1/60 second is shorter than a physics step
        // and may hold none.
        Assert.Equal(["s.frame", "s.frame", "s.late", "s.late", "s.start"], j.Take().Where(l => !l.EndsWith(".step")).Order());
        copy.Transform.Find("Gun")!.GameObject.SetActive(true);
        Assert.Equal(["g.load", "g.enable"], j.Take());
    }

    [Fact]
    public void A_hidden_template_gives_hidden_copies_that_wake_when_shown()
    {
        var j = new Journal();
        GameObject? template = null;
        using var s = Session.Start(() =>
        {
            template = new GameObject("Bot");
            template.Script(j, "bot");
            template.SetActive(false);
        });
        var copy = Objects.Instantiate(template!);
        s.Frames(1);
        Assert.False(copy.ActiveSelf);
        // Covers template and copy at once, as both would write "bot" lines: neither has loaded,
        // even after a frame.
        Assert.Empty(j.Take());
        copy.SetActive(true);
        Assert.Equal(["bot.load", "bot.enable"], j.Take());
        Assert.False(template!.ActiveSelf);
    }

    [Fact]
    public void A_copy_can_be_placed_under_a_parent_at_a_pose()
    {
        GameObject? template = null;
        Transform? spawn = null;
        using var s = Session.Start(() =>
        {
            template = new GameObject("Pickup");
            template.Transform.LocalPosition = new Vector3(0, 1, 0);
            spawn = new GameObject("Spawn").Transform;
            spawn.LocalPosition = new Vector3(10, 0, 0);
            spawn.LocalRotation = Mathx.Euler(0, 90, 0);
        });
        var underParent = Objects.Instantiate(template!, spawn);
        Assert.Same(spawn, underParent.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), underParent.Transform.LocalPosition);
        // The parent's quarter turn is about the Y axis, and the local offset (0, 1, 0) lies on
        // that axis, so only the parent's position is added.
        Assert.Equal(new Vector3(10, 1, 0), underParent.Transform.Position);

        // With a pose given, it is taken in world space even under a parent, and it replaces the
        // template's local offset of (0, 1, 0). The checks allow for rounding in the rotations.
        var posed = Objects.Instantiate(template!, new Vector3(5, 0, 5), Mathx.Euler(0, 45, 0), spawn);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 5), posed.Transform.Position) < 1e-4f);
        Assert.True(Mathx.Angle(Mathx.Euler(0, 45, 0), posed.Transform.Rotation) < 0.01f);

        // Given a component instead of an object, Instantiate copies the whole object and returns
        // the matching component on the copy.
        var gun = Objects.Instantiate(template!.AddComponent<TemplateMarker>());
        Assert.NotSame(template.GetComponent<TemplateMarker>(), gun);
        Assert.Same(gun.GameObject.GetComponent<TemplateMarker>(), gun);
    }

    private sealed class TemplateMarker : Behaviour;

    [Fact]
    public void A_destroyed_template_cannot_be_copied()
    {
        GameObject? template = null;
        using var s = Session.Start(() => template = new GameObject("T"));
        // No frame runs between the request and the copy, so the request alone must be enough to
        // make Instantiate throw.
        Objects.Destroy(template);
        Assert.Throws<InvalidOperationException>(() => Objects.Instantiate(template!));
    }
}
