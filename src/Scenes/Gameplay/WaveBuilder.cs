using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes;

/// <summary>The enemy waves of the mission being played: the trigger on the player's way, the spawner, its points and its enemy.</summary>
public static class WaveBuilder
{
    public static void Build(GameManger gm, MissionDocument doc, int mission, PlayerBody player)
    {
        if (mission < 0 || mission >= doc.Missions.Length || doc.Missions[mission].Waves is not { } w) return;
        if (mission >= gm.levels.Length || gm.levels[mission] is not { } root) return;
        var waves = new GameObject("Waves", root.Transform).Transform;

        var spawner = new GameObject("Enemy Spawner", waves).AddComponent<EnemySpawner>();
        for (var i = 0; i < w.SpawnPoints.Length; i++)
        {
            var point = new GameObject($"Wave Spawn Point {i}", waves).Transform;
            point.Position = MissionFile.Vec(w.SpawnPoints[i]);
            // Facing the start, where the player comes from.
            var toStart = gm.level_properties[mission].player_postion!.Position - point.Position;
            point.Rotation = Mathx.LookRotation(new Vector3(toStart.X, 0f, toStart.Z));
            spawner.spawnPoints.Add(point);
        }

        // The template waits under an inactive holder: it counts for nothing until copied.
        var holder = new GameObject("Wave Template", waves);
        holder.SetActive(false);
        var template = KitBuilder.BuildNpc("Wave Enemy", Vector3.Zero, 0f, GameplayKit.Difficulty(w.Difficulty), CharacterLook.Mercenary,
            player, faction: 1, parent: holder.Transform);
        template.GameObject.AddComponent<EnemyWaveMember>();
        spawner.enemy = template.GameObject;

        // Eighteen more enemies take more rounds than the streets' boxes hold: boxes by each spawn point.
        var slot = Prefs.GetInt(ProfileKeys.EquipedWeapon, 0) + WeaponCatalog.KitSlots;
        var n = 0;
        foreach (var point in spawner.spawnPoints)
            foreach (var side in new[] { -1f, 1f })
                GameplayKit.AmmoBox(waves, $"Wave Ammo Box {++n}", point.Position + new Vector3(2.5f * side, 0.25f, 2.5f), slot);

        var trigger = new GameObject("Wave Trigger", waves);
        trigger.Transform.Position = MissionFile.Vec(w.Trigger);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = MissionFile.Vec(w.Size);
        box.IsTrigger = true;
        trigger.AddComponent<EnemyWaveTrigger>().spawner = spawner;
    }
}
