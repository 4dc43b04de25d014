using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes;

/// <summary>
/// The intro landing of the campaign missions: a transport plane flies in over the compound, the soldier
/// jumps, falls, opens the parachute (cutSceneSetup 8 or 9) and lands at the mission's start pose, where
/// the ground trigger brings up the ground camera; then play starts. One intro serves every campaign
/// record, laid out at the start pose of the mission being played.
/// </summary>
public static class LandingBuilder
{
    // The director's timeline, in game seconds from the intro's start.
    public const float PlaneFlight = 5f;
    public const float JumpAt = 2.6f;
    public const float FreeFallAt = 5f;
    public const float ParachuteAt = 8.5f;
    /// <summary>Seconds from the parachute opening to the touchdown.</summary>
    public const float Descent = 6.5f;
    public const float PlayAt = 15.5f;

    /// <summary>Cameras of the intro, above the player's view (depth 0) and below the kill camera's.</summary>
    public const float GroundCamDepth = 14f, PlaneCamDepth = 13f, FreeFallCamDepth = 12f, ParachuteCamDepth = 11f;

    /// <summary>The parachutist touches down this far in front of the start pose, clear of the player standing there.</summary>
    public const float TouchdownAhead = 2.2f;

    // Intro-local layout: the root stands at the start pose, so -Z is where the player faces.
    private static readonly Vector3 PlaneFrom = new(-50f, 100f, 200f);
    private static readonly Vector3 DropPoint = new(-8f, 95f, 16f);
    private static readonly Vector3 FreeFallDrop = new(2f, -50f, -6f);
    private static readonly Vector3 GroundCamAt = new(7f, 1.6f, -16f);
    private static readonly Vector3 Touchdown = new(0f, 0f, -TouchdownAhead);

    private static readonly Material Hull = new(new Color(0.42f, 0.45f, 0.38f), TextureRecipe.Noise(new Color(0.44f, 0.47f, 0.4f), new Color(0.36f, 0.39f, 0.33f), 6)) { Name = "Plane Hull" };
    private static readonly Material HullDark = new(new Color(0.22f, 0.24f, 0.22f)) { Name = "Plane Trim" };
    private static readonly Material Glass = new(new Color(0.25f, 0.35f, 0.45f)) { Name = "Plane Glass", Emission = new Color(0.05f, 0.08f, 0.1f) };
    private static readonly Material Uniform = new(new Color(0.36f, 0.38f, 0.26f)) { Name = "Uniform" };
    private static readonly Material Trousers = new(new Color(0.28f, 0.3f, 0.22f)) { Name = "Trousers" };
    private static readonly Material Skin = new(new Color(0.72f, 0.55f, 0.42f)) { Name = "Skin" };
    private static readonly Material Helmet = new(new Color(0.25f, 0.28f, 0.2f)) { Name = "Helmet" };
    private static readonly Material Pack = new(new Color(0.3f, 0.27f, 0.2f)) { Name = "Pack" };
    private static readonly Material Lines = new(new Color(0.85f, 0.85f, 0.8f)) { Name = "Lines" };
    private static readonly Material CanopyRound = new(new Color(0.9f, 0.9f, 0.86f), TextureRecipe.Stripes(new Color(0.92f, 0.92f, 0.88f), new Color(0.85f, 0.3f, 0.2f), 8)) { Name = "Canopy A" };
    private static readonly Material CanopySquare = new(new Color(0.4f, 0.45f, 0.3f), TextureRecipe.Stripes(new Color(0.42f, 0.48f, 0.32f), new Color(0.32f, 0.36f, 0.24f), 6)) { Name = "Canopy B" };
    private static readonly Material DropZone = new(new Color(0.85f, 0.4f, 0.12f), TextureRecipe.Checker(new Color(0.9f, 0.45f, 0.12f), new Color(0.95f, 0.9f, 0.8f), 2)) { Name = "Drop Zone" };

    /// <summary>
    /// Builds the intro for <paramref name="mission"/> (campaign missions whose record asks for one), the two
    /// parachute landings in <c>cutSceneSetup</c> 8 and 9, and hands the intro to every campaign record that has one.
    /// </summary>
    public static void Build(GameManger gm, MissionDocument doc, int mission)
    {
        if (mission < 0 || mission >= MissionRules.CampaignMissions || mission >= gm.level_properties.Count) return;
        if (gm.level_properties[mission].player_postion is not { } start) return;
        var at = start.Position;
        var yaw = start.EulerAngles.Y;

        var intro = BuildIntro(gm, at, yaw);
        BuildParachute(gm.cutSceneSetup[8]!, at, yaw, round: true);
        BuildParachute(gm.cutSceneSetup[9]!, at, yaw, round: false);
        foreach (var m in doc.Missions)
            if (m.StartCutscene && m.Mission < MissionRules.CampaignMissions) gm.level_properties[m.Mission].startCutscene = intro;

        // The skip button hides the intro and the parachute of this mission.
        gm.cutSceneone = intro;
        gm.cutScenetwo = gm.cutSceneSetup[gm.level_properties[mission].parachuteNumber];
    }

    private static GameObject BuildIntro(GameManger gm, Vector3 at, float yaw)
    {
        var intro = new GameObject("Intro Landing");
        intro.Transform.Position = at;
        intro.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var root = intro.Transform;

        var canvas = Ui.Canvas("Landing Canvas", sortingOrder: 8);   // under the HUD, whose skip button stays on top
        canvas.Transform.SetParent(root, keepWorldPose: false);
        var fade = Ui.Stretched(canvas.Transform, "fadePanel").GameObject.AddComponent<Image>();
        fade.Color = Color.Black;
        fade.RaycastTarget = false;

        var jump = new GameObject("Jump", root);
        gm.NewCutScene = jump;

        // The plane, the soldiers aboard and the chase camera; the rig flies to the drop point.
        var rig = new GameObject("Plane Rig", jump.Transform);
        rig.Transform.LocalPosition = PlaneFrom;
        rig.Transform.LocalRotation = Mathx.LookRotation(DropPoint - PlaneFrom);
        var target = new GameObject("Drop Point", root);
        target.Transform.LocalPosition = DropPoint;
        var control = rig.AddComponent<PlayerJumpControl>();
        control._moveToward = target.Transform;
        control._moveSpeed = PlaneFlight;
        control.fadePanel = fade;
        var plane = BuildPlane(rig.Transform);
        control._planObj = plane;
        var seated = Soldier(plane.Transform, "Jumper Seated", new Vector3(1.1f, -0.9f, -0.6f), Pose.Seated);
        var door = Soldier(plane.Transform, "Jumper At Door", new Vector3(1.55f, -1.25f, -0.2f), Pose.Standing);
        door.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        door.SetActive(false);
        control._playerSkin = seated;
        control._playerJumpobj = door;
        var planeCam = Camera(plane.Transform, "Plane Camera", PlaneCamDepth, 55f);
        var planeCamAnim = new AnimationClip("plane camera", FreeFallAt)
            .Position("", (0f, new Vector3(16f, 5f, 14f)), (JumpAt, new Vector3(14f, 4f, 12f)), (FreeFallAt, new Vector3(8f, 1.5f, 5f)));
        var doorAt = new Vector3(1.55f, -0.4f, -0.2f);
        planeCamAnim.Rotation("",
            (0f, Look(new Vector3(16f, 5f, 14f), doorAt)), (JumpAt, Look(new Vector3(14f, 4f, 12f), doorAt)), (FreeFallAt, Look(new Vector3(8f, 1.5f, 5f), doorAt)));
        Animate(planeCam, planeCamAnim);

        // The free fall: the skydiver drops with the camera above and behind, the drop zone growing below.
        var fall = new GameObject("Free Fall", jump.Transform);
        fall.Transform.LocalPosition = DropPoint;
        var diver = Soldier(fall.Transform, "Skydiver", Vector3.Zero, Pose.FreeFall);
        var fallCam = Camera(fall.Transform, "Free Fall Camera", FreeFallCamDepth, 65f);
        var fallTime = ParachuteAt - FreeFallAt;
        var camOffset = new Vector3(0f, 7f, 6f);
        var fallClip = new AnimationClip("free fall", fallTime)
            .Position("Skydiver", (0f, Vector3.Zero), (fallTime, FreeFallDrop))
            .Rotation("Skydiver", (0f, new Vector3(-75f, 0f, 0f)), (fallTime * 0.5f, new Vector3(-80f, 0f, 8f)), (fallTime, new Vector3(-75f, 0f, -6f)))
            .Position("Free Fall Camera", (0f, camOffset), (fallTime, FreeFallDrop + camOffset * 0.8f))
            .Rotation("Free Fall Camera", (0f, Look(camOffset, new Vector3(0f, -12f, -6f))), (fallTime, Look(FreeFallDrop + camOffset * 0.8f, FreeFallDrop + new Vector3(0f, -12f, -6f))));
        Animate(fall, fallClip);
        var zone = Primitives.Create(PrimitiveType.Plane, DropZone, Touchdown + new Vector3(0f, 0.04f, 0f), new Vector3(0.5f, 1f, 0.5f), root, "Drop Zone");
        var rush = fall.AddComponent<PlayerMovingEffect>();
        rush._groundObj = zone.GameObject;
        rush.scaleDuration = 80000f;   // +20000 over this many seconds: the marker opens a few units while the soldier falls
        fall.SetActive(false);
        control._playerFlyingobj = fall;
        _ = diver;

        // The ground camera watches the plane come in, and the touchdown.
        var groundRig = new GameObject("Ground Camera Rig", root);
        var groundCam = Camera(groundRig.Transform, "Ground Camera", GroundCamDepth, 60f);
        groundCam.Transform.LocalPosition = GroundCamAt;
        control._groundCam = groundCam;
        var groundClip = new AnimationClip("ground camera", PlayAt);
        var looks = new List<(float, Vector3)>();
        for (var i = 0; i <= 4; i++)
        {
            var t = JumpAt * i / 4f;
            looks.Add((t, Look(GroundCamAt, PlaneAt(t))));
        }
        var landAt = ParachuteAt + Descent;
        looks.Add((landAt - 1.8f, Look(GroundCamAt, ParachutistAt(Descent - 1.8f, round: true) + new Vector3(0f, 1f, 0f))));
        looks.Add((landAt, Look(GroundCamAt, Touchdown + new Vector3(0f, 1.2f, 0f))));
        groundClip.Rotation("Ground Camera", looks.ToArray());
        Animate(groundRig, groundClip);

        // The ground trigger, above the head of the player standing at the start pose.
        var trigger = new GameObject("Landing Trigger", root);
        trigger.Transform.LocalPosition = Touchdown + new Vector3(0f, 5f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(8f, 4f, 8f);
        box.IsTrigger = true;
        trigger.AddComponent<Trigger>();

        // The director's events run the intro.
        var director = new GameObject("Director", root);
        director.AddComponent<AnimationEvent>();
        var events = new AnimationClip("intro landing", PlayAt + 0.1f)
            .Event(JumpAt, nameof(AnimationEvent.ActivateMaincamera))
            .Event(FreeFallAt, nameof(AnimationEvent.ActivatePlayerflyingobj))
            .Event(ParachuteAt, nameof(AnimationEvent.ActivateParacute))
            .Event(PlayAt, nameof(AnimationEvent.StartGamePlay));
        Animate(director, events);

        intro.SetActive(false);
        return intro;
    }

    /// <summary>Where the plane is, intro-local, <paramref name="t"/> seconds into its flight (the tween eases out).</summary>
    private static Vector3 PlaneAt(float t)
    {
        var u = Math.Clamp(t / PlaneFlight, 0f, 1f);
        var eased = 1f - (1f - u) * (1f - u);
        return Vector3.Lerp(PlaneFrom, DropPoint, eased);
    }

    // The parachutist's path, landing-local: from where the free fall ends to the touchdown.
    private static (float t, Vector3 at)[] ParachutePath(bool round)
    {
        var side = round ? 1f : -1f;
        var open = DropPoint + FreeFallDrop + new Vector3(0f, -3f, 0f);
        if (!round) open = new Vector3(-open.X + 4f, open.Y, open.Z - 2f);
        return
        [
            (0f, open),
            (2f, new Vector3(open.X * 0.75f + side * 1.5f, 27f, open.Z * 0.6f)),
            (4f, new Vector3(open.X * 0.35f, 12.5f, 2f)),
            (Descent - 0.9f, Touchdown + new Vector3(-0.5f * side, 3f, 0.7f)),
            (Descent, Touchdown),
        ];
    }

    private static Vector3 ParachutistAt(float t, bool round)
    {
        var path = ParachutePath(round);
        if (t <= path[0].t) return path[0].at;
        for (var i = 1; i < path.Length; i++)
            if (t <= path[i].t) return Vector3.Lerp(path[i - 1].at, path[i].at, (t - path[i - 1].t) / (path[i].t - path[i - 1].t));
        return path[^1].at;
    }

    private static void BuildParachute(GameObject entry, Vector3 at, float yaw, bool round)
    {
        var landing = new GameObject("Landing", entry.Transform);
        landing.Transform.Position = at;
        landing.Transform.EulerAngles = new Vector3(0f, yaw, 0f);

        // Built where its descent starts: at the landing's origin it would stand in the player, whom the
        // physics step before the animator's first pose would push aside.
        var path = ParachutePath(round);
        var chutist = new GameObject("Parachutist", landing.Transform) { Tag = "Player" };
        chutist.Transform.LocalPosition = path[0].at;
        Soldier(chutist.Transform, "Soldier", Vector3.Zero, Pose.Hanging);
        var canopy = new GameObject("Canopy", chutist.Transform).Transform;
        canopy.LocalPosition = new Vector3(0f, 6.2f, 0f);
        if (round)
        {
            Primitives.Create(PrimitiveType.Sphere, CanopyRound, Vector3.Zero, new Vector3(6.5f, 2.6f, 6.5f), canopy, "Canopy Dome");
            Primitives.Create(PrimitiveType.Cylinder, CanopyRound, new Vector3(0f, -0.6f, 0f), new Vector3(6.2f, 0.3f, 6.2f), canopy, "Canopy Skirt");
        }
        else
        {
            Primitives.Create(PrimitiveType.Box, CanopySquare, Vector3.Zero, new Vector3(7.5f, 0.7f, 2.8f), canopy, "Canopy Wing");
            Primitives.Create(PrimitiveType.Box, CanopySquare, new Vector3(-3.6f, -0.5f, 0f), new Vector3(0.5f, 0.9f, 2.8f), canopy, "Canopy Tip L");
            Primitives.Create(PrimitiveType.Box, CanopySquare, new Vector3(3.6f, -0.5f, 0f), new Vector3(0.5f, 0.9f, 2.8f), canopy, "Canopy Tip R");
        }
        // Rigging lines from the canopy's rim to the harness.
        var span = round ? 2.9f : 3.4f;
        foreach (var x in new[] { -span, span })
            foreach (var z in new[] { -1.1f, 1.1f })
            {
                var top = new Vector3(x, 5.6f, z);
                var bottom = new Vector3(0f, 1.5f, 0f);
                var mid = (top + bottom) * 0.5f;
                var line = Primitives.Create(PrimitiveType.Cylinder, Lines, mid, new Vector3(0.025f, Vector3.Distance(top, bottom) * 0.5f, 0.025f), chutist.Transform, "Line");
                line.Transform.LocalRotation = FromUp(top - bottom);
            }
        // The body that enters the ground trigger: moved by the animator, pushed by nothing.
        var collider = chutist.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.6f, 1.8f, 0.6f);
        collider.Center = new Vector3(0f, 0.9f, 0f);
        chutist.AddComponent<Rigidbody>().IsKinematic = true;

        var cam = Camera(landing.Transform, "Parachute Camera", ParachuteCamDepth, 55f);
        var side = round ? 1f : -1f;
        var clip = new AnimationClip(round ? "parachute A" : "parachute B", Descent);
        clip.Position("Parachutist", path.Select(p => (p.t, p.at)).ToArray());
        clip.Rotation("Parachutist", (0f, new Vector3(0f, 20f * side, 8f)), (2f, new Vector3(0f, 5f * side, -6f * side)), (4f, new Vector3(0f, -5f * side, 5f)), (Descent, Vector3.Zero));
        var camKeys = path.Select(p => (p.t, at: CamFor(p.at, p.t, side))).ToArray();
        clip.Position("Parachute Camera", camKeys.Select(k => (k.t, k.at)).ToArray());
        clip.Rotation("Parachute Camera", camKeys.Select((k, i) => (k.t, Look(k.at, path[i].at + new Vector3(0f, i == 0 ? 4f : 3f, 0f)))).ToArray());
        Animate(landing, clip);
    }

    // The parachute camera keeps beside the parachutist, coming down to eye height for the touchdown.
    private static Vector3 CamFor(Vector3 chutist, float t, float side)
    {
        var k = t / Descent;
        var offset = Vector3.Lerp(new Vector3(9f * side, 3f, -9f), new Vector3(5f * side, 1.6f - chutist.Y, -6f), k * k);
        return chutist + offset;
    }

    private static GameObject BuildPlane(Transform rig)
    {
        var plane = new GameObject("Plane", rig);
        var t = plane.Transform;
        Primitives.Create(PrimitiveType.Cylinder, Hull, Vector3.Zero, new Vector3(3f, 8f, 3f), t, "Fuselage").Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Primitives.Create(PrimitiveType.Sphere, Hull, new Vector3(0f, 0f, -8f), new Vector3(3f, 3f, 4f), t, "Nose");
        Primitives.Create(PrimitiveType.Box, Glass, new Vector3(0f, 0.9f, -8.6f), new Vector3(1.8f, 0.7f, 1.2f), t, "Cockpit");
        Primitives.Create(PrimitiveType.Cone, Hull, new Vector3(0f, 0.5f, 10f), new Vector3(2.6f, 4f, 2.2f), t, "Tail Cone").Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        Primitives.Create(PrimitiveType.Box, Hull, new Vector3(0f, 1.4f, -1.5f), new Vector3(24f, 0.35f, 3.2f), t, "Wing");
        Primitives.Create(PrimitiveType.Box, Hull, new Vector3(0f, 3.2f, 11f), new Vector3(0.3f, 3.6f, 2.4f), t, "Fin");
        Primitives.Create(PrimitiveType.Box, Hull, new Vector3(0f, 1.6f, 11.4f), new Vector3(8f, 0.25f, 1.8f), t, "Stabiliser");
        foreach (var x in new[] { -6f, -3.5f, 3.5f, 6f })
        {
            Primitives.Create(PrimitiveType.Cylinder, HullDark, new Vector3(x, 0.8f, -2.4f), new Vector3(0.9f, 1.4f, 0.9f), t, "Engine").Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            var prop = Primitives.Create(PrimitiveType.Box, HullDark, new Vector3(x, 0.8f, -3.9f), new Vector3(2.6f, 0.18f, 0.05f), t, "Propeller");
            prop.GameObject.AddComponent<Spinner>();
        }
        // The open side door the soldier jumps from.
        Primitives.Create(PrimitiveType.Box, HullDark, new Vector3(1.46f, -0.3f, -0.2f), new Vector3(0.1f, 2f, 1.4f), t, "Door Frame");
        return plane;
    }

    private enum Pose { Seated, Standing, FreeFall, Hanging }

    /// <summary>A soldier of primitives, without colliders, its feet at the origin.</summary>
    private static GameObject Soldier(Transform parent, string name, Vector3 at, Pose pose)
    {
        var s = new GameObject(name, parent);
        s.Transform.LocalPosition = at;
        var t = s.Transform;
        var legsBent = pose == Pose.Seated;
        var armsOut = pose == Pose.FreeFall;
        var armsUp = pose == Pose.Hanging;
        Primitives.Create(PrimitiveType.Box, Uniform, new Vector3(0f, 1.25f, 0f), new Vector3(0.46f, 0.6f, 0.27f), t, "Torso");
        Primitives.Create(PrimitiveType.Sphere, Skin, new Vector3(0f, 1.72f, 0f), FigureBuilder.HeadSize, t, "Head");
        Primitives.Create(PrimitiveType.Sphere, Helmet, new Vector3(0f, 1.8f, 0f), new Vector3(0.31f, 0.17f, 0.32f), t, "Helmet");
        Primitives.Create(PrimitiveType.Box, Pack, new Vector3(0f, 1.25f, 0.22f), new Vector3(0.4f, 0.5f, 0.18f), t, "Pack");
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = new GameObject(side < 0 ? "Arm L" : "Arm R", t).Transform;
            arm.LocalPosition = new Vector3(FigureBuilder.ShoulderX * side, 1.5f, 0f);
            arm.LocalEulerAngles = armsOut ? new Vector3(0f, 0f, 70f * side) : armsUp ? new Vector3(0f, 0f, 160f * side) : new Vector3(legsBent ? -40f : 0f, 0f, 8f * side);
            Primitives.Create(PrimitiveType.Box, Uniform, FigureBuilder.UpperArmAt, FigureBuilder.UpperArmSize, arm, "Arm");
            var leg = new GameObject(side < 0 ? "Leg L" : "Leg R", t).Transform;
            leg.LocalPosition = new Vector3(FigureBuilder.HipX * side, FigureBuilder.HipsHeight, 0f);
            leg.LocalEulerAngles = legsBent ? new Vector3(-90f, 0f, 0f) : armsOut ? new Vector3(0f, 0f, 25f * side) : Vector3.Zero;
            Primitives.Create(PrimitiveType.Box, Trousers, FigureBuilder.LegPartAt, FigureBuilder.LegSize, leg, "Leg");
        }
        return s;
    }

    private static GameObject Camera(Transform parent, string name, float depth, float fov)
    {
        var obj = new GameObject(name, parent);
        var cam = obj.AddComponent<Camera>();
        cam.Depth = depth;
        cam.FieldOfView = fov;
        cam.NearClip = 0.1f;
        cam.FarClip = 700f;
        return obj;
    }

    private static void Animate(GameObject obj, AnimationClip clip)
    {
        var controller = new AnimatorController();
        controller.AddState(clip.Name, clip);
        obj.AddComponent<Animator>().Controller = controller;
    }

    /// <summary>Euler degrees of a view from <paramref name="from"/> at <paramref name="to"/>.</summary>
    private static Vector3 Look(Vector3 from, Vector3 to) => Mathx.ToEuler(Mathx.LookRotation(to - from));

    /// <summary>The rotation that turns the local up axis along <paramref name="dir"/>.</summary>
    private static Quaternion FromUp(Vector3 dir)
    {
        var d = Vector3.Normalize(dir);
        var axis = Vector3.Cross(Vector3.UnitY, d);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, d), -1f, 1f));
        return axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }
}
