using System.Numerics;
using System.Text.Json;

namespace Dustline.Scenes;

/// <summary>One enemy of a mission: where it stands and faces (yaw in degrees), where it walks and how well it fights (0 recruit to 3 elite).</summary>
public sealed record MissionEnemy(float[] Position, float[][]? Patrol, float Difficulty, float? Yaw = null);

public sealed record MissionPose(float[] Position, float Yaw);

/// <summary>The object a mission's objective is about, and where it lies.</summary>
public sealed record MissionObjective(string Kind, float[] Position);

/// <summary>
/// Enemy waves of a campaign mission: the player walking into the box at <c>Trigger</c> (its centre, <c>Size</c>
/// across) starts a spawner that brings eighteen copies of an enemy of <c>Difficulty</c> to the spawn points.
/// </summary>
public sealed record MissionWaves(float[] Trigger, float[] Size, float[][] SpawnPoints, float Difficulty);

/// <summary>One record of missions.json.</summary>
public sealed record MissionRecord(
    int Mission,
    string Kind,
    bool ObjectiveBased,
    MissionPose Start,
    string Instruction,
    string Voice,
    string Target,
    bool StartCutscene,
    int ParachuteNumber,
    MissionEnemy[] Enemies,
    MissionObjective? Objective = null,
    int? Ending = null,
    float[][]? SpawnPoints = null,
    MissionWaves? Waves = null)
{
    public Vector3 StartPosition => MissionFile.Vec(Start.Position);
}

public sealed record MissionPrices(int Kill, int HeadShot, int LevelBonus);

public sealed record MissionDocument(MissionPrices Prices, MissionRecord[] Missions);

/// <summary>
/// A mission file that cannot be used: every fault found, each naming the file, the mission (or -1 for the
/// whole file) and what is wrong, one a line in the message. <see cref="Mission"/> and <see cref="Fault"/>
/// are the first.
/// </summary>
public sealed class MissionFileException(string file, IReadOnlyList<(int mission, string fault)> faults)
    : Exception(string.Join("\n", faults.Select(f => Line(file, f.mission, f.fault))))
{
    public MissionFileException(string file, int mission, string fault) : this(file, [(mission, fault)]) { }

    public string File { get; } = file;
    public int Mission => Faults[0].mission;
    public string Fault => Faults[0].fault;
    public IReadOnlyList<(int mission, string fault)> Faults { get; } = faults.Count > 0 ? faults : throw new ArgumentException("no fault", nameof(faults));

    /// <summary>Each fault as one line: <c>missions.json: mission 3: fault</c>.</summary>
    public IEnumerable<string> Lines => Faults.Select(f => Line(File, f.mission, f.fault));

    private static string Line(string file, int mission, string fault) => mission >= 0 ? $"{file}: mission {mission}: {fault}" : $"{file}: {fault}";
}

/// <summary>Reads the mission data of the gameplay scene and holds it to <see cref="MissionLint"/>: every fault of a file is reported at once.</summary>
public static class MissionFile
{
    /// <summary>Half the side of the walled compound; everything a mission places lies inside it.</summary>
    public const float HalfExtent = 120f;

    /// <summary>The most a price may be, so that a mission's pay stays far inside a whole number.</summary>
    public const int MaxPrice = 100_000;

    public static readonly string[] Kinds = ["kill", "papers", "device", "bomb", "doctor", "companion", "timetrial", "tdm"];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", "missions.json");

    private static MissionDocument? cached;

    /// <summary>The shipped missions.json, read and checked once per process.</summary>
    public static MissionDocument Shipped => cached ??= Load(DefaultPath);

    public static MissionDocument Load(string path)
    {
        var name = Path.GetFileName(path);
        if (Directory.Exists(path)) throw new MissionFileException(name, -1, "cannot be read: it is a folder, not a file");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MissionFileException(name, -1, $"cannot be read ({e.Message})");
        }
        return Parse(text, name);
    }

    public static MissionDocument Parse(string json, string fileName)
    {
        var doc = Read(json, fileName);
        var faults = MissionLint.Run(doc);
        if (faults.Count > 0) throw new MissionFileException(fileName, faults);
        return doc;
    }

    /// <summary>Reads mission data without holding it to the rules: only JSON and field faults are thrown.</summary>
    public static MissionDocument Read(string json, string fileName)
    {
        MissionDocument? doc;
        try { doc = JsonSerializer.Deserialize(json, MissionJsonContext.Default.MissionDocument); }
        catch (JsonException e)
        {
            var mission = MissionAt(json, e.LineNumber);
            throw new MissionFileException(fileName, mission, $"not valid mission data at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
        }
        return doc ?? throw new MissionFileException(fileName, -1, "is empty");
    }

    // The mission whose record a JSON error falls in, from the last "mission": N before that line.
    private static int MissionAt(string json, long? line)
    {
        if (line is null) return -1;
        var lines = json.Split('\n');
        for (var i = (int)Math.Min(line.Value, lines.Length - 1); i >= 0; i--)
        {
            var l = lines[i].Trim();
            if (l.StartsWith("\"mission\":", StringComparison.Ordinal) && int.TryParse(l[10..].Trim().TrimEnd(','), out var n)) return n;
        }
        return -1;
    }

    public static Vector3 Vec(float[] p) => new(p[0], p[1], p[2]);
}
