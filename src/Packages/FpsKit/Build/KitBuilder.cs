using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.Haptics;

namespace Dustline.Packages.FpsKit;

/// <summary>The colours a character is dressed in.</summary>
public sealed record CharacterLook(Color Shirt, Color Trousers, Color Skin, Color Helmet, Color Gun)
{
    public static readonly CharacterLook Insurgent = new(new Color(0.55f, 0.42f, 0.3f), new Color(0.3f, 0.27f, 0.22f), new Color(0.78f, 0.6f, 0.46f), new Color(0.42f, 0.12f, 0.1f), new Color(0.12f, 0.12f, 0.13f));
    public static readonly CharacterLook Mercenary = new(new Color(0.3f, 0.33f, 0.28f), new Color(0.2f, 0.21f, 0.2f), new Color(0.62f, 0.46f, 0.36f), new Color(0.15f, 0.15f, 0.15f), new Color(0.1f, 0.1f, 0.11f));
    public static readonly CharacterLook Ally = new(new Color(0.2f, 0.32f, 0.55f), new Color(0.16f, 0.2f, 0.3f), new Color(0.7f, 0.54f, 0.42f), new Color(0.18f, 0.28f, 0.5f), new Color(0.1f, 0.1f, 0.11f));
}

/// <summary>
/// Builds the kit's characters as scene objects a designer would lay out: the player (body, camera, view
/// model and weapons) and computer-controlled characters built of parts that are also their hit colliders.
/// </summary>
public static class KitBuilder
{
    /// <summary>The player: capsule, input state, body, walker, look, use, auto-fire, camera, view model and every weapon of the catalogue.</summary>
    public static PlayerBody BuildPlayer(WeaponCatalog catalog, Vector3 position, float yawDegrees, Transform? parent = null)
    {
        var root = new GameObject("Player", parent) { Tag = KitTags.Player, Layer = KitLayers.Player };
        root.Transform.Position = position;
        root.Transform.Rotation = Mathx.Euler(0f, yawDegrees, 0f);
        var cc = root.AddComponent<CharacterController>();
        cc.Radius = 0.35f;
        cc.Height = 1.8f;
        cc.Center = new Vector3(0f, 0.9f, 0f);
        cc.StepOffset = 0.35f;
        var input = root.AddComponent<PlayerInputState>();
        root.AddComponent<PlayerInput>().state = input;
        var body = root.AddComponent<PlayerBody>();
        var walker = root.AddComponent<PlayerWalker>();
        var look = root.AddComponent<MouseLook>();
        root.AddComponent<DamageReceiver>();
        var source = root.AddComponent<AudioSource>();
        source.Volume = 0.9f;

        var head = new GameObject("Head", root.Transform) { Layer = KitLayers.PlayerSecond };
        head.Transform.LocalPosition = new Vector3(0f, walker.eyeHeight, 0f);
        var headCollider = head.AddComponent<SphereCollider>();
        headCollider.Radius = 0.2f;
        head.AddComponent<LeanCollider>();
        var shake = new GameObject("Shake", head.Transform);
        shake.AddComponent<CameraShaker>();
        var camObj = new GameObject("Main Camera", shake.Transform);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = look.fieldOfView;
        cam.NearClip = 0.03f;
        cam.ViewModelFieldOfView = 65f;
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<CameraControl>().player = body;
        camObj.AddComponent<CameraFov>().look = look;

        walker.pivot = head.Transform;
        walker.leanObj = head.Transform;
        look.body = root.Transform;
        look.pivot = head.Transform;
        look.cameraTransform = camObj.Transform;
        var use = root.AddComponent<UseAction>();
        use.view = camObj.Transform;
        var auto = root.AddComponent<AutoFire>();
        auto.view = camObj.Transform;

        var weaponRoot = new GameObject("Weapon", camObj.Transform);
        var vm = weaponRoot.AddComponent<ViewModel>();
        var effects = weaponRoot.AddComponent<WeaponEffects>();
        effects.sounds = new KitWeaponSounds(source);
        var inventory = weaponRoot.AddComponent<WeaponInventory>();
        inventory.input = input;
        auto.inventory = inventory;
        body.deathSource = source;

        var grenade = BuildGrenadeTemplate(catalog[2], root.Transform);
        foreach (var data in catalog.All)
        {
            var w = BuildWeapon(data, weaponRoot.Transform);
            w.aim = camObj.Transform;
            w.player = body;
            w.walker = walker;
            w.look = look;
            w.viewModel = vm;
            w.effects = effects;
            w.inventory = inventory;
            w.haveWeapon = data.Slot < WeaponCatalog.KitSlots;
            if (data.Kind == WeaponKind.Thrown) w.grenadeTemplate = grenade;
            inventory.weaponOrder.Add(w);
        }
        inventory.firstWeapon = 1;
        // The weapon in hand draws in the camera's own pass, so it never reaches into a wall ahead.
        foreach (var r in weaponRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.ViewModel = true;
        return body;
    }

    /// <summary>
    /// The kit's overlays for <paramref name="player"/> on a canvas of their own: the crosshair, the
    /// damage-direction arrows and the minimap over the map from <paramref name="mapMin"/> to <paramref name="mapMax"/> (x, z).
    /// </summary>
    public static Canvas BuildOverlays(PlayerBody player, Vector2 mapMin, Vector2 mapMax)
    {
        var canvas = Ui.Canvas("Kit Overlays", sortingOrder: 5);
        var root = canvas.Transform;
        var inventory = player.GetComponentInChildren<WeaponInventory>(includeInactive: true);
        var effects = player.GetComponentInChildren<WeaponEffects>(includeInactive: true);

        var cross = Ui.Element(root, "Crosshair", Vector2.Zero, new Vector2(120f, 120f));
        var c = cross.GameObject.AddComponent<Crosshair>();
        c.inventory = inventory;
        c.effects = effects;
        c.Build(cross.Transform);
        var marker = cross.GameObject.AddComponent<HitMarker>();
        marker.effects = effects;
        marker.Build(cross.Transform);
        player.crosshairObj = cross.GameObject;

        var arrows = Ui.Element(root, "Damage Direction", Vector2.Zero, new Vector2(600f, 600f));
        var overlay = arrows.GameObject.AddComponent<DamageDirectionOverlay>();
        overlay.view = player.GetComponent<MouseLook>()?.cameraTransform;
        overlay.Build(arrows.Transform);
        player.damageOverlay = overlay;

        var map = canvas.GameObject.AddComponent<Minimap>();
        map.worldMin = mapMin;
        map.worldMax = mapMax;
        map.body = player;
        map.Build(root);
        player.GameObject.AddComponent<MinimapMarker>().kind = MarkerKind.Player;
        return canvas;
    }

    /// <summary>One weapon of the view model: its combined mesh, its muzzle and flash.</summary>
    public static PlayerWeapon BuildWeapon(WeaponData data, Transform parent)
    {
        var obj = new GameObject(data.Name, parent);
        var model = new GameObject("Model", obj.Transform);
        var (mesh, materials) = PartModels.Weapon(data);
        PartModels.Draw(model, mesh, materials);
        var muzzle = new GameObject("Muzzle", obj.Transform);
        muzzle.Transform.LocalPosition = data.Muzzle;
        var w = obj.AddComponent<PlayerWeapon>();
        w.ApplyData(data);
        w.muzzle = muzzle.Transform;
        if (data.Kind == WeaponKind.Gun)
        {
            var flash = new GameObject("Muzzle Flash", muzzle.Transform);
            flash.Transform.LocalScale = new Vector3(0.055f, 0.055f, 0.12f);
            flash.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
            var r = PartModels.Draw(flash, Mesh.Combine("muzzle flash",
                MeshPart.At(Mesh.Sphere, Vector3.Zero, Vector3.One),
                MeshPart.At(Mesh.Box, new Vector3(0f, 0f, -0.2f), new Vector3(1.6f, 0.25f, 0.25f), new Vector3(0f, 0f, 0f)),
                MeshPart.At(Mesh.Box, new Vector3(0f, 0f, -0.2f), new Vector3(0.25f, 1.6f, 0.25f))),
                PartModels.Glow(new Color(1f, 0.72f, 0.28f), "muzzle flash"));
            r.Enabled = false;
            w.muzzleFlash = r;
            w.glow = model.AddComponent<MuzzleGlow>();
        }
        return w;
    }

    private static GameObject BuildGrenadeTemplate(WeaponData data, Transform parent)
    {
        var g = new GameObject("Grenade (template)", parent);
        var (mesh, materials) = PartModels.Weapon(data);
        PartModels.Draw(g, mesh, materials);
        var gr = g.AddComponent<Grenade>();
        gr.damage = data.Damage;
        gr.radius = data.Range;
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// A computer-controlled character at <paramref name="position"/> facing <paramref name="yawDegrees"/>:
    /// brain, body, shooting, navigation agent, rig and parts (head, torso, arms, legs, gun) that are its hit
    /// colliders on layer 13.
    /// </summary>
    public static NpcBrain BuildNpc(string name, Vector3 position, float yawDegrees, NpcDifficulty difficulty, CharacterLook look,
        PlayerBody? player, int faction = 1, Transform? parent = null)
    {
        var root = new GameObject(name, parent) { Tag = faction == 0 ? "Untagged" : KitTags.Enemy };
        root.Transform.Position = position;
        root.Transform.Rotation = Mathx.Euler(0f, yawDegrees, 0f);
        var body = root.AddComponent<NpcBody>();
        body.countsAsEnemy = faction != 0;
        var attack = root.AddComponent<NPCAttack>();
        attack.firesnd = SynthClips.Rifle;
        attack.fireRate = 0.11f;
        var brain = root.AddComponent<NpcBrain>();
        brain.faction = faction;
        brain.playerBody = player;
        brain.attack = attack;
        brain.body = body;
        var agent = root.AddComponent<NavAgent>();
        agent.AngularSpeed = 360f;
        agent.Acceleration = 12f;
        agent.StoppingDistance = 0.5f;
        brain.agent = agent;
        var src = root.AddComponent<AudioSource>();
        src.Spatial = true;
        src.Volume = 0.8f;
        var rig = root.AddComponent<CharacterRig>();

        var figure = BuildFigure(root, look, (part, kind) =>
        {
            var loc = part.AddComponent<HitLocation>();
            loc.part = kind;
            loc.damageMultiplier = HitLocation.MultiplierOf(kind);
            loc.body = body;
        });
        attack.muzzleFlash = figure.MuzzleFlash;
        figure.Rig(rig);
        root.AddComponent<MinimapMarker>().kind = faction == 0 ? MarkerKind.Ally : MarkerKind.Enemy;
        brain.eyeHeight = 1.62f;
        difficulty.ApplyTo(brain);
        return brain;
    }

    /// <summary>
    /// The figure of a character under <paramref name="root"/>: pose, hips, torso, head with helmet, arms, legs and
    /// a rifle in the right hand with its (hidden) muzzle flash. Each body part is a collider on layer 13 and is
    /// handed to <paramref name="partAdded"/> (where the caller puts its hit component).
    /// </summary>
    public static CharacterFigure BuildFigure(GameObject root, CharacterLook look, Action<GameObject, BodyPart> partAdded) =>
        FigureBuilder.Build(root, look, new FigureOptions(HitParts: partAdded, Gun: true));
}

/// <summary>The parts of a character's figure, as <see cref="FigureBuilder.Build"/> made them; the gun's only when it has one.</summary>
public sealed record CharacterFigure(Transform Pose, Transform Hips, Transform Torso, Transform Head, Transform ArmLeft, Transform ArmRight,
    Transform LegLeft, Transform LegRight, Transform? Gun, GameObject? GunModel, MeshRenderer? MuzzleFlash)
{
    public Transform? ElbowLeft { get; init; }
    public Transform? ElbowRight { get; init; }
    public Transform? KneeLeft { get; init; }
    public Transform? KneeRight { get; init; }

    /// <summary>Hands the parts to <paramref name="rig"/>.</summary>
    public void Rig(CharacterRig rig)
    {
        rig.pose = Pose;
        rig.hips = Hips;
        rig.torso = Torso;
        rig.head = Head;
        rig.armLeft = ArmLeft;
        rig.armRight = ArmRight;
        rig.legLeft = LegLeft;
        rig.legRight = LegRight;
        rig.elbowLeft = ElbowLeft;
        rig.elbowRight = ElbowRight;
        rig.kneeLeft = KneeLeft;
        rig.kneeRight = KneeRight;
        rig.gun = Gun;
    }
}
