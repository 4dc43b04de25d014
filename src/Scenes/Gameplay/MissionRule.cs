using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>One kind of mistake a mission file can hold, checked over the whole file: it reports every offender.</summary>
/// <param name="Name">What the rule checks, in a few words.</param>
/// <param name="Check">Reports each fault as (mission, fault); mission −1 is the whole file.</param>
public sealed record MissionRule(string Name, Action<MissionDocument, Action<int, string>> Check)
{
    /// <summary>A rule about one record at a time, run over every record listed in its place.</summary>
    public static MissionRule EachRecord(string name, Action<MissionRecord, Action<string>> check) =>
        new(name, (doc, fault) =>
        {
            foreach (var m in InPlace(doc)) check(m, f => fault(m.Mission, f));
        });

    // The records the roster rule passes: none while the count is wrong, else each one numbered for its place.
    private static IEnumerable<MissionRecord> InPlace(MissionDocument doc)
    {
        if (doc.Missions is not { Length: MissionRules.MissionCount } missions) yield break;
        for (var i = 0; i < missions.Length; i++)
            if (missions[i] is { } m && m.Mission == i) yield return m;
    }
}
