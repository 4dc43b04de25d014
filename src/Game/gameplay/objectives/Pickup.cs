using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// On the player's body: its capsule's contacts with the objective triggers (papers, device, bomb, doctor,
/// companion) and with the kit's weapon and ammunition pickups. Objectives answer only once every counted
/// enemy is dead; the pickup button (or the use key) takes the weapon or rounds stood on.
/// </summary>
public sealed class Pickup : Behaviour
{
    /// <summary>The sprite that labels the pickup button.</summary>
    public Sprite? weaponImage;
    public WeaponPickup? wp;
    public AmmoPickup? ap;
    public PlayerInputState? input;
    public WeaponInventory? inventory;

    private static GameManger? Gm => GameManger.instance;

    /// <summary>Whether every counted enemy of the mission is dead, and none is still to come.</summary>
    public static bool AreaCleared => MissionTally.AllDown;

    protected override void OnLoad()
    {
        input ??= GetComponent<PlayerInputState>();
        inventory ??= GetComponentInChildren<WeaponInventory>(includeInactive: true);
    }

    protected override void OnFrame()
    {
        if (input is { use: true } && (wp.Alive() || ap.Alive())) PickupGun();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.GameObject;
        if (Gm is { } gm && AreaCleared)
        {
            var tag = obj.Tag;
            if (tag == ObjectiveTags.Papers)
            {
                gm.Hud.showPickupPanel("Cracking Password...");
                HideMesh(obj);
                gm.Play_CutScene(1);
            }
            if (tag == ObjectiveTags.Device)
            {
                gm.Hud.showPickupPanel("Picking Up Device...");
                HideMesh(obj);
                gm.Play_CutScene(2);
            }
            if (tag == ObjectiveTags.Bomb)
            {
                gm.Hud.showPickupPanel("Collecting Bomb");
                obj.GetComponent<BombSecure>()?.Secure();
            }
            if (tag == ObjectiveTags.Doctor)
            {
                gm.Hud.showPickupPanel("Reviving Doctor...");
                gm.Play_CutScene(3);
            }
            if (tag == ObjectiveTags.Companion)
            {
                gm.Play_CutScene(4);
                gm.Hud.showPickupPanel("Reviving Companion...");
            }
        }
        Log.Write("player trigger " + obj.Name);
        if (obj.Tag != KitTags.Usable) return;
        if (obj.GetComponent<WeaponPickup>() is { } weapon)
        {
            wp = weapon;
            ShowButton(withImage: true);
        }
        else if (obj.GetComponent<AmmoPickup>() is { } ammo)
        {
            ap = ammo;
            if (inventory is not null) ammo.RetargetToHeld(inventory);
            ShowButton(withImage: false);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Gm is not { } gm || !AreaCleared) return;
        var obj = other.GameObject;
        var tag = obj.Tag;
        if (tag == ObjectiveTags.Papers || tag == ObjectiveTags.Device)
        {
            gm.Hud.FillPickUpSlider();
            if (SliderFull(gm))
            {
                gm.RaiseObjective();
                obj.SetActive(false);
            }
        }
        else if (tag == ObjectiveTags.Doctor)
        {
            gm.Hud.FillPickUpSlider();
            if (SliderFull(gm))
            {
                gm.Hud.hidePickupPanel();
                Spend(other);
                Log.Write("doctor has been revived");
            }
        }
        else if (tag == ObjectiveTags.Companion)
        {
            gm.Hud.FillPickUpSlider();
            if (SliderFull(gm))
            {
                gm.Hud.hidePickupPanel();
                Spend(other);
                gm.RaiseObjective();
                Log.Write("Companion has been revived");
            }
        }
    }

    // A revived doctor or companion stays in the scene (papers and devices are hidden once taken): its
    // trigger is spent, so standing on it neither fills the slider again nor hides the panel once more.
    private static void Spend(Collider trigger) => trigger.Enabled = false;

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != KitTags.Usable) return;
        Gm?.pickupButton?.SetActive(false);
        wp = null;
        ap = null;
    }

    /// <summary>The pickup button: takes the weapon stood on, else the rounds stood on.</summary>
    public void PickupGun()
    {
        if (wp.Alive())
        {
            wp!.PickUpItem(GameObject);
            if (wp.Alive()) wp.Remove();
            Gm?.pickupButton?.SetActive(false);
        }
        else if (ap.Alive())
        {
            ap!.PickUpItem(GameObject);
            Gm?.pickupButton?.SetActive(false);
        }
    }

    private void ShowButton(bool withImage)
    {
        var button = Gm?.pickupButton ?? throw new InvalidOperationException("Pickup: the gameplay manager has no pickupButton");
        button.SetActive(true);
        if (!withImage) return;
        var children = button.Transform.Children;
        if (children.Count > 1 && children[1].GameObject.GetComponent<Image>() is { } image) image.Sprite = weaponImage;
    }

    private static bool SliderFull(GameManger gm) => gm.Hud.pickUpsSlider is { } s && s.Value >= s.MaxValue;

    /// <summary>Hides the objective's own mesh (its child "Mesh", or a renderer on the object itself).</summary>
    private static void HideMesh(GameObject obj)
    {
        var mesh = obj.Transform.Find("Mesh")?.GameObject.GetComponent<MeshRenderer>() ?? obj.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"Objective '{obj.Name}' has no mesh to hide");
        mesh.Enabled = false;
    }
}
