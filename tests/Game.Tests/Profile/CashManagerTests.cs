/*
 * Tests how coins are added and spent against an in-memory store. Each test opens a MenuScene,
 * which boots scene 1 with a CashManager and usually a FakeMenu, and then changes the balance. The
 * fake writes down what the store held at the moment it was called, so the recorded lines prove
 * the order of writing, saving and refreshing. The last tests cover the static Instance when a
 * second manager appears, when the scene is loaded again and when a new game begins.
 */
using Dustline.Engine;

namespace Dustline.Game.Tests.Profile;

/// <summary>The coin class on a running menu scene, with a fake menu that records what it is asked.</summary>
public sealed class CashManagerTests
{
    /// <summary>Stands in for the menu: records each refresh with the balance and save count it saw, and each message.</summary>
    private sealed class FakeMenu : Behaviour, ICashView
    {
        /// <summary>
        /// Set by the scene builder right after the component is added, and needed before the first
        /// refresh, which reads its save count.
        /// </summary>
        public MemoryPreferenceStore Store = null!;
        public readonly List<string> Calls = new();

        /// <summary>
        /// Takes the balance and save count at call time: a refresh made before the save would be
        /// recorded with saves=0 and fail the comparison.
        /// </summary>
        public void update_level_locked_status() => Calls.Add($"refresh cash={Prefs.GetInt("cash", 0)} saves={Store.SaveCount}");
        public void ShowMessage(string message) => Calls.Add($"message {message}");
    }

    /// <summary>A running game on a menu scene holding a CashManager and, unless told otherwise, the fake menu.</summary>
    private sealed class MenuScene : IDisposable
    {
        public readonly MemoryPreferenceStore Store = new();
        public readonly GameRuntime Runtime;
        public CashManager Cash = null!;
        public FakeMenu? View;

        public MenuScene(int? cash = null, bool withView = true)
        {
            // A null leaves the key absent, which differs from a stored 0. Setting it here is not
            // a save, so the count still starts at 0.
            if (cash is { } c) Store.SetInt("cash", c);
            // The builder runs again whenever scene 1 is loaded, and then points View and Cash at
            // the new objects.
            var scenes = new SceneRegistry().Add(1, "Menu", () =>
            {
                if (withView)
                {
                    View = new GameObject("MainMenu").AddComponent<FakeMenu>();
                    View.Store = Store;
                }
                Cash = new GameObject("CashManager").AddComponent<CashManager>();
            });
            Runtime = new GameRuntime(new RuntimeOptions
            {
                Scenes = scenes,
                Prefs = Store,
                ClassWideAssemblies = [typeof(CashManager).Assembly],
            });
            Runtime.Boot(1);
            // One frame lets the manager start and register itself as Instance before a test uses
            // it.
            Runtime.Frame(1f / 60f);
        }

        /// <summary>
        /// Only valid in a scene built with the fake menu; without one View is null and this
        /// throws.
        /// </summary>
        public List<string> Calls => View!.Calls;

        public void Dispose() => Runtime.Dispose();
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1234, 1234)]
    public void CheckCash_is_the_cash_key_with_zero_when_missing(int? stored, int expected)
    {
        using var menu = new MenuScene(stored);
        Assert.Equal(expected, CashManager.Instance!.CheckCash());
    }

    [Fact]
    public void CheckCash_reads_the_profile_each_time_it_is_asked()
    {
        using var menu = new MenuScene(100);
        // Writing past the manager would expose a cached balance: a copy taken at the start would
        // still say 100.
        Prefs.SetInt("cash", 350); // as the gameplay rewards do, past the coin class
        Assert.Equal(350, menu.Cash.CheckCash());
    }

    [Theory]
    [InlineData(null, 200, 200)]      // the coin video's reward on a fresh profile
    [InlineData(50, 200, 250)]
    [InlineData(0, 0, 0)]
    [InlineData(int.MaxValue - 10, 200, int.MaxValue)] // the balance stops at the largest int rather than wrapping below 0
    public void CashDebit_adds_saves_and_then_refreshes_the_menu(int? stored, int amount, int expected)
    {
        using var menu = new MenuScene(stored);
        menu.Cash.CashDebit(amount);

        Assert.Equal(expected, menu.Store.GetInt("cash"));
        // Exactly one save per deposit, even when the amount is 0.
        Assert.Equal(1, menu.Store.SaveCount);
        Assert.Equal(new[] { $"refresh cash={expected} saves=1" }, menu.Calls);
    }

    /// <summary>
    /// Spending the whole balance is allowed and leaves 0. An amount of 0 changes nothing but still
    /// saves and refreshes.
    /// </summary>
    [Theory]
    [InlineData(500, 500, 0)]
    [InlineData(500, 499, 1)]
    [InlineData(1000, 250, 750)]
    [InlineData(300, 0, 300)]
    public void CreditCash_within_the_balance_spends_saves_and_then_refreshes(int stored, int amount, int expected)
    {
        using var menu = new MenuScene(stored);
        menu.Cash.CreditCash(amount);

        Assert.Equal(expected, menu.Store.GetInt("cash"));
        Assert.Equal(1, menu.Store.SaveCount);
        Assert.Equal(new[] { $"refresh cash={expected} saves=1" }, menu.Calls);
    }

    /// <summary>
    /// The rows 500 against 501 and 0 against 1 miss by a single coin. The null row is a fresh
    /// profile, where the missing balance counts as 0.
    /// </summary>
    [Theory]
    [InlineData(500, 501)]
    [InlineData(0, 1)]
    [InlineData(null, 500)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void CreditCash_above_the_balance_spends_nothing_and_says_so(int? stored, int amount)
    {
        using var menu = new MenuScene(stored);
        menu.Cash.CreditCash(amount);

        var balance = stored ?? 0;
        Assert.Equal(balance, menu.Store.GetInt("cash"));
        // A refused purchase must not create the key, so a profile without it stays without it.
        Assert.Equal(stored.HasValue, menu.Store.HasKey("cash"));
        Assert.Equal(0, menu.Store.SaveCount);
        // The message comes first and a refresh still follows, with the balance unchanged and
        // nothing saved.
        Assert.Equal(new[] { "message Not have enough cash", $"refresh cash={balance} saves=0" }, menu.Calls);
    }

    /// <summary>
    /// The balance goes 100, 300, 50, then 51 is refused, then 0. Four calls therefore give three
    /// saves and five recorded lines, as the refusal adds a message to its refresh.
    /// </summary>
    [Fact]
    public void A_run_of_changes_saves_and_refreshes_after_each()
    {
        using var menu = new MenuScene(100);
        menu.Cash.CashDebit(200);
        menu.Cash.CreditCash(250);
        menu.Cash.CreditCash(51);
        menu.Cash.CreditCash(50);

        Assert.Equal(0, menu.Store.GetInt("cash"));
        Assert.Equal(3, menu.Store.SaveCount);
        Assert.Equal(new[]
        {
            "refresh cash=300 saves=1",
            "refresh cash=50 saves=2",
            "message Not have enough cash",
            "refresh cash=50 saves=2",
            "refresh cash=0 saves=3",
        }, menu.Calls);
    }

    /// <summary>
    /// With no view to notify, 100 plus 200 makes 300, the 1000 is refused without an error, and
    /// spending 300 leaves 0 after two saves.
    /// </summary>
    [Fact]
    public void Without_a_menu_the_coins_still_change()
    {
        using var menu = new MenuScene(100, withView: false);
        menu.Cash.CashDebit(200);
        menu.Cash.CreditCash(1000);
        menu.Cash.CreditCash(300);
        Assert.Equal(0, menu.Store.GetInt("cash"));
        Assert.Equal(2, menu.Store.SaveCount);
    }

    [Fact]
    public void The_first_CashManager_to_start_becomes_Instance()
    {
        using var menu = new MenuScene();
        Assert.Same(menu.Cash, CashManager.Instance);
    }

    [Fact]
    public void A_newer_CashManager_destroys_the_older_script_and_takes_its_place()
    {
        using var menu = new MenuScene();
        var older = menu.Cash;

        var newer = new GameObject("CashManager (2)").AddComponent<CashManager>();
        // The newcomer takes over within this frame, and the older script is gone by the end of
        // it.
        menu.Runtime.Frame(1f / 60f);

        Assert.Same(newer, CashManager.Instance);
        Assert.False(older.IsAlive);
        Assert.True(older.GameObject.IsAlive); // only the script goes, not its object
        Assert.True(newer.IsAlive);
    }

    [Fact]
    public void A_CashManager_of_a_reloaded_menu_replaces_the_destroyed_one_without_destroying_itself()
    {
        using var menu = new MenuScene();
        var first = CashManager.Instance;

        // Loading the scene again destroys the first manager with its objects, so the new one
        // meets an Instance that is already dead and has to replace it while staying alive itself.
        Scenes.Load(1);
        menu.Runtime.Frame(1f / 60f);
        menu.Runtime.Frame(1f / 60f);

        Assert.NotNull(CashManager.Instance);
        Assert.NotSame(first, CashManager.Instance);
        Assert.True(CashManager.Instance!.IsAlive);
        Assert.False(first!.IsAlive);
    }

    [Fact]
    public void Instance_starts_empty_with_each_run()
    {
        // The first game ends with Instance still set. The second has no manager and is not even
        // booted, so a null proves that the static was cleared between the two.
        using (new MenuScene()) Assert.NotNull(CashManager.Instance);
        var scenes = new SceneRegistry().Add(0, "Empty", () => { });
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = scenes, ClassWideAssemblies = [typeof(CashManager).Assembly] });
        Assert.Null(CashManager.Instance);
    }
}
