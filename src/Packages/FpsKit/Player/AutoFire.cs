using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// Auto-fire: every frame a ray from the player's view over the current weapon's range. While the game's
/// auto-fire switch is on, a hit on the enemy layer (or on an object tagged "Enemy" whose root is not
/// tagged "DeadEnemy") holds the fire input, a hit on anything else releases it, and no hit leaves it be.
/// </summary>
public sealed class AutoFire : Behaviour
{
    public PlayerInputState? input;
    public WeaponInventory? inventory;
    public Transform? view;

    /// <summary>What the last ray met: 1 an enemy, 0 something else, −1 nothing.</summary>
    public int LastResult { get; private set; } = -1;

    protected override void OnLoad()
    {
        input ??= GetComponent<PlayerInputState>();
        inventory ??= GetComponentInChildren<WeaponInventory>(includeInactive: true);
        view ??= GetComponent<MouseLook>()?.cameraTransform;
    }

    protected override void OnFrame()
    {
        var weapon = inventory?.Current;
        if (view is null || input is null || weapon is null) return;
        if (!Physics.Raycast(view.Position, view.Forward, out var hit, weapon.range, KitLayers.PlayerShotMask, TriggerQuery.Ignore))
        {
            LastResult = -1;
            return;
        }
        LastResult = IsEnemy(hit.GameObject) ? 1 : 0;
        if (KitSeams.Hud is not { AutoFireOn: true }) return;
        input.fire = LastResult == 1;
    }

    public static bool IsEnemy(GameObject obj) =>
        obj.Layer == KitLayers.Npc || (obj.CompareTag(KitTags.Enemy) && !obj.Transform.Root.GameObject.CompareTag(KitTags.DeadEnemy));
}
