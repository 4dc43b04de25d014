/*
 * Checks the mission file reader and its lint rules against the shipped missions.json. The good
 * cases load the file and look at its shape or run the rules over it one by one. The bad cases
 * take the shipped text, change one or more members through Edit, and expect MissionFile.Parse to
 * throw a MissionFileException that carries the file name, the mission index and the fault. Load
 * is also given paths that cannot be read. Since the edits address missions and enemies by index,
 * a change to the shipped file can break cases here.
 */
using System.Text.Json.Nodes;

namespace Dustline.Scenes.Tests;

/// <summary>The shipped missions.json, and the faults that stop a start with the file, the mission and the fault named.</summary>
public sealed class MissionFileTests
{
    private static string ShippedText => File.ReadAllText(MissionFile.DefaultPath);

    [Fact]
    public void The_shipped_file_holds_27_missions_that_rise_in_difficulty_and_mix_the_objective_kinds()
    {
        var doc = MissionFile.Load(MissionFile.DefaultPath);
        Assert.Equal(27, doc.Missions.Length);
        // Missions 0 to 24 form the campaign; 25 and 26 are left out of the difficulty curve.
        var campaign = doc.Missions.Take(25).ToList();
        Assert.True(campaign[0].Enemies.Length <= 4 && campaign[0].Enemies.All(e => e.Difficulty < 0.5f));
        Assert.True(campaign[24].Enemies.Length >= 11 && campaign[24].Enemies.All(e => e.Difficulty >= 2.1f));
        // Each mission's hardest enemy is compared with that of the mission before, so equal
        // difficulty passes. The loop starts at 1 because mission 0 has no predecessor, and Max
        // would throw on a mission with an empty enemy list.
        for (var i = 1; i < 25; i++)
            Assert.True(campaign[i].Enemies.Max(e => e.Difficulty) >= campaign[i - 1].Enemies.Max(e => e.Difficulty), $"mission {i}");
        Assert.Equal(["bomb", "companion", "device", "doctor", "kill", "papers"], campaign.Select(m => m.Kind).Distinct().Order());
        // The endings are read in mission order, so 5, 6 and 7 must also appear in that order.
        Assert.Equal([5, 6, 7], campaign.Where(m => m.Ending is not null).Select(m => m.Ending!.Value));
        Assert.All(campaign.Where(m => m.Kind == "kill"), m => Assert.False(m.ObjectiveBased));
        Assert.True(doc.Missions[26].ObjectiveBased);
        Assert.Empty(doc.Missions[26].Enemies);
    }

    /// <summary>
    /// The cases come from the lint's own list, so a new rule is tested without a change here, and
    /// a failure shows the rule's name.
    /// </summary>
    public static TheoryData<string> Rules => new(MissionLint.Rules.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_shipped_file_keeps_each_rule(string rule)
    {
        var doc = MissionFile.Read(ShippedText, "missions.json");
        Assert.Empty(MissionLint.Run(doc, MissionLint.Rules.Where(r => r.Name == rule)));
    }

    [Fact]
    public void A_rule_reports_every_offender_in_mission_order()
    {
        // The edits go in as mission 20, then mission 2 enemy 1, then mission 2 enemy 0. The
        // expected list runs the other way, which shows that the order comes from the lint and not
        // from the edits.
        var json = Edit(Edit(Edit(ShippedText, "$.missions[20].enemies[0].difficulty=4"), "$.missions[2].enemies[1].difficulty=-1"), "$.missions[2].enemies[0].difficulty=9");
        var enemies = MissionLint.Rules.Single(r => r.Name == "enemies");
        Assert.Equal(
            [(2, "enemy 0 difficulty 9 is outside 0 to 3"), (2, "enemy 1 difficulty -1 is outside 0 to 3"), (20, "enemy 0 difficulty 4 is outside 0 to 3")],
            MissionLint.Run(MissionFile.Read(json, "missions.json"), [enemies]));
    }

    /// <summary>
    /// Each row holds an edit, the index of the mission it spoils and a piece of the expected
    /// message. A number too large for a float is read as infinity, not rejected as bad JSON: 1e999
    /// gives Infinity, and -1e39 gives -Infinity because a float ends near 3.4e38. The range checks
    /// therefore have to catch infinities as well as plain values such as 720.
    /// </summary>
    public static TheoryData<string, int, string> Faults => new()
    {
        { "$.missions[3].kind=\"heist\"", 3, "unknown kind 'heist'" },
        { "$.missions[5].objectiveBased=true", 5, "objectiveBased must be false" },
        { "$.missions[2].objective=null", 2, "needs an objective" },
        { "$.missions[7].enemies=[]", 7, "at least one enemy" },
        { "$.missions[11].enemies[0].position=[400,0,0]", 11, "enemy 0 position (400, 0, 0) lies outside the compound" },
        { "$.missions[12].enemies[1].difficulty=7", 12, "enemy 1 difficulty 7 is outside 0 to 3" },
        { "$.missions[8].ending=null", 8, "must end with scripted ending 5" },
        { "$.missions[4].ending=6", 4, "only missions 8, 9 and 10" },
        { "$.missions[13].instruction=\"  \"", 13, "no instruction text" },
        { "$.missions[6].mission=60", 6, "numbered 60" },
        { "$.missions[26].enemies=[{\"position\":[0,0,0],\"difficulty\":1}]", 26, "counts no enemy bodies" },
        { "$.missions[1].enemies[0].patrol=[[0,0]]", 1, "enemy 0 patrol point 0 must be three numbers" },
        { "$.missions[0].start.position=[0,0,200]", 0, "start position" },
        { "$.missions[3].waves.spawnPoints=[]", 3, "waves need at least one spawn point" },
        { "$.missions[7].waves.size=[10,0,4]", 7, "waves size must be three positive numbers" },
        { "$.missions[3].waves.spawnPoints[1]=[0,0,300]", 3, "waves spawn point 1 (0, 0, 300) lies outside the compound" },
        { "$.missions[26].waves={\"trigger\":[0,1,0],\"size\":[4,4,4],\"spawnPoints\":[[0,0,0]],\"difficulty\":0}", 26, "has no enemy waves" },
        { "$.missions[2].start.yaw=1e999", 2, "start yaw Infinity is outside -360 to 360 degrees" },
        { "$.missions[25].parachuteNumber=2147483647", 25, "parachuteNumber 2147483647 needs startCutscene; without a landing it is 0" },
        { "$.missions[4].start.yaw=-1e39", 4, "start yaw -Infinity is outside -360 to 360 degrees" },
        { "$.missions[5].start.yaw=720", 5, "start yaw 720 is outside -360 to 360 degrees" },
        { "$.missions[6].enemies[0].yaw=1e999", 6, "enemy 0 yaw Infinity is outside -360 to 360 degrees" },
        { "$.missions[9].enemies[1].difficulty=1e999", 9, "enemy 1 difficulty Infinity is outside 0 to 3" },
        { "$.missions[10].enemies[0].position=[0,1e999,0]", 10, "enemy 0 position is not a finite point" },
        { "$.missions[7].waves.size=[10,1e999,4]", 7, "waves size must be three positive numbers up to 240" },
        { "$.missions[3].waves.difficulty=-1e999", 3, "waves difficulty -Infinity is outside 0 to 3" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_mission_names_the_file_the_mission_and_the_fault(string edit, int mission, string fault)
    {
        var e = Assert.Throws<MissionFileException>(() => MissionFile.Parse(Edit(ShippedText, edit), "missions.json"));
        // The index is the mission's place in the array, not its own number: the row that
        // renumbers mission 6 to 60 still expects 6.
        Assert.Equal(("missions.json", mission), (e.File, e.Mission));
        // Only part of the text is matched, so a row can leave out the rest of the message.
        Assert.Contains(fault, e.Message);
        Assert.StartsWith($"missions.json: mission {mission}: ", e.Message);
    }

    [Theory]
    [InlineData("kill", 2_000_000_000)]
    [InlineData("headShot", -5)]
    [InlineData("levelBonus", 100_001)]
    public void A_price_outside_its_range_is_named(string price, int value)
    {
        // Prices belong to the whole file, so this message names the price where the others name a
        // mission. The cases lie on both sides of the range, and 100001 is the first value above
        // it.
        var e = Assert.Throws<MissionFileException>(() => MissionFile.Parse(Edit(ShippedText, $"$.prices.{price}={value}"), "missions.json"));
        Assert.Equal($"missions.json: the {price} price {value} is outside 0 to 100000", e.Message);
    }

    [Fact]
    public void Every_fault_of_the_file_is_listed_one_a_line()
    {
        // Two of the three faults sit in mission 12, so the reader has to go on after the first
        // fault, both within a mission and from one mission to the next.
        var json = Edit(Edit(Edit(ShippedText, "$.missions[3].kind=\"heist\""), "$.missions[12].enemies[1].difficulty=7"), "$.missions[12].start.yaw=1e999");
        var e = Assert.Throws<MissionFileException>(() => MissionFile.Parse(json, "missions.json"));
        // The message is the lines joined by a bare newline; a carriage return or an extra heading
        // would make the two lists differ.
        Assert.Equal(e.Lines, e.Message.Split('\n'));
        Assert.Contains("missions.json: mission 3: unknown kind 'heist'", e.Lines);
        Assert.Contains("missions.json: mission 12: start yaw Infinity is outside -360 to 360 degrees", e.Lines);
        Assert.Contains("missions.json: mission 12: enemy 1 difficulty 7 is outside 0 to 3", e.Lines);
        // Distinct keeps the order of first appearance, so this also shows that mission 3 is
        // reported before mission 12.
        Assert.Equal([3, 12], e.Faults.Select(f => f.mission).Distinct());
    }

    [Fact]
    public void A_missions_file_that_is_a_folder_is_named_as_one()
    {
        // The folder itself is called missions.json, inside a parent with a unique name. The path
        // looks right in form and only the kind of entry is wrong, and parallel runs do not
        // collide.
        var folder = Path.Combine(Path.GetTempPath(), $"dustline-missions-{Guid.NewGuid():N}", "missions.json");
        Directory.CreateDirectory(folder);
        try
        {
            var e = Assert.Throws<MissionFileException>(() => MissionFile.Load(folder));
            Assert.Equal("missions.json: cannot be read: it is a folder, not a file", e.Message);
        }
        finally
        {
            // Deleting the unique parent takes the inner folder with it, even when an assertion
            // has failed.
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    [Fact]
    public void A_missing_mission_and_a_misspelt_field_are_caught()
    {
        var root = JsonNode.Parse(ShippedText)!;
        // Taking the last mission leaves 0 to 25 correctly numbered, so the count is the only
        // fault. It belongs to no single mission, which the index -1 expresses.
        root["missions"]!.AsArray().RemoveAt(26);
        var short_ = Assert.Throws<MissionFileException>(() => MissionFile.Parse(root.ToJsonString(), "m.json"));
        Assert.Equal((-1, "m.json: must hold 27 missions (0 to 26), holds 26"), (short_.Mission, short_.Message));

        // The replacement depends on an instruction in the shipped text that begins with these
        // words. If that wording changes, Replace returns the text as it was, nothing is thrown
        // and the test fails.
        var misspelt = ShippedText.Replace("\"instruction\": \"Intel reports 3", "\"instructon\": \"Intel reports 3");
        var e = Assert.Throws<MissionFileException>(() => MissionFile.Parse(misspelt, "m.json"));
        Assert.Equal(0, e.Mission);
        Assert.Contains("instructon", e.Message);
    }

    [Fact]
    public void Broken_json_and_a_missing_file_are_reported_with_the_file_name()
    {
        // The text stops after a property name and its colon, so the JSON parser fails before any
        // mission can be checked.
        var e = Assert.Throws<MissionFileException>(() => MissionFile.Parse("{ \"prices\": ", "missions.json"));
        Assert.StartsWith("missions.json: not valid mission data", e.Message);
        // Here the parent directory is missing too, and the error must still arrive as a
        // MissionFileException, not as a bare I/O exception.
        var missing = Assert.Throws<MissionFileException>(() => MissionFile.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-x", "missions.json")));
        Assert.Contains("missions.json: cannot be read", missing.Message);
    }

    // "$.missions[3].kind=VALUE": sets one member, VALUE as JSON.
    private static string Edit(string json, string edit) => JsonEdit.Apply(json, edit);
}
