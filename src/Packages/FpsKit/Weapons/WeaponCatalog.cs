/*
 * Turns the weapon data file into a checked, read-only list in which a weapon's index is its slot.
 * Load reads the text and Parse walks it through ReadSection, ReadWeapon, ReadModel and ReadPart,
 * which share one fault list. A faulty entry is left out and reading goes on, so one run reports
 * faults from the whole file. Parse hands out a catalog only when that list is still empty;
 * otherwise it throws a WeaponDataException.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>A weapon data file that does not hold to its schema; the message names the file, the entries and the faults.</summary>
public sealed class WeaponDataException(string message, IReadOnlyList<string> lines) : Exception(message)
{
    /// <summary>
    /// For failures with a single cause, such as an unreadable file: the message doubles as the
    /// only line.
    /// </summary>
    public WeaponDataException(string message) : this(message, [message]) { }

    /// <summary>Each fault as one line naming the file: <c>weapons.json: store[0] 'smg': fault</c>.</summary>
    public IReadOnlyList<string> Lines { get; } = lines;
}

/// <summary>
/// The weapon list shared by the kit and the store, read from one data file: <c>kit</c> holds the kit's own
/// slots 0 to 2, <c>store</c> the store's weapons in the store's order (kit slots 3 and up).
/// </summary>
public sealed class WeaponCatalog
{
    /// <summary>Slots before the store's weapons.</summary>
    public const int KitSlots = 3;
    public const string FileName = "weapons.json";

    /// <summary>
    /// A field must be named in these tables as well as read below, or the files that use it are
    /// rejected as having an unknown field.
    /// </summary>
    private static readonly string[] WeaponFields =
        ["id", "name", "kind", "damage", "fireInterval", "clip", "reserve", "spread", "recoil", "range", "reloadTime",
         "automatic", "drawTime", "pellets", "sound", "muzzle", "parts", "held", "store"];
    private static readonly string[] StoreFields = ["price", "range", "fireRate", "damage", "reloadTime"];
    private static readonly string[] PartFields = ["shape", "at", "size", "turn", "color"];

    /// <summary>Colours a first-person and a third-person model may use: each is a material and a draw.</summary>
    public const int MaxViewColours = 3, MaxHeldColours = 2;

    /// <summary>How far from the weapon's origin, in metres, a part or the muzzle may sit.</summary>
    private const float PartReach = 5f;

    /// <summary>
    /// Private, so that Parse is the only way in. Callers can therefore rely on three kit weapons,
    /// at least one store weapon, unique ids and slots equal to indexes.
    /// </summary>
    private WeaponCatalog(IReadOnlyList<WeaponData> all) => All = all;

    /// <summary>Every weapon by kit slot: index i holds slot i.</summary>
    public IReadOnlyList<WeaponData> All { get; }

    public int Count => All.Count;
    public WeaponData this[int slot] => All[slot];

    /// <summary>The store's weapons, index N = kit slot N + 3.</summary>
    public IEnumerable<WeaponData> StoreWeapons => All.Skip(KitSlots);
    public int StoreCount => All.Count - KitSlots;

    /// <summary>What a figure holds when the game does not say which weapon: the store's first weapon, the one every player owns.</summary>
    public WeaponData FigureDefault => All[Math.Min(KitSlots, All.Count - 1)];

    /// <summary>Kit slot of store weapon N.</summary>
    public static int SlotOfStoreWeapon(int storeIndex) => storeIndex + KitSlots;

    /// <summary>The file shipped beside the program (data/weapons.json).</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", FileName);

    /// <summary>
    /// Assigned only after a successful load, so a failed read throws again on the next access
    /// instead of leaving a half-made catalog.
    /// </summary>
    private static WeaponCatalog? shipped;

    /// <summary>The shipped file, read once per process.</summary>
    public static WeaponCatalog Shipped => shipped ??= Load(DefaultPath);

    public static WeaponCatalog Load(string path)
    {
        // Tested before reading, so that a folder gets this plain message rather than whatever
        // error the read would raise.
        if (Directory.Exists(path)) throw new WeaponDataException($"{path}: cannot be read: it is a folder, not a file");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WeaponDataException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads and checks a weapon file; every fault found is listed in one exception.</summary>
    public static WeaponCatalog Parse(string json, string fileName = FileName)
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted because the file is edited by hand as data;
        // other syntax errors stop here, before any field is checked.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            throw new WeaponDataException($"{fileName}: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        // The elements are only valid while the document is open, so the readers copy strings and
        // numbers out and no WeaponData keeps an element.
        using (doc)
        {
            var faults = new List<string>();
            var root = doc.RootElement;
            var list = new List<WeaponData>();
            if (root.ValueKind != JsonValueKind.Object)
            {
                faults.Add("the file must hold an object with the lists 'kit' and 'store'");
            }
            else
            {
                foreach (var p in root.EnumerateObject())
                    if (p.Name is not ("kit" or "store")) faults.Add($"unknown section '{p.Name}'");
                // The kit must be read before the store: both append to the same list, and its
                // order becomes the slot order.
                ReadSection(root, "kit", 0, list, faults, isStore: false);
                var kitCount = list.Count;
                // A fault starting with the quoted 'kit' means the section is missing or is no
                // list, so a count would only repeat it. Faults of single entries start with
                // kit[0] and the like, and don't suppress the count.
                if (kitCount != KitSlots && !faults.Any(f => f.StartsWith("'kit'", StringComparison.Ordinal)))
                    faults.Add($"'kit' must hold exactly {KitSlots} weapons (slots 0 to {KitSlots - 1}), found {kitCount}");
                ReadSection(root, "store", KitSlots, list, faults, isStore: true);
                // A missing store section has already been reported by ReadSection, hence the
                // extra test.
                if (list.Count - kitCount == 0 && root.TryGetProperty("store", out _)) faults.Add("'store' holds no weapon");
                // Ids are compared exactly, so 'smg' and 'SMG' count as different.
                var seen = new HashSet<string>(StringComparer.Ordinal);
                // The later of two equal ids is the one reported. Its place in the file is worked
                // back from the slot: a store weapon in slot 5 is store[5 - 3], that is store[2].
                // Only store weapons carry Store values, which tells the sections apart.
                foreach (var w in list)
                    if (!seen.Add(w.Id)) faults.Add($"{Entry(w.Store is null ? "kit" : "store", w.Slot - (w.Store is null ? 0 : KitSlots), w.Id)}: the id '{w.Id}' is used twice");
            }
            // The message gathers the faults under one heading, while Lines repeats the file name
            // on each so that a line can stand alone.
            if (faults.Count > 0)
                throw new WeaponDataException($"{fileName}: {faults.Count} fault{(faults.Count == 1 ? "" : "s")}:\n  " + string.Join("\n  ", faults),
                    faults.Select(f => $"{fileName}: {f}").ToList());
            return new WeaponCatalog(list);
        }
    }

    private static string Entry(string section, int index, string? id) => id is null ? $"{section}[{index}]" : $"{section}[{index}] '{id}'";

    /// <summary>
    /// Appends the good entries of one section to the shared list; a missing or mistyped section
    /// adds a fault and no weapons.
    /// </summary>
    private static void ReadSection(JsonElement root, string section, int firstSlot, List<WeaponData> into, List<string> faults, bool isStore)
    {
        if (!root.TryGetProperty(section, out var arr)) { faults.Add($"'{section}' is missing"); return; }
        if (arr.ValueKind != JsonValueKind.Array) { faults.Add($"'{section}' must be a list"); return; }
        var i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            var w = ReadWeapon(e, section, i, firstSlot + i, faults, isStore);
            if (w is not null) into.Add(w);
            // Counts rejected entries too, so later labels and slots still match positions in the
            // file: store[2] gets slot 3 + 2 = 5 even when store[1] is faulty.
            i++;
        }
    }

    /// <summary>
    /// Returns null when this entry added any fault. It still reads every field first, so that they
    /// can all be reported together.
    /// </summary>
    private static WeaponData? ReadWeapon(JsonElement e, string section, int index, int slot, List<string> faults, bool isStore)
    {
        if (e.ValueKind != JsonValueKind.Object) { faults.Add($"{Entry(section, index, null)}: must be an object"); return null; }
        // Taken ahead of the checks because the fault labels include it; without a text id the
        // label is just the section and index.
        var id = e.TryGetProperty("id", out var idv) && idv.ValueKind == JsonValueKind.String ? idv.GetString() : null;
        var where = Entry(section, index, id);
        var before = faults.Count;
        var r = new JsonFieldReader(e, where, faults);
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(WeaponFields, p.Name) < 0) faults.Add($"{where}: unknown field '{p.Name}'");

        var name = r.Text("name");
        // The value is already in id, so this read is only for the reader's check. The id! below
        // depends on a missing or non-text id being faulted here.
        r.Text("id");
        var kindText = r.Text("kind");
        var kind = kindText switch
        {
            "gun" => WeaponKind.Gun,
            "melee" => WeaponKind.Melee,
            "thrown" => WeaponKind.Thrown,
            null => WeaponKind.Gun,
            _ => r.Fault<WeaponKind>($"'kind' must be gun, melee or thrown (was '{kindText}')"),
        };
        var damage = r.Number("damage", min: 0.01f, max: 10_000f);
        var interval = r.Number("fireInterval", min: 0.02f, max: 10f);
        // Guns need at least one round. A thrown weapon may have 0, which PlayerWeapon takes as
        // using no ammunition.
        var clip = r.Whole("clip", min: kind == WeaponKind.Gun ? 1 : 0, max: 1000);
        var reserve = r.Whole("reserve", min: 0, max: 100_000);
        // Half-angle in degrees, before PlayerWeapon widens it for movement and rapid fire.
        var spread = r.Number("spread", min: 0f, max: 45f);
        var recoil = r.Number("recoil", min: 0f, max: 30f);
        // Metres of reach for a shot, but PlayerWeapon.Throw passes it to a grenade as the blast
        // radius.
        var range = r.Number("range", min: 0.5f, max: 10_000f);
        var reload = r.Number("reloadTime", min: 0f, max: 30f);
        var automatic = r.Flag("automatic");
        var draw = r.Number("drawTime", min: 0f, max: 5f);
        // Optional: an absent field means one pellet, while a present one must pass the range
        // check.
        var pellets = e.TryGetProperty("pellets", out _) ? r.Whole("pellets", min: 1, max: 64) : 1;
        var sound = r.Text("sound");
        var muzzle = r.Vector("muzzle", PartReach);
        if (kind == WeaponKind.Melee && clip != 0) faults.Add($"{where}: a melee weapon has no clip ('clip' must be 0)");
        // A clip of 30 with a reload time of 0 is refused; a melee weapon with clip 0 may have 0.
        if (clip > 0 && reload <= 0f) faults.Add($"{where}: a weapon with a clip needs a 'reloadTime' above 0");

        var parts = ReadModel(e, "parts", "first-person", MaxViewColours, where, faults);
        var held = ReadModel(e, "held", "third-person", MaxHeldColours, where, faults);

        StoreValues? store = null;
        // Values must be present for store weapons and absent for kit weapons; a kit weapon
        // without them falls through with store left null.
        var hasStore = e.TryGetProperty("store", out var se);
        if (isStore && !hasStore) faults.Add($"{where}: a store weapon needs its 'store' values");
        else if (!isStore && hasStore) faults.Add($"{where}: the kit's own weapons have no 'store' values");
        else if (hasStore)
        {
            if (se.ValueKind != JsonValueKind.Object) faults.Add($"{where}: 'store' must be an object");
            else
            {
                var sr = new JsonFieldReader(se, where + " store", faults);
                foreach (var p in se.EnumerateObject())
                    if (Array.IndexOf(StoreFields, p.Name) < 0) faults.Add($"{where} store: unknown field '{p.Name}'");
                // Kept apart from the combat values above: PlayerWeapon.ApplyData copies none of
                // these, so changing them does not alter how the weapon fires.
                store = new StoreValues(sr.Whole("price", min: 0, max: 10_000_000), sr.Number("range", min: 0f, max: 10_000f),
                    sr.Number("fireRate", min: 0f, max: 2f), sr.Number("damage", min: 0f, max: 10_000f), sr.Number("reloadTime", min: 0f, max: 30f));
            }
        }

        // Compared with the count at entry, so faults of earlier weapons don't reject this one,
        // while those of its parts do.
        if (faults.Count > before) return null;
        return new WeaponData
        {
            Id = id!, Name = name!, Slot = slot, Kind = kind, Damage = damage, FireInterval = interval, Clip = clip, Reserve = reserve,
            Spread = spread, Recoil = recoil, Range = range, ReloadTime = reload, Automatic = automatic, DrawTime = draw,
            Pellets = pellets, Sound = sound!, Muzzle = muzzle, Parts = parts, HeldParts = held, Store = store,
        };
    }

    /// <summary>One model of a weapon: the list <paramref name="field"/> of at least one part, in at most <paramref name="maxColours"/> colours.</summary>
    private static List<WeaponPart> ReadModel(JsonElement e, string field, string what, int maxColours, string where, List<string> faults)
    {
        var parts = new List<WeaponPart>();
        // An empty list is refused like a missing one. The fault makes ReadWeapon discard the
        // weapon, so the empty result goes no further.
        if (!e.TryGetProperty(field, out var pa) || pa.ValueKind != JsonValueKind.Array || pa.GetArrayLength() == 0)
        {
            faults.Add($"{where}: '{field}' must be a list of at least one model part (the {what} model)");
            return parts;
        }
        var pi = 0;
        foreach (var pe in pa.EnumerateArray())
        {
            // First-person parts are labelled "part 2" and third-person ones "held part 2", to
            // tell the two lists apart.
            var part = ReadPart(pe, field == "parts" ? $"{where} part {pi}" : $"{where} {field} part {pi}", faults);
            if (part is not null) parts.Add(part);
            pi++;
        }
        // Counts distinct colours, not parts: five parts in two colours count as 2. Parts that
        // failed their own checks are not included.
        var colours = parts.Select(p => p.Color).Distinct().Count();
        if (colours > maxColours)
            faults.Add($"{where}: '{field}' uses {colours} colours; the {what} model may use at most {maxColours} (each colour is a draw)");
        return parts;
    }

    /// <summary>
    /// Follows the same pattern as ReadWeapon: read everything, then return null if the fault count
    /// has grown.
    /// </summary>
    private static WeaponPart? ReadPart(JsonElement e, string where, List<string> faults)
    {
        if (e.ValueKind != JsonValueKind.Object) { faults.Add($"{where}: must be an object"); return null; }
        var before = faults.Count;
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(PartFields, p.Name) < 0) faults.Add($"{where}: unknown field '{p.Name}'");
        var r = new JsonFieldReader(e, where, faults);
        var shapeText = r.Text("shape");
        var shape = shapeText switch
        {
            "box" => PartShape.Box,
            "cylinder" => PartShape.Cylinder,
            "sphere" => PartShape.Sphere,
            "capsule" => PartShape.Capsule,
            null => PartShape.Box,
            _ => r.Fault<PartShape>($"'shape' must be box, cylinder, sphere or capsule (was '{shapeText}')"),
        };
        var at = r.Vector("at", PartReach);
        var size = r.Vector("size", PartReach);
        // The reader is given only an outer limit for the vector, so zero and negative sizes are
        // caught here.
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) faults.Add($"{where}: every 'size' component must be above 0");
        // Optional, with no rotation when absent.
        var turn = e.TryGetProperty("turn", out _) ? r.Vector("turn", 360f) : Vector3.Zero;
        var color = r.Colour("color");
        return faults.Count > before ? null : new WeaponPart(shape, at, size, turn, color);
    }
}
