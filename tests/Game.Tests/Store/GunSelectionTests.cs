/*
 * Tests the gun screen as three parts working together: WeaponManager holds names, prices and
 * ownership, SnapList moves between panels, and GunScrollSnap links the two and paints the panel
 * sprites. The Guns helper fills a profile, builds the screen with five guns and starts it. Tests
 * then move the row or press the main buttons, and read the preferences, the visible button and
 * the sprite names. Moving the row sets the manager's current gun, which the main buttons act on,
 * so a test goes to a panel before buying or selecting.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game.Tests.Menu;

namespace Dustline.Game.Tests.Store;

/// <summary>The gun selection screen: its ownership flags, its main buttons and its snapping row of five gun panels.</summary>
public class GunSelectionTests
{
    private static readonly Sprite Pre = new("pre"), Current = new("current"), Next = new("next");
    /// <summary>
    /// Same text as the fallback in Sprites, for a panel that has not received a sprite yet.
    /// </summary>
    private const string None = "-";

    private sealed class Guns : IDisposable
    {
        public ScriptScene Scene = null!;
        public WeaponManager Manager = null!;
        public SnapList List = null!;
        public GameObject Screen = null!;
        public Image[] Panels = [];

        public static Guns Start(Action<IPreferenceStore>? profile = null)
        {
            var prefs = new MemoryPreferenceStore();
            // The profile is filled before the scene starts, so the scripts find these values when
            // they first read it.
            profile?.Invoke(prefs);
            var g = new Guns();
            g.Scene = ScriptScene.Start(g.Build, prefs);
            return g;
        }

        private void Build()
        {
            var menu = new GameObject("Menu").AddComponent<MainMenu>();
            menu.Enabled = false; // only its sprites are used here
            menu.PreSprite = Pre;
            menu.NextSprite = Next;
            menu.CurrentSprite = Current;
            var canvas = Ui.Canvas().Transform;
            Screen = Ui.Stretched(canvas, "Gun selection").GameObject;
            Manager = new GameObject("Weapons").AddComponent<WeaponManager>();
            // These arrays run in parallel: index n is gun n in each of them and also panel n in
            // the row. Gun n costs 100 times n.
            Manager.GunsNames = ["A", "B", "C", "D", "E"];
            Manager.GunsPrices = [0, 100, 200, 300, 400];
            Manager.GunsAccuracy = [0.1f, 0.2f, 0.3f, 0.4f, 0.5f];
            Manager.FillRate = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f];
            Manager.Range = [0.9f, 0.8f, 0.7f, 0.6f, 0.5f];
            Manager.Damage = [0.3f, 0.3f, 0.3f, 0.3f, 0.3f];
            Manager.MainBuyButton = new GameObject("Buy");
            Manager.MainSelectButton = new GameObject("Select");
            Manager.MainNextButton = new GameObject("Next");
            List = Ui.SnapList(Screen.Transform, "Row", Vector2.Zero, new Vector2(1200f, 500f));
            // Panels are placed 400 apart while each is 380 wide, which leaves a gap of 20.
            List.PanelWidth = 400f;
            var states = new List<GunStates>();
            var images = new List<Image>();
            for (var n = 0; n < 5; n++)
            {
                var panel = Ui.Element(List.Content!.Transform, $"Gun {n}", Vector2.Zero, new Vector2(380f, 480f));
                images.Add(panel.GameObject.AddComponent<Image>());
                var state = panel.GameObject.AddComponent<GunStates>();
                state.GunName = Ui.Label(panel.Transform, "Name", "", 30f, default, new Vector2(300f, 40f));
                state.GunPrice = Ui.Label(panel.Transform, "Price", "", 30f, default, new Vector2(300f, 40f));
                state.GunsAccuracyFillAmount = Ui.Image(panel.Transform, "Accuracy", null, Color.White, default, new Vector2(200f, 10f));
                state.FillRateFillAmount = Ui.Image(panel.Transform, "Fire rate", null, Color.White, default, new Vector2(200f, 10f));
                state.RangeFillAmount = Ui.Image(panel.Transform, "Range", null, Color.White, default, new Vector2(200f, 10f));
                state.DamageFillAmount = Ui.Image(panel.Transform, "Damage", null, Color.White, default, new Vector2(200f, 10f));
                var select = Ui.Button(panel.Transform, "Select", "Select", default, new Vector2(200f, 60f));
                // Becomes child 1 of the button, after its label at child 0. The tests read the
                // selected text and the mark by these indices.
                Ui.Element(select.Transform, "Marker", default, new Vector2(20f, 20f));
                state.SelectButton = select.GameObject;
                state.BuyButton = Ui.Button(panel.Transform, "Buy", "Buy", default, new Vector2(200f, 60f)).GameObject;
                states.Add(state);
            }
            // The order of the states must match the order of the panels, as both are addressed by
            // the same gun index.
            Manager._gunsStates = states.ToArray();
            Panels = images.ToArray();
            var snap = List.GameObject.AddComponent<GunScrollSnap>();
            snap.list = List;
            snap.panelImages = Panels;
        }

        public IPreferenceStore Prefs => Scene.Prefs;
        public string[] Sprites => Panels.Select(p => p.Sprite?.TextureId ?? "-").ToArray();
        /// <summary>
        /// Single throws unless exactly one of the three buttons is active, so each read also
        /// checks that they exclude one another.
        /// </summary>
        public string MainButton => new[] { Manager.MainBuyButton, Manager.MainSelectButton, Manager.MainNextButton }.Single(b => b.ActiveSelf).Name;
        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_fresh_profile_owns_gun_0_and_the_row_opens_on_its_panel_with_the_play_button()
    {
        using var g = Guns.Start();
        // Nothing was stored beforehand, so the screen itself must have written the ownership of
        // gun 0.
        Assert.Equal(1, g.Prefs.GetInt("GunLockState0"));
        Assert.Equal(0, g.List.CurrentPanel);
        Assert.Equal("Next", g.MainButton);
        // Gun 0 is current and panel 1 is next; the panel before the first is the last one, so
        // panel 4 gets the pre sprite.
        Assert.Equal(["current", "next", None, None, "pre"], g.Sprites);
        var states = g.Manager._gunsStates;
        Assert.True(states[0].SelectButton.ActiveSelf);
        Assert.False(states[0].BuyButton.ActiveSelf);
        Assert.Equal("Selected", states[0].SelectButton.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text);
        Assert.True(states[0].SelectButton.Transform.GetChild(1).GameObject.ActiveSelf);
        // A panel contributes its price only while its buy button is visible, so the empty first
        // entry stands for the owned gun.
        Assert.Equal(["", "100", "200", "300", "400"], states.Select(s => s.BuyButton.ActiveSelf ? s.GunPrice.Text : ""));
        Assert.Equal(0.8f, states[1].RangeFillAmount.FillAmount);
        Assert.Equal("B", states[1].GunName.Text);
    }

    [Fact]
    public void With_gun_2_equipped_the_row_opens_on_panel_2_and_goes_back_to_it_1_s_after_it_is_shown_again()
    {
        using var g = Guns.Start(p => p.SetInt("equipedWeapon", 2));
        Assert.Equal(2, g.List.CurrentPanel);
        Assert.Equal([None, "pre", "current", "next", None], g.Sprites);

        // Browsing to panel 4 changes the manager's current gun but not the equipped one, which
        // remains 2 in the profile.
        g.List.GoToPanel(4);
        Assert.Equal(4, g.Manager.CurrrentGunIndex);
        g.Screen.SetActive(false);
        g.Scene.Frames();
        g.Screen.SetActive(true);
        // 0.9 s is still too early and 1.1 s is past the one-second delay, so the two checks
        // bracket the return.
        g.Scene.Seconds(0.9f);
        Assert.Equal(4, g.List.CurrentPanel);
        g.Scene.Seconds(0.2f);
        Assert.Equal(2, g.List.CurrentPanel);
        Assert.Equal(2, g.Manager.CurrrentGunIndex);
    }

    [Fact]
    public void The_neighbours_of_the_first_and_last_panels_wrap_round()
    {
        using var g = Guns.Start(p => p.SetInt("equipedWeapon", 2));
        g.List.GoToPanel(4);
        Assert.Equal("current", g.Sprites[4]);
        Assert.Equal("pre", g.Sprites[3]);
        Assert.Equal("next", g.Sprites[0]);
        // Only the current panel and its two neighbours are repainted by a move. Panel 0 turns
        // current, 1 next and 4 pre, while 3 keeps the pre it got from the move to panel 4.
        g.List.GoToPanel(0);
        // Panel 2 keeps the sprite it last received.
        Assert.Equal(["current", "next", "current", "pre", "pre"], g.Sprites);
    }

    /// <summary>
    /// Gun 3 costs 300. A balance of exactly 300 is refused, and 301 buys it and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(300, false, 300)]
    [InlineData(301, true, 1)]
    public void Buying_a_gun_needs_more_than_its_price_and_does_not_equip_it(int balance, bool bought, int left)
    {
        using var g = Guns.Start(p => p.SetInt("cash", balance));
        g.List.GoToPanel(3);
        Assert.Equal("Buy", g.MainButton);
        g.Manager.BuyGunGlobal();
        Assert.Equal(left, g.Prefs.GetInt("cash"));
        Assert.Equal(bought ? 1 : 0, g.Prefs.GetInt("GunLockState3"));
        // The purchase only marks the gun as owned; gun 0 stays equipped, so the main button
        // offers Select and not Next.
        Assert.Equal(0, g.Prefs.GetInt("equipedWeapon"));
        Assert.Equal(bought ? "Select" : "Buy", g.MainButton);
        Assert.Equal(bought, g.Manager._gunsStates[3].SelectButton.ActiveSelf);
    }

    [Fact]
    public void Equipping_an_owned_gun_shows_the_play_button_and_moves_the_selected_mark()
    {
        // Owning gun 1 from the start skips the purchase, so its panel offers Select at once.
        using var g = Guns.Start(p => p.SetInt("GunLockState1", 1));
        g.List.GoToPanel(1);
        Assert.Equal("Select", g.MainButton);
        g.Manager.SelectGunGlobal();
        Assert.Equal(1, g.Prefs.GetInt("equipedWeapon"));
        Assert.Equal("Next", g.MainButton);
        var labels = g.Manager._gunsStates.Select(s => s.SelectButton.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text);
        // Label and mark have to move together: gun 1 gains both and gun 0, equipped until now,
        // loses both.
        Assert.Equal(["Select", "Selected", "Select", "Select", "Select"], labels);
        Assert.Equal([false, true, false, false, false], g.Manager._gunsStates.Select(s => s.SelectButton.Transform.GetChild(1).GameObject.ActiveSelf));
    }
}
