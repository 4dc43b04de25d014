/*
 * Writes values of three kinds through a store's setters, then checks that the getter of the
 * written kind returns the value and the other two return the caller's default. Open turns a
 * theory's store name into a store, Write picks the setter by kind, and ExpectOnly reads back
 * through all three getters. Where persistence matters, the SQLite store is closed and a second
 * one is opened on the same temporary folder, so the answers must come from the file. xUnit builds
 * a new instance of the class for each test case, so no case sees another's folder.
 */
namespace Dustline.Engine.Tests.Store;

/// <summary>
/// The typed-value rules every settings store keeps, checked on the SQLite store (also after reopening
/// the file) and on the in-memory store, so that tests on the one stand for the other.
/// </summary>
public sealed class PreferenceSemanticsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static readonly TheoryData<string> Stores = new() { "sqlite", "memory" };

    /// <summary>
    /// A second call with "sqlite" opens the same folder again and finds what the first store
    /// wrote. "memory" gives a new, empty store each time, so a reopening check would have nothing
    /// to read there.
    /// </summary>
    private IPreferenceStore Open(string store) => store == "sqlite" ? SqlitePreferenceStore.Open(folder.Path) : new MemoryPreferenceStore();

    /// <summary>A value of each kind, with the key it is written under.</summary>
    public static TheoryData<string, string, PreferenceKind, object> Values()
    {
        var data = new TheoryData<string, string, PreferenceKind, object>();
        // The 26 cases run on both stores, giving 52 rows. They include values a conversion
        // through text or another number type could change (float.Epsilon, 1f / 3f, -0f, NaN),
        // texts that are easily cut or trimmed (an embedded NUL, outer spaces), and keys and texts
        // with quotes that would break SQL built by joining strings.
        var cases = new (string key, PreferenceKind kind, object value)[]
        {
            ("cash", PreferenceKind.Int, 0),
            ("cash", PreferenceKind.Int, 1),
            ("cash", PreferenceKind.Int, -1),
            ("cash", PreferenceKind.Int, int.MinValue),
            ("cash", PreferenceKind.Int, int.MaxValue),
            ("sensitivity", PreferenceKind.Float, 0f),
            ("sensitivity", PreferenceKind.Float, -0f),
            ("sensitivity", PreferenceKind.Float, 0.1f),
            ("sensitivity", PreferenceKind.Float, 1f / 3f),
            ("sensitivity", PreferenceKind.Float, float.MaxValue),
            ("sensitivity", PreferenceKind.Float, -float.MaxValue),
            ("sensitivity", PreferenceKind.Float, float.Epsilon),
            ("sensitivity", PreferenceKind.Float, float.PositiveInfinity),
            ("sensitivity", PreferenceKind.Float, float.NegativeInfinity),
            ("sensitivity", PreferenceKind.Float, float.NaN),
            ("weapon3", PreferenceKind.Text, ""),
            ("weapon3", PreferenceKind.Text, "unlocked"),
            ("weapon3", PreferenceKind.Text, "  spaces kept  "),
            ("weapon3", PreferenceKind.Text, "Ünïcødé ✓ 日本語 🎯"),
            ("weapon3", PreferenceKind.Text, "nul\0inside"),
            ("weapon3", PreferenceKind.Text, "'); DROP TABLE prefs; --"),
            ("weapon3", PreferenceKind.Text, new string('x', 100_000)),
            ("key with spaces", PreferenceKind.Int, 7),
            ("'quoted\" key;", PreferenceKind.Int, 8),
            ("ключ", PreferenceKind.Text, "значение"),
            ("RangeUpgradePrice0", PreferenceKind.Float, 4000f),
        };
        foreach (var store in new[] { "sqlite", "memory" })
            foreach (var (key, kind, value) in cases) data.Add(store, key, kind, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_reads_back_as_its_own_kind_and_as_the_default_for_the_others(string store, string key, PreferenceKind kind, object value)
    {
        // The block form closes the store before the file is opened again below; a using
        // declaration would keep both open to the end of the test.
        using (var s = Open(store))
        {
            Write(s, key, kind, value);
            ExpectOnly(s, key, kind, value);
        }
        if (store != "sqlite") return;
        using var reopened = Open(store);
        ExpectOnly(reopened, key, kind, value);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_missing_key_reads_as_the_given_default_or_zero_or_empty(string store)
    {
        using var s = Open(store);
        Assert.Equal(0, s.GetInt("cash"));
        Assert.Equal(0f, s.GetFloat("sensitivity"));
        Assert.Equal("", s.GetString("weapon1"));
        Assert.Equal(-5, s.GetInt("cash", -5));
        Assert.Equal(500f, s.GetFloat("RangeUpgradePrice2", 500f));
        Assert.Equal("0", s.GetString("LastRewardDate", "0"));
        // "cash" was read above with the default -5, so a false answer here also shows that
        // reading with a default does not store it.
        Assert.False(s.HasKey("cash"));
        Assert.False(s.HasKey(""));
    }

    /// <summary>
    /// For each store the pairs form a ring, Int to Text to Float to Int, so every kind is once the
    /// one replaced and once the one replacing it.
    /// </summary>
    [Theory]
    [InlineData("sqlite", PreferenceKind.Int, PreferenceKind.Text)]
    [InlineData("sqlite", PreferenceKind.Text, PreferenceKind.Float)]
    [InlineData("sqlite", PreferenceKind.Float, PreferenceKind.Int)]
    [InlineData("memory", PreferenceKind.Int, PreferenceKind.Text)]
    [InlineData("memory", PreferenceKind.Text, PreferenceKind.Float)]
    [InlineData("memory", PreferenceKind.Float, PreferenceKind.Int)]
    public void Writing_a_key_again_with_another_kind_replaces_its_kind(string store, PreferenceKind first, PreferenceKind second)
    {
        using (var s = Open(store))
        {
            Write(s, "k", first, Sample(first));
            Write(s, "k", second, Sample(second));
            ExpectOnly(s, "k", second, Sample(second));
        }
        if (store != "sqlite") return;
        using var reopened = Open(store);
        ExpectOnly(reopened, "k", second, Sample(second));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Has_key_tells_whether_a_key_was_written_and_delete_forgets_it(string store)
    {
        using (var s = Open(store))
        {
            // These values look like "nothing set", so HasKey can only pass by looking for the key
            // itself and not by comparing the value with zero.
            s.SetInt("sound", 0);
            s.SetString("LastRewardDate", "0");
            s.SetFloat("sensitivity", 0f);
            Assert.True(s.HasKey("sound"));
            Assert.True(s.HasKey("LastRewardDate"));
            Assert.True(s.HasKey("sensitivity"));

            s.DeleteKey("sound");
            // Deleting a key that was not written must do nothing; an exception here would fail
            // the test.
            s.DeleteKey("never-written");
            Assert.False(s.HasKey("sound"));
            // The default 1 differs from the stored 0, so getting 1 proves that the old value is
            // gone.
            Assert.Equal(1, s.GetInt("sound", 1));
            Assert.True(s.HasKey("LastRewardDate"));
        }
        if (store != "sqlite") return;
        using var reopened = Open(store);
        Assert.False(reopened.HasKey("sound"));
        Assert.True(reopened.HasKey("LastRewardDate"));
        Assert.True(reopened.HasKey("sensitivity"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_are_case_sensitive(string store)
    {
        using var s = Open(store);
        s.SetInt("cash", 1);
        Assert.False(s.HasKey("Cash"));
        Assert.False(s.HasKey("CASH"));
        s.SetInt("Cash", 2);
        Assert.Equal(1, s.GetInt("cash"));
        Assert.Equal(2, s.GetInt("Cash"));
        // No key has this spelling, so the delete must leave "cash" alone; a delete that ignored
        // case would remove it.
        s.DeleteKey("CASH");
        Assert.True(s.HasKey("cash"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void An_empty_key_cannot_be_written(string store)
    {
        using var s = Open(store);
        // Writing under the empty key throws, whereas asking HasKey about it just answers false.
        Assert.Throws<ArgumentException>(() => s.SetInt("", 1));
        Assert.Throws<ArgumentException>(() => s.SetString("", "x"));
        Assert.False(s.HasKey(""));
    }

    [Fact]
    public void A_null_text_is_stored_as_the_empty_text()
    {
        using var s = Open("sqlite");
        // The ! only silences the compiler's nullable warning; a real null reaches the store.
        // Reading back the empty text instead of "default" shows that the key was stored as a text
        // and not skipped.
        s.SetString("username", null!);
        Assert.True(s.HasKey("username"));
        Assert.Equal("", s.GetString("username", "default"));
    }

    /// <summary>
    /// None of these samples equals the defaults ExpectOnly passes, so a stored sample and a
    /// returned default cannot be confused.
    /// </summary>
    private static object Sample(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => 42,
        PreferenceKind.Float => 2.5f,
        _ => "true",
    };

    /// <summary>
    /// The casts unbox, which demands the exact type: a boxed int under PreferenceKind.Float throws
    /// InvalidCastException. A new case must therefore pair its kind with a literal of that type,
    /// such as 4000f and not 4000.
    /// </summary>
    private static void Write(IPreferenceStore s, string key, PreferenceKind kind, object value)
    {
        switch (kind)
        {
            case PreferenceKind.Int: s.SetInt(key, (int)value); break;
            case PreferenceKind.Float: s.SetFloat(key, (float)value); break;
            default: s.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// Reads the key through all three getters. Only the getter matching the kind may return the
    /// value; the other two must hand back the default they were given, so a store that converts
    /// between kinds, such as the int 7 to the text "7", fails here.
    /// </summary>
    private static void ExpectOnly(IPreferenceStore s, string key, PreferenceKind kind, object value)
    {
        Assert.True(s.HasKey(key));
        // The three defaults are values no case writes, so getting one back can only mean that the
        // getter found no value of its kind.
        const int intDefault = -12345;
        const float floatDefault = -9.5f;
        const string textDefault = "default";
        if (kind == PreferenceKind.Int) Assert.Equal((int)value, s.GetInt(key, intDefault));
        else Assert.Equal(intDefault, s.GetInt(key, intDefault));
        // Comparing bits tells -0f (0x80000000) from 0f (0x00000000), which compare equal as
        // floats. Canonical first maps every NaN to one pattern, because NaNs may differ in their
        // bits.
        if (kind == PreferenceKind.Float)
            Assert.Equal(BitConverter.SingleToInt32Bits(Canonical((float)value)), BitConverter.SingleToInt32Bits(Canonical(s.GetFloat(key, floatDefault))));
        else Assert.Equal(floatDefault, s.GetFloat(key, floatDefault));
        if (kind == PreferenceKind.Text) Assert.Equal((string)value, s.GetString(key, textDefault));
        else Assert.Equal(textDefault, s.GetString(key, textDefault));
    }

    // Every NaN is one value to the game; the sign of zero and everything else must survive exactly.
    private static float Canonical(float f) => float.IsNaN(f) ? float.NaN : f;
}
