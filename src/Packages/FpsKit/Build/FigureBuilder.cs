using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// What a figure is built with besides its body: hit parts (each body part a collider on the character layer,
/// handed to the callback for its hit component), a hand at the end of each arm, a rifle in the right hand.
/// </summary>
public readonly record struct FigureOptions(Action<GameObject, BodyPart>? HitParts = null, bool Hands = false, bool Gun = false);

/// <summary>
/// The one human figure of boxes and spheres: Pose / Hips / Torso (Head with helmet, Arm L, Arm R), Leg L, Leg R,
/// with its body measurements, dressed in a <see cref="CharacterLook"/>.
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
    private static readonly Vector3 HipsAt = new(0f, HipsHeight, 0f);
    private static readonly Vector3 TorsoAt = new(0f, 0.3f, 0f);
    private static readonly Vector3 TorsoSize = new(0.46f, 0.58f, 0.26f);
    private static readonly Vector3 HeadAt = new(0f, 0.43f, 0f);
    private static readonly Vector3 HelmetAt = new(0f, 0.07f, 0f);
    private static readonly Vector3 HelmetSize = new(0.3f, 0.16f, 0.31f);
    private static readonly Vector3 HandAt = new(0f, -0.6f, 0f);
    private static readonly Vector3 HandSize = new(0.1f, 0.1f, 0.1f);

    /// <summary>Builds the figure under <paramref name="root"/>, its feet at the root's origin.</summary>
    public static CharacterFigure Build(GameObject root, CharacterLook look, FigureOptions options)
    {
        Material shirt = PartModels.Flat(look.Shirt, "shirt"), trousers = PartModels.Flat(look.Trousers, "trousers"),
            skin = PartModels.Flat(look.Skin, "skin"), helmet = PartModels.Flat(look.Helmet, "helmet");
        var hit = options.HitParts;

        var pose = new GameObject("Pose", root.Transform);
        var hips = Node("Hips", pose.Transform, HipsAt);
        var torso = Part("Torso", hips, TorsoAt, TorsoSize, Mesh.Box, shirt, BodyPart.Torso, hit, sphere: false);
        var head = Part("Head", torso, HeadAt, HeadSize, Mesh.Sphere, skin, BodyPart.Head, hit, sphere: true);
        if (hit is not null) head.GameObject.Tag = KitTags.Head;
        var cap = new GameObject("Helmet", head);
        cap.Transform.LocalPosition = HelmetAt;
        cap.Transform.LocalScale = HelmetSize;
        PartModels.Draw(cap, Mesh.Sphere, helmet);
        var armL = Limb("Arm L", torso, new Vector3(-ShoulderX, ShoulderY, 0f), "Upper Arm L", "Arm Mesh", UpperArmAt, UpperArmSize, shirt, BodyPart.Arm, hit);
        if (options.Hands) Primitives.Create(Mesh.Box, skin, HandAt, HandSize, armL, "Hand");
        var armR = Limb("Arm R", torso, new Vector3(ShoulderX, ShoulderY, 0f), "Upper Arm R", "Arm Mesh", UpperArmAt, UpperArmSize, shirt, BodyPart.Arm, hit);
        if (options.Hands) Primitives.Create(Mesh.Box, skin, HandAt, HandSize, armR, "Hand");
        var legL = Limb("Leg L", hips, new Vector3(-HipX, 0f, 0f), "Leg L Part", "Leg Mesh", LegPartAt, LegSize, trousers, BodyPart.Leg, hit);
        var legR = Limb("Leg R", hips, new Vector3(HipX, 0f, 0f), "Leg R Part", "Leg Mesh", LegPartAt, LegSize, trousers, BodyPart.Leg, hit);

        Transform? gun = null;
        GameObject? gunModel = null;
        MeshRenderer? flash = null;
        if (options.Gun) (gun, gunModel, flash) = Rifle(armR);
        return new CharacterFigure(pose.Transform, hips, torso, head, armL, armR, legL, legR, gun, gunModel, flash);
    }

    /// <summary>
    /// The gun in the right hand, pointing along the arm (forward once the arm is raised), with its hidden muzzle
    /// flash: the third-person model of the catalog's figure weapon, in its own materials.
    /// </summary>
    private static (Transform, GameObject, MeshRenderer) Rifle(Transform arm)
    {
        var gun = new GameObject("Gun", arm) { Layer = KitLayers.Npc };
        gun.Transform.LocalPosition = new Vector3(-0.05f, -0.56f, -0.06f);
        gun.Transform.LocalRotation = Mathx.Euler(-90f, 0f, 0f);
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

    private static Transform Node(string name, Transform parent, Vector3 at)
    {
        var n = new GameObject(name, parent);
        n.Transform.LocalPosition = at;
        return n.Transform;
    }

    /// <summary>
    /// A joint at <paramref name="at"/> with its limb hanging from it: with hit parts, the limb is the part
    /// <paramref name="partName"/> with its mesh beneath; otherwise only the mesh <paramref name="meshName"/>.
    /// </summary>
    private static Transform Limb(string name, Transform parent, Vector3 at, string partName, string meshName, Vector3 limbAt, Vector3 size,
        Material material, BodyPart part, Action<GameObject, BodyPart>? hit)
    {
        var joint = Node(name, parent, at);
        if (hit is not null) Part(partName, joint, limbAt, size, Mesh.Box, material, part, hit, sphere: false);
        else Primitives.Create(Mesh.Box, material, limbAt, size, joint, meshName);
        return joint;
    }

    /// <summary>A body part at <paramref name="at"/> with its mesh "<paramref name="name"/> Mesh" of <paramref name="size"/>; a collider too with hit parts.</summary>
    private static Transform Part(string name, Transform parent, Vector3 at, Vector3 size, Mesh mesh, Material material, BodyPart part,
        Action<GameObject, BodyPart>? hit, bool sphere)
    {
        var obj = new GameObject(name, parent);
        if (hit is not null) obj.Layer = KitLayers.Npc;
        obj.Transform.LocalPosition = at;
        var visual = new GameObject(name + " Mesh", obj.Transform);
        visual.Transform.LocalScale = size;
        PartModels.Draw(visual, mesh, material);
        if (hit is null) return obj.Transform;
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
