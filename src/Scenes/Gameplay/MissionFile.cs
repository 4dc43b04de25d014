using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Dustline.Game;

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

/// <summary>Reads and checks the mission data of the gameplay scene; every fault of a file is reported at once.</summary>
public static class MissionFile
{
    public const int MissionCount = 27;
    public const int CampaignCount = 25;

    /// <summary>Half the side of the walled compound; everything a mission places lies inside it.</summary>
    public const float HalfExtent = 120f;

    /// <summary>The most a price may be, so that a mission's pay stays far inside a whole number.</summary>
    public const int MaxPrice = 100_000;

    public static readonly string[] Kinds = ["kill", "papers", "device", "bomb", "doctor", "companion", "timetrial", "tdm"];

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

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
        MissionDocument? doc;
        try { doc = JsonSerializer.Deserialize<MissionDocument>(json, Options); }
        catch (JsonException e)
        {
            var mission = MissionAt(json, e.LineNumber);
            throw new MissionFileException(fileName, mission, $"not valid mission data at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
        }
        if (doc is null) throw new MissionFileException(fileName, -1, "is empty");
        var faults = new List<(int, string)>();
        Check(doc, (mission, fault) => faults.Add((mission, fault)));
        if (faults.Count > 0) throw new MissionFileException(fileName, faults);
        return doc;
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

    private static void Check(MissionDocument doc, Action<int, string> fault)
    {
        if (doc.Prices is null) fault(-1, "has no prices");
        else
        {
            CheckPrice(doc.Prices.Kill, "kill", fault);
            CheckPrice(doc.Prices.HeadShot, "headShot", fault);
            CheckPrice(doc.Prices.LevelBonus, "levelBonus", fault);
        }
        if (doc.Missions is null || doc.Missions.Length != MissionCount)
        {
            fault(-1, $"must hold {MissionCount} missions (0 to 26), holds {doc.Missions?.Length ?? 0}");
            return;
        }
        for (var i = 0; i < doc.Missions.Length; i++)
        {
            var m = doc.Missions[i];
            if (m is null) fault(i, "record is empty");
            else if (m.Mission != i) fault(i, $"record {i} is numbered {m.Mission}; missions must be listed 0 to 26 in order");
            else CheckMission(m, f => fault(m.Mission, f));
        }
    }

    private static void CheckPrice(int price, string what, Action<int, string> fault)
    {
        if (price is < 0 or > MaxPrice) fault(-1, $"the {what} price {price} is outside 0 to {MaxPrice}");
    }

    private static void CheckMission(MissionRecord m, Action<string> fail)
    {
        if (m.Kind is null || Array.IndexOf(Kinds, m.Kind) < 0) fail($"unknown kind '{m.Kind}'");
        var expectedKind = m.Mission switch { 25 => "timetrial", 26 => "tdm", _ => null };
        if (expectedKind is not null && m.Kind != expectedKind) fail($"must be of kind '{expectedKind}'");
        if (expectedKind is null && m.Kind is "timetrial" or "tdm") fail($"kind '{m.Kind}' belongs to mission {(m.Kind == "tdm" ? 26 : 25)}");
        var objective = m.Kind is "papers" or "device" or "bomb" or "doctor" or "companion";
        var mustBeObjective = objective || m.Kind == "tdm";
        if (m.ObjectiveBased != mustBeObjective) fail($"objectiveBased must be {(mustBeObjective ? "true" : "false")} for kind '{m.Kind}'");
        if (string.IsNullOrWhiteSpace(m.Instruction)) fail("has no instruction text");
        if (string.IsNullOrWhiteSpace(m.Target)) fail("has no target text");
        if (string.IsNullOrWhiteSpace(m.Voice)) fail("has no instruction voice");
        if (m.Start?.Position is null) fail("has no start pose");
        else
        {
            CheckPoint(m.Start.Position, "start position", fail);
            CheckYaw(m.Start.Yaw, "start yaw", fail);
        }
        if (m.StartCutscene && m.ParachuteNumber is not (8 or 9)) fail($"parachuteNumber {m.ParachuteNumber} is not a landing scene (8 or 9)");
        if (!m.StartCutscene && m.ParachuteNumber != 0) fail($"parachuteNumber {m.ParachuteNumber} needs startCutscene; without a landing it is 0");
        if (m.Enemies is null) fail("has no enemy list");
        else CheckEnemies(m, fail);
        if (objective)
        {
            if (m.Objective is null) fail($"kind '{m.Kind}' needs an objective");
            else
            {
                if (m.Objective.Kind != m.Kind) fail($"objective kind '{m.Objective.Kind}' differs from the mission kind '{m.Kind}'");
                CheckPoint(m.Objective.Position, "objective position", fail);
            }
        }
        else if (m.Objective is not null) fail($"kind '{m.Kind}' has no objective");
        // Time trial: the points where its top-up adds enemies.
        if (m.Kind == "timetrial" && (m.SpawnPoints?.Length ?? 0) < 2) fail("the time trial needs at least two spawn points");
        if (m.Kind != "timetrial" && m.SpawnPoints is not null) fail($"kind '{m.Kind}' has no spawn points");
        for (var s = 0; s < (m.SpawnPoints?.Length ?? 0); s++) CheckPoint(m.SpawnPoints![s], $"spawn point {s}", fail);
        if (m.Waves is { } w) CheckWaves(m, w, fail);
        MissionRules.ScriptedEndings.TryGetValue(m.Mission, out var ending);
        if ((m.Ending ?? 0) != ending)
            fail(ending != 0 ? $"must end with scripted ending {ending}" : "only missions 8, 9 and 10 have a scripted ending");
    }

    private static void CheckEnemies(MissionRecord m, Action<string> fail)
    {
        if (m.Mission < CampaignCount && m.Enemies.Length == 0) fail("a campaign mission needs at least one enemy");
        if (m.Mission >= CampaignCount && m.Enemies.Length != 0) fail("the content of this mode counts no enemy bodies");
        for (var e = 0; e < m.Enemies.Length; e++)
        {
            var enemy = m.Enemies[e];
            if (enemy is null)
            {
                fail($"enemy {e} is empty");
                continue;
            }
            CheckPoint(enemy.Position, $"enemy {e} position", fail);
            CheckDifficulty(enemy.Difficulty, $"enemy {e} difficulty", fail);
            if (enemy.Yaw is { } yaw) CheckYaw(yaw, $"enemy {e} yaw", fail);
            if (enemy.Patrol is { } route)
                for (var p = 0; p < route.Length; p++) CheckPoint(route[p], $"enemy {e} patrol point {p}", fail);
        }
    }

    private static void CheckWaves(MissionRecord m, MissionWaves w, Action<string> fail)
    {
        if (m.Mission >= CampaignCount) fail($"kind '{m.Kind}' has no enemy waves");
        CheckPoint(w.Trigger, "waves trigger", fail);
        if (w.Size is not { Length: 3 } size || size.Any(v => !float.IsFinite(v) || v <= 0f || v > 2f * HalfExtent))
            fail($"waves size must be three positive numbers up to {2f * HalfExtent}");
        if (w.SpawnPoints is not { Length: > 0 }) fail("waves need at least one spawn point");
        for (var s = 0; s < (w.SpawnPoints?.Length ?? 0); s++) CheckPoint(w.SpawnPoints![s], $"waves spawn point {s}", fail);
        CheckDifficulty(w.Difficulty, "waves difficulty", fail);
    }

    private static void CheckDifficulty(float d, string what, Action<string> fail)
    {
        if (!(d is >= 0f and <= 3f)) fail($"{what} {Show(d)} is outside 0 to 3");
    }

    private static void CheckYaw(float yaw, string what, Action<string> fail)
    {
        if (!(yaw is >= -360f and <= 360f)) fail($"{what} {Show(yaw)} is outside -360 to 360 degrees");
    }

    private static void CheckPoint(float[]? p, string what, Action<string> fail)
    {
        if (p is null || p.Length != 3) { fail($"{what} must be three numbers"); return; }
        foreach (var v in p)
            if (!float.IsFinite(v)) { fail($"{what} is not a finite point"); return; }
        if (MathF.Abs(p[0]) > HalfExtent || MathF.Abs(p[2]) > HalfExtent || p[1] < -1f || p[1] > 40f)
            fail($"{what} ({p[0]}, {p[1]}, {p[2]}) lies outside the compound");
    }

    private static string Show(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static Vector3 Vec(float[] p) => new(p[0], p[1], p[2]);
}
