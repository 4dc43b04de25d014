using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes;

/// <summary>The character kit's part of the gameplay scene: the player, its overlays, the walkable grid and the mission's enemies.</summary>
public static class GameplayKit
{
    private static readonly NpcDifficulty[] Steps = [NpcDifficulty.Recruit, NpcDifficulty.Regular, NpcDifficulty.Veteran, NpcDifficulty.Elite];

    /// <summary>The difficulty at <paramref name="level"/> from 0 (recruit) to 3 (elite), blended between the presets.</summary>
    public static NpcDifficulty Difficulty(float level)
    {
        var t = Math.Clamp(level, 0f, 3f);
        var i = Math.Min((int)t, 2);
        return NpcDifficulty.Blend(Steps[i], Steps[i + 1], t - i, $"Level {level:0.##}");
    }

    public static PlayerBody BuildPlayer(GameManger gm, WeaponCatalog catalog)
    {
        var body = KitBuilder.BuildPlayer(catalog, Vector3.Zero, 0f);
        body.GameObject.Name = "Mainplayer";
        var inventory = body.GetComponentInChildren<WeaponInventory>(includeInactive: true)!;
        gm.Mainplayer = body.GameObject;
        gm.playerBodyComponent = body;
        gm.inputStateComponent = body.GetComponent<PlayerInputState>();
        gm.weaponInventory = inventory;
        gm.mouseLook = body.GetComponent<MouseLook>();
        gm.fpsWeaponObj = inventory.GameObject;
        var half = CompoundBuilder.Half;
        // The compound is 250 m across and a mission's enemies stand 40 to 100 m out: the small map reaches 60 m.
        KitBuilder.BuildOverlays(body, new Vector2(-half, -half), new Vector2(half, half)).GetComponent<Minimap>()!.smallRange = 60f;
        // The kit's crosshair moves into the HUD's: the kit shows or hides its own, the manager the HUD's.
        if (body.crosshairObj is { } cross && gm.crosHair is { } hud) cross.Transform.SetParent(hud.Transform, keepWorldPose: false);
        return body;
    }

    public static void BakeNavigation() => Navigation.Bake(new NavBakeSettings
    {
        BoundsMin = new Vector3(-CompoundBuilder.Half, -1f, -CompoundBuilder.Half),
        BoundsMax = new Vector3(CompoundBuilder.Half, 12f, CompoundBuilder.Half),
        CellSize = 0.7f,
        AgentRadius = 0.4f,
        LayerMask = Layers.Mask(KitLayers.World),
    });

    /// <summary>The enemies of mission <paramref name="mission"/>, one at each of its spawn markers; the other missions' roots are dropped at load.</summary>
    public static void BuildEnemies(GameManger gm, int mission, PlayerBody player)
    {
        if (mission < 0 || mission >= gm.levels.Length || gm.levels[mission] is not { } root) return;
        var i = 0;
        foreach (var spawn in root.GetComponentsInChildren<MissionContent.EnemySpawn>(includeInactive: true))
        {
            var at = spawn.Transform.Position;
            var yaw = spawn.yaw ?? (i * 67f) % 360f;
            var npc = KitBuilder.BuildNpc($"Enemy {i + 1}", at, yaw, Difficulty(spawn.difficulty),
                i % 2 == 0 ? CharacterLook.Insurgent : CharacterLook.Mercenary, player, faction: 1, parent: spawn.Transform);
            if (spawn.patrol.Length > 0)
            {
                npc.waypoints.Add(spawn.Transform);
                foreach (var p in spawn.patrol)
                {
                    var wp = new GameObject("Waypoint", spawn.Transform.Parent);
                    wp.Transform.Position = p;
                    npc.waypoints.Add(wp.Transform);
                }
            }
            i++;
        }
    }

    private static readonly Material AmmoGreen = new(new Color(0.3f, 0.38f, 0.22f)) { Name = "Ammo Box" };

    /// <summary>
    /// Ammunition boxes by every street crossing and in the square, for the equipped weapon (the pickup
    /// script retargets a box to the held weapon when the player steps on it).
    /// </summary>
    public static void BuildAmmo(Transform parent)
    {
        var slot = Prefs.GetInt(ProfileKeys.EquipedWeapon, 0) + WeaponCatalog.KitSlots;
        var at = new List<Vector3> { new(6f, 0f, 6f), new(-6f, 0f, -6f) };
        foreach (var x in CompoundBuilder.Streets)
            foreach (var z in CompoundBuilder.Streets)
                at.Add(new Vector3(x + 3.6f, 0f, z + 3.6f));
        var i = 0;
        foreach (var p in at) AmmoBox(parent, $"Ammo Box {++i}", p + new Vector3(0f, 0.25f, 0f), slot);
    }

    /// <summary>One ammunition box of three clips for kit weapon <paramref name="slot"/>, picked up with the use key.</summary>
    public static GameObject AmmoBox(Transform parent, string name, Vector3 position, int slot)
    {
        var box = new GameObject(name, parent) { Tag = KitTags.Usable };
        box.Transform.Position = position;
        Primitives.Create(PrimitiveType.Box, AmmoGreen, Vector3.Zero, new Vector3(0.7f, 0.45f, 0.4f), box.Transform, "Ammo Box Mesh");
        var col = box.AddComponent<BoxCollider>();
        col.Size = new Vector3(1.4f, 1f, 1.2f);
        col.IsTrigger = true;
        var pickup = box.AddComponent<AmmoPickup>();
        pickup.weaponNumber = slot;
        pickup.clips = 3;
        return box;
    }
}
