/*
 * Builds the weapon store: the screen with its cards, bars, upgrade panel and weapon strip, and
 * the models on the stage's turntable. Store creates a separate object for the NewWeaponManger,
 * SwipeToRotate and StoreShowcase components, then fills their fields as the widgets come into
 * being. StatRow and UpgradeRow return their parts as tuples, which are assigned straight to the
 * manager. Weapons are matched by index throughout: labels, highlights, button arguments and
 * models follow the order of StoreWeapons.All, so a change of order must reach them all.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using static Dustline.Scenes.MenuUi;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// Upper end of the stat bars and of the upgrade bars alike, so that one value fills the same
    /// share of both: 0.6 is half of either.
    /// </summary>
    private const float BarMax = 1.2f;
    /// <summary>How long each weapon's model is on the store's stage, in metres.</summary>
    private const float ModelLength = 1.7f;

    /// <summary>
    /// The weapon store, over the store's stage on camera 0: the weapon's card (name, status, price, buy,
    /// equip, upgrade), its stats card with the four bars, the upgrade panel, the strip of every weapon,
    /// and the turning model in the middle. The list is the shared weapon data, index N for index N.
    /// </summary>
    private static void Store(Transform root, MainMenu menu, MenuWorld world, List<Label> coins)
    {
        var screen = Screen(root, "StorePanel", active: false);
        menu.StorePanel = screen;
        var t = screen.Transform;
        var weapons = StoreWeapons.All;

        // The store's scripts stand outside the screen: their start runs with the scene.
        var managerObj = new GameObject("Store");
        var store = managerObj.AddComponent<NewWeaponManger>();
        store.rangeUpgrade = 0.08f;
        store.damageUpgrade = 0.08f;
        store.fireRateUpgrade = 0.08f;
        store.reloadTimeUpgrade = 0.06f;
        store._audiosource = managerObj.AddComponent<AudioSource>();
        store._upgradeaudio = GameSounds.Upgrade;
        store.FireworkEffect = world.Firework;
        var turner = managerObj.AddComponent<SwipeToRotate>();
        // The turntable is rotated rather than a single model. The models are its children, so one
        // component turns whichever is shown.
        turner.targetToRotate = world.Turntable;

        // Everything behind the store's own widgets takes no press.
        Cover(t, "Blocker", Color.Clear);
        var shade = Strip(t, "Bottom shade", 420f, top: false).GameObject.AddComponent<Image>();
        shade.Sprite = MenuSprites.FadeDown;
        shade.Color = Palette.Ink.WithAlpha(0.8f);
        shade.RaycastTarget = false;

        var turnArea = At(t, "Turn area", Centre, new Vector2(0f, 80f), new Vector2(620f, 560f));
        turnArea.GameObject.AddComponent<Panel>().Color = Color.Clear;
        var pointer = turnArea.GameObject.AddComponent<PointerEvents>();
        // The handlers live on the store object, not on this area, so SwipeToRotate has to be
        // added to that object before the events are bound to it.
        pointer.OnPointerDown.BindOn(managerObj, Handler<SwipeToRotate>(nameof(SwipeToRotate.PointerDown)));
        pointer.OnPointerUp.BindOn(managerObj, Handler<SwipeToRotate>(nameof(SwipeToRotate.PointerUp)));
        Text(t, "Turn hint", "DRAG TO TURN", 22f, Centre, new Vector2(0f, 300f), new Vector2(400f, 34f), color: Palette.TextDim);

        // The weapon card.
        var card = Card(t, "Weapon card", Left, new Vector2(48f, 60f), new Vector2(520f, 620f));
        var c = card.Transform;
        // The showcase reads the manager through its store field and receives the labels for
        // place, name and status here. Its highlights are set later, once the strip has been
        // built.
        var showcase = managerObj.AddComponent<StoreShowcase>();
        showcase.store = store;
        showcase.place = Text(c, "Place", "1 / 8", Palette.Small, TopLeft, new Vector2(28f, -24f), new Vector2(200f, 36f), TextAlign.MiddleLeft, Palette.TextDim);
        showcase.title = Heading(c, "Name", "", Palette.Title, TopLeft, new Vector2(28f, -64f), new Vector2(470f, 80f), TextAlign.MiddleLeft);
        showcase.status = Text(c, "Status", "", Palette.Body, TopLeft, new Vector2(28f, -150f), new Vector2(300f, 44f), TextAlign.MiddleLeft, Palette.Accent);
        Text(c, "Price caption", "PRICE", Palette.Small, TopLeft, new Vector2(28f, -230f), new Vector2(200f, 36f), TextAlign.MiddleLeft, Palette.TextDim);
        Picture(c, "Coin", MenuSprites.CoinIcon, Palette.Gold, TopLeft, new Vector2(50f, -300f), new Vector2(52f, 52f), pivot: Centre).RaycastTarget = false;
        store.weaponPrice = Heading(c, "Price", "0", Palette.Title, TopLeft, new Vector2(88f, -266f), new Vector2(400f, 70f), TextAlign.MiddleLeft, Palette.Gold);

        // Buy and Equip have the same place and size, so only one of them should be active at a
        // time. The manager holds both and can switch between them.
        store.btnBuy = Button(c, "Buy", "BUY", Bottom, new Vector2(0f, 160f), new Vector2(460f, 110f), Weight.Primary, 52f).On<NewWeaponManger>(nameof(NewWeaponManger.PurchaseWeapon));
        store.btnSelect = Button(c, "Equip", "EQUIP", Bottom, new Vector2(0f, 160f), new Vector2(460f, 110f), Weight.Secondary, 52f).On<NewWeaponManger>(nameof(NewWeaponManger.EquipWeapon));
        // Two of the button's handlers are bound here. The third, which shows the upgrade panel,
        // is added after that panel has been built.
        store.btnUpgrade = Button(c, "Upgrade", "UPGRADE", Bottom, new Vector2(0f, 36f), new Vector2(460f, 100f), Weight.Quiet, 40f)
            .On<NewWeaponManger>(nameof(NewWeaponManger.ClickOnUpgradButton)).On<NewWeaponManger>(nameof(NewWeaponManger.UpdateCurrentUpgradePrices));

        // The upgrade panel lies over the weapon card; the header and its back button over everything.
        var upgradePanel = UpgradePanel(t, store);
        // Going back reverses the main screen's Store button: the store panel and the stage are
        // hidden and the main panel shown. The upgrade panel is hidden as well, so that it is not
        // still open on the next visit. The callback runs now, so menu.MainPanel must already be
        // set.
        Header(t, "WEAPON STORE", coins, back: b => b
            .On<MainMenu>(nameof(MainMenu.hideStorePanel))
            .OnObject<ActiveSwitch>(menu.MainPanel, nameof(ActiveSwitch.Show))
            .OnObject<ActiveSwitch>(world.StoreStage, nameof(ActiveSwitch.Hide))
            .OnObject<ActiveSwitch>(upgradePanel, nameof(ActiveSwitch.Hide)));
        store.btnUpgrade.OnObject<ActiveSwitch>(upgradePanel, nameof(ActiveSwitch.Show));
        store.upgradePanel = upgradePanel;

        // The stats card with the four bars, their outlines and their bursts.
        var stats = Card(t, "Stats card", Right, new Vector2(-48f, 60f), new Vector2(540f, 620f));
        var s = stats.Transform;
        Heading(s, "Title", "STATS", Palette.Heading, TopLeft, new Vector2(28f, -24f), new Vector2(300f, 60f), TextAlign.MiddleLeft);
        (store.weaponDamage, store.Doutline, store.DblastEffe) = StatRow(s, "DAMAGE", 0);
        // A pale second fill of the same size laid over the damage bar, for marking the value
        // before an upgrade. It starts at zero, so it is not seen at first.
        store.DFillImage = FillBar(store.weaponDamage.Transform, "Before upgrade", Centre, Vector2.Zero, store.weaponDamage.RectTransform.SizeDelta,
            Color.White.WithAlpha(0.35f));
        store.DFillImage.FillAmount = 0f;
        // The fill's parent has a background panel, which would hide the damage bar underneath, so
        // it is made clear. This relies on FillBar putting the image directly under an object with
        // a Panel; otherwise the line throws.
        store.DFillImage.Transform.Parent!.GameObject.GetComponent<Panel>()!.Color = Color.Clear;
        (store.weaponRange, store.Routline, store.RblastEffe) = StatRow(s, "RANGE", 1);
        (store.weaponFirerate, store.Froutline, store.FrblastEffe) = StatRow(s, "FIRE RATE", 2);
        (store.weaponReloadtime, store.Rtoutline, store.RtblastEffe) = StatRow(s, "RELOAD TIME", 3);
        Text(s, "Reload hint", "Shorter reload is better", 22f, Bottom, new Vector2(0f, 28f), new Vector2(500f, 34f), color: Palette.TextDim);

        var banner = Block(t, "Upgraded", Palette.Success, Top, new Vector2(0f, -150f), new Vector2(520f, 96f));
        banner.RaycastTarget = false;
        Heading(banner.Transform, "Text", "UPGRADED!", Palette.Title, Centre, Vector2.Zero, new Vector2(520f, 90f), color: Palette.TextOnAccent).OutlineWidth = 0f;
        // Hidden once it is complete; the manager receives the object, so that it can show it
        // after an upgrade.
        banner.GameObject.SetActive(false);
        store.UpgardedTextObj = banner.GameObject;

        // The arrows overlap the edges of the turn area, which reaches 310 to each side while they
        // span 252 to 348. They are made after it, so they lie on top and get the press.
        IconButton(t, "Previous weapon", "<", Centre, new Vector2(-300f, 80f), 96f, Weight.Secondary).On<NewWeaponManger>(nameof(NewWeaponManger.ShowPreviousWeapon));
        IconButton(t, "Next weapon", ">", Centre, new Vector2(300f, 80f), 96f, Weight.Secondary).On<NewWeaponManger>(nameof(NewWeaponManger.ShowNextWeapon));

        // Every weapon's card along the bottom.
        var names = new Label[weapons.Count];
        var statuses = new Label[weapons.Count];
        var highlights = new GameObject[weapons.Count];
        const float cardWidth = 206f, gap = 14f;
        // Centre of the first tile, so that the strip is centred. Eight weapons take 8 * 206 + 7 *
        // 14 = 1746, which puts the first at -873 + 103 = -770 and the last at 770. More weapons
        // widen the strip, because the tile size is fixed.
        var left = -(weapons.Count * cardWidth + (weapons.Count - 1) * gap) / 2f + cardWidth / 2f;
        for (var j = 0; j < weapons.Count; j++)
        {
            var tile = Button(t, $"Weapon {j}", "", Bottom, new Vector2(left + j * (cardWidth + gap), 34f), new Vector2(cardWidth, 150f), Weight.Quiet)
                .On<NewWeaponManger>(nameof(NewWeaponManger.SelectWeapon), j);
            GunIcon.Build(tile.Transform, "Picture", weapons[j], Top, new Vector2(0f, -46f), new Vector2(cardWidth - 40f, 60f));
            names[j] = Text(tile.Transform, "Name", weapons[j].Name, 21f, Bottom, new Vector2(0f, 42f), new Vector2(cardWidth - 12f, 30f));
            statuses[j] = Text(tile.Transform, "Status", "", 20f, Bottom, new Vector2(0f, 10f), new Vector2(cardWidth - 12f, 28f), color: Palette.TextDim);
            highlights[j] = Outline(tile.Transform, "Shown", Palette.Accent, 5f, 4f);
        }
        store.weaponName = names;
        store.lockedStatusbar = statuses;
        showcase.highlights = highlights;

        // The models on the stage: each store weapon, large, muzzle to the right, with its rack sound.
        for (var j = 0; j < weapons.Count; j++)
        {
            var data = weapons[j];
            var model = new GameObject(data.Name, world.Turntable);
            var (mesh, materials) = PartModels.Weapon(data);
            // The quarter turn lays the weapon's long axis, which is Z in the mesh, across the
            // view.
            model.Transform.LocalRotation = Mathx.Euler(new Vector3(0f, -90f, 0f));
            // Every model shows at one length, whatever the weapon's own size.
            var length = MathF.Max(0.1f, mesh.Bounds.Max.Z - mesh.Bounds.Min.Z);
            model.Transform.LocalScale = new Vector3(ModelLength / length);
            // Moves the model so that the middle of its bounds falls on the turntable's origin,
            // and it turns about its own centre instead of swinging round it. The centre is scaled
            // and rotated as the model is, then negated, so the rotation must be set first.
            model.Transform.LocalPosition = -Vector3.Transform(mesh.Bounds.Center * (ModelLength / length), model.Transform.LocalRotation);
            PartModels.Draw(model, mesh, materials).CastShadows = true;
            var rack = model.AddComponent<AudioSource>();
            rack.Clip = GameSounds.WeaponRack;
            rack.PlayOnAwake = true;
            // The models all start hidden, so which one appears, and its rack sound with it,
            // depends on the manager activating it.
            model.SetActive(false);
            // Appended in list order, so entry N here is tile N in the strip. Each listed weapon
            // needs its Store data, or reading the price throws.
            store.weapons.Add(new NewWeapon
            {
                weaponName = data.Name,
                weaponObj = model,
                price = data.Store!.Price,
                range = data.Store.Range,
                fireRate = data.Store.FireRate,
                damage = data.Store.Damage,
                reloadTime = data.Store.ReloadTime,
            });
        }
    }

    /// <summary>A stat row: its caption, its bar, an outline round it and a burst over it (both hidden).</summary>
    private static (Slider bar, GameObject outline, GameObject burst) StatRow(Transform card, string caption, int row)
    {
        // Rows are 110 apart and 86 high, so 24 is left between them: row 0 starts at -120 and row
        // 3 at -450.
        var y = -120f - row * 110f;
        var holder = At(card, caption, TopLeft, new Vector2(28f, y), new Vector2(484f, 86f));
        Text(holder.Transform, "Caption", caption, Palette.Small, TopLeft, Vector2.Zero, new Vector2(300f, 34f), TextAlign.MiddleLeft, Palette.TextDim);
        var bar = Bar(holder.Transform, "Bar", BottomLeft, new Vector2(0f, 6f), new Vector2(484f, 30f), 0f, BarMax);
        var outline = Outline(holder.Transform, "Outline", Palette.Success, 5f, 10f);
        var burst = Fill(holder.Transform, "Burst").GameObject;
        // Seven sparks spread evenly from x = -210 to 210. The remainder by 3 varies height and
        // size together: -26 with 16, 0 with 22, 26 with 28. The angle grows by 11 degrees a
        // spark, so the burst looks irregular but is the same each time.
        for (var k = 0; k < 7; k++)
        {
            var spark = Block(burst.Transform, "Spark", k % 2 == 0 ? Palette.Gold : Palette.Success, Centre,
                new Vector2(-210f + k * 70f, (k % 3 - 1) * 26f), new Vector2(16f + k % 3 * 6f, 16f + k % 3 * 6f));
            spark.RaycastTarget = false;
            spark.RectTransform.Rotation = 45f + k * 11f;
        }
        burst.SetActive(false);
        return (bar, outline, burst);
    }

    /// <summary>The upgrade panel over the weapon card: per property its bar, the next price and the upgrade button.</summary>
    private static GameObject UpgradePanel(Transform screen, NewWeaponManger store)
    {
        // Same anchor, offset and size as the weapon card, so the panel covers it exactly; a
        // change to one must be made to the other.
        var card = Card(screen, "Upgrade panel", Left, new Vector2(48f, 60f), new Vector2(520f, 620f), Palette.Panel.WithAlpha(0.98f), frame: Palette.Accent);
        var c = card.Transform;
        // The switch is what the close, upgrade and back buttons address through OnObject, so the
        // panel can be shown and hidden without code of its own.
        card.GameObject.AddComponent<ActiveSwitch>();
        Heading(c, "Title", "UPGRADES", Palette.Heading, TopLeft, new Vector2(28f, -24f), new Vector2(400f, 60f), TextAlign.MiddleLeft);
        IconButton(c, "Close", "X", TopRight, new Vector2(-20f, -20f), 72f).OnObject<ActiveSwitch>(card.GameObject, nameof(ActiveSwitch.Hide));
        (store.UpgrweaponDamage, store.DamageUpgradePriceText, store.btnUpgradeDamge) = UpgradeRow(c, "DAMAGE", 0, Handler<NewWeaponManger>(nameof(NewWeaponManger.UpgradeWeaponDamage)));
        (store.UpgrweaponRange, store.RangeUpgradePriceText, store.btnUpgradeRange) = UpgradeRow(c, "RANGE", 1, Handler<NewWeaponManger>(nameof(NewWeaponManger.UpgradeWeaponRange)));
        (store.UpgrweaponFirerate, store.FireRateUpgradePriceText, store.btnUpgradeFirerate) = UpgradeRow(c, "FIRE RATE", 2, Handler<NewWeaponManger>(nameof(NewWeaponManger.UpgradeWeaponFireRate)));
        (store.UpgrweaponReloadtime, store.ReloadTimeUpgradePriceText, store.btnUpgradeReloadtime) =
            UpgradeRow(c, "RELOAD TIME", 3, Handler<NewWeaponManger>(nameof(NewWeaponManger.UpgradeWeaponReloadTime)));
        // Hidden only after its rows are built and their bars, prices and buttons have been handed
        // to the manager.
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>
    /// Builds one property's row and returns the three parts the manager needs to update it. In the
    /// 464 wide row the bar ends at 260 and the 186 wide button starts at 278.
    /// </summary>
    private static (Slider bar, Label price, Button button) UpgradeRow(Transform card, string caption, int row, string handler)
    {
        var y = -118f - row * 120f;
        var holder = At(card, caption, TopLeft, new Vector2(28f, y), new Vector2(464f, 100f));
        Text(holder.Transform, "Caption", caption, Palette.Small, TopLeft, Vector2.Zero, new Vector2(260f, 34f), TextAlign.MiddleLeft, Palette.TextDim);
        var bar = Bar(holder.Transform, "Bar", BottomLeft, new Vector2(0f, 14f), new Vector2(260f, 26f), 0f, BarMax, Palette.Success);
        var button = Button(holder.Transform, "Upgrade", "", Right, new Vector2(0f, -4f), new Vector2(186f, 84f), Weight.Primary).On(handler);
        Picture(button.Transform, "Coin", MenuSprites.CoinIcon, Palette.TextOnAccent, Left, new Vector2(14f, 0f), new Vector2(40f, 40f)).RaycastTarget = false;
        // The label starts at 60, just past the coin, which ends at 14 + 40 = 54. Its first text
        // is only what shows until the manager writes a price; the weapon card's Upgrade button
        // calls UpdateCurrentUpgradePrices for that.
        var price = Text(button.Transform, "Price", "500", 32f, Left, new Vector2(60f, 0f), new Vector2(120f, 60f), TextAlign.MiddleLeft, Palette.TextOnAccent);
        return (bar, price, button);
    }
}
