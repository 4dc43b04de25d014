/*
 * Builds the menu's main screen in code. MainScreen creates the panel and its widgets in one pass,
 * binds each press to a handler by name, and leaves the finished pieces in fields of the MainMenu,
 * AnimationManager and RewardTimeManager it is given, or in the shared coin label list.
 * ProfileBadge, SideButton and GameTile make the repeated or larger pieces. The class keeps no
 * state of its own here, so what is built can later be reached only through those fields and that
 * list. MainScreen must run before Store, which reads menu.MainPanel while it builds its back
 * button.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Dustline.Game;
using static Dustline.Scenes.MenuUi;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// The main screen: top bar with the profile, coins and exit; the side buttons; the play block; the
    /// promoted games at the edges; the free-coins video with the timed gift's countdown. Every animated
    /// element rests at anchored position zero, so that the menu's animations can send it away and back.
    /// </summary>
    private static void MainScreen(Transform root, MainMenu menu, AnimationManager anim, RewardTimeManager timedGift, MenuWorld world, List<Label> coins)
    {
        var main = Screen(root, "MainPanel");
        // The switch lets other buttons show and hide this panel through OnObject: the Store
        // button below hides it, and the back button of the weapon store shows it again.
        main.AddComponent<ActiveSwitch>();
        menu.MainPanel = main;
        var t = main.Transform;

        // The cover starts with a radial fill of zero, so it draws nothing until the animation
        // manager raises the amount. It takes no press, so the widgets stay usable whatever the
        // fill is.
        var cover = Picture(t, "Leave cover", null, Palette.Ink.WithAlpha(0.97f), Centre, Vector2.Zero, new Vector2(2400f, 2400f));
        cover.FillMethod = FillMethod.Radial;
        cover.FillAmount = 0f;
        cover.RaycastTarget = false;
        anim.randomImage = cover;

        // Shade at the top and bottom edges keeps the text readable over the sky and the sand.
        var topShade = Strip(t, "Top shade", 320f).GameObject.AddComponent<Image>();
        topShade.Sprite = MenuSprites.FadeUp;
        topShade.Color = Palette.Ink.WithAlpha(0.7f);
        topShade.RaycastTarget = false;
        var bottomShade = Strip(t, "Bottom shade", 380f, top: false).GameObject.AddComponent<Image>();
        bottomShade.Sprite = MenuSprites.FadeDown;
        bottomShade.Color = Palette.Ink.WithAlpha(0.75f);
        bottomShade.RaycastTarget = false;

        // Dragging over the soldier turns him.
        var turnArea = At(t, "Turn area", Centre, new Vector2(120f, -40f), new Vector2(560f, 760f));
        // The clear panel shows nothing but gives the area a graphic that presses can hit. For
        // that reason its raycast stays on, unlike that of the two shades above.
        turnArea.GameObject.AddComponent<Panel>().Color = Color.Clear;
        var pointer = turnArea.GameObject.AddComponent<PointerEvents>();
        // The events fire on this area, but the handlers belong to the SwipeDetector on the
        // soldier, so both bindings name the soldier as target and he must exist before this
        // screen is built.
        pointer.OnPointerDown.BindOn(world.Soldier, Handler<SwipeDetector>(nameof(SwipeDetector.PointerDwon)));
        pointer.OnPointerUp.BindOn(world.Soldier, Handler<SwipeDetector>(nameof(SwipeDetector.PointerUp)));

        // Top bar.
        var bar = Strip(t, "MP_Topbar", 112f);
        bar.GameObject.AddComponent<Panel>().Color = Palette.Panel.WithAlpha(0.82f);
        Block(bar.Transform, "Accent line", Palette.Accent, Bottom, Vector2.Zero, new Vector2(3000f, 4f)).RaycastTarget = false;
        anim.MP_Topbar = bar;

        // The group itself sits at zero, and the margins are on its children. The daily bonus and
        // the best stats hang below the 112 high slot but still move with it, because they are its
        // children.
        var profile = At(t, "profile", TopLeft, Vector2.Zero, new Vector2(480f, 112f));
        ProfileBadge(profile.Transform);
        Button(profile.Transform, "Daily bonus", "DAILY BONUS", TopLeft, new Vector2(32f, -132f), new Vector2(300f, 72f), Weight.Primary, 28f)
            .On<RewardManager>(nameof(RewardManager.Claim));
        BestStatsCard(profile.Transform);
        anim.profile = profile;

        var exit = At(t, "exit", TopRight, Vector2.Zero, new Vector2(130f, 112f));
        IconButton(exit.Transform, "Quit", "X", Right, new Vector2(-32f, 0f), 80f, Weight.Danger).On<MainMenu>(nameof(MainMenu.Quit));
        anim.exit = exit;

        var coinSlot = At(t, "coins", TopRight, new Vector2(0f, 0f), new Vector2(460f, 112f));
        // Each coin counter joins the list passed in, here and again in Header, so one pass over
        // the list can refresh the counters of several screens.
        coins.Add(CoinCounter(coinSlot.Transform, "Coins", Left, new Vector2(30f, 0f)));
        anim.coins = coinSlot;

        // The free-coins video and, under it, the countdown of the timed gift.
        var freeCoins = At(t, "freecoinsad", TopRight, new Vector2(-32f, -136f), new Vector2(420f, 150f), pivot: new Vector2(1f, 1f));
        // The amount in the caption is read from adsManager once, when the button is built. The
        // number in the handler's name plays no part in it.
        var video = Button(freeCoins.Transform, "Watch video", $"FREE +{adsManager.VideoCoins}", Top, Vector2.Zero, new Vector2(420f, 92f), Weight.Primary, 36f);
        video.On<MainMenu>(nameof(MainMenu.WatchVideoToEarn200));
        Picture(video.Transform, "Play mark", MenuSprites.PlayIcon, Palette.TextOnAccent, Left, new Vector2(22f, 0f), new Vector2(54f, 54f)).RaycastTarget = false;
        var countdown = Text(freeCoins.Transform, "Gift countdown", "", Palette.Small, Bottom, new Vector2(0f, 0f), new Vector2(420f, 48f),
            color: Palette.Gold);
        countdown.OutlineWidth = 2f;
        countdown.OutlineColor = Palette.Ink;
        // The label is built empty, and the timed gift manager receives it to write the remaining
        // time into.
        timedGift.R_timeDisplayText = countdown;
        anim.freecoinsad = freeCoins;

        // Side buttons.
        anim.moregames = SideButton(t, "moregames", "MORE GAMES", 150f, Handler<MainMenu>(nameof(MainMenu.MoreButton)));
        anim.rateus = SideButton(t, "rateus", "RATE US", 50f, Handler<MainMenu>(nameof(MainMenu.showRateusPanel)));
        anim.privacypolicy = SideButton(t, "privacypolicy", "PRIVACY", -50f, Handler<GamesAdManager>(nameof(GamesAdManager.OpenLink)), PrivacyLink);
        anim.settings = SideButton(t, "settings", "SETTINGS", -150f, Handler<MainMenu>(nameof(MainMenu.showSettignsPanel)));

        // The play block: play leads to the mode choice; the armory and the store beside it.
        var playBlock = At(t, "goTotMission", BottomRight, Vector2.Zero, new Vector2(620f, 380f));
        Button(playBlock.Transform, "Play", "PLAY", BottomRight, new Vector2(-48f, 48f), new Vector2(540f, 150f), Weight.Primary, 72f)
            .On<MainMenu>(nameof(MainMenu.OnClickPlayBtn));
        // Mind the handler names: the armory calls PlayButton, while the Play button above calls
        // OnClickPlayBtn.
        Button(playBlock.Transform, "Armory", "ARMORY", BottomRight, new Vector2(-323f, 222f), new Vector2(265f, 104f), Weight.Secondary, 36f)
            .On<MainMenu>(nameof(MainMenu.PlayButton));
        // Opening the store takes three steps: its panel and its stage are shown and this screen
        // is hidden. The store's back button reverses all three, so a step added here needs its
        // counterpart there.
        Button(playBlock.Transform, "Store", "STORE", BottomRight, new Vector2(-48f, 222f), new Vector2(265f, 104f), Weight.Secondary, 36f)
            .On<MainMenu>(nameof(MainMenu.showStorePanel)).OnObject<ActiveSwitch>(world.StoreStage, nameof(ActiveSwitch.Show)).OnObject<ActiveSwitch>(main, nameof(ActiveSwitch.Hide));
        anim.goTotMission = playBlock;

        // Promoted games: a tile that changes every few seconds at the left, two fixed ones at the right.
        var adLeft = At(t, "customAdLeft", BottomLeft, Vector2.Zero, new Vector2(420f, 260f));
        // The component sits on the slot and receives both tiles in its GameItems list. GameTile
        // gives them the same position, so they lie on top of each other and only one should be
        // active at a time.
        var promoted = adLeft.GameObject.AddComponent<GamesAdManager>();
        // The studio's titles, as the ad network's creatives show them.
        StudioTitle tarnwick = CreativeCatalogue.Titles[0], ostrevale = CreativeCatalogue.Titles[1];
        promoted.GameItems.Add(GameTile(adLeft.Transform, "Tarnwick tile", tarnwick.Name, tarnwick.Tagline, tarnwick.Colour, Handler<GamesAdManager>(nameof(GamesAdManager.OpenLink)), TarnwickLink));
        promoted.GameItems.Add(GameTile(adLeft.Transform, "Ostrevale tile", ostrevale.Name, ostrevale.Tagline, ostrevale.Colour, Handler<GamesAdManager>(nameof(GamesAdManager.OpenLink)), OstrevaleLink));
        anim.customAdLeft = adLeft;

        var adRight = At(t, "customAdRight", Right, Vector2.Zero, new Vector2(330f, 330f));
        // These two buttons call a MainMenu method per game and carry no link, unlike the tiles on
        // the left, which pass their link to OpenLink. Their captions are also written here rather
        // than read from the catalogue.
        var card = Card(adRight.Transform, "Studio games", Right, new Vector2(-32f, 90f), new Vector2(290f, 250f));
        Text(card.Transform, "Caption", "FROM THE STUDIO", Palette.Small, Top, new Vector2(0f, -14f), new Vector2(270f, 40f), color: Palette.TextDim);
        Button(card.Transform, "Tarnwick", "TARNWICK", Top, new Vector2(0f, -66f), new Vector2(250f, 76f), Weight.Quiet, 30f).On<MainMenu>(nameof(MainMenu.Tarnwick));
        Button(card.Transform, "Ostrevale", "OSTREVALE", Top, new Vector2(0f, -156f), new Vector2(250f, 76f), Weight.Quiet, 30f).On<MainMenu>(nameof(MainMenu.Ostrevale));
        anim.customAdRight = adRight;
    }

    /// <summary>
    /// Nothing is returned or stored, so the name, the unit and the avatar stay as built. The
    /// avatar is the second in the list, which therefore needs at least two. The text starts at 90,
    /// which clears the picture ending at 10 + 64 = 74.
    /// </summary>
    private static void ProfileBadge(Transform parent)
    {
        var badge = Card(parent, "Badge", Left, new Vector2(32f, 0f), new Vector2(380f, 84f));
        var avatar = Picture(badge.Transform, "Avatar", MenuSprites.Avatars[1], Color.White, Left, new Vector2(10f, 0f), new Vector2(64f, 64f));
        avatar.RaycastTarget = false;
        Heading(badge.Transform, "Name", "SOLDIER", Palette.Body, Left, new Vector2(90f, 12f), new Vector2(270f, 40f), TextAlign.MiddleLeft);
        Text(badge.Transform, "Unit", "DUSTLINE CORPS", 22f, Left, new Vector2(90f, -18f), new Vector2(270f, 30f), TextAlign.MiddleLeft, Palette.TextDim);
    }

    /// <summary>
    /// Returns the slot, not the button, because the slot is what gets animated. The slot rests at
    /// zero and the height y is applied to the button inside, so four slots can share one resting
    /// place while their buttons stand apart.
    /// </summary>
    private static RectTransform SideButton(Transform parent, string name, string text, float y, string handler, string? argument = null)
    {
        var slot = At(parent, name, Left, Vector2.Zero, new Vector2(420f, 90f));
        slot.AnchoredPosition = Vector2.Zero;
        var button = Button(slot.Transform, "Button", text, Left, new Vector2(48f, y), new Vector2(340f, 84f), Weight.Quiet, 32f);
        // Only null selects the binding without an argument; an empty string would still be passed
        // on to the handler.
        if (argument is null) button.On(handler);
        else button.On(handler, argument);
        Block(button.Transform, "Mark", Palette.Accent, Left, new Vector2(0f, 0f), new Vector2(8f, 84f)).RaycastTarget = false;
        LabelOf(button).Alignment = TextAlign.MiddleLeft;
        // The label is stretched over the whole button, and its left inset of 34 keeps the text
        // clear of the 8 wide mark at the edge.
        LabelOf(button).RectTransform.SetRegion(Vector2.Zero, Vector2.One, left: 34f, right: 10f);
        return slot;
    }

    /// <summary>
    /// The whole tile is one button with an empty caption, and the link is handed to the handler as
    /// its argument. The position is fixed here, so tiles with the same parent overlap.
    /// </summary>
    private static GameObject GameTile(Transform parent, string name, string title, string line, Color colour, string handler, string link)
    {
        var tile = Button(parent, name, "", BottomLeft, new Vector2(32f, 40f), new Vector2(360f, 180f), Weight.Quiet).On(handler, link);
        Block(tile.Transform, "Art", colour, Left, new Vector2(14f, 0f), new Vector2(120f, 150f)).RaycastTarget = false;
        Block(tile.Transform, "Art mark", colour.WithAlpha(0.55f), Left, new Vector2(44f, 20f), new Vector2(60f, 60f)).RectTransform.Rotation = 45f;
        Heading(tile.Transform, "Title", title, Palette.Body, Left, new Vector2(150f, 40f), new Vector2(200f, 44f), TextAlign.MiddleLeft);
        Text(tile.Transform, "Line", line, 22f, Left, new Vector2(150f, 2f), new Vector2(200f, 30f), TextAlign.MiddleLeft, Palette.TextDim);
        // This block only looks like a button. It takes no press itself, so that a press on it
        // reaches the tile, which has the handler.
        var get = Block(tile.Transform, "Get", Palette.Success, Left, new Vector2(150f, -46f), new Vector2(150f, 44f));
        get.RaycastTarget = false;
        Text(get.Transform, "Text", "PLAY NOW", 22f, Centre, Vector2.Zero, new Vector2(150f, 44f), color: Palette.TextOnAccent);
        Text(tile.Transform, "Ad", "AD", 18f, TopRight, new Vector2(-8f, -6f), new Vector2(40f, 24f), color: Palette.TextDim);
        return tile.GameObject;
    }
}
