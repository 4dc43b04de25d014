using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Haptics;

namespace Dustline.Game;

// The character kit's contract points: the counters, the player's death, the HUD the kit writes into (MissionHud),
// the objectives the player bot walks to, and what the manager asks of the player's body and weapons.
public partial class GameManger : IPlayerDeathHandler, IBotObjectives
{
    public PlayerInputState? inputStateComponent;
    public PlayerBody? playerBodyComponent;
    public WeaponInventory? weaponInventory;
    public MouseLook? mouseLook;

    /// <summary>Ammunition of the active weapon when a team-deathmatch match starts.</summary>
    public const int TdmAmmo = 99999999;

    partial void PlugIntoKit()
    {
        CombatSeams.Install();
        KitSeams.PlayerDeath = this;
        KitSeams.Hud = Hud;
        KitSeams.BotObjectives = this;
    }

    partial void PlayerPlaced(Vector3 position, Quaternion rotation)
    {
        if (mouseLook is not null) mouseLook.SetAngles(Mathx.ToEuler(rotation).Y, 0f);
    }

    partial void PrepareKitForTdm()
    {
        if (weaponInventory?.Current is { } w) w.ammo = TdmAmmo;
        if (playerBodyComponent is not null) playerBodyComponent.regenerate = false;
    }

    partial void UpdateSprint()
    {
        if (inputStateComponent is null) return;
        var sprint = inputStateComponent.forwardAxis > MissionRules.SprintAxis;
        inputStateComponent.sprint = sprint;
        isSprinting = sprint;
    }

    internal void SetKitCrosshair(bool on) => playerBodyComponent?.SetCrosshair(on);

    internal void SelectEquippedWeapon()
    {
        var slot = Prefs.GetInt(ProfileKeys.EquipedWeapon, 0) + WeaponCatalog.KitSlots;
        if (weaponInventory is not null && weaponInventory.IsValidSlot(slot)) weaponInventory.Select(slot);
    }

    internal void GiveTrialWeapon(int slot)
    {
        if (weaponInventory is not { } inv || !inv.IsValidSlot(slot)) return;
        inv.firstWeapon = slot;
        inv.weaponOrder[slot].haveWeapon = true;
        inv.Select(slot);
    }

    // ---- IPlayerDeathHandler -----------------------------------------------------------------

    void IPlayerDeathHandler.PlayerDied(PlayerBody body) => PlayerDied();

    // ---- IBotObjectives ---------------------------------------------------------------------------

    string? IBotObjectives.ButtonBackIntoPlay() =>
        Hud.instructionPanelBtn is { ActiveInHierarchy: true } ? "GameManger." + nameof(hidePlayer_InstructiondPanel) : null;

    void IBotObjectives.CollectObjectives(List<Transform> into)
    {
        // Done, or ended by its scripted ending rather than by the objective object.
        if (isobjectiveAcheived || HasScriptedEnding) return;
        if (levelNum < 0 || levelNum >= levels.Length || levels[levelNum] is not { } root) return;
        objectiveScan.Clear();
        root.GetComponentsInChildren(objectiveScan);
        foreach (var t in objectiveScan)
            if (Array.IndexOf(Dustline.Game.ObjectiveTags.Objectives, t.GameObject.Tag) >= 0 && t.GameObject.ActiveInHierarchy) into.Add(t);
        objectiveScan.Clear();
    }

    private readonly List<Transform> objectiveScan = new();
}
