/*
 * Checks the shipped weapon catalog, then the parser's verdict on small catalogs written as JSON
 * text. File fills the Good template with four weapons from Weapon, and a test swaps in one faulty
 * entry, so the rest of the file stays valid and the fault found is the one planted. Faults arrive
 * as a WeaponDataException whose message names the file, the list and index, the weapon and the
 * field. The expected texts are compared literally, so rewording a parser message means changing
 * the rows here.
 */
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

public class WeaponCatalogTests
{
    [Fact]
    public void The_shipped_file_holds_three_kit_slots_then_the_eight_store_weapons_in_order()
    {
        var c = KitWorld.Catalog;
        Assert.Equal(11, c.Count);
        Assert.Equal(8, c.StoreCount);
        // A weapon's Slot must equal its index in the whole catalog, so the store weapons start at
        // slot 3.
        for (var i = 0; i < c.Count; i++) Assert.Equal(i, c[i].Slot);
        Assert.All(c.All.Take(3), w => Assert.Null(w.Store));
        Assert.All(c.StoreWeapons, w => Assert.NotNull(w.Store));
        Assert.Equal(WeaponKind.Melee, c[0].Kind);
        Assert.Equal(WeaponKind.Thrown, c[2].Kind);
        Assert.Equal(0, c[WeaponCatalog.SlotOfStoreWeapon(0)].Store!.Price);
        // The prices must already be in ascending order; equal neighbours are allowed. With the
        // first price at 0, the player has a free weapon to begin with.
        Assert.Equal(c.StoreWeapons.Select(w => w.Store!.Price).Order(), c.StoreWeapons.Select(w => w.Store!.Price));
    }

    /// <summary>
    /// Not valid JSON until File has replaced the four marks.
    /// </summary>
    private const string Good = """
        { "kit": [ K0, K1, K2 ], "store": [ S0 ] }
        """;

    /// <summary>
    /// Both model snippets end in a comma because Weapon places them between other fields; a
    /// replacement for them must do the same.
    /// </summary>
    private const string FirstPerson = """ "parts": [ { "shape": "box", "at": [0, 0, 0], "size": [0.1, 0.1, 0.4], "color": "#202020" } ], """;
    private const string ThirdPerson = """ "held": [ { "shape": "box", "at": [0, 0, -0.1], "size": [0.1, 0.1, 0.5], "color": "#303030" } ], """;

    /// <summary>
    /// With two dollar signs only double braces insert a value, so the single braces stay as JSON.
    /// The extra text follows the last field and therefore has to bring its own leading comma.
    /// </summary>
    private static string Weapon(string id, string kind = "gun", string extra = "", int clip = 10, string models = FirstPerson + ThirdPerson) =>
        $$"""
        { "id": "{{id}}", "name": "{{id}} name", "kind": "{{kind}}", "damage": 10, "fireInterval": 0.1, "clip": {{clip}}, "reserve": 20,
          "spread": 1, "recoil": 1, "range": 50, "reloadTime": 1.5, "automatic": true, "drawTime": 0.3, "sound": "rifle", {{models}}
          "muzzle": [0, 0, -0.5]{{extra}} }
        """;

    private const string StoreValues = """, "store": { "price": 100, "range": 0.5, "fireRate": 1.2, "damage": 0.4, "reloadTime": 0.6 }""";

    /// <summary>
    /// The replacements run in turn over the growing text, so an entry passed as k0 must not
    /// contain K1, K2 or S0. The clips follow the kinds: 0 for melee, which may have none, and 1
    /// for the thrown weapon.
    /// </summary>
    private static string File(string? k0 = null, string? s0 = null) => Good
        .Replace("K0", k0 ?? Weapon("knife", "melee", clip: 0))
        .Replace("K1", Weapon("pistol"))
        .Replace("K2", Weapon("grenade", "thrown", clip: 1))
        .Replace("S0", s0 ?? Weapon("carbine", extra: StoreValues));

    [Fact]
    public void A_well_formed_file_reads()
    {
        var c = WeaponCatalog.Parse(File());
        Assert.Equal(4, c.Count);
        Assert.Equal("carbine", c[3].Id);
        Assert.Equal(100, c[3].Store!.Price);
    }

    /// <summary>
    /// Three depths of failure: valid JSON with too few kit weapons, valid JSON whose root is a
    /// list, and text that ends too early to parse.
    /// </summary>
    [Theory]
    [InlineData("{\"kit\": [], \"store\": []}", "'kit' must hold exactly 3 weapons")]
    [InlineData("[1, 2]", "must hold an object")]
    [InlineData("{ \"kit\": [", "not valid JSON")]
    public void A_file_of_the_wrong_shape_is_refused_with_the_file_named(string text, string fault)
    {
        var e = Assert.Throws<WeaponDataException>(() => WeaponCatalog.Parse(text, "weapons.json"));
        Assert.StartsWith("weapons.json: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// Each row spoils one thing in a good entry by text replacement. The searched text must match
    /// Weapon's spacing exactly: if it does not, nothing is replaced, the entry stays valid and the
    /// test fails for lack of an exception. The searched values also differ from those in
    /// StoreValues, so "range": 50 touches the weapon and not its store block. 1e999 is too large
    /// for a double, while 1e39 fits a double but not a float; the message must quote either as
    /// written.
    /// </summary>
    public static TheoryData<string, string> BadStoreEntries => new()
    {
        { Weapon("carbine", extra: StoreValues).Replace("\"clip\": 10", "\"clip\": 0"), "store[0] 'carbine': 'clip' must be from 1 to 1000 (was 0)" },
        { Weapon("carbine", extra: StoreValues).Replace("\"clip\": 10", "\"clip\": 5000"), "store[0] 'carbine': 'clip' must be from 1 to 1000 (was 5000)" },
        { Weapon("carbine", extra: StoreValues).Replace("\"damage\": 10,", "\"damage\": 1e999,"), "store[0] 'carbine': 'damage' must be a number from 0.01 to 10000 (was 1e999)" },
        { Weapon("carbine", extra: StoreValues).Replace("\"fireInterval\": 0.1", "\"fireInterval\": 1e39"), "'fireInterval' must be a number from 0.02 to 10 (was 1e39)" },
        { Weapon("carbine", extra: StoreValues).Replace("-0.5]", "1e999]"), "store[0] 'carbine': 'muzzle' must be three numbers from -5 to 5 (was [0, 0, 1e999])" },
        { Weapon("carbine", extra: StoreValues).Replace("\"at\": [0, 0, 0]", "\"at\": [9, 0, 0]"), "store[0] 'carbine' part 0: 'at' must be three numbers from -5 to 5 (was [9, 0, 0])" },
        { Weapon("carbine", extra: StoreValues.Replace("\"price\": 100", "\"price\": 1e12")), "store[0] 'carbine' store: 'price' must be a whole number from 0 to 10000000 (was 1e12)" },
        { Weapon("carbine", extra: StoreValues.Replace("\"reloadTime\": 0.6", "\"reloadTime\": 1e999")), "store[0] 'carbine' store: 'reloadTime' must be a number from 0 to 30 (was 1e999)" },
        { Weapon("carbine", extra: StoreValues).Replace("\"damage\": 10,", "\"damage\": \"lots\","), "store[0] 'carbine': 'damage' must be a number (was \"lots\")" },
        { Weapon("carbine", extra: StoreValues).Replace("\"range\": 50,", ""), "store[0] 'carbine': 'range' is missing" },
        { Weapon("carbine"), "store[0] 'carbine': a store weapon needs its 'store' values" },
        { Weapon("carbine", extra: StoreValues + ", \"clipp\": 3"), "store[0] 'carbine': unknown field 'clipp'" },
        { Weapon("carbine", extra: StoreValues).Replace("#202020", "grey"), "store[0] 'carbine' part 0: 'color' must be #RRGGBB" },
        { Weapon("carbine", extra: StoreValues).Replace("#303030", "dark"), "store[0] 'carbine' held part 0: 'color' must be #RRGGBB" },
        { Weapon("carbine", extra: StoreValues).Replace("\"held\": [ {", "\"held\": [ { \"glow\": 1,"), "store[0] 'carbine' held part 0: unknown field 'glow'" },
        { Weapon("carbine", extra: StoreValues).Replace("\"kind\": \"gun\"", "\"kind\": \"laser\""), "'kind' must be gun, melee or thrown (was 'laser')" },
        { Weapon("knife", extra: StoreValues), "the id 'knife' is used twice" },
        { Weapon("carbine", extra: StoreValues).Replace("\"reloadTime\": 1.5", "\"reloadTime\": 0"), "a weapon with a clip needs a 'reloadTime' above 0" },
    };

    [Theory]
    [MemberData(nameof(BadStoreEntries))]
    public void A_bad_entry_is_named_with_its_fault(string entry, string fault)
    {
        var e = Assert.Throws<WeaponDataException>(() => WeaponCatalog.Parse(File(s0: entry), "data/weapons.json"));
        Assert.StartsWith("data/weapons.json: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// Makes one box per colour, each 0.1 further along -z, so the number of arguments is the
    /// number of colours the model uses.
    /// </summary>
    private static string Parts(string field, params string[] colours) =>
        $$""" "{{field}}": [ {{string.Join(", ", colours.Select((c, i) => $$"""{ "shape": "box", "at": [0, 0, {{i * -0.1}}], "size": [0.1, 0.1, 0.1], "color": "{{c}}" }"""))}} ], """;

    /// <summary>
    /// The limits are passed by exactly one: 4 colours against 3 in first person, 3 against 2 in
    /// third. A missing field, an empty list and an object in place of a list must all give the
    /// same message.
    /// </summary>
    public static TheoryData<string, string> BadModels => new()
    {
        { Parts("parts", "#101010", "#202020", "#303030", "#404040") + ThirdPerson, "'parts' uses 4 colours; the first-person model may use at most 3 (each colour is a draw)" },
        { FirstPerson + Parts("held", "#101010", "#202020", "#303030"), "'held' uses 3 colours; the third-person model may use at most 2 (each colour is a draw)" },
        { ThirdPerson, "'parts' must be a list of at least one model part (the first-person model)" },
        { FirstPerson, "'held' must be a list of at least one model part (the third-person model)" },
        { FirstPerson + """ "held": [], """, "'held' must be a list of at least one model part (the third-person model)" },
        { """ "parts": [], """ + ThirdPerson, "'parts' must be a list of at least one model part (the first-person model)" },
        { FirstPerson + """ "held": { "shape": "box" }, """, "'held' must be a list of at least one model part (the third-person model)" },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public void A_weapon_without_one_of_its_models_or_in_too_many_colours_is_refused_with_the_file_weapon_and_model_named(string models, string fault)
    {
        var e = Assert.Throws<WeaponDataException>(() =>
            WeaponCatalog.Parse(File(s0: Weapon("carbine", extra: StoreValues, models: models)), "data/weapons.json"));
        // Lines is searched for a whole element, so unlike the Contains checks on Message this one
        // fails if anything is added before or after the fault.
        Assert.Contains($"data/weapons.json: store[0] 'carbine': {fault}", e.Lines);
    }

    [Fact]
    public void Every_fault_of_a_file_is_listed_at_once()
    {
        // Two faults in one kit weapon and a third in the store: the parser must go on after a
        // fault, both within a weapon and into the next list.
        var k0 = Weapon("knife", "melee", clip: 3).Replace("\"sound\": \"rifle\",", "");
        var e = Assert.Throws<WeaponDataException>(() => WeaponCatalog.Parse(File(k0: k0, s0: Weapon("carbine"))));
        Assert.Contains("kit[0] 'knife': a melee weapon has no clip", e.Message);
        Assert.Contains("kit[0] 'knife': 'sound' is missing", e.Message);
        Assert.Contains("store[0] 'carbine': a store weapon needs its 'store' values", e.Message);
        // The message is one heading line plus one line per fault, here 3 faults in 4 lines; a
        // line break inside a fault would upset the count.
        Assert.Equal(e.Message.Split('\n').Length - 1, e.Lines.Count);
        // Parse was given no name here, so the prefix is its default one.
        Assert.All(e.Lines, l => Assert.StartsWith("weapons.json: ", l));
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // A failed read must surface as WeaponDataException with the path, so callers of Load
        // handle it like any other catalog fault.
        var e = Assert.Throws<WeaponDataException>(() => WeaponCatalog.Load("/no/such/dir/weapons.json"));
        Assert.Contains("/no/such/dir/weapons.json: cannot be read", e.Message);
    }
}
