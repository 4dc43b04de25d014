/*
 * Turns a mission document into scene objects: each record becomes an inactive root holding a
 * start pose, enemy markers and, where the record has them, an objective object and spawn points.
 * Build walks the records once, passes each objective to BuildObjective, and fills the manager's
 * prices, level records and root array on the way. Roots are stored by mission number but level
 * records by place in the file, so the two agree only for records numbered 0 upward without gaps,
 * which MissionLint demands. ObjectiveScenes later finds objective parts by the names given here.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>The 27 mission roots and their records, built from missions.json.</summary>
public static class MissionContent
{
    /// <summary>Tag of each objective object, by mission kind.</summary>
    public static readonly IReadOnlyDictionary<string, string> ObjectiveTags = new Dictionary<string, string>
    {
        ["papers"] = Game.ObjectiveTags.Papers, ["device"] = Game.ObjectiveTags.Device, ["bomb"] = Game.ObjectiveTags.Bomb,
        ["doctor"] = Game.ObjectiveTags.Doctor, ["companion"] = Game.ObjectiveTags.Companion,
    };

    /// <summary>Marks where one enemy of a mission stands, how it patrols and how well it fights.</summary>
    public sealed class EnemySpawn : Component
    {
        /// <summary>
        /// Lies between 0 and 3 in a document that passed MissionLint.
        /// </summary>
        public float difficulty;
        /// <summary>
        /// Null when the record gives no facing, which stays distinct from a facing of 0 degrees.
        /// </summary>
        public float? yaw;
        /// <summary>
        /// Holds points in the mission file's coordinates, not offsets from the enemy. An enemy
        /// without a route gets an empty array, not null.
        /// </summary>
        public Vector3[] patrol = [];
    }

    private static readonly Material FlagPole = new(new Color(0.5f, 0.5f, 0.52f)) { Name = "Flag Pole" };
    private static readonly Material FlagCloth = new(new Color(0.85f, 0.15f, 0.12f), TextureRecipe.Stripes(new Color(0.88f, 0.16f, 0.12f), new Color(0.7f, 0.1f, 0.08f), 4)) { Name = "Flag" };
    private static readonly Material Paper = new(new Color(0.95f, 0.93f, 0.85f)) { Name = "Papers" };
    private static readonly Material DeviceMat = new(new Color(0.15f, 0.18f, 0.2f)) { Name = "Device", Emission = new Color(0.1f, 0.5f, 0.2f) };
    private static readonly Material BombMat = new(new Color(0.3f, 0.32f, 0.2f)) { Name = "Bomb", Emission = new Color(0.5f, 0.05f, 0.02f) };
    private static readonly Material Person = new(new Color(0.85f, 0.85f, 0.88f)) { Name = "Doctor" };
    private static readonly Material Ally = new(new Color(0.2f, 0.32f, 0.55f)) { Name = "Companion" };

    /// <summary>Builds every mission root (inactive) under "Missions" and fills the manager's levels and records.</summary>
    public static void Build(GameManger gm, MissionDocument doc)
    {
        var missions = new GameObject("Missions").Transform;
        gm.Results.oneKillPrice = doc.Prices.Kill;
        gm.Results.oneheadshotPrice = doc.Prices.HeadShot;
        gm.Results.levelBonusPrice = doc.Prices.LevelBonus;
        var roots = new GameObject?[doc.Missions.Length];
        // Without this, a second Build would append its records behind the old ones, and an index
        // into the list would no longer match the root array.
        gm.level_properties.Clear();
        foreach (var m in doc.Missions)
        {
            var root = new GameObject($"Mission {m.Mission}", missions);
            // Switched off before anything is put under it, so the mission's contents are built
            // beneath an inactive parent.
            root.SetActive(false);
            var start = new GameObject("Start", root.Transform).Transform;
            start.LocalPosition = m.StartPosition;
            start.LocalEulerAngles = new Vector3(0f, m.Start.Yaw, 0f);

            var enemies = new GameObject("Enemies", root.Transform).Transform;
            for (var i = 0; i < m.Enemies.Length; i++)
            {
                var e = m.Enemies[i];
                var spawn = new GameObject($"Enemy {i + 1}", enemies);
                spawn.Transform.LocalPosition = MissionFile.Vec(e.Position);
                var marker = spawn.AddComponent<EnemySpawn>();
                marker.difficulty = e.Difficulty;
                marker.yaw = e.Yaw;
                marker.patrol = e.Patrol?.Select(MissionFile.Vec).ToArray() ?? [];
            }

            if (m.Objective is { } o) BuildObjective(root.Transform, o);

            // Time trial: where the mode adds its enemies.
            if (m.SpawnPoints is { } points)
            {
                var spawns = new GameObject("Spawn Points", root.Transform).Transform;
                for (var i = 0; i < points.Length; i++)
                    new GameObject($"Spawn Point {i}", spawns).Transform.LocalPosition = MissionFile.Vec(points[i]);
            }

            // A number outside the array throws here, and a repeated one would replace the earlier
            // root while the list below still grew by one.
            roots[m.Mission] = root;
            gm.level_properties.Add(new LevelProperties
            {
                IsObjectiveBased = m.ObjectiveBased,
                player_postion = start,
                level_instruction = m.Instruction,
                MissionTarget = m.Target,
                level_instruction_sounds = GameplaySounds.Voice(m.Voice),
                parachuteNumber = m.ParachuteNumber,
            });
        }
        gm.levels = roots;
    }

    private static void BuildObjective(Transform root, MissionObjective o)
    {
        var at = MissionFile.Vec(o.Position);
        // ObjectiveScenes looks parts up under this exact name, so both must change together. A
        // kind without an entry in ObjectiveTags throws here.
        var obj = new GameObject($"Objective {o.Kind}", root) { Tag = ObjectiveTags[o.Kind] };
        obj.Transform.LocalPosition = at;
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 3f, 4f);
        // Half the height of 3, so the box starts at the object's own level. It reaches 2 units to
        // each side, which takes in the foot of the flag at 1.8.
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.IsTrigger = true;
        switch (o.Kind)
        {
            case "papers":
                Primitives.Create(PrimitiveType.Box, new Material(new Color(0.4f, 0.3f, 0.2f)), new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.9f, 0.9f), obj.Transform, "Desk");
                // The papers, doctor and companion scenes look up the child named "Mesh"; under
                // another name the lookup gives null and the scene goes without its
                // ObjectDeactivator.
                Primitives.Create(PrimitiveType.Box, Paper, new Vector3(0f, 0.93f, 0f), new Vector3(0.5f, 0.05f, 0.7f), obj.Transform, "Mesh");
                break;
            case "device":
                Primitives.Create(PrimitiveType.Box, DeviceMat, new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.4f, 0.4f), obj.Transform, "Mesh");
                break;
            case "bomb":
                Primitives.Create(PrimitiveType.Cylinder, BombMat, new Vector3(0f, 0.4f, 0f), new Vector3(0.7f, 0.8f, 0.7f), obj.Transform, "Mesh");
                // Adds the lights, animator and components for securing the bomb. The ending of
                // mission 10 looks up the "Armed Light" made there.
                ObjectiveScenes.MakeSecurable(obj);
                break;
            case "doctor":
                // The capsule is turned a quarter about x, so the person lies on the ground
                // instead of standing.
                Primitives.Create(PrimitiveType.Capsule, Person, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.9f, 0.6f), obj.Transform, "Mesh")
                    .Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
                break;
            case "companion":
                Primitives.Create(PrimitiveType.Capsule, Ally, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.9f, 0.6f), obj.Transform, "Mesh")
                    .Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
                break;
        }
        // The flag that marks the objective across the compound.
        var flag = new GameObject("Objective Flag", obj.Transform).Transform;
        flag.LocalPosition = new Vector3(1.8f, 0f, 1.8f);
        Primitives.Create(PrimitiveType.Cylinder, FlagPole, new Vector3(0f, 3f, 0f), new Vector3(0.12f, 6f, 0.12f), flag, "Pole");
        Primitives.Create(PrimitiveType.Box, FlagCloth, new Vector3(0.75f, 5.4f, 0f), new Vector3(1.4f, 0.9f, 0.04f), flag, "Cloth");
    }
}
