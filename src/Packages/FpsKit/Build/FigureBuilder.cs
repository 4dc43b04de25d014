using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// What a figure is built with besides its body: hit parts (each body part a collider on the character layer,
/// handed to the callback for its hit component), bare hands at the end of the arms, a rifle in the right hand
/// (a figure with the rifle always has hands, on it).
/// </summary>
public readonly record struct FigureOptions(Action<GameObject, BodyPart>? HitParts = null, bool Hands = false, bool Gun = false);

/// <summary>
/// The one human figure: Pose / Hips / Torso (Head with helmet, Arm L, Arm R), Leg L, Leg R, each limb an upper
/// segment with an Elbow or Knee below it, with its body measurements, dressed in a <see cref="CharacterLook"/>.
/// Each segment is one mesh of rounded parts with a slot per material, shared by every figure, and the materials
/// are shared by every figure of a look, so a crowd of one look draws as a few instanced batches.
/// </summary>
public static class FigureBuilder
{
    // Body measurements in metres, each from its parent joint; the posed figures without a rig use them too.
    public const float HipsHeight = 0.92f, ShoulderX = 0.3f, ShoulderY = 0.25f, HipX = 0.12f;
    public static readonly Vector3 HeadSize = new(0.26f, 0.28f, 0.26f);
    public static readonly Vector3 UpperArmAt = new(0f, -0.28f, 0f);
    public static readonly Vector3 UpperArmSize = new(0.13f, 0.56f, 0.13f);
    public static readonly Vector3 LegPartAt = new(0f, -0.45f, 0f);
    public static readonly Vector3 LegSize = new(0.17f, 0.9f, 0.19f);
    /// <summary>The elbow below the upper arm's centre, the knee at the leg's centre.</summary>
    public static readonly Vector3 ElbowAt = new(0f, -0.02f, 0f), KneeAt = Vector3.Zero;
    private static readonly Vector3 HipsAt = new(0f, HipsHeight, 0f);
    private static readonly Vector3 TorsoAt = new(0f, 0.3f, 0f);
    private static readonly Vector3 TorsoSize = new(0.46f, 0.58f, 0.26f);
    private static readonly Vector3 HeadAt = new(0f, 0.43f, 0f);
    /// <summary>Boots: the same dark leather on every look.</summary>
    private static readonly Color Gear = new(0.13f, 0.12f, 0.1f);

    private static readonly Dictionary<(string, Color), Material> materials = new();
    private static readonly object gate = new();

    /// <summary>Builds the figure under <paramref name="root"/>, its feet at the root's origin.</summary>
    public static CharacterFigure Build(GameObject root, CharacterLook look, FigureOptions options)
    {
        Material shirt = Shared(look.Shirt, "shirt"), trousers = Shared(look.Trousers, "trousers"), skin = Shared(look.Skin, "skin"),
            helmet = Shared(look.Helmet, "helmet"), gear = Shared(Gear, "gear");
        var hit = options.HitParts;
        var hands = options.Hands || options.Gun;

        var pose = new GameObject("Pose", root.Transform);
        var hips = Node("Hips", pose.Transform, HipsAt);
        var torso = Part("Torso", hips, TorsoAt, TorsoSize, BodyPart.Torso, hit, sphere: false);
        PartModels.Draw(new GameObject("Torso Mesh", torso), FigureMeshes.Torso, shirt, helmet, trousers);
        var head = Part("Head", torso, HeadAt, HeadSize, BodyPart.Head, hit, sphere: true);
        if (hit is not null) head.GameObject.Tag = KitTags.Head;
        PartModels.Draw(new GameObject("Head Mesh", head), FigureMeshes.Head, skin, helmet);

        var forearm = hands ? FigureMeshes.ForearmWithHand : FigureMeshes.Forearm;
        Material[] forearmMats = hands ? [shirt, skin] : [shirt];
        var (armL, elbowL) = Limb("Arm L", torso, new Vector3(-ShoulderX, ShoulderY, 0f), "Upper Arm L", "Arm", UpperArmAt, UpperArmSize, BodyPart.Arm, hit,
            FigureMeshes.UpperArm, shirt, "Elbow", ElbowAt, forearm, forearmMats);
        var (armR, elbowR) = Limb("Arm R", torso, new Vector3(ShoulderX, ShoulderY, 0f), "Upper Arm R", "Arm", UpperArmAt, UpperArmSize, BodyPart.Arm, hit,
            FigureMeshes.UpperArm, shirt, "Elbow", ElbowAt, forearm, forearmMats);
        var (legL, kneeL) = Limb("Leg L", hips, new Vector3(-HipX, 0f, 0f), "Leg L Part", "Leg", LegPartAt, LegSize, BodyPart.Leg, hit,
            FigureMeshes.Thigh, trousers, "Knee", KneeAt, FigureMeshes.Shin, [trousers, gear]);
        var (legR, kneeR) = Limb("Leg R", hips, new Vector3(HipX, 0f, 0f), "Leg R Part", "Leg", LegPartAt, LegSize, BodyPart.Leg, hit,
            FigureMeshes.Thigh, trousers, "Knee", KneeAt, FigureMeshes.Shin, [trousers, gear]);

        Transform? gun = null;
        GameObject? gunModel = null;
        MeshRenderer? flash = null;
        if (options.Gun) (gun, gunModel, flash) = Rifle(armR);
        return new CharacterFigure(pose.Transform, hips, torso, head, armL, armR, legL, legR, gun, gunModel, flash)
        {
            ElbowLeft = elbowL, ElbowRight = elbowR, KneeLeft = kneeL, KneeRight = kneeR,
        };
    }

    /// <summary>The rifle's rest rotation in the right arm: the barrel along the arm, forward once the arm is raised.</summary>
    public static readonly Quaternion GunRest = Mathx.Euler(-90f, 0f, 0f);

    /// <summary>
    /// The gun in the right hand, pointing along the arm (forward once the arm is raised), with its hidden muzzle
    /// flash: the third-person model of the catalog's figure weapon, in its own materials.
    /// </summary>
    private static (Transform, GameObject, MeshRenderer) Rifle(Transform arm)
    {
        var gun = new GameObject("Gun", arm) { Layer = KitLayers.Npc };
        gun.Transform.LocalPosition = new Vector3(-0.05f, -0.56f, -0.06f);
        gun.Transform.LocalRotation = GunRest;
        var gunModel = new GameObject("Gun Model", gun.Transform);
        var data = WeaponCatalog.Shipped.FigureDefault;
        var (mesh, materials) = PartModels.Held(data);
        PartModels.Draw(gunModel, mesh, materials);
        var flash = new GameObject("Muzzle Flash", gun.Transform);
        flash.Transform.LocalPosition = data.Muzzle + new Vector3(0f, 0f, -0.06f);
        flash.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.22f);
        var flashRenderer = PartModels.Draw(flash, Mesh.Sphere, PartModels.Glow(new Color(1f, 0.8f, 0.4f), "npc muzzle flash"));
        flashRenderer.Enabled = false;
        return (gun.Transform, gunModel, flashRenderer);
    }

    /// <summary>One material per look colour and part name for every figure (the squad's colour presets repaint them in place).</summary>
    private static Material Shared(Color c, string name)
    {
        lock (gate)
        {
            if (!materials.TryGetValue((name, c), out var m)) materials[(name, c)] = m = PartModels.Flat(c, name);
            return m;
        }
    }

    private static Transform Node(string name, Transform parent, Vector3 at)
    {
        var n = new GameObject(name, parent);
        n.Transform.LocalPosition = at;
        return n.Transform;
    }

    /// <summary>
    /// A joint at <paramref name="at"/> with its limb hanging from it: the segment at <paramref name="limbAt"/> (with hit
    /// parts the part <paramref name="partName"/>, otherwise "<paramref name="plainName"/>"), drawn by its mesh, and the
    /// bend <paramref name="bendName"/> below it carrying the lower segment.
    /// </summary>
    private static (Transform joint, Transform bend) Limb(string name, Transform parent, Vector3 at, string partName, string plainName, Vector3 limbAt, Vector3 size,
        BodyPart part, Action<GameObject, BodyPart>? hit, Mesh upper, Material upperMat, string bendName, Vector3 bendAt, Mesh lower, Material[] lowerMats)
    {
        var joint = Node(name, parent, at);
        var segment = Part(hit is null ? plainName : partName, joint, limbAt, size, part, hit, sphere: false);
        PartModels.Draw(new GameObject(plainName + " Mesh", segment), upper, upperMat);
        var bend = Node(bendName, segment, bendAt);
        PartModels.Draw(new GameObject(bendName + " Mesh", bend), lower, lowerMats);
        return (joint, bend);
    }

    /// <summary>A body part at <paramref name="at"/>; with hit parts a collider of <paramref name="size"/> on the character layer.</summary>
    private static Transform Part(string name, Transform parent, Vector3 at, Vector3 size, BodyPart part, Action<GameObject, BodyPart>? hit, bool sphere)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.LocalPosition = at;
        if (hit is null) return obj.Transform;
        obj.Layer = KitLayers.Npc;
        if (sphere)
        {
            var s = obj.AddComponent<SphereCollider>();
            s.Radius = MathF.Max(size.X, size.Z) * 0.5f;
        }
        else obj.AddComponent<BoxCollider>().Size = size;
        hit(obj, part);
        return obj.Transform;
    }
}
