/*
 * Checks when trigger events are raised, to whom, and how often. Recorder writes each event it
 * receives to a list, and ZoneAndMover gives most tests a still trigger and a kinematic body, both
 * with a recorder, that start apart. A test moves the body in, runs steps and compares the log. A
 * contact gives one enter on its first step, a stay on each later step and one exit when it ends,
 * so the number of steps decides the expected entries.
 */
using System.Numerics;
using static Dustline.Engine.Tests.Physics.PhysicsScene;

namespace Dustline.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Each entry holds the kind of event and the name of the other collider, in the order
    /// received.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);
        protected override void OnTriggerStay(Collider other) => Log.Add("stay " + other.Name);
        protected override void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);
        public int Count(string entry) => Log.Count(e => e == entry);
    }

    /// <summary>
    /// Filled in by the scene callback, which runs while the scene starts.
    /// </summary>
    private sealed class Setup
    {
        public GameObject Zone = null!, Mover = null!;
        public Recorder ZoneLog = null!, MoverLog = null!;
    }

    /// <summary>A trigger zone at the origin and a kinematic body well outside it.</summary>
    private static PhysicsScene ZoneAndMover(out Setup s, int moverLayer = 0)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local and it is
        // handed out afterwards.
        var setup = new Setup();
        var scene = Start(() =>
        {
            setup.Zone = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
            setup.ZoneLog = setup.Zone.AddComponent<Recorder>();
            setup.Mover = Box("Mover", new Vector3(10f, 0f, 0f), new Vector3(0.5f), moverLayer);
            // Kinematic, so the mover stays where a test puts it and gravity does not carry it out
            // of the zone.
            setup.Mover.AddComponent<Rigidbody>().IsKinematic = true;
            setup.MoverLog = setup.Mover.AddComponent<Recorder>();
        });
        s = setup;
        return scene;
    }

    [Fact]
    public void Enter_stay_and_exit_reach_the_scripts_of_both_objects()
    {
        using var scene = ZoneAndMover(out var s);
        scene.Steps(2);
        Assert.Empty(s.ZoneLog.Log);

        // The zone spans -1 to 1 on each axis and the mover now spans 0.25 to 0.75 on X, fully
        // inside.
        s.Mover.Transform.Position = new Vector3(0.5f, 0f, 0f);
        scene.Steps(5);
        s.Mover.Transform.Position = new Vector3(-10f, 0f, 0f);
        scene.Steps(3);

        // Five steps inside give one enter and four stays. The first step outside gives the exit
        // and the other two add nothing.
        var expected = new[] { "enter", "stay", "stay", "stay", "stay", "exit" };
        Assert.Equal(expected.Select(e => e + " Mover"), s.ZoneLog.Log);
        Assert.Equal(expected.Select(e => e + " Zone"), s.MoverLog.Log);
    }

    [Fact]
    public void Stay_comes_once_every_physics_step_not_every_frame()
    {
        using var scene = ZoneAndMover(out var s);
        s.Mover.Transform.Position = Vector3.Zero;

        var stepsBefore = scene.System.StepCount;
        // Frames of 1/60 s are shorter than a physics step, so some frames run no step at all.
        // That separates counting by step from counting by frame.
        for (var i = 0; i < 60; i++) scene.Runtime.Frame(1f / 60f);
        var steps = scene.System.StepCount - stepsBefore;

        // One second holds 50 steps of 0.02 s; rounding in the summed frame times may leave the
        // last one out.
        Assert.InRange(steps, 49, 50);
        Assert.Equal(1, s.ZoneLog.Count("enter Mover"));
        // The first step raises the enter, so the stays are one fewer than the steps.
        Assert.Equal(steps - 1, s.ZoneLog.Count("stay Mover"));
    }

    [Fact]
    public void A_character_controller_and_a_falling_body_set_triggers_off()
    {
        Recorder zone = null!;
        using var scene = Start(() =>
        {
            Floor();
            // Covers x from -3 to 3 and y from 0 to 2, so a ball resting on the floor at x = 2 is
            // still inside.
            var z = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 2f), trigger: true);
            zone = z.AddComponent<Recorder>();
            var player = new GameObject("Player");
            player.Transform.Position = new Vector3(-5f, 1.01f, 0f);
            player.AddComponent<CharacterController>();
            var ball = Sphere("Ball", new Vector3(2f, 6f, 0f), 0.3f);
            ball.AddComponent<Rigidbody>();
        });
        var cc = GameObject.Find("Player")!.GetComponent<CharacterController>()!;

        for (var i = 0; i < 60; i++)
        {
            // Sixty moves of 0.2 carry the player from x = -5 to about 7, in at one side and out
            // at the other. The small downward part presses it to the floor.
            cc.Move(new Vector3(0.2f, -0.01f, 0f));
            scene.Steps(1);
        }

        Assert.Equal(1, zone.Count("enter Player"));
        Assert.Equal(1, zone.Count("exit Player"));
        Assert.Equal(1, zone.Count("enter Ball")); // it comes to rest inside
        Assert.Equal(0, zone.Count("exit Ball"));
    }

    public enum Leave { HideTrigger, DestroyTrigger, DisableTriggerCollider, HideOther, DestroyOther }

    [Theory]
    [InlineData(Leave.HideTrigger)]
    [InlineData(Leave.DestroyTrigger)]
    [InlineData(Leave.DisableTriggerCollider)]
    [InlineData(Leave.HideOther)]
    [InlineData(Leave.DestroyOther)]
    public void Leaving_the_world_ends_a_contact_with_an_exit_for_the_side_that_stays(Leave how)
    {
        using var scene = ZoneAndMover(out var s);
        s.Mover.Transform.Position = Vector3.Zero;
        // Gives one enter and two stays before the contact is broken.
        scene.Steps(3);

        switch (how)
        {
            case Leave.HideTrigger: s.Zone.SetActive(false); break;
            case Leave.DestroyTrigger: Objects.Destroy(s.Zone); break;
            case Leave.DisableTriggerCollider: s.Zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Leave.HideOther: s.Mover.SetActive(false); break;
            case Leave.DestroyOther: Objects.Destroy(s.Mover); break;
        }
        scene.Steps(3);

        var leftTrigger = how is Leave.HideTrigger or Leave.DestroyTrigger or Leave.DisableTriggerCollider;
        // The object that was hidden or destroyed may no longer hear events, so the other side's
        // log is checked.
        var stayer = leftTrigger ? s.MoverLog : s.ZoneLog;
        var otherName = leftTrigger ? "Zone" : "Mover";
        Assert.Equal(1, stayer.Count("exit " + otherName));
        // Nothing may follow the exit, although three steps have run since the change.
        Assert.Equal("exit " + otherName, stayer.Log[^1]);
        // A destroy is carried out at the end of the frame: the contact lasts one more step.
        var destroyed = how is Leave.DestroyTrigger or Leave.DestroyOther;
        // The two stays from before the change, plus one for a destroy, since the object still
        // takes part in the step of the frame that removes it.
        Assert.Equal(destroyed ? 3 : 2, stayer.Count("stay " + otherName));
        if (how == Leave.DisableTriggerCollider)
            Assert.Equal("exit Mover", s.ZoneLog.Log[^1]); // its script is still live
    }

    [Fact]
    public void A_contact_starts_again_when_the_trigger_is_shown_again()
    {
        using var scene = ZoneAndMover(out var s);
        s.Mover.Transform.Position = Vector3.Zero;
        scene.Steps(2);
        s.Zone.SetActive(false);
        scene.Steps(2);
        s.Zone.SetActive(true);
        scene.Steps(2);

        // The mover never moved between the two contacts: hiding the zone alone ends the first,
        // and showing it starts a fresh one with its own enter.
        Assert.Equal(new[] { "enter Zone", "stay Zone", "exit Zone", "enter Zone", "stay Zone" }, s.MoverLog.Log);
    }

    public enum Rule { IgnoredPair, IgnoredLayers, NeitherMoves, Allowed }

    [Theory]
    [InlineData(Rule.IgnoredPair)]
    [InlineData(Rule.IgnoredLayers)]
    [InlineData(Rule.NeitherMoves)]
    [InlineData(Rule.Allowed)]
    public void Ignored_pairs_layers_that_do_not_collide_and_pairs_where_nothing_moves_raise_no_events(Rule rule)
    {
        // The zone is on layer 0 and the mover on 13, so the layer rule can switch off this pair
        // without touching pairs within one layer.
        using var scene = ZoneAndMover(out var s, moverLayer: 13);
        switch (rule)
        {
            case Rule.IgnoredPair:
                Engine.Physics.IgnoreCollision(s.Zone.GetComponent<Collider>()!, s.Mover.GetComponent<Collider>()!);
                break;
            case Rule.IgnoredLayers:
                Engine.Physics.IgnoreLayerCollision(0, 13);
                break;
            case Rule.NeitherMoves:
                Objects.Destroy(s.Mover.GetComponent<Rigidbody>());
                // Carries the destroy out while the mover is still far away, so no event can be
                // logged before neither object has a rigid body.
                scene.Steps(1);
                break;
        }
        // The rule is in force before the two overlap, so no contact starts that would then need
        // an exit.
        s.Mover.Transform.Position = Vector3.Zero;
        scene.Steps(4);

        // Four steps give one enter and three stays. This case shows that the silence in the
        // others comes from their rule and not from the layout.
        if (rule == Rule.Allowed) Assert.Equal(4, s.ZoneLog.Log.Count);
        else
        {
            Assert.Empty(s.ZoneLog.Log);
            Assert.Empty(s.MoverLog.Log);
        }
    }

    [Fact]
    public void Ignoring_a_pair_while_it_touches_ends_it_with_an_exit_and_undoing_it_starts_it_again()
    {
        using var scene = ZoneAndMover(out var s);
        s.Mover.Transform.Position = Vector3.Zero;
        scene.Steps(2);
        var zone = s.Zone.GetComponent<Collider>()!;
        var mover = s.Mover.GetComponent<Collider>()!;

        Engine.Physics.IgnoreCollision(zone, mover);
        scene.Steps(2);
        // Passing false lifts the ignore, and the next step treats the overlap as a new contact.
        Engine.Physics.IgnoreCollision(zone, mover, false);
        scene.Steps(1);

        // Two steps ran while the pair was ignored, but only the first raised an event, the exit.
        Assert.Equal(new[] { "enter Mover", "stay Mover", "exit Mover", "enter Mover" }, s.ZoneLog.Log);
    }

    [Fact]
    public void Scripts_of_the_rigid_body_hear_about_their_child_colliders()
    {
        Recorder rootLog = null!;
        using var scene = Start(() =>
        {
            Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
            var root = new GameObject("Body");
            root.Transform.Position = new Vector3(0f, 0f, 0f);
            root.AddComponent<Rigidbody>().IsKinematic = true;
            // The root has no collider of its own, so what this recorder hears can come only
            // through the arm.
            rootLog = root.AddComponent<Recorder>();
            var arm = Box("Arm", new Vector3(0.5f, 0f, 0f), new Vector3(0.3f));
            arm.Transform.SetParent(root.Transform);
        });
        scene.Steps(2);

        // The arm lies within the zone from the start, so the first step enters and the second
        // stays.
        Assert.Equal(new[] { "enter Zone", "stay Zone" }, rootLog.Log);
    }
}
