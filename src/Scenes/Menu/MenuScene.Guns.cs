/*
 * Builds the gun selection screen and wires it to three helpers: WeaponManager for the store data
 * and the buy and equip actions, GunScrollSnap for the row, and AnimationManager for the movement.
 * The position of a gun in StoreWeapons.All is the key throughout: the manager's arrays, the
 * panels, their states and images, and the index sent by a panel's buttons follow that order.
 * Slots that slide in are placed with the AnimationManager's vectors and then stored in its GP_
 * fields, so those vectors must be set before this runs.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using static Dustline.Scenes.MenuUi;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// Shared by the list's snapping width and the sizes inside a panel, so changing it keeps the
    /// two in step.
    /// </summary>
    private const float GunPanelWidth = 470f;

    /// <summary>
    /// The gun selection screen, shown over the armory on camera 1: a snapping row of gun panels (one per
    /// store weapon, index N for index N), the arrows, and the buy, equip and play buttons of the gun in
    /// front. Its elements start off screen and the screen's animation brings them in.
    /// </summary>
    private static void GunSelection(Transform root, MainMenu menu, AnimationManager anim, List<Label> coins)
    {
        var screen = Screen(root, "GunSelectionPanel", active: false);
        menu.GunSelectionPanel = screen;
        var t = screen.Transform;
        var guns = StoreWeapons.All;

        // The manager stands outside the screen: its start runs with the scene.
        var manager = new GameObject("WeaponManager").AddComponent<WeaponManager>();
        // These six arrays are parallel, with entry n describing gun n, so they must come from the
        // same list in the same order. The Store! reads require store data on every weapon in the
        // list; one without it would throw here.
        manager.GunsNames = guns.Select(g => g.Name.ToUpperInvariant()).ToArray();
        manager.GunsPrices = guns.Select(g => g.Store!.Price).ToArray();
        manager.GunsAccuracy = guns.Select(g => StoreWeapons.Accuracy(g)).ToArray();
        manager.FillRate = guns.Select(g => StoreWeapons.FireRateShare(g)).ToArray();
        manager.Range = guns.Select(g => g.Store!.Range).ToArray();
        manager.Damage = guns.Select(g => g.Store!.Damage).ToArray();

        var bar = Strip(t, "GP_Topbar", 112f);
        bar.GameObject.AddComponent<Panel>().Color = Palette.Panel.WithAlpha(0.88f);
        Block(bar.Transform, "Accent line", Palette.Accent, Bottom, Vector2.Zero, new Vector2(3000f, 4f)).RaycastTarget = false;
        // Set afterwards because the strip is created without a position; the other slots get
        // theirs on creation.
        bar.AnchoredPosition = Off(anim.upVector);
        anim.GP_Topbar = bar;

        var exit = At(t, "GP_EXIT", TopLeft, Off(anim.upVector), new Vector2(130f, 112f));
        // One press has two handlers: the first hides this screen and the second brings the main
        // panel back. Without the second the player would leave the guns with no main panel called
        // up.
        IconButton(exit.Transform, "Back", "<", Left, new Vector2(32f, 0f), 80f)
            .On<MainMenu>(nameof(MainMenu.hideGunSelectionPanel)).On<AnimationManager>(nameof(AnimationManager.ShowMainPanel));
        anim.GP_EXIT = exit;

        var profile = At(t, "GP_profile", TopLeft, Off(anim.upVector), new Vector2(560f, 112f));
        // The slot itself is moved by the animation, so the badge's shift of 110, which keeps it
        // beside the back button, sits on a child where that movement cannot overwrite it.
        var badge = Fill(profile.Transform, "Offset");
        badge.AnchoredPosition = new Vector2(110f, 0f);
        ProfileBadge(badge.Transform);
        anim.GP_profile = profile;

        var coinSlot = At(t, "GP_coins", TopRight, Off(anim.upVector), new Vector2(360f, 112f));
        // The label joins the caller's list of coin counters, so it can be updated along with the
        // others.
        coins.Add(CoinCounter(coinSlot.Transform, "Coins", Right, new Vector2(-32f, 0f)));
        anim.GP_coins = coinSlot;

        // The row of gun panels.
        var row = At(t, "GP_gunProperties", Centre, Off(anim.downVector), new Vector2(1500f, 640f));
        var list = Ui.SnapList(row.Transform, "Gun row", new Vector2(0f, 40f), new Vector2(1500f, 640f));
        // A panel and its gap take 470 + 40 = 510. Three panels need 3 * 470 + 2 * 40 = 1490,
        // which just fits the 1500 wide row; the mask cuts off the rest.
        list.PanelWidth = GunPanelWidth;
        list.Spacing = 40f;
        list.GameObject.AddComponent<RectMask>();
        var snap = list.GameObject.AddComponent<GunScrollSnap>();
        snap.list = list;
        var states = new GunStates[guns.Count];
        var images = new Image[guns.Count];
        // Panels are created in index order under the list's content, so the row's order matches
        // the arrays.
        for (var n = 0; n < guns.Count; n++) (states[n], images[n]) = GunPanel(list.Content!.Transform, n, guns[n]);
        manager._gunsStates = states;
        snap.panelImages = images;
        anim.GP_gunProperties = row;

        var previous = At(t, "GP_previous", Left, Off(anim.leftVector), new Vector2(200f, 200f));
        // Bound to this list's own object, not just to a component type. The y of 40 repeats the
        // list's shift in its row, which keeps the arrow level with the panels.
        IconButton(previous.Transform, "Previous", "<", Centre, new Vector2(10f, 40f), 110f, Weight.Secondary)
            .OnObject<SnapList>(list.GameObject, nameof(SnapList.PreviousPanel));
        anim.GP_previous = previous;
        var next = At(t, "GP_next", Right, Off(anim.rightVector), new Vector2(200f, 200f));
        IconButton(next.Transform, "Next", ">", Centre, new Vector2(-10f, 40f), 110f, Weight.Secondary)
            .OnObject<SnapList>(list.GameObject, nameof(SnapList.NextPanel));
        anim.GP_next = next;

        // Buy, equip or play the gun in front: exactly one of them shows.
        var actions = At(t, "GP_goTotMission", BottomRight, Off(anim.rightVector), new Vector2(560f, 200f));
        // The three main buttons share one place and size, so the manager, which holds all three
        // objects, must keep two of them hidden.
        manager.MainBuyButton = Button(actions.Transform, "Buy", "BUY", BottomRight, new Vector2(-48f, 48f), new Vector2(440f, 130f), Weight.Primary, 56f)
            .On<WeaponManager>(nameof(WeaponManager.BuyGunGlobal)).GameObject;
        manager.MainSelectButton = Button(actions.Transform, "Equip", "EQUIP", BottomRight, new Vector2(-48f, 48f), new Vector2(440f, 130f), Weight.Secondary, 56f)
            .On<WeaponManager>(nameof(WeaponManager.SelectGunGlobal)).GameObject;
        // Leaves the gun screen and calls up the main panel before the play handler, the same path
        // as Back with the start of play added.
        manager.MainNextButton = Button(actions.Transform, "Play", "PLAY", BottomRight, new Vector2(-48f, 48f), new Vector2(440f, 130f), Weight.Primary, 56f)
            .On<MainMenu>(nameof(MainMenu.hideGunSelectionPanel)).On<AnimationManager>(nameof(AnimationManager.ShowMainPanel)).On<MainMenu>(nameof(MainMenu.OnClickPlayBtn)).GameObject;
        anim.GP_goTotMission = actions;

        // This slot and the one for more games are placed at on-screen positions, not at an
        // animation vector, though AnimationManager gets them as well.
        var freeCoins = At(t, "GP_freecoinsad", Bottom, new Vector2(0f, 48f), new Vector2(400f, 100f));
        // The amount comes from the ad manager's own value, so the caption follows when the reward
        // is changed.
        Button(freeCoins.Transform, "Watch video", $"FREE +{adsManager.VideoCoins}", Centre, Vector2.Zero, new Vector2(400f, 96f), Weight.Primary, 36f)
            .On<MainMenu>(nameof(MainMenu.WatchVideoAdToEarn));
        anim.GP_freecoinsad = freeCoins;

        var adLeft = At(t, "GP_customAdLeft", BottomLeft, new Vector2(48f, 48f), new Vector2(360f, 130f));
        var more = Button(adLeft.Transform, "More games", "", Centre, Vector2.Zero, new Vector2(360f, 130f), Weight.Quiet).On<MainMenu>(nameof(MainMenu.MoreButton));
        // Takes the colour of the first catalogue title, so the catalogue must not be empty. The
        // block ignores presses so that they reach the button under it.
        Block(more.Transform, "Art", CreativeCatalogue.Titles[0].Colour, Left, new Vector2(12f, 0f), new Vector2(100f, 100f)).RaycastTarget = false;
        Heading(more.Transform, "Title", "MORE GAMES", Palette.Body, Left, new Vector2(130f, 14f), new Vector2(220f, 44f), TextAlign.MiddleLeft);
        Text(more.Transform, "Line", "from the studio", 22f, Left, new Vector2(130f, -22f), new Vector2(220f, 30f), TextAlign.MiddleLeft, Palette.TextDim);
        anim.GP_customAdLeft = adLeft;
    }

    /// <summary>One gun's panel: its picture, name, four bars, and its own buy and equip buttons.</summary>
    private static (GunStates state, Image background) GunPanel(Transform content, int n, WeaponData gun)
    {
        var panel = Ui.Element(content, $"Gun {n}", Vector2.Zero, new Vector2(GunPanelWidth, 600f));
        var background = panel.GameObject.AddComponent<Image>();
        // Starts with the look of a panel that is not in front. The image is returned so that
        // GunScrollSnap can change it as the row moves.
        background.Sprite = MenuSprites.GunPanelNext;
        background.Color = Color.White;
        var p = panel.Transform;
        Outline(p, "Frame", Palette.Edge, 3f, 0f, active: true);
        var state = panel.GameObject.AddComponent<GunStates>();
        state.GunName = Heading(p, "Name", gun.Name.ToUpperInvariant(), Palette.Heading, Top, new Vector2(0f, -24f), new Vector2(GunPanelWidth - 40f, 56f), pivot: Top);
        Block(p, "Picture ground", Color.FromHex("#0C111799"), Top, new Vector2(0f, -96f), new Vector2(GunPanelWidth - 40f, 170f), pivot: Top).RaycastTarget = false;
        // The ground hangs from -96 and is 170 high, so its middle is at -96 - 85 = -181, the y
        // used for the picture.
        GunIcon.Build(p, "Picture", gun, Top, new Vector2(0f, -181f), new Vector2(GunPanelWidth - 80f, 140f));
        state.GunsAccuracyFillAmount = GunBar(p, "ACCURACY", -300f);
        state.FillRateFillAmount = GunBar(p, "FIRE RATE", -350f);
        state.RangeFillAmount = GunBar(p, "RANGE", -400f);
        state.DamageFillAmount = GunBar(p, "DAMAGE", -450f);

        // Select and Buy lie on the same spot, and the state holds both objects so that one can be
        // shown at a time. Each sends n, so the manager knows the gun without asking which panel
        // is in front.
        var select = Button(p, "Select", "Select", Bottom, new Vector2(0f, 28f), new Vector2(300f, 76f), Weight.Secondary, 32f, frame: false)
            .On<WeaponManager>(nameof(WeaponManager.SelectGun), n);
        // A small square turned by 45 degrees into a diamond. As a child of the select button it
        // disappears with it.
        var marker = Block(select.Transform, "Selected", Palette.Success, Left, new Vector2(18f, 0f), new Vector2(22f, 22f));
        marker.RaycastTarget = false;
        marker.RectTransform.Rotation = 45f;
        state.SelectButton = select.GameObject;

        // The button's own text is empty because caption, coin and price are separate children, at
        // x = 24, 112 and 160. The price label ends at 290 of the 300 width, so a long price has
        // little room.
        var buy = Button(p, "Buy", "", Bottom, new Vector2(0f, 28f), new Vector2(300f, 76f), Weight.Primary, 32f, frame: false).On<WeaponManager>(nameof(WeaponManager.BuyGun), n);
        Text(buy.Transform, "Caption", "BUY", 32f, Left, new Vector2(24f, 0f), new Vector2(90f, 60f), TextAlign.MiddleLeft, Palette.TextOnAccent);
        Picture(buy.Transform, "Coin", MenuSprites.CoinIcon, Palette.TextOnAccent, Left, new Vector2(112f, 0f), new Vector2(40f, 40f)).RaycastTarget = false;
        state.GunPrice = Text(buy.Transform, "Price", "0", 32f, Left, new Vector2(160f, 0f), new Vector2(130f, 60f), TextAlign.MiddleLeft, Palette.TextOnAccent);
        state.BuyButton = buy.GameObject;
        return (state, background);
    }

    /// <summary>An off-screen place of the animations as an anchored position.</summary>
    private static Vector2 Off(Vector3 v) => new(v.X, v.Y);

    private static Image GunBar(Transform panel, string caption, float y)
    {
        Text(panel, caption, caption, 22f, TopLeft, new Vector2(28f, y), new Vector2(150f, 34f), TextAlign.MiddleLeft, Palette.TextDim);
        // Centres the bar on its caption: a 34 high caption from y has its middle at y - 17, and
        // so does a 16 high bar from y - 9. The bar's fill is set later through the GunStates
        // field that receives it.
        return FillBar(panel, caption + " bar", TopLeft, new Vector2(180f, y - 9f), new Vector2(GunPanelWidth - 215f, 16f));
    }
}
