/*
 * Checks the animator by running a small scene frame by frame and comparing the poses, states and
 * script calls that its clips produce. Each test builds a controller and hands it to Rig, which
 * starts a world with an animated Body, then steps that world and reads the transforms, the
 * current state or the calls logged by CutSceneProbe. Starting the world already runs frame 1, so
 * after Frames(n) at normal time scale the clip stands at (n + 1) / 60 s. Rig returns the world
 * still running, and the test that asked for it disposes it.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.Animation;

/// <summary>Receives a cut-scene's animation events.</summary>
public sealed class CutSceneProbe : Behaviour
{
    /// <summary>
    /// Entries stay in the order of arrival, so one comparison checks the text, the order and the
    /// number of calls. The frame number in some of them shows when an event fired.
    /// </summary>
    public readonly List<string> Calls = new();

    /// <summary>
    /// Clip events reach this method and the ones below through a name held in a string, so
    /// renaming one compiles but leaves the clips that use it without a receiver.
    /// </summary>
    public void StartGamePlay() => Calls.Add($"start @{Time.FrameCount}");
    public void SetState(string state) => Calls.Add($"state {state}");
    public void Wave(int n) => Calls.Add($"wave {n}");
    public void Speed(float s) => Calls.Add($"speed {s}");
    public void Step() => Calls.Add($"step @{Time.FrameCount}");
}

/// <summary>
/// Put beside the probe on the same object, to show that one event reaches both scripts.
/// </summary>
public sealed class SecondReceiver : Behaviour
{
    public int Steps;
    public void Step() => Steps++;
}

public class AnimatorTests
{
    /// <summary>
    /// Hand hangs under Arm and Arm under Body, which gives clips the paths "Arm" and "Arm/Hand".
    /// The locals are filled by the callback, so Start has to run it before it returns. The
    /// controller is assigned in there too, so the animator already has its clip in the boot frame.
    /// </summary>
    private static (TestWorld world, Animator animator, CutSceneProbe probe, Transform arm) Rig(AnimatorController controller)
    {
        Animator animator = null!;
        CutSceneProbe probe = null!;
        Transform arm = null!;
        var world = TestWorld.Start(() =>
        {
            var body = new GameObject("Body");
            arm = new GameObject("Arm", body.Transform).Transform;
            new GameObject("Hand", arm);
            probe = body.AddComponent<CutSceneProbe>();
            animator = body.AddComponent<Animator>();
            animator.Controller = controller;
        });
        return (world, animator, probe, arm);
    }

    /// <summary>
    /// The only state is also the one the animator enters by itself, so tests built on this need no
    /// Play call and no transition.
    /// </summary>
    private static AnimatorController OneClip(AnimationClip clip)
    {
        var c = new AnimatorController();
        c.AddState("Play", clip);
        return c;
    }

    [Fact]
    public void Events_fire_once_at_their_time_with_their_arguments()
    {
        // The last event sits exactly on the clip's end at 2 s and must still fire.
        var clip = new AnimationClip("Intro", 2f)
            .Event(0.5f, "StartGamePlay")
            .Event(1f, "SetState", "sitting")
            .Event(1f, "Wave", 3)
            .Event(2f, "Speed", 0.5f);
        var (world, _, probe, _) = Rig(OneClip(clip));
        using (world)
        {
            // The boot frame was the animator's first step: after frame n the clip stands at n / 60 s.
            world.Frames(28);
            // Frame 29 is 0.483 s, just short of the event at 0.5 s; the next frame reaches it.
            Assert.Empty(probe.Calls);
            world.Frames(1);
            Assert.Equal(["start @30"], probe.Calls);
            // Runs on to frame 270, or 4.5 s, far past the end of the clip, so an event that fired
            // twice would add an entry. The two events at 1 s arrive in the order they were added.
            world.Frames(240);
            Assert.Equal(["start @30", "state sitting", "wave 3", "speed 0.5"], probe.Calls);
        }
    }

    [Fact]
    public void A_looping_clip_fires_its_events_once_a_pass_and_one_at_0_on_entering()
    {
        // The event at 0 fires on entering and at each wrap, which gives frames 1, 60 and 120; the
        // one at 0.5 s gives frames 30, 90 and 150.
        var clip = new AnimationClip("Walk", 1f, loop: true).Event(0f, "Step").Event(0.5f, "Step");
        var (world, animator, probe, _) = Rig(OneClip(clip));
        var second = animator.GameObject.AddComponent<SecondReceiver>();
        using (world)
        {
            world.Frames(149);     // 2.5 s of clip by frame 150
            Assert.Equal(["step @1", "step @30", "step @60", "step @90", "step @120", "step @150"], probe.Calls);
            Assert.Equal(5, second.Steps);   // it joined after the first event; every script of the object gets the call
        }
    }

    [Fact]
    public void A_big_step_fires_every_pass_it_covers()
    {
        // The boot frame leaves the clip at 0.017 s. The two long frames bring the total to 0.117
        // s and 0.217 s, crossing 0.05 s and then 0.15 s, which is the same event in the second
        // pass.
        var clip = new AnimationClip("Spin", 0.1f, loop: true).Event(0.05f, "Step");
        var (world, _, probe, _) = Rig(OneClip(clip));
        using (world)
        {
            world.Runtime.Frame(0.1f);   // a frame of the longest length: one pass
            world.Runtime.Frame(0.1f);
            Assert.Equal(2, probe.Calls.Count);
        }
    }

    [Fact]
    public void Parts_are_posed_by_linear_keys_and_a_looping_clip_wraps()
    {
        // Paths start at the animator's own object, so the empty path scales Body itself. Rotation
        // keys are Euler angles in degrees.
        var clip = new AnimationClip("Swing", 1f, loop: true)
            .Position("Arm", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)))
            .Rotation("Arm/Hand", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)))
            .Scale("", (0f, Vector3.One), (0.5f, new Vector3(2, 2, 2)));
        var (world, animator, _, arm) = Rig(OneClip(clip));
        using (world)
        {
            // Frame 30 is 0.5 s, halfway between the position and rotation keys: 10 / 2 = 5 and 90
            // / 2 = 45.
            world.Frames(29);
            Assert.Equal(5f, arm.LocalPosition.X, 3);
            Assert.Equal(45f, Mathx.ToEuler(arm.Find("Hand")!.LocalRotation).Y, 2);
            Assert.Equal(new Vector3(2, 2, 2), animator.Transform.LocalScale);   // holds its last key
            world.Frames(45);
            Assert.Equal(2.5f, arm.LocalPosition.X, 2);                         // 1.25 s: a quarter into the second pass
        }
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_is_used_up()
    {
        var c = new AnimatorController().AddTrigger("Jump").AddBool("run");
        c.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        c.AddState("Jump", new AnimationClip("jump", 0.5f).Event(0f, "Step"));
        c.AddState("Run", new AnimationClip("run", 1f, loop: true));
        c.AddTransition("Idle", "Jump").WhenTriggered("Jump");
        // The exit time counts passes of the clip, not seconds: the 40 frames below last 0.67 s,
        // longer than the 0.5 s clip but shorter than one second.
        c.AddTransition("Jump", "Idle").AfterExitTime(1f);
        // This condition stays true while the animator is already in Run, so the transition must
        // not be taken again from there.
        c.AddAnyStateTransition("Run").WhenTrue("run");
        c.AddTransition("Run", "Idle").WhenFalse("run");
        c.Validate();
        var (world, animator, probe, _) = Rig(c);
        using (world)
        {
            animator.SetTrigger("Jump");
            world.Frames();
            Assert.Equal("Jump", animator.CurrentStateName);
            Assert.False(animator.IsTriggerSet("Jump"));
            world.Frames(40);
            Assert.Equal("Idle", animator.CurrentStateName);
            // A trigger that was still set would leave Idle again during this second and log
            // another Step.
            world.Frames(60);
            Assert.Equal("Idle", animator.CurrentStateName);
            Assert.Single(probe.Calls);

            animator.SetBool("run", true);
            world.Frames();
            Assert.True(animator.IsInState("Run"));
            world.Frames(10);
            Assert.True(animator.IsInState("Run"));        // no restart of the state it is in
            animator.SetBool("run", false);
            world.Frames();
            Assert.True(animator.IsInState("Idle"));
        }
    }

    [Fact]
    public void Play_switches_state_at_once_and_the_default_state_returns_when_the_object_is_shown_again()
    {
        var c = new AnimatorController();
        // The first state added is the default, the one returned to below.
        c.AddState("Idle", new AnimationClip("idle", 1f));
        c.AddState("Sit", new AnimationClip("sit", 1f).Event(0f, "Step"));
        var (world, animator, probe, _) = Rig(c);
        using (world)
        {
            animator.Play("Sit");
            // No frame has run since Play, so the switch cannot wait for the animator's next step.
            Assert.Equal("Sit", animator.CurrentStateName);
            world.Frames();
            Assert.Single(probe.Calls);
            // Hiding and showing drops the state chosen by Play, again without a frame in between.
            animator.GameObject.SetActive(false);
            animator.GameObject.SetActive(true);
            Assert.Equal("Idle", animator.CurrentStateName);
            Assert.Throws<ArgumentException>(() => animator.Play("Fly"));
        }
    }

    [Fact]
    public void A_disabled_animator_or_a_paused_game_holds_the_pose()
    {
        var clip = new AnimationClip("Move", 2f).Position("", (0f, Vector3.Zero), (2f, new Vector3(0, 0, 20)));
        var (world, animator, _, _) = Rig(OneClip(clip));
        using (world)
        {
            // The clip moves 10 units a second, so z is about 5.17 after 31 steps. The disabled
            // and the zero-scale stretches must add nothing, and the last 30 frames add 5 while
            // the clip is still short of its end.
            world.Frames(30);
            var z = animator.Transform.LocalPosition.Z;
            animator.Enabled = false;
            world.Frames(30);
            Assert.Equal(z, animator.Transform.LocalPosition.Z);
            animator.Enabled = true;
            Time.Scale = 0f;
            world.Frames(30);
            Assert.Equal(z, animator.Transform.LocalPosition.Z);
            Time.Scale = 1f;
            world.Frames(30);
            Assert.Equal(z + 5f, animator.Transform.LocalPosition.Z, 3);
        }
    }

    [Fact]
    public void Mistakes_are_named_an_unknown_parameter_a_wrong_type_and_an_event_with_no_receiver()
    {
        var c = new AnimatorController().AddBool("run");
        c.AddState("Wave", new AnimationClip("wave", 1f).Event(0.1f, "NoSuchMethod"));
        var (world, animator, _, _) = Rig(c);
        using (world)
        {
            Assert.Contains("no parameter 'walk'", Assert.Throws<ArgumentException>(() => animator.SetBool("walk", true)).Message);
            Assert.Contains("is a Bool, not a Float", Assert.Throws<ArgumentException>(() => animator.SetFloat("run", 1f)).Message);
            // The event is due at 0.1 s, frame 6, and the exception leaves through Frames to the
            // caller.
            var e = Assert.Throws<MissingMethodException>(() => world.Frames(10));
            Assert.Contains("'NoSuchMethod' of clip 'wave' on 'Body' has no receiver", e.Message);
        }
        var bad = new AnimatorController();
        bad.AddState("A", null);
        // Naming an undeclared parameter is accepted at this point; the error comes from Validate.
        bad.AddTransition("A", "A").WhenTrue("missing");
        Assert.Throws<InvalidOperationException>(bad.Validate);
        // An event may sit on the end of its clip but not beyond it, and the clip refuses it while
        // being built, before any animator plays it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", 1f).Event(2f, "X"));
        Assert.Throws<ArgumentException>(() => new AnimationClip("c", 1f).Event(0.5f, "X", new object()));
    }

    [Fact]
    public void Copies_of_an_animated_object_start_fresh_and_pose_their_own_parts()
    {
        var c = new AnimatorController().AddBool("run");
        c.AddState("Idle", new AnimationClip("idle", 1f, loop: true).Position("Arm", (0f, Vector3.Zero), (1f, Vector3.UnitY)));
        var (world, animator, _, arm) = Rig(c);
        using (world)
        {
            animator.SetBool("run", true);
            world.Frames(29);
            var copy = Objects.Instantiate(animator.GameObject);
            var copyAnimator = copy.GetComponent<Animator>()!;
            Assert.False(copyAnimator.GetBool("run"));
            // The original has now made 45 steps, or 0.75 s. The copy's clip began at zero when it
            // was made, so it has 15 steps, or 0.25 s, and moves its own arm.
            world.Frames(15);
            Assert.Equal(0.75f, arm.LocalPosition.Y, 2);
            Assert.Equal(0.25f, copy.Transform.Find("Arm")!.LocalPosition.Y, 2);
        }
    }
}
