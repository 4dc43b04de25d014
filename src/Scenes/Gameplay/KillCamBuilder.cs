/*
 * Prepares the kill camera's objects ahead of time, nearly all of them switched off, so that a
 * shot only has to activate what is already wired up. Build runs once the player has its weapon
 * inventory, because it hands each gun found there to Equip. Equip takes one position, the
 * muzzle's, and uses it both for the bullet start point and for placing the action camera, then
 * stores the results in the weapon's own fields. The materials are static and shared by the
 * bullets of all guns, so altering one at run time alters them all.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes;

/// <summary>
/// The kill camera's part of the gameplay scene: the seam object, the end camera, and on every gun of the
/// player a bullet start point, a bullet template and an action camera.
/// </summary>
public static class KillCamBuilder
{
    /// <summary>Cameras above the player's view (depth 0) and the intro's.</summary>
    public const float ActionCamDepth = 30f, EndCamDepth = 40f;
    /// <summary>Game seconds into the flight when the bullet starts to speed up (long shots only get there).</summary>
    public const float AccelerateAt = 0.6f;

    private static readonly Material Brass = new(new Color(0.85f, 0.66f, 0.3f)) { Name = "Bullet Brass", Emission = new Color(0.25f, 0.18f, 0.05f) };
    private static readonly Material Tip = new(new Color(0.55f, 0.4f, 0.3f)) { Name = "Bullet Tip" };
    private static readonly Material Glow = new(new Color(1f, 0.8f, 0.45f)) { Name = "Bullet Glow", Unlit = true, Emission = new Color(1f, 0.8f, 0.45f) };
    private static readonly Material Smoke = new(new Color(0.8f, 0.78f, 0.74f, 0.6f)) { Name = "Muzzle Smoke" };

    public static void Build(PlayerBody player)
    {
        new GameObject("Kill Camera").AddComponent<KillCameraSeam>();
        BuildEndCam();
        // Inactive children are searched too, so an inventory on a switched-off object is still
        // found. Without one, the seam and the end camera exist but no gun is equipped.
        var inventory = player.GetComponentInChildren<WeaponInventory>(includeInactive: true);
        if (inventory is null) return;
        foreach (var weapon in inventory.weaponOrder)
            if (weapon.Kind == WeaponKind.Gun) Equip(weapon);
    }

    private static void BuildEndCam()
    {
        var obj = new GameObject("End Camera") { Tag = bulletAction.EndCamTag };
        var cam = obj.AddComponent<Camera>();
        // Two switches are off here, the component and its object; both must be turned on before
        // this camera renders.
        cam.Enabled = false;
        cam.Depth = EndCamDepth;
        cam.FieldOfView = 45f;
        cam.NearClip = 0.05f;
        obj.AddComponent<EndCamFollow>();
        obj.SetActive(false);
    }

    /// <summary>Gives <paramref name="weapon"/> what its kill camera needs.</summary>
    public static void Equip(PlayerWeapon weapon)
    {
        // The muzzle's position is local to its own parent but is reused as local to the weapon,
        // so the two spaces must match. With no muzzle, the point lies half a unit ahead, as -Z is
        // forward.
        var at = weapon.muzzle?.LocalPosition ?? new Vector3(0f, 0f, -0.5f);
        // Each call adds new children and overwrites the weapon's fields; a second call would
        // leave the first set in the hierarchy.
        var start = new GameObject("Bullet Start", weapon.Transform);
        start.Transform.LocalPosition = at;
        var smoke = Primitives.Create(PrimitiveType.Sphere, Smoke, new Vector3(0f, 0f, -0.1f), new Vector3(0.12f), start.Transform, "Muzzle Smoke");
        smoke.GameObject.SetActive(false);
        weapon.bulletStartPoint = start.Transform;
        weapon.bulletTemplate = BuildBullet(weapon.Transform);
        weapon.actionCamera = BuildActionCam(weapon.Transform, at);
        var marker = new GameObject("Kill Camera Target", weapon.Transform);
        marker.SetActive(false);
        weapon.targetMarker = marker;
    }

    private static GameObject BuildBullet(Transform parent)
    {
        var b = new GameObject("Kill Cam Bullet (template)", parent);
        var flight = b.AddComponent<bulletAction>();
        flight.FireSound = SynthClips.Rifle;
        flight.BulletHitSound = SynthClips.Hit;
        var source = b.AddComponent<AudioSource>();
        source.Volume = 0.9f;
        flight._audioSource = source;
        var trail = b.AddComponent<LineTracer>();
        trail.Trail = true;
        trail.TrailTime = 0.6f;
        trail.StartWidth = 0.05f;
        trail.EndWidth = 0.005f;
        trail.StartColor = new Color(1f, 0.92f, 0.7f, 0.9f);
        trail.EndColor = new Color(1f, 0.75f, 0.4f, 0f);
        trail.FadeTime = 0f;
        flight.trail = trail;

        // Children: the slug and its glow (hidden on arrival), then the part whose event speeds the bullet up.
        var slug = new GameObject("Bullet Mesh", b.Transform).Transform;
        // The quarter turn about X lays the cylinder's long Y axis along the flight line. A Y
        // scale of 0.07 reaches 0.07 each way from z = 0.02, so the front end meets the tip's
        // centre at -0.05.
        Primitives.Create(PrimitiveType.Cylinder, Brass, new Vector3(0f, 0f, 0.02f), new Vector3(0.035f, 0.07f, 0.035f), slug, "Case")
            .Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Primitives.Create(PrimitiveType.Sphere, Tip, new Vector3(0f, 0f, -0.05f), new Vector3(0.034f, 0.034f, 0.06f), slug, "Tip");
        // Parented to the bullet and not to the slug, so hiding the slug alone leaves the glow
        // visible.
        Primitives.Create(PrimitiveType.Sphere, Glow, Vector3.Zero, new Vector3(0.035f, 0.035f, 0.1f), b.Transform, "Bullet Glow");
        var rig = new GameObject("Bullet Rig", b.Transform);
        rig.AddComponent<CallAtionEvent>();
        // The clip lasts 0.7 seconds, which keeps the event at 0.6 inside it. The event names a
        // method of the component on the animator's own object.
        var clip = new AnimationClip("bullet flight", AccelerateAt + 0.1f).Event(AccelerateAt, nameof(CallAtionEvent.CallAction));
        var controller = new AnimatorController();
        controller.AddState("Flight", clip);
        rig.AddComponent<Animator>().Controller = controller;
        b.SetActive(false);
        return b;
    }

    /// <summary>
    /// With the fallback muzzle at z = -0.5, the root lands at (0.12, 0.18, 0.9), behind the
    /// weapon's origin.
    /// </summary>
    private static GameObject BuildActionCam(Transform weapon, Vector3 muzzle)
    {
        var root = new GameObject("Action Camera", weapon);
        // Just behind and above the bullet, looking where it flies.
        root.Transform.LocalPosition = muzzle + new Vector3(0.12f, 0.18f, 1.4f);
        var manager = root.AddComponent<ActionCamManager>();
        var camObj = new GameObject("ActionCam", root.Transform);
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = ActionCamDepth;
        cam.FieldOfView = 40f;
        cam.NearClip = 0.02f;
        // The camera has its own switch below the root's, so activating the root starts the
        // manager without yet showing the view.
        camObj.SetActive(false);
        manager.ActionCam = camObj;
        root.SetActive(false);
        return root;
    }
}
