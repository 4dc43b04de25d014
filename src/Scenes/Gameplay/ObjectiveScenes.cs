/*
 * Builds the gameplay cut-scenes in code and stores them in the setup array as inactive roots.
 * Build works out where each scene belongs and which part of the live objective it replaces, then
 * calls one method per scene. Each of those opens a SceneBuilder, adds characters, props and timed
 * keys, and closes with Finish, which attaches the director clip and switches the root off. Two
 * layers of animation run together: the director clip moves whole objects and raises named steps,
 * while each character's own controller plays the joint clips made by Action from Pose values.
 * Tracks are bound by object path, so names and keys must stay in step.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes;

/// <summary>
/// The gameplay scene's cut-scenes: entries 1 to 4 of <c>cutSceneSetup</c> (papers, device, doctor, companion)
/// and 5 to 7 (the endings of missions 8, 9 and 10). Each is an inactive root at the place of its mission's
/// objective, with a camera above the player's, characters built of parts, and one director clip whose
/// events drive the characters' animators, raise the objective where the scene decides it, and end the
/// scene.
/// </summary>
public static class ObjectiveScenes
{
    /// <summary>The cut-scene cameras draw over the player's (depth 0).</summary>
    public const float CameraDepth = 5f;

    /// <summary>
    /// Indexed like the setup array, whose entry 0 is not filled here, hence the empty first name.
    /// The endings are named counting from 1, so the scene for mission 8 is called "Mission 9
    /// Ending".
    /// </summary>
    public static readonly string[] Names = ["", "Papers Cut Scene", "Device Cut Scene", "Doctor Cut Scene", "Companion Cut Scene",
        "Mission 9 Ending", "Mission 10 Ending", "Mission 11 Ending"];

    private static readonly CharacterLook Operative = new(new Color(0.36f, 0.4f, 0.28f), new Color(0.28f, 0.3f, 0.24f), new Color(0.72f, 0.56f, 0.43f), new Color(0.3f, 0.34f, 0.24f), new Color(0.1f, 0.1f, 0.11f));
    private static readonly CharacterLook Medic = new(new Color(0.92f, 0.92f, 0.94f), new Color(0.55f, 0.58f, 0.62f), new Color(0.78f, 0.6f, 0.48f), new Color(0.9f, 0.9f, 0.92f), new Color(0.1f, 0.1f, 0.11f));

    private static readonly Material Paper = new(new Color(0.95f, 0.93f, 0.85f)) { Name = "Cut Scene Papers" };
    private static readonly Material Laptop = new(new Color(0.16f, 0.17f, 0.19f)) { Name = "Laptop" };
    private static readonly Material Screen = new(new Color(0.2f, 0.85f, 0.4f)) { Name = "Laptop Screen", Unlit = true, Emission = new Color(0.2f, 0.85f, 0.4f) };
    private static readonly Material DeviceMat = new(new Color(0.15f, 0.18f, 0.2f)) { Name = "Cut Scene Device", Emission = new Color(0.1f, 0.5f, 0.2f) };
    private static readonly Material RedGlow = new(new Color(1f, 0.15f, 0.1f)) { Name = "Armed Light", Unlit = true, Emission = new Color(1f, 0.15f, 0.1f) };
    private static readonly Material GreenGlow = new(new Color(0.2f, 1f, 0.35f)) { Name = "Safe Light", Unlit = true, Emission = new Color(0.2f, 1f, 0.35f) };
    private static readonly Material Hull = new(new Color(0.3f, 0.35f, 0.26f)) { Name = "Helicopter Hull" };
    private static readonly Material Rotor = new(new Color(0.12f, 0.12f, 0.13f)) { Name = "Rotor" };
    private static readonly Material Window = new(new Color(0.2f, 0.28f, 0.34f)) { Name = "Helicopter Glass" };

    /// <summary>Builds entries 1 to 7 of <paramref name="setup"/> under <paramref name="root"/> for <paramref name="mission"/> (the mission being played).</summary>
    public static void Build(GameManger gm, MissionDocument doc, int mission, Transform root, GameObject?[] setup)
    {
        // Null for a mission number outside the document; the scenes are still built, but no live
        // objective part is handed to them.
        var current = mission >= 0 && mission < doc.Missions.Length ? doc.Missions[mission] : null;
        // Reads the roots that MissionContent.Build stores in the manager, so that must have run
        // first.
        var objectiveRoot = mission >= 0 && mission < gm.levels.Length ? gm.levels[mission] : null;

        // Where a kind's scene plays: at the objective of the mission being played when it is of that kind,
        // else at the first mission of that kind (a scene is then built but never played).
        Vector3 PlaceOf(string kind)
        {
            // The mission being played wins over the first of its kind; with no mission of that
            // kind at all, the scene lands at the origin.
            if (current?.Objective is { } o && o.Kind == kind) return MissionFile.Vec(o.Position);
            var first = doc.Missions.FirstOrDefault(m => m.Objective?.Kind == kind)?.Objective;
            return first is null ? Vector3.Zero : MissionFile.Vec(first.Position);
        }
        // The endings belong to fixed missions, so their places come from records 8, 9 and 10 and
        // not from the mission being played.
        Vector3 EndingPlace(int m) => m < doc.Missions.Length && doc.Missions[m].Objective is { } o ? MissionFile.Vec(o.Position) : Vector3.Zero;
        // A part of the mission's own objective object, when the mission being played has that objective.
        GameObject? ObjectivePart(string kind, string part) =>
            current?.Objective?.Kind == kind ? objectiveRoot?.Transform.Find($"Objective {kind}/{part}")?.GameObject : null;

        // The array must have room for index 7. The order of these entries is the order of Names.
        setup[1] = Papers(root, PlaceOf("papers"));
        setup[2] = Device(root, PlaceOf("device"));
        setup[3] = Revive(root, Names[3], PlaceOf("doctor"), doctor: true, ObjectivePart("doctor", "Mesh"));
        setup[4] = Revive(root, Names[4], PlaceOf("companion"), doctor: false, ObjectivePart("companion", "Mesh"));
        // The extra test on the mission number matters because other missions may share the kind:
        // without it, another papers mission would hand its own papers to an ending it does not
        // use.
        setup[5] = PapersEnding(root, EndingPlace(8), mission == 8 ? ObjectivePart("papers", "Mesh") : null);
        setup[6] = Extraction(root, EndingPlace(9), mission == 9 ? ObjectivePart("companion", "Mesh") : null);
        setup[7] = BombEnding(root, EndingPlace(10), mission == 10 ? ObjectivePart("bomb", "Armed Light") : null);
    }

    // ---- the scenes ---------------------------------------------------------------------------

    // The operative walks to the desk, cracks the laptop, takes the papers and leaves with them.
    private static GameObject Papers(Transform parent, Vector3 at)
    {
        var s = new SceneBuilder(parent, Names[1], at, 7.2f);
        LaptopOn(s.Root.Transform);
        // Forward is −z, so yaw 0 at z 3.2 faces the desk at the origin. The step names must be
        // listed in the order the clip raises them, because later ones take precedence in
        // Controller.
        var agent = s.Character("Agent", Operative, new Vector3(0f, 0f, 3.2f), 0f, ["walk", "type", "carry"]);
        s.Csm.playerAnimator = agent.Animator;
        var held = Held(agent, Paper, new Vector3(0.34f, 0.04f, 0.46f));
        // The walk covers 2.25 units in 1.4 seconds, the agent then stands still until 5.4, and he
        // leaves while facing 180 degrees. The papers jump from scale 0 to 1 between 4.59 and 4.6,
        // a gap too short to be seen as growth, just before the carrying pose starts at 4.8.
        s.Clip.Event(0f, "Set_Player_Animtion_state", "walk")
            .Position("Agent", (0f, new Vector3(0f, 0f, 3.2f)), (1.4f, new Vector3(0f, 0f, 0.95f)), (5.4f, new Vector3(0f, 0f, 0.95f)), (7.2f, new Vector3(0f, 0f, 3.8f)))
            .Rotation("Agent", (0f, Vector3.Zero), (4.8f, Vector3.Zero), (5.4f, new Vector3(0f, 180f, 0f)))
            .Event(1.4f, "Set_Player_Animtion_state", "type")
            .Scale(held, (0f, Vector3.Zero), (4.59f, Vector3.Zero), (4.6f, Vector3.One))
            .Event(4.8f, "Set_Player_Animtion_state", "carry");
        s.Camera((0f, new Vector3(3.4f, 2f, 2.8f), new Vector3(0f, 0.9f, 0.6f)),
            (4.5f, new Vector3(2.1f, 1.6f, 1.5f), new Vector3(0f, 0.95f, 0.3f)),
            (7.2f, new Vector3(2.9f, 1.9f, 3.6f), new Vector3(0f, 1.1f, 2.4f)));
        return s.Finish();
    }

    // The operative kneels at the device, lifts it and carries it off.
    private static GameObject Device(Transform parent, Vector3 at)
    {
        var s = new SceneBuilder(parent, Names[2], at, 7.2f);
        var agent = s.Character("Agent", Operative, new Vector3(0f, 0f, 3f), 0f, ["walk", "kneel", "work", "standup", "carry"]);
        s.Csm.playerAnimator = agent.Animator;
        var held = Held(agent, DeviceMat, new Vector3(0.5f, 0.32f, 0.32f));
        // The clip addresses this box by its bare name, which works because it is a direct child
        // of the scene root.
        var ground = Primitives.Create(PrimitiveType.Box, DeviceMat, new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.4f, 0.4f), s.Root.Transform, "Device On Ground");
        // The steps leave room for the one-shot clips: kneeling takes 0.6 seconds and starts at
        // 1.3, before work at 2; standing up takes 0.8 and starts at 3.7, before carry at 4.6. At
        // 3.6 the box on the ground drops to scale 0 just as the held one appears, so only one
        // device is seen.
        s.Clip.Event(0f, "Set_Player_Animtion_state", "walk")
            .Position("Agent", (0f, new Vector3(0f, 0f, 3f)), (1.3f, new Vector3(0f, 0f, 0.75f)), (4.8f, new Vector3(0f, 0f, 0.75f)), (7.2f, new Vector3(0f, 0f, 3.8f)))
            .Rotation("Agent", (0f, Vector3.Zero), (4.6f, Vector3.Zero), (5.2f, new Vector3(0f, 180f, 0f)))
            .Event(1.3f, "Set_Player_Animtion_state", "kneel")
            .Event(2f, "Set_Player_Animtion_state", "work")
            .Scale(ground.GameObject.Name, (0f, ground.Transform.LocalScale), (3.59f, ground.Transform.LocalScale), (3.6f, Vector3.Zero))
            .Scale(held, (0f, Vector3.Zero), (3.59f, Vector3.Zero), (3.6f, Vector3.One))
            .Event(3.7f, "Set_Player_Animtion_state", "standup")
            .Event(4.6f, "Set_Player_Animtion_state", "carry");
        s.Camera((0f, new Vector3(-3f, 1.7f, 2.6f), new Vector3(0f, 0.6f, 0.8f)),
            (3.6f, new Vector3(-2f, 1.2f, 1.6f), new Vector3(0f, 0.5f, 0.5f)),
            (7.2f, new Vector3(-3.2f, 1.8f, 3.8f), new Vector3(0f, 1f, 2.6f)));
        return s.Finish();
    }

    // The operative kneels by the fallen doctor or companion and works on them until they get up. For the
    // doctor, the end of his getting up raises the objective; the companion's comes from the pickup panel.
    private static GameObject Revive(Transform parent, string name, Vector3 at, bool doctor, GameObject? objectiveMesh)
    {
        var s = new SceneBuilder(parent, name, at, 8f);
        // Added only when the mission being played has this objective; otherwise there is no live
        // mesh to pass on.
        if (objectiveMesh is not null) s.Root.AddComponent<ObjectDeactivator>().planecutseneObj = objectiveMesh;
        // Yaw 90 faces −x, the way he walks from x 3.5 to 0.75. He stops at z −1.1 because the
        // lying patient's hips are near z −0.92.
        var agent = s.Character("Agent", Operative, new Vector3(3.5f, 0f, -1.1f), 90f, ["walk", "kneel", "work", "standup"]);
        s.Csm.playerAnimator = agent.Animator;
        // The event name goes into the patient's own getup clip, not the director clip, so it
        // fires when that movement ends. Raised at 5 and lasting 1.6 seconds, it ends around 6.6,
        // before the scene closes at 8.
        var patient = s.Character(doctor ? "Doctor" : "Companion", doctor ? Medic : CharacterLook.Ally, Vector3.Zero, 0f, ["lying", "getup"],
            getUpEvent: doctor ? "DoctorHasBeenRevived" : null);
        if (doctor)
        {
            // Sits on the patient because the clip with the event plays on the patient's animator,
            // not on the scene root's.
            patient.Object.AddComponent<AnimationEvent>();
            s.Csm.DoctorAnimator = patient.Animator;
        }
        else s.Csm.CompaninonAnimatorCon = patient.Animator;
        s.Clip.Event(0f, "Set_Player_Animtion_state", "walk")
            .Position("Agent", (0f, new Vector3(3.5f, 0f, -1.1f)), (1.4f, new Vector3(0.75f, 0f, -1.1f)))
            .Event(1.4f, "Set_Player_Animtion_state", "kneel")
            .Event(2f, "Set_Player_Animtion_state", "work")
            .Event(5f, doctor ? "Set_Doctor_Animation" : "Set_Companion_Animtion_state", "getup")
            .Event(5.2f, "Set_Player_Animtion_state", "standup");
        s.Camera((0f, new Vector3(-2.6f, 1.9f, 1.8f), new Vector3(0.4f, 0.4f, -1f)),
            (5f, new Vector3(-1.8f, 1.3f, 1.1f), new Vector3(0.4f, 0.4f, -1f)),
            (8f, new Vector3(-2.4f, 1.7f, 1.6f), new Vector3(0.2f, 1.1f, -0.6f)));
        return s.Finish();
    }

    // Mission 8: with the area cleared the operative takes the papers from the desk and walks out with them.
    private static GameObject PapersEnding(Transform parent, Vector3 at, GameObject? objectiveMesh)
    {
        var s = new SceneBuilder(parent, Names[5], at, 10f);
        if (objectiveMesh is not null) s.Root.AddComponent<ObjectDeactivator>().planecutseneObj = objectiveMesh;
        // The scene shows its own papers on the desk, because the clip can scale only objects
        // below its root. They lie at x 0.35, with the laptop at −0.35 beside them.
        var onDesk = Primitives.Create(PrimitiveType.Box, Paper, new Vector3(0.35f, 0.93f, 0f), new Vector3(0.5f, 0.05f, 0.7f), s.Root.Transform, "Desk Papers");
        LaptopOn(s.Root.Transform);
        var agent = s.Character("Agent", Operative, new Vector3(0f, 0f, 6f), 0f, ["walk", "type", "carry"]);
        s.Csm.playerAnimator = agent.Animator;
        var held = Held(agent, Paper, new Vector3(0.34f, 0.04f, 0.46f));
        // The desk papers vanish and the held ones appear together at 4. The objective is raised
        // at 8, two seconds before the clip's closing event at 10, so it comes while the scene is
        // still running.
        s.Clip.Event(0f, "Set_Player_Animtion_state", "walk")
            .Position("Agent", (0f, new Vector3(0f, 0f, 6f)), (2.5f, new Vector3(0f, 0f, 0.95f)), (5f, new Vector3(0f, 0f, 0.95f)), (8.5f, new Vector3(0f, 0f, 6.5f)))
            .Rotation("Agent", (0f, Vector3.Zero), (4.4f, Vector3.Zero), (5f, new Vector3(0f, 180f, 0f)))
            .Event(2.5f, "Set_Player_Animtion_state", "type")
            .Scale(onDesk.GameObject.Name, (0f, onDesk.Transform.LocalScale), (3.99f, onDesk.Transform.LocalScale), (4f, Vector3.Zero))
            .Scale(held, (0f, Vector3.Zero), (3.99f, Vector3.Zero), (4f, Vector3.One))
            .Event(4.4f, "Set_Player_Animtion_state", "carry")
            .Event(8f, "ObjectiveAcheived");
        s.Camera((0f, new Vector3(4f, 2.4f, 5f), new Vector3(0f, 1f, 2.5f)),
            (4f, new Vector3(2.4f, 1.7f, 1.8f), new Vector3(0f, 0.95f, 0.4f)),
            (10f, new Vector3(3.5f, 2.2f, 8.5f), new Vector3(0f, 1.2f, 5.5f)));
        return s.Finish();
    }

    // Mission 9: a helicopter sets down, the revived companion runs to it and climbs in (companionScript), the
    // operative boards after him, and it lifts off with both.
    private static GameObject Extraction(Transform parent, Vector3 at, GameObject? objectiveMesh)
    {
        var s = new SceneBuilder(parent, Names[6], at, 12f);
        if (objectiveMesh is not null) s.Root.AddComponent<ObjectDeactivator>().planecutseneObj = objectiveMesh;
        var heli = Helicopter(s.Root.Transform, new Vector3(5.5f, 0f, -1f));
        // The cabin's side is at x 5.5 − 1.1 = 4.4, so this point lies on the ground just outside
        // it.
        var door = new Vector3(4.2f, 0f, -1f);

        var seated = Figure(heli, "Seated Companion", CharacterLook.Ally, new Vector3(-0.5f, 0.55f, 0.4f), -90f);
        Pose.Sit.Apply(seated);
        // The two seated figures are hidden by different means: this one is inactive and handed to
        // companionScript, while the agent's has scale 0 because the director clip reveals it.
        // Both are children of the helicopter and so rise with it.
        seated.GameObject.SetActive(false);
        var seatedAgent = Figure(heli, "Seated Agent", Operative, new Vector3(-0.5f, 0.55f, -0.5f), -90f);
        Pose.Sit.Apply(seatedAgent);
        seatedAgent.LocalScale = Vector3.Zero;

        var d1 = new GameObject("Destination 1", s.Root.Transform).Transform;
        d1.LocalPosition = door;
        var d2 = new GameObject("Destination 2", s.Root.Transform).Transform;
        // Comes to (5.1, 1.6, −1), which is above the ground and inside the cabin.
        d2.LocalPosition = door + new Vector3(0.9f, 1.6f, 0f);

        var companion = s.Character("Companion", CharacterLook.Ally, new Vector3(0f, 0f, 0.6f), -90f, ["idle", "run", "climbing", "sitting"]);
        s.Csm.CompaninonAnimatorCon = companion.Animator;
        // The companion is moved by this agent and his script, so the director clip has no
        // position track for him; adding one would make the two compete for the same transform.
        var agentNav = companion.Object.AddComponent<NavAgent>();
        agentNav.Speed = 2.6f;
        agentNav.AngularSpeed = 360f;
        agentNav.StoppingDistance = 0.2f;
        var script = companion.Object.AddComponent<companionScript>();
        script.destination1 = d1;
        script.destination2 = d2;
        script.playerAnimator = companion.Animator;
        script.agent = agentNav;
        script.sittingPlayer = seated.GameObject;
        script.count = 0;

        var agent = s.Character("Agent", Operative, new Vector3(-3f, 0f, -4f), -112f, ["idle", "walk"]);
        s.Csm.playerAnimator = agent.Animator;
        // The helicopter descends from 7 units up, stands on the ground from 1.8 to 8.5 and then
        // climbs with its nose 12 degrees down. At 7.2 the walking agent shrinks to nothing and
        // his seated double appears, well before take-off. The objective is raised at 9.5, during
        // the climb.
        s.Clip.Position("Helicopter", (0f, new Vector3(5.5f, 7f, -1f)), (1.8f, new Vector3(5.5f, 0f, -1f)), (8.5f, new Vector3(5.5f, 0f, -1f)), (12f, new Vector3(5.5f, 16f, -8f)))
            .Rotation("Helicopter", (0f, new Vector3(0f, 0f, 0f)), (8.5f, new Vector3(0f, 0f, 0f)), (12f, new Vector3(-12f, 0f, 0f)))
            .Event(3f, "Set_Player_Animtion_state", "walk")
            .Position("Agent", (0f, new Vector3(-3f, 0f, -4f)), (3f, new Vector3(-3f, 0f, -4f)), (7f, door + new Vector3(0f, 0f, -0.6f)))
            .Rotation("Agent", (0f, new Vector3(0f, -112f, 0f)), (7f, new Vector3(0f, -112f, 0f)))
            .Scale("Agent", (0f, Vector3.One), (7.19f, Vector3.One), (7.2f, Vector3.Zero))
            .Scale("Helicopter/Seated Agent", (0f, Vector3.Zero), (7.19f, Vector3.Zero), (7.2f, Vector3.One))
            .Event(9.5f, "ObjectiveAcheived");
        // The rotor turns all the while.
        var spin = new List<(float, Vector3)>();
        // Makes 49 keys from 0 to 12 seconds, the length of the scene, each 170 degrees on from
        // the last. Staying under 180 keeps the shorter way round the forward one, also across the
        // wrap: key 2 is at 340 and key 3 at 510 − 360 = 150. A longer scene needs more keys.
        for (var i = 0; i <= 48; i++) spin.Add((i * 0.25f, new Vector3(0f, i * 170f % 360f, 0f)));
        s.Clip.Rotation("Helicopter/Rotor", spin.ToArray());
        // From the open side of the scene (−z), the helicopter and the door in view.
        s.Camera((0f, new Vector3(-4.5f, 3f, -8f), new Vector3(3f, 1.5f, -1f)),
            (7f, new Vector3(-2.5f, 2.2f, -7f), new Vector3(3.5f, 1.2f, -1f)),
            (12f, new Vector3(-4.5f, 1.8f, -9f), new Vector3(5.5f, 9f, -6f)));
        return s.Finish();
    }

    // Mission 10: the operative kneels at the bomb and disarms it; its light turns from red to green.
    private static GameObject BombEnding(Transform parent, Vector3 at, GameObject? armedLight)
    {
        var s = new SceneBuilder(parent, Names[7], at, 10f);
        if (armedLight is not null) s.Root.AddComponent<ObjectDeactivator>().planecutseneObj = armedLight;
        // Stands where the live bomb's armed light is, which is passed to the ObjectDeactivator
        // above. The bomb's body is not built here, so away from mission 10's objective the lights
        // have none.
        var red = Primitives.Create(PrimitiveType.Sphere, RedGlow, new Vector3(0f, 0.86f, 0f), new Vector3(0.2f, 0.2f, 0.2f), s.Root.Transform, "Armed Light");
        // Starts at scale 0 and is shown by the clip, which finds it by name.
        Primitives.Create(PrimitiveType.Sphere, GreenGlow, new Vector3(0f, 0.86f, 0f), Vector3.Zero, s.Root.Transform, "Safe Light");
        var agent = s.Character("Agent", Operative, new Vector3(0f, 0f, 5f), 0f, ["walk", "kneel", "work", "standup"]);
        s.Csm.playerAnimator = agent.Animator;
        // Work is raised at 2.6, exactly when the 0.6-second kneel begun at 2 ends. The red light
        // swells to 1.4 times its size at 3.5 and 4.5, then gives way to the green one at 5.5. The
        // objective follows at 7, three seconds before the scene ends.
        s.Clip.Event(0f, "Set_Player_Animtion_state", "walk")
            .Position("Agent", (0f, new Vector3(0f, 0f, 5f)), (2f, new Vector3(0f, 0f, 0.85f)))
            .Event(2f, "Set_Player_Animtion_state", "kneel")
            .Event(2.6f, "Set_Player_Animtion_state", "work")
            .Scale(red.GameObject.Name, (0f, red.Transform.LocalScale), (3f, red.Transform.LocalScale), (3.5f, red.Transform.LocalScale * 1.4f),
                (4f, red.Transform.LocalScale), (4.5f, red.Transform.LocalScale * 1.4f), (5.49f, red.Transform.LocalScale), (5.5f, Vector3.Zero))
            .Scale("Safe Light", (0f, Vector3.Zero), (5.49f, Vector3.Zero), (5.5f, new Vector3(0.22f)))
            .Event(6f, "Set_Player_Animtion_state", "standup")
            .Event(7f, "ObjectiveAcheived");
        s.Camera((0f, new Vector3(3.5f, 2.2f, 5f), new Vector3(0f, 0.8f, 1.5f)),
            (5.5f, new Vector3(1.6f, 1.2f, 1.4f), new Vector3(0f, 0.7f, 0f)),
            (10f, new Vector3(2.6f, 1.8f, 2.6f), new Vector3(0f, 0.9f, 0.4f)));
        return s.Finish();
    }

    /// <summary>
    /// The bomb objective's own securing: its red light pulses and goes out, a green one comes on, and the
    /// clip's last event raises the objective (<see cref="AnimationEvent.ObjectiveAcheived"/>). Stepping into
    /// the cleared trigger or using the bomb starts it (<see cref="BombSecure"/>).
    /// </summary>
    public static void MakeSecurable(GameObject bomb)
    {
        // MissionContent calls this for the bomb objective. The name "Armed Light" serves both the
        // clip below and the lookup for mission 10's ending.
        var red = Primitives.Create(PrimitiveType.Sphere, RedGlow, new Vector3(0f, 0.86f, 0f), new Vector3(0.2f, 0.2f, 0.2f), bomb.Transform, "Armed Light");
        Primitives.Create(PrimitiveType.Sphere, GreenGlow, new Vector3(0f, 0.86f, 0f), Vector3.Zero, bomb.Transform, "Safe Light");
        // Kept as the resting size so that each pulse is relative to it: 0.2 grows to 0.3 at 0.6
        // and 1.8 seconds and falls back in between.
        var small = red.Transform.LocalScale;
        var clip = new AnimationClip("Bomb Securing", SecureSeconds)
            .Scale("Armed Light", (0f, small), (0.6f, small * 1.5f), (1.2f, small), (1.8f, small * 1.5f), (2.4f, small), (3.19f, small), (3.2f, Vector3.Zero))
            .Scale("Safe Light", (0f, Vector3.Zero), (3.19f, Vector3.Zero), (3.2f, new Vector3(0.22f)))
            .Event(SecureSeconds, "ObjectiveAcheived");
        var controller = new AnimatorController().AddBool(BombSecure.SecureBool);
        // The first state has no clip, so the bomb rests unchanged until the bool is raised. Only
        // one transition exists, so securing does not return to the armed state.
        controller.AddState("Armed", null);
        controller.AddState("Securing", clip);
        controller.AddTransition("Armed", "Securing").WhenTrue(BombSecure.SecureBool);
        controller.Validate();
        var animator = bomb.AddComponent<Animator>();
        animator.Controller = controller;
        // Placed on the bomb itself, beside the animator whose clip raises the objective event.
        bomb.AddComponent<AnimationEvent>();
        bomb.AddComponent<BombSecure>().animator = animator;
    }

    /// <summary>Seconds from the start of the bomb's securing to its objective event.</summary>
    public const float SecureSeconds = 4f;

    // ---- props --------------------------------------------------------------------------------

    private static void LaptopOn(Transform parent)
    {
        // No desk is built here: the height of 0.92 suits the desk MissionContent puts at a papers
        // objective, whose top is at 0.45 + 0.45 = 0.9.
        var laptop = new GameObject("Laptop", parent).Transform;
        laptop.LocalPosition = new Vector3(-0.35f, 0.92f, 0f);
        Primitives.Create(PrimitiveType.Box, Laptop, new Vector3(0f, 0.015f, 0f), new Vector3(0.42f, 0.03f, 0.3f), laptop, "Base");
        var lid = Primitives.Create(PrimitiveType.Box, Laptop, new Vector3(0f, 0.15f, -0.16f), new Vector3(0.42f, 0.28f, 0.02f), laptop, "Lid");
        lid.Transform.LocalEulerAngles = new Vector3(-10f, 0f, 0f);
        Primitives.Create(PrimitiveType.Box, Screen, new Vector3(0f, 0f, 0.011f), new Vector3(0.9f, 0.85f, 0.1f), lid.Transform, "Screen");
    }

    /// <summary>A prop held in front of the chest, hidden (scale 0) until the clip shows it; returns its path.</summary>
    private static string Held(SceneCharacter c, Material material, Vector3 size)
    {
        // Relies on FigureBuilder having made the Pose, Hips and Torso chain; the same chain is
        // repeated in the returned path.
        var torso = c.Object.Transform.Find("Pose/Hips/Torso")!;
        // An empty parent carries the scale and the box inside carries the size, so the clip can
        // switch any prop between 0 and 1 without knowing its dimensions. The negative z puts it
        // in front, since figures face −z.
        var prop = new GameObject("Held", torso).Transform;
        prop.LocalPosition = new Vector3(0f, -0.05f, -0.32f);
        prop.LocalScale = Vector3.Zero;
        Primitives.Create(PrimitiveType.Box, material, Vector3.Zero, size, prop, "Held Mesh");
        // The path starts at the character's name because the director clip is bound to the scene
        // root, one level above the character.
        return c.Object.Name + "/Pose/Hips/Torso/Held";
    }

    private static Transform Helicopter(Transform parent, Vector3 at)
    {
        // The scene's clip drives this object and its "Rotor" child by name. The windscreen is at
        // −z and the tail at +z, so the nose points along −z.
        var h = new GameObject("Helicopter", parent).Transform;
        h.LocalPosition = at;
        Primitives.Create(PrimitiveType.Box, Hull, new Vector3(0f, 1.3f, 0f), new Vector3(2.2f, 1.8f, 4f), h, "Cabin");
        Primitives.Create(PrimitiveType.Box, Window, new Vector3(0f, 1.6f, -2.05f), new Vector3(1.8f, 0.9f, 0.1f), h, "Windscreen");
        Primitives.Create(PrimitiveType.Box, Hull, new Vector3(0f, 1.6f, 3.6f), new Vector3(0.45f, 0.5f, 3.6f), h, "Tail");
        Primitives.Create(PrimitiveType.Box, Hull, new Vector3(0.2f, 2.1f, 5.3f), new Vector3(0.08f, 1.1f, 0.5f), h, "Tail Rotor");
        Primitives.Create(PrimitiveType.Box, Rotor, new Vector3(-0.9f, 0.15f, 0f), new Vector3(0.1f, 0.1f, 3.6f), h, "Skid L");
        Primitives.Create(PrimitiveType.Box, Rotor, new Vector3(0.9f, 0.15f, 0f), new Vector3(0.1f, 0.1f, 3.6f), h, "Skid R");
        // The open door faces the scene (−x).
        Primitives.Create(PrimitiveType.Box, Rotor, new Vector3(-1.11f, 1.2f, 0f), new Vector3(0.02f, 1.4f, 1.6f), h, "Door");
        // Hub and blades hang under a separate object, so turning that one spins them together and
        // leaves the cabin still.
        var rotor = new GameObject("Rotor", h).Transform;
        rotor.LocalPosition = new Vector3(0f, 2.35f, 0f);
        Primitives.Create(PrimitiveType.Cylinder, Rotor, Vector3.Zero, new Vector3(0.25f, 0.3f, 0.25f), rotor, "Hub");
        Primitives.Create(PrimitiveType.Box, Rotor, new Vector3(0f, 0.12f, 0f), new Vector3(9f, 0.04f, 0.3f), rotor, "Blade A");
        Primitives.Create(PrimitiveType.Box, Rotor, new Vector3(0f, 0.12f, 0f), new Vector3(0.3f, 0.04f, 9f), rotor, "Blade B");
        return h;
    }

    // ---- characters ---------------------------------------------------------------------------

    private sealed record SceneCharacter(GameObject Object, Animator Animator);

    /// <summary>A figure of parts (no colliders): Pose / Hips / Torso (Head, Arm L, Arm R), Leg L, Leg R.</summary>
    private static Transform Figure(Transform parent, string name, CharacterLook look, Vector3 at, float yaw)
    {
        // Places the figure only within its parent; the joints start as FigureBuilder leaves them,
        // until Pose.Apply or an animator sets them.
        var root = new GameObject(name, parent).Transform;
        root.LocalPosition = at;
        root.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        FigureBuilder.Build(root.GameObject, look, new FigureOptions(Hands: true));
        return root;
    }

    /// <summary>A still pose of a figure: hips height, lean, arm and leg swings (degrees, + forward), and the whole body's pitch.</summary>
    private readonly record struct Pose(float HipsY, float Torso, float ArmL, float ArmR, float LegL, float LegR, float Body = 0f, float BodyY = 0f)
    {
        /// <summary>
        /// The upright pose from which most actions are derived with small changes.
        /// </summary>
        public static readonly Pose Stand = new(0.92f, 0f, 0f, 0f, 0f, 0f);
        /// <summary>
        /// A negative torso angle leans forward, while positive arm and leg angles swing forward.
        /// So the body bends over the work, with one leg ahead at 80 and the other back at −58.
        /// </summary>
        public static readonly Pose Kneel = new(0.52f, -20f, 45f, 45f, 80f, -58f);
        public static readonly Pose Sit = new(0.5f, 0f, 25f, 25f, 88f, 88f);
        /// <summary>
        /// The hips keep their standing height because the whole body is tipped by −90 degrees:
        /// 0.92 along the body becomes 0.92 toward −z, at a height of 0.15.
        /// </summary>
        public static readonly Pose Lying = new(0.92f, 0f, 10f, 10f, 0f, 0f, -90f, 0.15f);

        /// <summary>
        /// Adds one key at time t to each of the eight tracks, even for joints at 0, so no joint
        /// keeps an angle from an earlier pose. Callers build a movement by calling it once per key
        /// time. Paths are relative to the figure, which carries the animator.
        /// </summary>
        public void Keys(AnimationClip clip, float t)
        {
            clip.Position("Pose", (t, new Vector3(0f, BodyY, 0f)))
                .Rotation("Pose", (t, new Vector3(Body, 0f, 0f)))
                .Position("Pose/Hips", (t, new Vector3(0f, HipsY, 0f)))
                .Rotation("Pose/Hips/Torso", (t, new Vector3(Torso, 0f, 0f)))
                .Rotation("Pose/Hips/Torso/Arm L", (t, new Vector3(ArmL, 0f, 0f)))
                .Rotation("Pose/Hips/Torso/Arm R", (t, new Vector3(ArmR, 0f, 0f)))
                .Rotation("Pose/Hips/Leg L", (t, new Vector3(LegL, 0f, 0f)))
                .Rotation("Pose/Hips/Leg R", (t, new Vector3(LegR, 0f, 0f)));
        }

        /// <summary>
        /// Sets the same eight values as Keys directly, for the seated figures that have no
        /// animator. A joint added to one method must be added to the other. A figure missing one
        /// of these parts throws.
        /// </summary>
        public void Apply(Transform figure)
        {
            figure.Find("Pose")!.LocalPosition = new Vector3(0f, BodyY, 0f);
            figure.Find("Pose")!.LocalEulerAngles = new Vector3(Body, 0f, 0f);
            figure.Find("Pose/Hips")!.LocalPosition = new Vector3(0f, HipsY, 0f);
            figure.Find("Pose/Hips/Torso")!.LocalEulerAngles = new Vector3(Torso, 0f, 0f);
            figure.Find("Pose/Hips/Torso/Arm L")!.LocalEulerAngles = new Vector3(ArmL, 0f, 0f);
            figure.Find("Pose/Hips/Torso/Arm R")!.LocalEulerAngles = new Vector3(ArmR, 0f, 0f);
            figure.Find("Pose/Hips/Leg L")!.LocalEulerAngles = new Vector3(LegL, 0f, 0f);
            figure.Find("Pose/Hips/Leg R")!.LocalEulerAngles = new Vector3(LegR, 0f, 0f);
        }
    }

    /// <summary>The clip of a named action; <paramref name="endEvent"/> is fired when a one-shot clip ends.</summary>
    private static AnimationClip Action(string name, string? endEvent)
    {
        AnimationClip Still(Pose p)
        {
            // A single key at time 0 holds the pose for the whole clip.
            var c = new AnimationClip(name, 0.5f);
            p.Keys(c, 0f);
            return c;
        }
        AnimationClip Cycle(float length, Func<float, Pose> at)
        {
            var c = new AnimationClip(name, length, loop: true);
            // Samples five evenly spaced phases, 0 to 1 inclusive. Phases 0 and 1 give the same
            // pose for the sine-based actions, so the loop closes without a jump.
            for (var i = 0; i <= 4; i++) at(i / 4f).Keys(c, length * i / 4f);
            return c;
        }
        AnimationClip Move(float length, params (float Share, Pose Pose)[] keys)
        {
            var c = new AnimationClip(name, length);
            // Shares are fractions of the length: the getup action has keys at 0, 0.8 and 1.6
            // seconds.
            foreach (var (share, pose) in keys) pose.Keys(c, length * share);
            // Only one-shot movements fire the end event; still and looping actions ignore it.
            if (endEvent is not null) c.Event(length, endEvent);
            return c;
        }
        // One full sine wave per cycle: 0, 1, 0, −1, 0 at the five sampled phases. For the walk
        // this takes the left leg through 0, 25, 0, −25 and 0 degrees, with the right leg
        // opposite.
        static float Swing(float phase) => MathF.Sin(phase * MathF.Tau);
        return name switch
        {
            "idle" => Still(Pose.Stand),
            "lying" => Still(Pose.Lying),
            "sitting" => Still(Pose.Sit),
            "kneel" => Move(0.6f, (0f, Pose.Stand), (1f, Pose.Kneel)),
            "standup" => Move(0.8f, (0f, Pose.Kneel), (1f, Pose.Stand)),
            "getup" => Move(1.6f, (0f, Pose.Lying), (0.5f, Pose.Sit with { Body = -20f, BodyY = -0.2f }), (1f, Pose.Stand)),
            "walk" => Cycle(0.8f, p => Pose.Stand with { LegL = 25f * Swing(p), LegR = -25f * Swing(p), ArmL = -20f * Swing(p), ArmR = 20f * Swing(p) }),
            "run" => Cycle(0.5f, p => Pose.Stand with { Torso = -12f, LegL = 40f * Swing(p), LegR = -40f * Swing(p), ArmL = -35f * Swing(p), ArmR = 35f * Swing(p) }),
            "carry" => Cycle(0.8f, p => Pose.Stand with { LegL = 22f * Swing(p), LegR = -22f * Swing(p), ArmL = 60f, ArmR = 60f }),
            "type" => Cycle(0.5f, p => Pose.Stand with { Torso = -12f, ArmL = 62f + 8f * Swing(p), ArmR = 62f - 8f * Swing(p) }),
            "work" => Cycle(0.6f, p => Pose.Kneel with { Torso = -28f, ArmL = 62f + 10f * Swing(p), ArmR = 62f - 10f * Swing(p) }),
            "climbing" => Cycle(0.6f, p => Pose.Stand with { ArmL = 160f + 15f * Swing(p), ArmR = 160f - 15f * Swing(p), LegL = 30f + 25f * Swing(p), LegR = 30f - 25f * Swing(p) }),
            _ => throw new ArgumentException($"No cut-scene action '{name}'", nameof(name)),
        };
    }

    /// <summary>
    /// A controller of <paramref name="steps"/>, the first the default: each later step is a bool of its
    /// name, and the latest raised wins (a scene raises them in order and never lowers one).
    /// </summary>
    private static AnimatorController Controller(string[] steps, string? getUpEvent)
    {
        var controller = new AnimatorController();
        foreach (var step in steps)
        {
            // The first step gets a bool too, although no transition uses it, because scenes also
            // raise their opening step by name at time 0.
            controller.AddBool(step);
            // Only the getup step receives the event, so kneeling or standing up does not fire it.
            // An unknown step name throws here, while the scene is being built.
            controller.AddState(step, Action(step, step == "getup" ? getUpEvent : null));
        }
        // Runs backward because bools stay raised and the transitions added first must win. For
        // walk, kneel, work, standup it adds standup, work, kneel; with kneel and work both
        // raised, work is chosen. Step 0 is left out, since it would otherwise stay eligible for
        // as long as its bool is up.
        for (var i = steps.Length - 1; i >= 1; i--) controller.AddAnyStateTransition(steps[i]).WhenTrue(steps[i]);
        controller.Validate();
        return controller;
    }

    /// <summary>One cut-scene while it is built: its root, camera, manager and director clip.</summary>
    private sealed class SceneBuilder
    {
        public readonly GameObject Root;
        public readonly AnimationClip Clip;
        public readonly CutSceneManger Csm;

        public SceneBuilder(Transform parent, string name, Vector3 at, float length)
        {
            Root = new GameObject(name, parent);
            // Set in world space, whereas everything the scene adds is placed relative to the
            // root. The scene can therefore be authored around the origin.
            Root.Transform.Position = at;
            var cam = new GameObject("Camera", Root.Transform).AddComponent<Camera>();
            cam.Depth = CameraDepth;
            cam.FieldOfView = 55f;
            cam.NearClip = 0.05f;
            Csm = Root.AddComponent<CutSceneManger>();
            Csm.cutsceneGO = Root;
            // The closing event is put in first, at the full length, so every scene has one. It is
            // added ahead of events with earlier times.
            Clip = new AnimationClip(name, length).Event(length, "Deactivate_CutScene_setup");
        }

        public SceneCharacter Character(string name, CharacterLook look, Vector3 at, float yaw, string[] steps, string? getUpEvent = null)
        {
            // Made as a direct child of the root, so the character's name alone is its path in the
            // director clip.
            var figure = Figure(Root.Transform, name, look, at, yaw);
            var animator = figure.GameObject.AddComponent<Animator>();
            animator.Controller = Controller(steps, getUpEvent);
            return new SceneCharacter(figure.GameObject, animator);
        }

        /// <summary>Camera keys: (time, position, the point it looks at), in the scene's space.</summary>
        public void Camera(params (float Time, Vector3 Position, Vector3 LookAt)[] keys)
        {
            // The path matches the name given to the camera object in the constructor. Both tracks
            // use the same key times, but only the keys are sure to aim at the given point, as
            // position and angles are separate tracks in between.
            Clip.Position("Camera", keys.Select(k => (k.Time, k.Position)).ToArray());
            Clip.Rotation("Camera", keys.Select(k => (k.Time, LookEuler(k.Position, k.LookAt))).ToArray());
        }

        public GameObject Finish()
        {
            var controller = new AnimatorController();
            controller.AddState("Play", Clip);
            // Belongs at the end of a scene's construction: it puts the finished clip on the root
            // as its only state and then switches the root off, so the scene stays idle until
            // something activates it.
            Root.AddComponent<Animator>().Controller = controller;
            Root.SetActive(false);
            return Root;
        }
    }

    /// <summary>Euler degrees (pitch, yaw, 0) that turn the forward axis (−z) from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    public static Vector3 LookEuler(Vector3 from, Vector3 to)
    {
        var d = to - from;
        // Both signs are flipped because forward is −z: a target toward −z gives yaw 0, toward −x
        // gives 90 and toward +x gives −90.
        var yaw = MathF.Atan2(-d.X, -d.Z) * Mathx.Rad2Deg;
        // Positive when the target is higher. From (3.4, 2, 2.8) to (0, 0.9, 0.6) the difference
        // is (−3.4, −1.1, −2.2), which gives a yaw of about 57 and a pitch of about −15 degrees.
        var pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathx.Rad2Deg;
        return new Vector3(pitch, yaw, 0f);
    }
}
