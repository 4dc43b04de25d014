/*
 * Turns the look file's JSON into scene lighting, materials and bake settings, or refuses it with
 * a full list of faults. Load reads the text and hands it to Parse, which sends the four sections
 * through their readers. The readers share one fault list and carry on after a fault, so one run
 * reports as much as it can. Nothing is built from a file with a fault: Parse throws before the
 * constructor is reached. Callers then apply a SceneLook to a scene's render settings and ask for
 * materials by name.
 */
using System.Numerics;
using System.Text.Json;
using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>A look file that does not hold to its schema; each line names the file, the entry and the fault.</summary>
public sealed class LookFileException(string message, IReadOnlyList<string> lines) : Exception(message)
{
    /// <summary>
    /// One entry per fault, each starting with the file name, so a caller can list them without
    /// splitting the message.
    /// </summary>
    public IReadOnlyList<string> Lines { get; } = lines;
}

/// <summary>The sun of a scene: its colour, strength and where it shines from (degrees).</summary>
public sealed record SunLook(Color Color, float Intensity, float Pitch, float Yaw);

/// <summary>A world material of the look file.</summary>
public sealed record MaterialLook(Color Color, TextureRecipe? Texture, float Tiling, bool WorldMapped)
{
    /// <summary>
    /// Builds a new Material on each call, so a change to one leaves the others from this entry
    /// alone. The single tiling number serves both axes.
    /// </summary>
    public Material Create(string name) => new(Color, Texture) { Name = name, Tiling = new Vector2(Tiling), WorldMapped = WorldMapped };
}

/// <summary>One scene's light, sky and fog.</summary>
public sealed record SceneLook(SunLook Sun, Color AmbientSky, Color AmbientGround, Color SkyTop, Color SkyHorizon, Color SkyBottom,
    Color FogColor, float FogStart, float FogEnd)
{
    /// <summary>Sets the scene's ambient, sky and fog, and adds its sun as a directional light under <paramref name="parent"/>.</summary>
    public Light Apply(SceneRenderSettings rs, string sunName, Transform? parent = null)
    {
        // Fog is switched on whatever the file says; a look can only push it away through its
        // start and end distances.
        rs.Fog = true;
        rs.FogColor = FogColor;
        rs.FogStart = FogStart;
        rs.FogEnd = FogEnd;
        rs.SkyTopColor = SkyTop;
        rs.SkyHorizonColor = SkyHorizon;
        rs.SkyBottomColor = SkyBottom;
        rs.AmbientColor = AmbientSky;
        rs.AmbientGroundColor = AmbientGround;
        var sun = new GameObject(sunName, parent);
        // Pitch and yaw are in degrees and roll is fixed at zero. ReadLook asks for a pitch
        // between -90 and 0.
        sun.Transform.Rotation = Mathx.Euler(new Vector3(Sun.Pitch, Sun.Yaw, 0f));
        var light = sun.AddComponent<Light>();
        light.Color = Sun.Color;
        light.Intensity = Sun.Intensity;
        return light;
    }
}

/// <summary>
/// The look of the game in one content file (data/look.json): the light, sky and fog of the gameplay and
/// menu scenes, the materials the world is built of, and how the static world's shadow and occlusion are baked. Checked when read like the
/// other content files: a fault stops the start with the file, the entry and what is wrong.
/// </summary>
public sealed class LookFile
{
    public const string FileName = "look.json";
    /// <summary>
    /// Names are compared by exact case. "Menu" therefore gives two faults: an unknown section
    /// 'Menu' and a missing 'menu'. A new section needs its name here as well as a reader in Parse.
    /// </summary>
    private static readonly string[] Sections = ["gameplay", "menu", "materials", "bake"];
    private static readonly string[] MaterialFields = ["color", "texture", "tiling", "worldMapped"];
    private static readonly string[] TextureFields = ["pattern", "colors", "count"];

    /// <summary>The materials the world's builders take from the file; each must be there.</summary>
    public static readonly string[] WorldMaterials =
    [
        "Sand", "Road", "Wall", "Plaster", "Plaster2", "Roof", "Floor", "Crate", "Metal", "Olive", "Rust", "Tyre", "Glass", "Sandbag", "Door", "Awning",
        "Arena Sand", "Arena Wall", "Arena Crate", "Arena Sandbag", "Container Green", "Container Orange", "Container Grey",
    ];
    private static readonly string[] LookFields = ["sun", "ambientSky", "ambientGround", "skyTop", "skyHorizon", "skyBottom", "fog"];
    private static readonly string[] SunFields = ["color", "intensity", "pitch", "yaw"];
    private static readonly string[] FogFields = ["color", "start", "end"];
    private static readonly string[] BakeFields =
        ["texelSize", "maxTexels", "groundY", "minCasterHeight", "shadowLight", "occlusionRadius", "occlusionStrength", "occlusionHeight"];

    /// <summary>
    /// Stays null until Shipped is first read. A load that throws assigns nothing, so the next read
    /// of Shipped tries the file again.
    /// </summary>
    private static LookFile? shipped;

    private readonly IReadOnlyDictionary<string, MaterialLook> materials;

    /// <summary>
    /// Private, so an instance comes only from Parse, after the fault check has passed.
    /// </summary>
    private LookFile(SceneLook gameplay, SceneLook menu, IReadOnlyDictionary<string, MaterialLook> materials, LightBakeSettings bake)
    {
        Gameplay = gameplay;
        Menu = menu;
        this.materials = materials;
        Bake = bake;
    }

    public SceneLook Gameplay { get; }
    public SceneLook Menu { get; }
    public LightBakeSettings Bake { get; }

    /// <summary>A new material of the file's entry <paramref name="name"/> (one of <see cref="WorldMaterials"/>).</summary>
    public Material Material(string name) => materials.TryGetValue(name, out var m)
        ? m.Create(name)
        : throw new KeyNotFoundException($"{FileName} has no material '{name}'");

    /// <summary>
    /// Built from the program's own folder, not the working directory, so it does not matter where
    /// the game is started from.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", FileName);

    /// <summary>The shipped file, read once per process.</summary>
    public static LookFile Shipped => shipped ??= Load(DefaultPath);

    public static LookFile Load(string path)
    {
        string text;
        // Only read and access failures become a LookFileException; others, such as the
        // ArgumentException for an empty path, pass through unchanged.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LookFileException($"{path}: cannot be read: {e.Message}", [$"{path}: cannot be read: {e.Message}"]);
        }
        return Parse(text, path);
    }

    public static LookFile Parse(string json, string fileName = FileName)
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted, since people edit the file by hand. If a name
        // is given twice, looking it up finds the last one.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            var line = $"{fileName}: not valid JSON (line {e.LineNumber + 1}): {e.Message}";
            throw new LookFileException(line, [line]);
        }
        // The elements passed to the readers are views into this document, so all reading must
        // finish before it is disposed.
        using (doc)
        {
            var faults = new List<string>();
            var root = doc.RootElement;
            SceneLook? gameplay = null, menu = null;
            Dictionary<string, MaterialLook>? materials = null;
            LightBakeSettings? bake = null;
            if (root.ValueKind != JsonValueKind.Object) faults.Add("the file must hold an object with 'gameplay', 'menu' and 'bake'");
            else
            {
                foreach (var p in root.EnumerateObject())
                    if (Array.IndexOf(Sections, p.Name) < 0) faults.Add($"unknown section '{p.Name}'");
                // Section returns null once it has noted a fault, and the reader is then skipped.
                // The next sections are read all the same, so faults in 'gameplay' do not hide
                // those in 'bake'.
                gameplay = Section(root, "gameplay", faults) is { } g ? ReadLook(g, "gameplay", faults) : null;
                menu = Section(root, "menu", faults) is { } m ? ReadLook(m, "menu", faults) : null;
                materials = Section(root, "materials", faults) is { } ms ? ReadMaterials(ms, faults) : null;
                bake = Section(root, "bake", faults) is { } b ? ReadBake(b, faults) : null;
            }
            // The null tests also let the compiler treat the four values as set below. The message
            // holds every fault under a count, such as "1 fault:" or "2 faults:", while the list
            // repeats them with the file name before each.
            if (faults.Count > 0 || gameplay is null || menu is null || materials is null || bake is null)
                throw new LookFileException($"{fileName}: {faults.Count} fault{(faults.Count == 1 ? "" : "s")}:\n  " + string.Join("\n  ", faults),
                    faults.Select(f => $"{fileName}: {f}").ToList());
            return new LookFile(gameplay, menu, materials, bake);
        }
    }

    /// <summary>
    /// Gives the named section, or null with exactly one fault added. A JSON null counts as present
    /// but of the wrong kind, so it is reported as "must be an object".
    /// </summary>
    private static JsonElement? Section(JsonElement root, string name, List<string> faults)
    {
        if (!root.TryGetProperty(name, out var e)) { faults.Add($"'{name}' is missing"); return null; }
        if (e.ValueKind != JsonValueKind.Object) { faults.Add($"'{name}' must be an object"); return null; }
        return e;
    }

    private static SceneLook? ReadLook(JsonElement e, string where, List<string> faults)
    {
        // The list may already hold faults from earlier sections, so success is judged by growth,
        // not by an empty list. If 'gameplay' left two faults, 'menu' starts at 2 and fails only
        // when the count passes 2.
        var before = faults.Count;
        var r = new JsonFieldReader(e, where, faults);
        r.Unknown(LookFields);
        SunLook? sun = null;
        if (r.Object("sun") is { } s)
        {
            var sr = new JsonFieldReader(s, where + ".sun", faults);
            sr.Unknown(SunFields);
            sun = new SunLook(sr.Colour("color"), sr.Number("intensity", 0f, 8f), sr.Number("pitch", -90f, 0f), sr.Number("yaw", -360f, 360f));
        }
        Color ambientSky = r.Colour("ambientSky"), ambientGround = r.Colour("ambientGround");
        Color top = r.Colour("skyTop"), horizon = r.Colour("skyHorizon"), bottom = r.Colour("skyBottom");
        Color fogColour = default;
        float fogStart = 0f, fogEnd = 0f;
        if (r.Object("fog") is { } f)
        {
            var fr = new JsonFieldReader(f, where + ".fog", faults);
            fr.Unknown(FogFields);
            fogColour = fr.Colour("color");
            fogStart = fr.Number("start", 0f, 10_000f);
            fogEnd = fr.Number("end", 0f, 10_000f);
            // The order is checked only when this look has no fault so far, so a number that could
            // not be read is not reported a second time as out of order. Equal distances fail too:
            // start 50 with end 50 is a fault.
            if (fogEnd <= fogStart && faults.Count == before) faults.Add($"{where}.fog: 'end' ({fogEnd}) must lie beyond 'start' ({fogStart})");
        }
        return faults.Count > before || sun is null ? null : new SceneLook(sun, ambientSky, ambientGround, top, horizon, bottom, fogColour, fogStart, fogEnd);
    }

    /// <summary>
    /// Returns the dictionary even when entries were faulty, unlike the other readers; Parse
    /// rejects the file by the fault count. Names outside WorldMaterials are accepted and can be
    /// fetched like the rest.
    /// </summary>
    private static Dictionary<string, MaterialLook> ReadMaterials(JsonElement e, List<string> faults)
    {
        var all = new Dictionary<string, MaterialLook>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            var where = $"materials '{p.Name}'";
            if (p.Value.ValueKind != JsonValueKind.Object) { faults.Add($"{where}: must be an object"); continue; }
            var before = faults.Count;
            var r = new JsonFieldReader(p.Value, where, faults);
            r.Unknown(MaterialFields);
            var colour = r.Colour("color");
            // The optional fields are looked up first, so leaving one out is no fault: tiling
            // falls back to 1, worldMapped to false and texture to none. Once a field is present
            // its value is checked.
            var tiling = p.Value.TryGetProperty("tiling", out _) ? r.Number("tiling", 0.01f, 1000f) : 1f;
            var world = p.Value.TryGetProperty("worldMapped", out _) && r.Flag("worldMapped");
            TextureRecipe? texture = null;
            if (p.Value.TryGetProperty("texture", out _) && r.Object("texture") is { } t) texture = ReadTexture(t, where + ".texture", faults);
            if (faults.Count == before) all[p.Name] = new MaterialLook(colour, texture, tiling, world);
        }
        foreach (var name in WorldMaterials)
            if (!all.ContainsKey(name) && !faults.Any(f => f.StartsWith($"materials '{name}'", StringComparison.Ordinal)))
                faults.Add($"materials: '{name}' is missing (the world is built of it)");
        return all;
    }

    private static TextureRecipe? ReadTexture(JsonElement e, string where, List<string> faults)
    {
        var before = faults.Count;
        var r = new JsonFieldReader(e, where, faults);
        r.Unknown(TextureFields);
        var pattern = r.Text("pattern");
        // A null pattern is passed over here and left to the Text call to report. A new pattern
        // must be added to this list and to the switch below.
        if (pattern is not (null or "noise" or "checker" or "stripes" or "brick"))
            r.Fault<string>($"'pattern' must be noise, checker, stripes or brick (was '{pattern}')");
        var colours = r.Colours("colors", 2);
        var count = r.Whole("count", 1, 256);
        // Must come before the switch, which indexes the two colours without a null check.
        if (faults.Count > before) return null;
        // The last arm stands for brick: any other name was turned into a fault above and has
        // already returned.
        return pattern switch
        {
            "noise" => TextureRecipe.Noise(colours![0], colours[1], count),
            "checker" => TextureRecipe.Checker(colours![0], colours[1], count),
            "stripes" => TextureRecipe.Stripes(colours![0], colours[1], count),
            _ => TextureRecipe.Brick(colours![0], colours[1], count),
        };
    }

    private static LightBakeSettings? ReadBake(JsonElement e, List<string> faults)
    {
        var before = faults.Count;
        var r = new JsonFieldReader(e, "bake", faults);
        r.Unknown(BakeFields);
        // Every field is read before the result is judged, so one pass gathers all bake faults; a
        // faulty set is thrown away whole.
        var settings = new LightBakeSettings
        {
            TexelSize = r.Number("texelSize", 0.05f, 4f),
            MaxTexels = r.Whole("maxTexels", 16, 4096),
            GroundY = r.Number("groundY", -1000f, 1000f),
            MinCasterHeight = r.Number("minCasterHeight", 0f, 10f),
            ShadowLight = r.Number("shadowLight", 0f, 1f),
            OcclusionRadius = r.Number("occlusionRadius", 0f, 10f),
            OcclusionStrength = r.Number("occlusionStrength", 0f, 1f),
            OcclusionHeight = r.Number("occlusionHeight", 0.01f, 20f),
        };
        return faults.Count > before ? null : settings;
    }
}
