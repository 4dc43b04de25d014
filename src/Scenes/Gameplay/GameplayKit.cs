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
        KitBuilder.BuildOverlays(body, new Vector2(-half, -half), new Vector2(half, half));
        // The kit's crosshair moves into the HUD's: the kit shows or hides its own, the manager the HUD's.
        if (body.crosshairObj is { } cross && gm.crosHair is { } hud) cross.Transform.SetParent(hud.Transform, keepWorldPose: false);
        return body;
    }

    public static void BakeNavigation() => Navigation.Bake(new NavBakeSettings
    {
        BoundsMin = new Vector3(-CompoundBuilder.Half, -1f, -CompoundBuilder.Half),
        BoundsMax = new Vector3(CompoundBuilder.Half, 12f, CompoundBuilder.Half),
        CellSize = 0.5f,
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
            var yaw = (i * 67f) % 360f;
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
}
