/*
 * Builds a weapon store out of code for the tests, with no scene file. Start fills a memory
 * preference store through the caller's profile action, then hands Build to ScriptScene.Start, so
 * saved keys are in place before the store exists. Build wires labels, bars, buttons, effects and
 * three weapons into the store's public fields. Tests then call the store directly and read the
 * outcome from Prefs, Cash, Statuses, Shown and the messages RecordingMenu has gathered. Disposing
 * the fixture disposes the scene.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game.Tests.Menu;

namespace Dustline.Game.Tests.Store;

/// <summary>Stands in for the menu's message box and refresh: records what it is asked.</summary>
internal sealed class RecordingMenu : Behaviour, ICashView
{
    public readonly List<string> Messages = new();
    public int Refreshes;

    public void update_level_locked_status() => Refreshes++;
    public void ShowMessage(string message) => Messages.Add(message);
}

/// <summary>A store of three weapons (prices 0, 1000, 2500) with every reference the store needs, on a running game.</summary>
internal sealed class StoreFixture : IDisposable
{
    /// <summary>
    /// Top of every bar made by Bar. Fill shares are worked out against it: a damage of 0.3 fills
    /// 0.3 / 1.2 = 0.25 of the bar.
    /// </summary>
    public const float BarMax = 1.2f;

    public ScriptScene Scene = null!;
    public NewWeaponManger Store = null!;
    public RecordingMenu Menu = null!;

    public static StoreFixture Start(Action<IPreferenceStore>? profile = null)
    {
        var prefs = new MemoryPreferenceStore();
        profile?.Invoke(prefs);
        var f = new StoreFixture();
        // Build runs while the scene is starting, before Scene is assigned, so it must not use
        // Scene, Prefs or Cash.
        f.Scene = ScriptScene.Start(() => f.Build(), prefs);
        return f;
    }

    private void Build()
    {
        Menu = new GameObject("Menu").AddComponent<RecordingMenu>();
        new GameObject("CashManager").AddComponent<CashManager>();
        var canvas = Ui.Canvas().Transform;
        var obj = new GameObject("Store");
        Store = obj.AddComponent<NewWeaponManger>();
        Store.weaponPrice = Ui.Label(canvas, "Price", "", 30f, default, new Vector2(200f, 50f));
        Store.weaponRange = Bar(canvas, "Range");
        Store.weaponDamage = Bar(canvas, "Damage");
        Store.weaponFirerate = Bar(canvas, "Fire rate");
        Store.weaponReloadtime = Bar(canvas, "Reload");
        Store.UpgrweaponRange = Bar(canvas, "Up range");
        Store.UpgrweaponDamage = Bar(canvas, "Up damage");
        Store.UpgrweaponFirerate = Bar(canvas, "Up fire rate");
        Store.UpgrweaponReloadtime = Bar(canvas, "Up reload");
        Store.btnBuy = Ui.Button(canvas, "Buy", "BUY", new Vector2(-600f, 0f), new Vector2(200f, 80f));
        Store.btnSelect = Ui.Button(canvas, "Equip", "EQUIP", new Vector2(-350f, 0f), new Vector2(200f, 80f));
        Store.btnUpgrade = Ui.Button(canvas, "Upgrade", "UPGRADE", new Vector2(-100f, 0f), new Vector2(200f, 80f));
        Store.btnUpgradeDamge = Ui.Button(canvas, "Up D", "+", new Vector2(100f, 0f), new Vector2(80f, 80f));
        Store.btnUpgradeRange = Ui.Button(canvas, "Up R", "+", new Vector2(200f, 0f), new Vector2(80f, 80f));
        Store.btnUpgradeFirerate = Ui.Button(canvas, "Up F", "+", new Vector2(300f, 0f), new Vector2(80f, 80f));
        Store.btnUpgradeReloadtime = Ui.Button(canvas, "Up Rt", "+", new Vector2(400f, 0f), new Vector2(80f, 80f));
        Store.RangeUpgradePriceText = Ui.Label(canvas, "Range price", "", 30f, default, new Vector2(100f, 40f));
        Store.DamageUpgradePriceText = Ui.Label(canvas, "Damage price", "", 30f, default, new Vector2(100f, 40f));
        Store.FireRateUpgradePriceText = Ui.Label(canvas, "Fire rate price", "", 30f, default, new Vector2(100f, 40f));
        Store.ReloadTimeUpgradePriceText = Ui.Label(canvas, "Reload price", "", 30f, default, new Vector2(100f, 40f));
        // Each upgrade adds one such step to its value: three range upgrades take Scout from 0.4
        // to 0.7.
        Store.rangeUpgrade = 0.1f;
        Store.damageUpgrade = 0.1f;
        Store.fireRateUpgrade = 0.1f;
        Store.reloadTimeUpgrade = 0.1f;
        // The outlines, blasts, firework and banner all start inactive, so a test that finds one
        // active knows an upgrade switched it on.
        Store.Doutline = Hidden("D outline");
        Store.Routline = Hidden("R outline");
        Store.Rtoutline = Hidden("Rt outline");
        Store.Froutline = Hidden("Fr outline");
        Store.DblastEffe = Hidden("D blast");
        Store.RblastEffe = Hidden("R blast");
        Store.RtblastEffe = Hidden("Rt blast");
        Store.FrblastEffe = Hidden("Fr blast");
        Store.FireworkEffect = Hidden("Firework");
        Store.UpgardedTextObj = Hidden("Upgraded");
        Store.DFillImage = Ui.Image(canvas, "Before", null, Color.White, default, new Vector2(100f, 20f));
        Store._audiosource = obj.AddComponent<AudioSource>();
        Store._upgradeaudio = new AudioClip("upgrade", new float[100]);
        var names = new List<Label>();
        var statuses = new List<Label>();
        // The tuple's order is range, fire rate, damage, reload, which is not the order of the
        // bars above. The fire rate is shown as 2 minus the value, so 1.3, 0.9 and 1.8 give bars
        // of 0.7, 1.1 and 0.2, within BarMax.
        foreach (var (name, price, range, fireRate, damage, reload) in new[]
                 {
                     ("Scout", 0, 0.4f, 1.3f, 0.3f, 0.7f), ("Viper", 1000, 0.3f, 0.9f, 0.3f, 0.5f), ("Falcon", 2500, 0.9f, 1.8f, 0.9f, 0.9f),
                 })
        {
            var model = new GameObject(name + " model");
            model.AddComponent<AudioSource>();
            // Models start hidden, so the single active one in a test is the one the store put on
            // show.
            model.SetActive(false);
            Store.weapons.Add(new NewWeapon { weaponName = name, weaponObj = model, price = price, range = range, fireRate = fireRate, damage = damage, reloadTime = reload });
            // Name and status labels are added in the same pass as the weapon, so one index means
            // the same weapon in weapons, weaponName and lockedStatusbar.
            names.Add(Ui.Label(canvas, name + " name", "", 20f, default, new Vector2(100f, 30f)));
            statuses.Add(Ui.Label(canvas, name + " status", "", 20f, default, new Vector2(100f, 30f)));
        }
        Store.weaponName = names.ToArray();
        Store.lockedStatusbar = statuses.ToArray();
    }

    private static Slider Bar(Transform canvas, string name) => Ui.Slider(canvas, name, default, new Vector2(300f, 30f), 0f, BarMax, 0f);

    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    public IPreferenceStore Prefs => Scene.Prefs;
    public int Cash => Prefs.GetInt("cash");
    /// <summary>
    /// Copies the texts as they are at this moment; read it again after each action on the store.
    /// </summary>
    public string[] Statuses => Store.lockedStatusbar.Select(l => l.Text).ToArray();
    /// <summary>
    /// Looks at the button's own active flag, not at whether its parents are active.
    /// </summary>
    public bool Shown(Button b) => b.GameObject.ActiveSelf;

    public void Dispose() => Scene.Dispose();
}
