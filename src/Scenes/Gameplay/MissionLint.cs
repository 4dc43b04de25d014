/*
 * Checks a parsed mission document and gathers its faults as (mission, text) pairs instead of
 * stopping at the first. Run passes the document through the rules in the table; two look at the
 * whole document, and the others are wrapped by MissionRule.EachRecord to see one record at a
 * time. Those wrapped rules get only records whose number equals their place, and none while the
 * count is wrong, so they can rely on a non-null record with a valid mission number. The small
 * helpers at the end check single prices, angles and points for several rules.
 */
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>The rules a mission file is held to, one per kind of mistake; <see cref="Run"/> lists every fault, by mission.</summary>
public static class MissionLint
{
    /// <summary>
    /// The order here is the order of faults within one mission. A new rule about single records
    /// should go through EachRecord, or it must cope itself with null records and wrong numbers.
    /// </summary>
    public static readonly IReadOnlyList<MissionRule> Rules =
    [
        new("prices", Prices),
        new("missions listed in order", Roster),
        MissionRule.EachRecord("kind", Kind),
        MissionRule.EachRecord("objective flag", ObjectiveFlag),
        MissionRule.EachRecord("texts", Texts),
        MissionRule.EachRecord("start pose", StartPose),
        MissionRule.EachRecord("landing scene", Landing),
        MissionRule.EachRecord("enemies", Enemies),
        MissionRule.EachRecord("objective", Objective),
        MissionRule.EachRecord("time-trial spawn points", SpawnPoints),
        MissionRule.EachRecord("enemy waves", Waves),
        MissionRule.EachRecord("scripted ending", Ending),
    ];

    /// <summary>Every fault of every rule: the file's own first, then mission by mission, each in rule order.</summary>
    public static IReadOnlyList<(int mission, string fault)> Run(MissionDocument doc) => Run(doc, Rules);

    public static IReadOnlyList<(int mission, string fault)> Run(MissionDocument doc, IEnumerable<MissionRule> rules)
    {
        var faults = new List<(int mission, string fault)>();
        foreach (var rule in rules) rule.Check(doc, (mission, fault) => faults.Add((mission, fault)));
        // OrderBy is a stable sort, so faults of one mission keep their rule order, and −1 puts
        // those of the whole file first. Faults found for missions 3, −1, 3 come out as −1, 3, 3.
        return faults.OrderBy(f => f.mission).ToList();
    }

    private static void Prices(MissionDocument doc, Action<int, string> fault)
    {
        // Stops here because the checks below read the prices object.
        if (doc.Prices is null) { fault(-1, "has no prices"); return; }
        Price(doc.Prices.Kill, "kill", fault);
        Price(doc.Prices.HeadShot, "headShot", fault);
        Price(doc.Prices.LevelBonus, "levelBonus", fault);
    }

    private static void Price(int price, string what, Action<int, string> fault)
    {
        if (price is < 0 or > MissionFile.MaxPrice) fault(-1, $"the {what} price {price} is outside 0 to {MissionFile.MaxPrice}");
    }

    private static void Roster(MissionDocument doc, Action<int, string> fault)
    {
        // A missing list counts as 0 records. With a wrong count the per-record rules see nothing,
        // so this may be the only fault reported besides those of the prices.
        if (doc.Missions is null || doc.Missions.Length != MissionRules.MissionCount)
        {
            fault(-1, $"must hold {MissionRules.MissionCount} missions (0 to {MissionRules.TdmMission}), holds {doc.Missions?.Length ?? 0}");
            return;
        }
        for (var i = 0; i < doc.Missions.Length; i++)
        {
            var m = doc.Missions[i];
            // The place in the list stands in for the number, since an empty record has none of
            // its own.
            if (m is null) fault(i, "record is empty");
            else if (m.Mission != i) fault(i, $"record {i} is numbered {m.Mission}; missions must be listed 0 to {MissionRules.TdmMission} in order");
        }
    }

    /// <summary>
    /// These five kinds must match the keys of MissionContent.ObjectiveTags and the cases of its
    /// BuildObjective. A null kind gives false.
    /// </summary>
    private static bool IsObjective(string? kind) => kind is "papers" or "device" or "bomb" or "doctor" or "companion";

    private static void Kind(MissionRecord m, Action<string> fail)
    {
        if (m.Kind is null || Array.IndexOf(MissionFile.Kinds, m.Kind) < 0) fail($"unknown kind '{m.Kind}'");
        // Null means a mission with no fixed kind. A misspelt kind on the time-trial mission
        // yields two faults, one for the unknown word and one for the kind it must have.
        var expectedKind = m.Mission switch { MissionRules.TimeTrialMission => "timetrial", MissionRules.TdmMission => "tdm", _ => null };
        if (expectedKind is not null && m.Kind != expectedKind) fail($"must be of kind '{expectedKind}'");
        // The word "or" joins the two patterns, so the test reads: no fixed kind, and the kind is
        // either of the two reserved ones.
        if (expectedKind is null && m.Kind is "timetrial" or "tdm")
            fail($"kind '{m.Kind}' belongs to mission {(m.Kind == "tdm" ? MissionRules.TdmMission : MissionRules.TimeTrialMission)}");
    }

    private static void ObjectiveFlag(MissionRecord m, Action<string> fail)
    {
        // The tdm kind counts as objective-based although the Objective rule forbids it an
        // objective object.
        var mustBeObjective = IsObjective(m.Kind) || m.Kind == "tdm";
        if (m.ObjectiveBased != mustBeObjective) fail($"objectiveBased must be {(mustBeObjective ? "true" : "false")} for kind '{m.Kind}'");
    }

    private static void Texts(MissionRecord m, Action<string> fail)
    {
        if (string.IsNullOrWhiteSpace(m.Instruction)) fail("has no instruction text");
        if (string.IsNullOrWhiteSpace(m.Target)) fail("has no target text");
        if (string.IsNullOrWhiteSpace(m.Voice)) fail("has no instruction voice");
    }

    private static void StartPose(MissionRecord m, Action<string> fail)
    {
        // Covers both a missing start and a start without a position.
        if (m.Start?.Position is null) { fail("has no start pose"); return; }
        Point(m.Start.Position, "start position", fail);
        Yaw(m.Start.Yaw, "start yaw", fail);
    }

    private static void Landing(MissionRecord m, Action<string> fail)
    {
        // The two tests exclude each other: with a landing the number must be 8 or 9, without one
        // it must be 0.
        if (m.StartCutscene && m.ParachuteNumber is not (8 or 9)) fail($"parachuteNumber {m.ParachuteNumber} is not a landing scene (8 or 9)");
        if (!m.StartCutscene && m.ParachuteNumber != 0) fail($"parachuteNumber {m.ParachuteNumber} needs startCutscene; without a landing it is 0");
    }

    private static void Enemies(MissionRecord m, Action<string> fail)
    {
        if (m.Enemies is null) { fail("has no enemy list"); return; }
        if (m.Mission <= MissionRules.LastCampaignMission && m.Enemies.Length == 0) fail("a campaign mission needs at least one enemy");
        // Missions past the campaign must have an empty list, not a missing one, because null has
        // already been refused above.
        if (m.Mission > MissionRules.LastCampaignMission && m.Enemies.Length != 0) fail("the content of this mode counts no enemy bodies");
        for (var e = 0; e < m.Enemies.Length; e++)
        {
            var enemy = m.Enemies[e];
            if (enemy is null)
            {
                fail($"enemy {e} is empty");
                continue;
            }
            Point(enemy.Position, $"enemy {e} position", fail);
            Difficulty(enemy.Difficulty, $"enemy {e} difficulty", fail);
            // A null yaw is allowed and means no facing was given; a null or empty patrol passes
            // in the same way.
            if (enemy.Yaw is { } yaw) Yaw(yaw, $"enemy {e} yaw", fail);
            if (enemy.Patrol is { } route)
                for (var p = 0; p < route.Length; p++) Point(route[p], $"enemy {e} patrol point {p}", fail);
        }
    }

    private static void Objective(MissionRecord m, Action<string> fail)
    {
        if (!IsObjective(m.Kind))
        {
            if (m.Objective is not null) fail($"kind '{m.Kind}' has no objective");
            return;
        }
        if (m.Objective is null) { fail($"kind '{m.Kind}' needs an objective"); return; }
        // The kind is stored twice, and scenes are placed by the objective's copy, so a mismatch
        // would pair a mission with another kind's object.
        if (m.Objective.Kind != m.Kind) fail($"objective kind '{m.Objective.Kind}' differs from the mission kind '{m.Kind}'");
        Point(m.Objective.Position, "objective position", fail);
    }

    // The points where the time trial's top-up adds enemies.
    private static void SpawnPoints(MissionRecord m, Action<string> fail)
    {
        // A missing list counts as 0 points and fails like a list of one.
        if (m.Kind == "timetrial" && (m.SpawnPoints?.Length ?? 0) < 2) fail("the time trial needs at least two spawn points");
        // For other kinds even an empty list is a fault; the field must be left out.
        if (m.Kind != "timetrial" && m.SpawnPoints is not null) fail($"kind '{m.Kind}' has no spawn points");
        for (var s = 0; s < (m.SpawnPoints?.Length ?? 0); s++) Point(m.SpawnPoints![s], $"spawn point {s}", fail);
    }

    private static void Waves(MissionRecord m, Action<string> fail)
    {
        // Waves are optional, and a record without them passes.
        if (m.Waves is not { } w) return;
        if (m.Mission > MissionRules.LastCampaignMission) fail($"kind '{m.Kind}' has no enemy waves");
        Point(w.Trigger, "waves trigger", fail);
        // Each side may be up to 240, the full width of the compound. The finite test comes first
        // because NaN would slip through both comparisons after it.
        if (w.Size is not { Length: 3 } size || size.Any(v => !float.IsFinite(v) || v <= 0f || v > 2f * MissionFile.HalfExtent))
            fail($"waves size must be three positive numbers up to {2f * MissionFile.HalfExtent}");
        if (w.SpawnPoints is not { Length: > 0 }) fail("waves need at least one spawn point");
        for (var s = 0; s < (w.SpawnPoints?.Length ?? 0); s++) Point(w.SpawnPoints![s], $"waves spawn point {s}", fail);
        Difficulty(w.Difficulty, "waves difficulty", fail);
    }

    private static void Ending(MissionRecord m, Action<string> fail)
    {
        // A mission missing from the table leaves 0 in the variable, so an absent ending and an
        // explicit 0 both mean that there is none.
        MissionRules.ScriptedEndings.TryGetValue(m.Mission, out var ending);
        if ((m.Ending ?? 0) != ending)
            fail(ending != 0 ? $"must end with scripted ending {ending}" : "only missions 8, 9 and 10 have a scripted ending");
    }

    private static void Difficulty(float d, string what, Action<string> fail)
    {
        // Written as a negated range because NaN fails both comparisons and is therefore reported;
        // testing for below 0 or above 3 would let it through.
        if (!(d is >= 0f and <= 3f)) fail($"{what} {Show(d)} is outside 0 to 3");
    }

    private static void Yaw(float yaw, string what, Action<string> fail)
    {
        // Negated for the same reason as the difficulty, with both ends of the range allowed.
        if (!(yaw is >= -360f and <= 360f)) fail($"{what} {Show(yaw)} is outside -360 to 360 degrees");
    }

    private static void Point(float[]? p, string what, Action<string> fail)
    {
        // Returns at the first problem, so a bad point gives one fault and the lines below can
        // index three values.
        if (p is null || p.Length != 3) { fail($"{what} must be three numbers"); return; }
        foreach (var v in p)
            if (!float.IsFinite(v)) { fail($"{what} is not a finite point"); return; }
        // x and z may reach 120 either way and y runs from −1 to 40, limits included: (120, 0,
        // −120) passes and (120.5, 0, 0) fails. NaN would pass these comparisons, so the finite
        // test has to come first.
        if (MathF.Abs(p[0]) > MissionFile.HalfExtent || MathF.Abs(p[2]) > MissionFile.HalfExtent || p[1] < -1f || p[1] > 40f)
            fail($"{what} ({p[0]}, {p[1]}, {p[2]}) lies outside the compound");
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the message whatever the machine's language.
    /// </summary>
    private static string Show(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
