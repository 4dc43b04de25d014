/*
 * Exercises the cut-scene and companion scripts inside an ObjectiveWorld without enemies. Each
 * test builds the actors it needs, advances frames, then reads the objective flag, animator bools
 * and active objects. Some hooks are invoked by name through reflection, so one list of names can
 * drive both the guarded manager and the unguarded AnimationEvent. The companion and rescue tests
 * place bodies close to their destinations, so that distance checks trigger within a few frames.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Tests.Objectives;

/// <summary>The cut-scene hooks and the scripted companion, on the small objective world.</summary>
public sealed class CutSceneScriptTests
{
    /// <summary>
    /// The manager's own object doubles as its cutsceneGO, so putting the cut scene away shows up
    /// as the manager's object going inactive. The closing step gives the new scripts frames to run
    /// before a test calls them.
    /// </summary>
    private static (CutSceneManger, Animator) Manager(ObjectiveWorld w)
    {
        var obj = new GameObject("Cut Scene");
        var csm = obj.AddComponent<CutSceneManger>();
        csm.cutsceneGO = obj;
        var doctor = new GameObject("Doctor").AddComponent<Animator>();
        // The bool has to be declared on the controller under the same name that the tests pass to
        // Set_Doctor_Animation.
        var controller = new AnimatorController().AddBool("getup");
        controller.AddState("lying", null);
        doctor.Controller = controller;
        csm.DoctorAnimator = doctor;
        w.Step();
        return (csm, doctor);
    }

    /// <summary>
    /// These strings must match public method names on both CutSceneManger and AnimationEvent
    /// letter for letter, the odd spelling included, because Call looks them up at run time.
    /// </summary>
    private static readonly string[] Events = ["DoctorHasBeenRevived", "CompanionHasBeenRevived", "ObjectiveAcheived"];

    public static TheoryData<string> ObjectiveEvents() => new(Events);

    /// <summary>
    /// GetMethod returns null for an unknown or non-public name, so a renamed hook fails here with
    /// a null reference when the test runs and not at compile time.
    /// </summary>
    private static void Call(object script, string method) => script.GetType().GetMethod(method)!.Invoke(script, null);

    [Theory]
    [MemberData(nameof(ObjectiveEvents))]
    public void A_cut_scene_manager_raises_the_objective_once_and_shares_its_flag_with_the_doctor_animation(string first)
    {
        using var w = new ObjectiveWorld("Doctor", enemies: 0);
        var (csm, doctor) = Manager(w);
        Call(csm, first);
        Assert.True(w.Gm.isobjectiveAcheived);
        Assert.True(csm.once);

        // Clearing the flag by hand makes a second raise visible: if one of the three hooks still
        // acted after the first call, the flag would be true again.
        w.Gm.isobjectiveAcheived = false;
        foreach (var again in Events) Call(csm, again);
        // The same once flag also blocks the animation, so getup stays false although this is the
        // first request for it.
        csm.Set_Doctor_Animation("getup");
        Assert.False(w.Gm.isobjectiveAcheived);
        Assert.False(doctor.GetBool("getup"));

        // The unguarded hooks raise it every time.
        var events = csm.GameObject.AddComponent<AnimationEvent>();
        Call(events, first);
        Assert.True(w.Gm.isobjectiveAcheived);
    }

    [Fact]
    public void The_doctor_animation_first_leaves_the_objective_to_another_script()
    {
        using var w = new ObjectiveWorld("Doctor", enemies: 0);
        var (csm, doctor) = Manager(w);
        // In the reverse order the animation uses up the shared flag, and the later revival hook
        // then leaves the objective alone.
        csm.Set_Doctor_Animation("getup");
        Assert.True(doctor.GetBool("getup"));
        csm.DoctorHasBeenRevived();
        Assert.False(w.Gm.isobjectiveAcheived);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Mission_end_puts_the_cut_scene_away_and_only_mission_zero_brings_the_briefing_back(int mission)
    {
        using var w = new ObjectiveWorld("Papers", enemies: 0);
        var (csm, _) = Manager(w);
        w.Gm.levelNum = mission;
        // The skip button starts active and both panels are switched off below, so an active
        // instruction panel or a hidden button afterwards can only come from the call under test.
        w.Gm.skipLanding_btn = new GameObject("skipLanding_btn");
        w.Gm.GamePlayPanel = new GameObject("GamePlayPanel");
        w.Gm.Hud.instructionPanel = new GameObject("instructionPanel");
        w.Gm.GamePlayPanel.SetActive(false);
        w.Gm.Hud.instructionPanel.SetActive(false);
        csm.Deactivate_CutScene_setup();
        Assert.False(csm.GameObject.ActiveSelf);
        Assert.False(w.Gm.skipLanding_btn.ActiveSelf);
        Assert.False(w.Gm.GamePlayPanel.ActiveSelf);   // under the briefing the HUD waits for its continue
        Assert.Equal(mission == 0, w.Gm.Hud.instructionPanel.ActiveSelf);
        Assert.Contains(w.Game.Runtime.Log.Lines, l => l.Contains("this is cut scene"));
    }

    /// <summary>
    /// The count chooses which seated figure appears at the end: 0 shows sittingPlayer and 1 shows
    /// sittingDoc, while the other stays hidden.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_companion_climbs_from_its_first_destination_to_its_second_and_gives_way_to_the_seated_figure(int count)
    {
        using var w = new ObjectiveWorld("Companion", enemies: 0);
        var d1 = new GameObject("D1").Transform;
        d1.Position = new Vector3(30f, 0f, 0f);
        var d2 = new GameObject("D2").Transform;
        d2.Position = new Vector3(30f, 1.5f, 0f);
        var sittingPlayer = new GameObject("Sitting Player");
        var sittingDoc = new GameObject("Sitting Doc");
        sittingPlayer.SetActive(false);
        sittingDoc.SetActive(false);
        var controller = new AnimatorController().AddBool("run").AddBool("climbing").AddBool("sitting");
        controller.AddState("idle", null);
        var body = new GameObject("Companion");
        // Half a unit from the first destination is already close enough to count as arrived, so
        // climbing begins within the first two frames without any walking.
        body.Transform.Position = new Vector3(30.5f, 0f, 0f);
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller;
        var agent = body.AddComponent<NavAgent>();
        var companion = body.AddComponent<companionScript>();
        (companion.destination1, companion.destination2, companion.playerAnimator, companion.agent) = (d1, d2, animator, agent);
        (companion.sittingPlayer, companion.sittingDoc, companion.count) = (sittingPlayer, sittingDoc, count);
        // The companion is handed no reference to this rescue manager, yet its GoodNPC must be
        // hidden when the climb ends.
        var rescue = new GameObject("Rescue").AddComponent<CustomNPCManager>();
        rescue.GoodNPC = new GameObject("Good NPC");

        w.Game.Frames(2);
        Assert.Same(companion, companionScript.instance);
        Assert.True(companion.isUp);
        Assert.True(animator.GetBool("climbing"));
        Assert.False(animator.GetBool("run"));
        // The agent has to be off during the climb, which raises the body above the ground it was
        // walking on.
        Assert.False(agent.Enabled);
        // 0.01 a frame until within 1 unit of the second destination: about 0.5 units from 1.5 away.
        w.Game.Frames(40);
        Assert.True(body.ActiveSelf);
        // Forty frames give about 0.4 units of climb, too little to finish, and twenty more pass
        // the half unit needed.
        w.Game.Frames(20);
        Assert.False(body.ActiveSelf);
        Assert.True(animator.GetBool("sitting"));
        Assert.Equal(count == 0, sittingPlayer.ActiveSelf);
        Assert.Equal(count == 1, sittingDoc.ActiveSelf);
        Assert.False(rescue.GoodNPC.ActiveSelf);
        Assert.False(w.Gm.Mainplayer!.ActiveSelf);
    }

    /// <summary>
    /// Positions are set by hand to place the rescuer just outside and then just inside the arrival
    /// distance: 6 units from the first destination changes nothing, 5 units counts as arrived.
    /// </summary>
    [Fact]
    public void The_rescued_prisoner_stands_where_the_rescuer_arrives_and_the_rescuer_then_rises()
    {
        using var w = new ObjectiveWorld("Companion", enemies: 0);
        var rescue = new GameObject("Rescue").AddComponent<CustomNPCManager>();
        var good = new GameObject("Good NPC");
        var agent = good.AddComponent<NavAgent>();
        var meshes = new GameObject("Meshes", good.Transform);
        var prisoner = new GameObject("Prisoner");
        prisoner.SetActive(false);
        (rescue.GoodNPC, rescue.GoodNPC_Only_Meshes, rescue.PrisionPlayer) = (good, meshes, prisoner);
        rescue.destination1 = new GameObject("D1");
        rescue.destination1.Transform.Position = new Vector3(50f, 0f, 0f);
        rescue.destination2 = new GameObject("D2");
        rescue.destination2.Transform.Position = new Vector3(50f, 0f, 40f);
        good.Transform.Position = new Vector3(44f, 0f, 0f);
        w.Game.Frames(5);
        // The flag reads the other way round from its name: it is true while the first destination
        // is still ahead and turns false on arrival.
        Assert.True(rescue.isreachedD1);
        Assert.Equal(0f, agent.BaseOffset);

        good.Transform.Position = new Vector3(45f, 0f, 0f);
        w.Game.Frames(1);
        Assert.False(rescue.isreachedD1);
        Assert.True(prisoner.ActiveSelf);
        // The prisoner appears at the rescuer's own position, x = 45, and not at the destination,
        // x = 50. Only the rescuer's meshes are hidden, so its object and agent keep working for
        // the rise that follows.
        Assert.Equal(new Vector3(45f, 0f, 0f), prisoner.Transform.Position);
        Assert.False(meshes.ActiveSelf);
        w.Game.Frames(10);
        Assert.Equal(0.1f, agent.BaseOffset, 3);
        // One unit short of the second destination, ten further frames must leave the offset at
        // 0.1.
        good.Transform.Position = new Vector3(50f, 0f, 39f);
        w.Game.Frames(10);
        Assert.Equal(0.1f, agent.BaseOffset, 2);
    }
}
