/*
 * Pins down the order of script hooks by having scripts write `id.hook` lines to a shared
 * `Journal`. Each test builds a small scene with `Session.Start`, runs frames of one physics step,
 * and compares what `Take` hands over, which also empties the journal for the next stage. A frame
 * goes through start, step, frame and late, and each phase visits all scripts before the next
 * begins. Small `Hooked` subclasses change the scene from inside a hook, to show what takes effect
 * at once and what waits. The last tests follow plain components, which are reported through a
 * world event instead of hooks.
 */
namespace Dustline.Engine.Tests.Core;

/// <summary>Which hooks scripts get, and in which order, across scripts and objects.</summary>
public class HookOrderTests
{
    // One frame of exactly one physics step keeps the journals easy to read.
    private const float Step = 0.02f;

    /// <summary>
    /// Writes its own load line in place of the base one, so the line shows what the fields held at
    /// the moment of loading.
    /// </summary>
    private sealed class ReadsFieldsOnLoad : Hooked
    {
        public int Health;
        public GameObject? Partner;
        protected override void OnLoad() => J.Add($"{Id}.load health={Health} partner={Partner?.Name}");
    }

    [Fact]
    public void A_scene_build_runs_load_and_enable_after_every_field_is_set_in_creation_order()
    {
        var j = new Journal();
        using var s = Session.Start(() =>
        {
            var a = new GameObject("A");
            var a1 = a.Script<ReadsFieldsOnLoad>(j, "a1");
            var a2 = a.Script(j, "a2");
            var b = new GameObject("B", a.Transform);
            b.Script(j, "b1");
            var hidden = new GameObject("Hidden");
            hidden.Script(j, "h1");
            hidden.SetActive(false);
            // Set after every object exists: hooks must not have run yet.
            a1.Health = 90;
            a1.Partner = b;
        });
        // Load and enable run as a pair for each script, not as two passes over the scene. `h1` is
        // missing because its object was hidden before the build ended.
        Assert.Equal(["a1.load health=90 partner=B", "a1.enable", "a2.load", "a2.enable", "b1.load", "b1.enable"], j.Take());

        s.Frames(1, Step);
        Assert.Equal(["a1.start", "a2.start", "b1.start", "a1.step", "a2.step", "b1.step",
                      "a1.frame", "a2.frame", "b1.frame", "a1.late", "a2.late", "b1.late"], j.Take());
    }

    [Fact]
    public void Hiding_and_showing_an_object_disables_and_enables_its_scripts_and_its_childrens_but_loads_and_starts_once()
    {
        var j = new Journal();
        GameObject? a = null;
        using var s = Session.Start(() =>
        {
            a = new GameObject("A");
            a.Script(j, "a");
            var child = new GameObject("Child", a.Transform);
            child.Script(j, "c");
            // Hidden in its own right, so hiding and showing the parent must leave it alone. No
            // `hc` line may turn up anywhere, not even a load.
            var hiddenChild = new GameObject("HiddenChild", a.Transform);
            hiddenChild.Script(j, "hc");
            hiddenChild.SetActive(false);
        });
        s.Frames(1, Step);
        j.Take();

        // The hooks run inside `SetActive`, parent before child, so the journal can be read
        // without running a frame.
        a!.SetActive(false);
        Assert.Equal(["a.disable", "c.disable"], j.Take());
        s.Frames(3, Step);
        Assert.Empty(j.Take());

        a.SetActive(true);
        Assert.Equal(["a.enable", "c.enable"], j.Take());
        s.Frames(1, Step);
        // There is no second start here, and no second load above: both happen once in a script's
        // life, while enable and disable repeat.
        Assert.Equal(["a.step", "c.step", "a.frame", "c.frame", "a.late", "c.late"], j.Take());
    }

    [Fact]
    public void An_object_first_shown_during_play_loads_then_starts_before_its_first_frame()
    {
        var j = new Journal();
        GameObject? later = null;
        using var s = Session.Start(() =>
        {
            later = new GameObject("Later");
            later.Script(j, "l");
            later.SetActive(false);
        });
        // Two frames with the object hidden show that neither load nor start is run early.
        s.Frames(2, Step);
        Assert.Empty(j.Take());

        later!.SetActive(true);
        Assert.Equal(["l.load", "l.enable"], j.Take());
        s.Frames(1, Step);
        Assert.Equal(["l.start", "l.step", "l.frame", "l.late"], j.Take());
    }

    [Fact]
    public void A_script_disabled_on_its_own_gets_no_hooks_while_its_object_and_neighbours_go_on()
    {
        var j = new Journal();
        Hooked? x = null;
        using var s = Session.Start(() =>
        {
            var o = new GameObject("O");
            x = o.Script(j, "x");
            o.Script(j, "y");
            x.Enabled = false;
        });
        // A disabled script still loads (its object is active) but is neither enabled nor started.
        Assert.Equal(["x.load", "y.load", "y.enable"], j.Take());
        s.Frames(1, Step);
        Assert.Equal(["y.start", "y.step", "y.frame", "y.late"], j.Take());

        x!.Enabled = true;
        Assert.Equal(["x.enable"], j.Take());
        s.Frames(1, Step);
        // `x` starts now, its first enabled frame, and steps ahead of `y` again. Being enabled
        // late does not move a script to the end of the order.
        Assert.Equal(["x.start", "x.step", "y.step", "x.frame", "y.frame", "x.late", "y.late"], j.Take());
        Assert.True(x.IsActiveAndEnabled);

        x.Enabled = false;
        Assert.Equal(["x.disable"], j.Take());
        Assert.True(x.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Sets `Partner.Enabled` after the base call, so its own start line comes before the partner's
    /// enable line.
    /// </summary>
    private sealed class EnablesPartnerOnStart : Hooked
    {
        public Hooked Partner = null!;
        protected override void OnStart()
        {
            base.OnStart();
            Partner.Enabled = true;
        }
    }

    [Fact]
    public void A_script_enabled_by_another_in_its_start_starts_and_runs_in_the_same_frame()
    {
        var j = new Journal();
        using var s = Session.Start(() =>
        {
            var o = new GameObject("O");
            // The partner's script is added before the starter's, though its object is made
            // second. In the expected journal it therefore comes first in step, frame and late.
            var partner = new GameObject("P").Script(j, "p");
            partner.Enabled = false;
            var starter = o.Script<EnablesPartnerOnStart>(j, "s");
            starter.Partner = partner;
        });
        j.Take();
        s.Frames(1, Step);
        // `p.enable` is written inside the setter during `s.start`, and `p.start` follows in the
        // same start phase. A start phase working from a list fixed beforehand would leave `p` out
        // until the next frame.
        Assert.Equal(["s.start", "p.enable", "p.start", "p.step", "s.step", "p.frame", "s.frame", "p.late", "s.late"], j.Take());
    }

    /// <summary>Takes its journal when constructed, since a script added during play gets its hooks inside AddComponent.</summary>
    private sealed class LateJoiner : Hooked
    {
        /// <summary>
        /// Must be set before `AddComponent`, since the constructor reads it. The slot is per
        /// thread, so a value set on one thread is null on another.
        /// </summary>
        [ThreadStatic] internal static Journal? Joining;
        public LateJoiner()
        {
            J = Joining!;
            Id = "new";
        }
    }

    /// <summary>
    /// Adds one script in its first frame hook and marks the journal afterwards. The `Added` flag
    /// stops it from adding another in every later frame.
    /// </summary>
    private sealed class AddsScriptOnFrame : Hooked
    {
        public bool Added;
        protected override void OnFrame()
        {
            base.OnFrame();
            if (Added) return;
            Added = true;
            LateJoiner.Joining = J;
            GameObject.AddComponent<LateJoiner>();
            J.Add("added");
        }
    }

    [Fact]
    public void A_script_added_during_play_loads_and_enables_at_once_and_starts_the_next_frame()
    {
        var j = new Journal();
        using var s = Session.Start(() => new GameObject("O").Script<AddsScriptOnFrame>(j, "a"));
        j.Take();
        s.Frames(1, Step);
        // `new.load` and `new.enable` stand before `added`, which proves they ran inside
        // `AddComponent`. The newcomer gets no late hook in this frame, as it has not started yet.
        Assert.Equal(["a.start", "a.step", "a.frame", "new.load", "new.enable", "added", "a.late"], j.Take());
        s.Frames(1, Step);
        Assert.Equal(["new.start", "a.step", "new.step", "a.frame", "new.frame", "a.late", "new.late"], j.Take());
    }

    /// <summary>
    /// Asks for the destroy after its own frame line is written, then clears the field so that the
    /// request is made once.
    /// </summary>
    private sealed class DestroysOnFrame : Hooked
    {
        public GameObject? Victim;
        public Hooked? VictimScript;
        protected override void OnFrame()
        {
            base.OnFrame();
            if (Victim is not null) { Destroy(Victim); Victim = null; }
            if (VictimScript is not null) { Destroy(VictimScript); VictimScript = null; }
        }
    }

    [Fact]
    public void A_destroyed_object_gets_no_hooks_after_the_request_and_goes_at_the_end_of_the_frame()
    {
        var j = new Journal();
        DestroysOnFrame? killer = null;
        GameObject? victim = null;
        using var s = Session.Start(() =>
        {
            // Made first so that its frame hook runs ahead of the victims'. With the opposite
            // order they would have had their frame hook before the request.
            killer = new GameObject("Killer").Script<DestroysOnFrame>(j, "k");
            victim = new GameObject("Victim");
            victim.Script(j, "v");
            new GameObject("VictimChild", victim.Transform).Script(j, "vc");
        });
        s.Frames(1, Step);
        j.Take();

        // Set between frames, after the journal is emptied, so the next frame holds both the
        // request and the whole teardown.
        killer!.Victim = victim;
        s.Frames(1, Step);
        // Both victims still step, because the step phase is over before the killer's frame hook
        // asks for the destroy.
        var frame = j.Take();
        // The killer runs first; from its request on the victim and its child get no frame or after-frame hook.
        Assert.Equal(["k.step", "v.step", "vc.step", "k.frame", "k.late"], frame[..5]);
        // At the end of the frame both are disabled and destroyed, each script's disable before its destroy.
        var teardown = frame[5..].ToList();
        // Sorted before comparing, because the order between parent and child is left open. The
        // two index checks then hold each script to disable before destroy.
        Assert.Equal(["v.destroy", "v.disable", "vc.destroy", "vc.disable"], teardown.Order());
        Assert.True(teardown.IndexOf("v.disable") < teardown.IndexOf("v.destroy"));
        Assert.True(teardown.IndexOf("vc.disable") < teardown.IndexOf("vc.destroy"));
        Assert.False(victim!.IsAlive);
        Assert.Null(GameObject.Find("Victim"));

        s.Frames(2, Step);
        Assert.Equal(["k.step", "k.frame", "k.late", "k.step", "k.frame", "k.late"], j.Take());
    }

    [Fact]
    public void Destroying_one_script_disables_and_destroys_it_at_the_end_of_the_frame_and_leaves_its_object()
    {
        var j = new Journal();
        DestroysOnFrame? killer = null;
        Hooked? victim = null;
        using var s = Session.Start(() =>
        {
            var o = new GameObject("O");
            killer = o.Script<DestroysOnFrame>(j, "k");
            victim = o.Script(j, "v");
        });
        s.Frames(1, Step);
        j.Take();

        killer!.VictimScript = victim;
        s.Frames(1, Step);
        // `v` loses its frame and late hooks from the request on, and its disable and destroy wait
        // until `k.late` is done.
        Assert.Equal(["k.step", "v.step", "k.frame", "k.late", "v.disable", "v.destroy"], j.Take());
        Assert.Equal([killer], killer.GameObject.GetComponents<Hooked>());
        Assert.True(killer.GameObject.IsAlive);
    }

    /// <summary>
    /// Destroys the whole object from inside load, which also affects the scripts beside it that
    /// have not loaded yet.
    /// </summary>
    private sealed class DestroysSelfOnLoad : Hooked
    {
        protected override void OnLoad()
        {
            base.OnLoad();
            Destroy(GameObject);
        }
    }

    /// <summary>
    /// Destroys just the script, so its neighbours should still load, enable and run.
    /// </summary>
    private sealed class RemovesItselfOnLoad : Hooked
    {
        protected override void OnLoad()
        {
            base.OnLoad();
            Destroy(this);
        }
    }

    [Fact]
    public void A_script_that_removes_itself_on_load_is_never_enabled_and_its_object_goes_on()
    {
        var j = new Journal();
        GameObject? o = null;
        using var s = Session.Start(() => { });
        o = new GameObject("Late");
        // Hidden before the scripts are added, because during play a visible object runs load
        // inside `AddComponent`, before the helper could hand over the journal.
        o.SetActive(false);
        o.Script<RemovesItselfOnLoad>(j, "r");
        o.Script(j, "other");
        o.SetActive(true);
        s.Frames(1, Step);
        // `r` has a destroy line but no disable line, since it was never enabled. Its destroy
        // comes at the end of the frame, after `other.late`.
        Assert.Equal(["r.load", "other.load", "other.enable", "other.start", "other.step", "other.frame", "other.late", "r.destroy"], j.Take());
        Assert.True(o.IsAlive);
    }

    [Fact]
    public void A_duplicate_that_destroys_itself_on_load_is_never_enabled_or_started()
    {
        var j = new Journal();
        using var s = Session.Start(() =>
        {
            var o = new GameObject("Dup");
            o.Script<DestroysSelfOnLoad>(j, "d");
            o.Script(j, "other");
        });
        s.Frames(2, Step);
        // `other` leaves no line at all: its object was gone before its turn to load, and a script
        // that never loaded hears nothing of its destruction either.
        Assert.Equal(["d.load", "d.destroy"], j.Take());
    }

    /// <summary>
    /// Derives from `Component` and not `Behaviour`, so it stands for a part the engine is told
    /// about through `EngineComponentActiveChanged`.
    /// </summary>
    private sealed class Probe : Component;

    [Fact]
    public void Engine_components_hear_once_of_each_change_of_their_objects_active_state()
    {
        var events = new List<string>();
        GameObject? panel = null;
        using var s = Session.Start(() =>
        {
            var manager = new GameObject("Manager").AddComponent<ShowsOnLoad>();
            panel = new GameObject("Panel");
            panel.AddComponent<Probe>();
            panel.SetActive(false);
            manager.Target = panel;
        });
        // Subscribed after the build, so the panel being shown by the manager is not in the list;
        // the next assertion checks that state directly.
        s.Runtime.World.EngineComponentActiveChanged += (c, on) => events.Add($"{c.Name}:{on}");
        // The manager showed the panel during the build's hooks; the panel's probe is active once.
        Assert.True(panel!.ActiveInHierarchy);

        panel.SetActive(false);
        panel.SetActive(false);
        panel.SetActive(true);
        Objects.Destroy(panel);
        s.Frames(1);
        // The repeated `SetActive(false)` adds nothing, as the state did not change. The last
        // `False` comes from destroying a visible panel.
        Assert.Equal(["Panel:False", "Panel:True", "Panel:False"], events);

        // A probe on an object that was never shown is never reported.
        events.Clear();
        var never = new GameObject("Never");
        // Hidden before the probe is added, so the probe has not been active at any time and its
        // destruction has nothing to report.
        never.SetActive(false);
        never.AddComponent<Probe>();
        Objects.Destroy(never);
        s.Frames(1);
        Assert.Empty(events);
    }

    private sealed class ShowsOnLoad : Behaviour
    {
        public GameObject? Target;
        protected override void OnLoad() => Target?.SetActive(true);
    }

    [Fact]
    public void The_probe_of_a_panel_shown_by_an_earlier_objects_load_is_activated_once()
    {
        var activations = 0;
        using var s = Session.Start(() =>
        {
            var manager = new GameObject("Manager").AddComponent<ShowsOnLoad>();
            var panel = new GameObject("Panel");
            panel.AddComponent<Probe>();
            panel.SetActive(false);
            manager.Target = panel;
            // Subscribed inside the build, before any load hook runs, to catch the activation
            // itself. The panel could be activated twice: by the manager's load, and again when
            // the build's pass reaches the panel.
            World.Current.EngineComponentActiveChanged += (c, on) => { if (c is Probe && on) activations++; };
        });
        Assert.Equal(1, activations);
    }
}
