/*
 * Checks how the look file is read: the shipped text must parse and reach a scene's render
 * settings, sun and materials, and damaged text must be refused with a message that points at the
 * damage. The faulty texts are made from the shipped one by a single JSON edit or removal, so the
 * expected message can be tied to that one change. Parse throws a LookFileException whose Lines
 * hold the messages.
 */
using Dustline.Engine;
using Xunit;

namespace Dustline.Scenes.Tests;

public class LookFileTests
{
    private static string ShippedText => File.ReadAllText(LookFile.DefaultPath);

    [Fact]
    public void The_shipped_look_reads_and_a_scene_takes_its_sun_sky_and_fog()
    {
        // Parse is given the text alone, yet the messages expected further down begin with
        // look.json, so that name is its default for the source.
        var look = LookFile.Parse(ShippedText);
        Assert.True(look.Gameplay.FogEnd > look.Gameplay.FogStart);
        Assert.InRange(look.Bake.ShadowLight, 0f, 1f);
        // The registered scene builds nothing, so the sun returned by Apply and the settings
        // compared below do not come from scene content.
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = new SceneRegistry().Add(0, "Look", () => { }) });
        rt.Boot(0);
        var rs = RenderScene.Of(rt).Settings;
        var light = look.Menu.Apply(rs, "Sun");
        Assert.Equal((look.Menu.SkyHorizon, look.Menu.FogColor, look.Menu.FogEnd), (rs.SkyHorizonColor, rs.FogColor, rs.FogEnd));
        Assert.Equal((look.Menu.Sun.Color, look.Menu.Sun.Intensity), (light.Color, light.Intensity));
        Assert.True(light.Direction.Y < -0.3f, $"the sun shines down: {light.Direction}");

        var wall = look.Material("Wall");
        Assert.Equal(("Wall", true, TexturePattern.Brick), (wall.Name, wall.WorldMapped, wall.Texture!.Pattern));
        // Two requests for the same name must give separate objects, so changing one wall's
        // material leaves the other's alone.
        Assert.NotSame(wall, look.Material("Wall"));
    }

    /// <summary>
    /// Pairs of an edit and the exact line it must produce. The fog row relies on the shipped start
    /// being 60: only the end is changed to 10, and the message quotes both numbers. The texelsize
    /// row shows that field names are case sensitive.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "$.gameplay.skyTop=\"blue\"", "look.json: gameplay: 'skyTop' must be #RRGGBB or #RRGGBBAA (was 'blue')" },
        { "$.menu.sun.pitch=30", "look.json: menu.sun: 'pitch' must be a number from -90 to 0 (was 30)" },
        { "$.gameplay.fog.end=10", "look.json: gameplay.fog: 'end' (10) must lie beyond 'start' (60)" },
        { "$.bake.maxTexels=100.5", "look.json: bake: 'maxTexels' must be a whole number from 16 to 4096 (was 100.5)" },
        { "$.bake.shadowLight=1.5", "look.json: bake: 'shadowLight' must be a number from 0 to 1 (was 1.5)" },
        { "$.bake.texelsize=0.3", "look.json: bake: unknown field 'texelsize'" },
        { "$.weather={}", "look.json: unknown section 'weather'" },
        { "$.menu.sun=3", "look.json: menu: 'sun' must be an object (was 3)" },
        { "$.materials.Sand.texture.pattern=\"plaid\"", "look.json: materials 'Sand'.texture: 'pattern' must be noise, checker, stripes or brick (was 'plaid')" },
        { "$.materials.Roof.texture.colors=[\"#FFFFFF\"]", "look.json: materials 'Roof'.texture: 'colors' must be a list of 2 colours (was [\"#FFFFFF\"])" },
        { "$.materials.Door.worldMapped=1", "look.json: materials 'Door': 'worldMapped' must be true or false (was 1)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_look_names_the_file_the_entry_and_the_fault(string edit, string line)
    {
        var e = Assert.Throws<LookFileException>(() => LookFile.Parse(JsonEdit.Apply(ShippedText, edit)));
        // Looks for one whole line equal to the expected text among the reported lines, so further
        // lines would not fail the test.
        Assert.Contains(line, e.Lines);
    }

    [Theory]
    [InlineData("$.bake", "look.json: 'bake' is missing")]
    [InlineData("$.gameplay.ambientSky", "look.json: gameplay: 'ambientSky' is missing")]
    [InlineData("$.materials.Tyre", "look.json: materials: 'Tyre' is missing (the world is built of it)")]
    public void A_missing_entry_is_named(string path, string line)
    {
        var e = Assert.Throws<LookFileException>(() => LookFile.Parse(JsonEdit.Remove(ShippedText, path)));
        Assert.Contains(line, e.Lines);
    }

    [Fact]
    public void Text_that_is_not_json_names_the_file_and_the_line()
    {
        // The text breaks off after the colon on its second line, so the expected line number 2
        // counts from one. Only the start of the message is compared, which leaves the parser's
        // own wording free.
        var e = Assert.Throws<LookFileException>(() => LookFile.Parse("{\n  \"gameplay\": ", "look.json"));
        Assert.StartsWith("look.json: not valid JSON (line 2)", e.Lines.Single());
    }
}
