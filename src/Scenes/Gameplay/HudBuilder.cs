/*
 * Builds the gameplay canvas in code and stores the parts that change in play on the GameManger,
 * its Hud and its Results, which must be there before Build runs. Build calls one private method
 * per screen in a fixed order: the play panel comes before the kill feed, which is parented to it,
 * and before the pause screen, which needs the PauseKey made there. Later elements also draw over
 * earlier ones. Buttons reach the manager by handler name, mostly through Bind. The briefing,
 * result, failure, pause and loading screens are built inactive and appear when their object is
 * switched on.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes;

/// <summary>
/// The gameplay scene's head-up display and mission screens on one canvas scaled from 1920 × 1080, wired
/// into <see cref="GameManger"/> and each button bound to its handler through <c>nameof</c>. Every panel with buttons
/// frees the cursor while it is up (<see cref="CursorFree"/>).
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent, x from the left and y from the bottom, so (0, 1) is the
    /// top left corner. A position given with one is the offset of the element's centre from that
    /// point: from a top anchor a more negative y is lower, and from a right anchor a negative x
    /// goes inward.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Bottom = new(0.5f, 0f);

    /// <summary>The top edge of the HUD's top-centre column: below the standard banner play shows at the top (50 units, 100 px here), with a margin.</summary>
    public const float BelowTopBanner = -110f;

    /// <summary>
    /// How far right the result and failure boxes sit: clear of the medium rectangle those screens show at
    /// the bottom left (300 units, 600 px here).
    /// </summary>
    public const float ClearOfBottomLeftRect = 150f;

    /// <summary>The fewest weapon icons the HUD carries, one per kit slot.</summary>
    public const int GunIcons = 16;

    /// <param name="weaponNames">The weapons by kit slot.</param>
    public static Canvas Build(GameManger gm, IReadOnlyList<string> weaponNames)
    {
        var canvas = Ui.Canvas("GameplayCanvas", sortingOrder: 10);   // above the kit's overlays
        var c = canvas.Transform;
        gm.GameplayCanvas = canvas.GameObject;

        BuildOverlays(gm, c);                 // the vignette under the HUD
        BuildHitMarker(gm, c);
        BuildPlayPanel(gm, c, weaponNames);
        FeedBuilder.Build(gm, c);
        BuildInstructions(gm, c);
        BuildPickup(gm, c);
        BuildTryNewWeapon(gm, c, weaponNames);
        BuildCaptions(gm, c);
        SoundCaptionsBuilder.Build(c);
        BuildResults(gm, c);
        BuildFailure(gm, c);
        BuildPause(gm, c);
        BuildLoading(gm, c);
        BuildTopmost(gm, c);
        PlaySettingsBuilder.Attach(gm, c);
        return canvas;
    }

    // The HUD's crosshair holds the kit's crosshair (see GameplayKit), so each switch hides it.
    private static void BuildHitMarker(GameManger gm, Transform c)
    {
        gm.crosHair = Ui.Element(c, "CrossHair", Vector2.Zero, new Vector2(120f, 120f)).GameObject;
        var hit = Ui.Element(c, "HitMarker", Vector2.Zero, new Vector2(60f, 60f)).GameObject;
        // Arms 0 to 3 go top left, top right, bottom left and bottom right: i % 2 picks the side
        // and i < 2 the upper pair. Diagonally opposite arms (0 with 3, 1 with 2) share an angle.
        // They start at alpha 0, so the marker is active but unseen until their alpha is raised.
        for (var i = 0; i < 4; i++)
        {
            var arm = Ui.Image(hit.Transform, $"Arm {i + 1}", null, Color.White.WithAlpha(0f), new Vector2(i % 2 == 0 ? -18f : 18f, i < 2 ? 18f : -18f), new Vector2(16f, 4f));
            arm.RectTransform.Rotation = i is 0 or 3 ? -45f : 45f;
        }
        gm.Hud.hitmarker = hit;
    }

    private static void BuildPlayPanel(GameManger gm, Transform c, IReadOnlyList<string> weaponNames)
    {
        var panel = Ui.Stretched(c, "GamePlayPanel").GameObject;
        var p = panel.Transform;
        // FeedBuilder.Build reads this field right after this method returns and parents the kill
        // feed to the panel, so it must be set by then.
        gm.GamePlayPanel = panel;

        // Health, top left.
        var health = Ui.Panel(p, "Health", Palette.HudBacking, new Vector2(250f, -60f), new Vector2(440f, 80f), TopLeft);
        Ui.Label(health.Transform, "Cross", "+", 56f, new Vector2(-180f, 0f), new Vector2(60f, 70f)).Color = Palette.HudDanger;
        var bar = Ui.Slider(health.Transform, "health_bar", new Vector2(20f, -12f), new Vector2(300f, 22f), 0f, 200f, 200f);
        // A readout, not a control: the player must not be able to drag it. The pickup and loading
        // sliders are locked in the same way.
        bar.Interactable = false;
        // The health tint is applied only if the slider has a fill part that carries an Image;
        // otherwise the bar keeps the look it was made with.
        if (bar.FillRect?.GetComponent<Image>() is { } fill) MeaningTint.On(fill, ColorRole.PlayerHealth);
        gm.health_bar = bar;
        gm.Hud.healthhitspoints = Ui.Label(health.Transform, "healthhitspoints", "100", 34f, new Vector2(20f, 20f), new Vector2(300f, 40f), TextAlign.MiddleLeft);

        // Mission number, kills and target, top centre, below the banner shown at the top in play (100 px).
        var states = Ui.Panel(p, "levelStates", Palette.HudBacking, new Vector2(0f, BelowTopBanner - 55f), new Vector2(560f, 110f), Top);
        // The panel's offset is its centre, so half its height of 110 is taken off BelowTopBanner:
        // -110 - 55 = -165, and it covers -110 to -220.
        gm.Hud.levelStates = states.GameObject;
        Ui.Label(states.Transform, "MissionCaption", "MISSION", 26f, new Vector2(-180f, 22f), new Vector2(180f, 40f)).Color = Palette.HudGold;
        gm.Hud.levelNumberText = Ui.Label(states.Transform, "levelNumberText", "1", 44f, new Vector2(-180f, -18f), new Vector2(180f, 50f));
        Ui.Label(states.Transform, "KillsCaption", "KILLS", 26f, new Vector2(90f, 22f), new Vector2(300f, 40f)).Color = Palette.HudGold;
        gm.Hud.currentKilledenemy = Ui.Label(states.Transform, "currentKilledenemy", "0", 44f, new Vector2(40f, -18f), new Vector2(100f, 50f), TextAlign.MiddleRight);
        Ui.Label(states.Transform, "Slash", "/", 44f, new Vector2(100f, -18f), new Vector2(30f, 50f));
        gm.Hud.totalEnemeis = Ui.Label(states.Transform, "totalEnemeis", "0", 44f, new Vector2(160f, -18f), new Vector2(100f, 50f), TextAlign.MiddleLeft);

        // Has the same centre and height as the mission panel, only narrower, so the two would
        // overlap if both were up. The mission panel starts visible and this one hidden.
        var timer = Ui.Panel(p, "timerStates", Palette.HudBacking, new Vector2(0f, BelowTopBanner - 55f), new Vector2(400f, 110f), Top);
        Ui.Label(timer.Transform, "TimerCaption", "TIME", 26f, new Vector2(0f, 22f), new Vector2(300f, 40f)).Color = Palette.HudGold;
        timer.GameObject.SetActive(false);
        gm.timerStates = timer.GameObject;

        // Centred at -255 and 56 high, it covers -227 to -283 and leaves 7 units under the mission
        // panel. A taller mission panel means moving this one down too.
        var objective = Ui.Panel(p, "objective", Palette.HudBacking, new Vector2(0f, BelowTopBanner - 145f), new Vector2(560f, 56f), Top);
        gm.Hud.missionTarget = Ui.Label(objective.Transform, "missionTarget", "", 28f, Vector2.Zero, new Vector2(540f, 56f));
        gm.Hud.objective = objective.GameObject;

        // Covers -170 to -230, which lies across the place of the mission and timer panels, so it
        // starts hidden.
        var tdm = Ui.Panel(p, "tdmScoreObj", Palette.HudBacking, new Vector2(0f, -200f), new Vector2(500f, 60f), Top);
        tdm.GameObject.SetActive(false);
        gm.tdmScoreObj = tdm.GameObject;

        // Pause, top right.
        // Left of the kit's minimap, which takes the top right corner.
        var pauseKey = c.GameObject.AddComponent<PauseKey>();
        // The PauseKey sits on the canvas and not on a panel, so it stays active when the play
        // panel or the pause screen is switched off. It gets its two buttons in two steps: the
        // pause button here, the resume button in BuildPause.
        pauseKey.pauseButton = Bind(Ui.Button(p, "PauseButton", "II", new Vector2(-420f, -70f), new Vector2(100f, 100f), Palette.HudBacking, TopRight), nameof(GameManger.Pause));

        // Ammunition and the weapon icons, bottom right.
        var ammo = Ui.Panel(p, "AmmoPanel", Palette.HudBacking, new Vector2(-260f, 70f), new Vector2(480f, 100f), BottomRight);
        gm.Hud.bulletsLeft = Ui.Label(ammo.Transform, "bulletsLeft", "0", 52f, new Vector2(40f, 0f), new Vector2(120f, 80f), TextAlign.MiddleRight);
        Ui.Label(ammo.Transform, "AmmoSlash", "/", 40f, new Vector2(115f, -6f), new Vector2(30f, 60f));
        gm.Hud.Ammo = Ui.Label(ammo.Transform, "Ammo", "0", 34f, new Vector2(175f, -8f), new Vector2(90f, 60f), TextAlign.MiddleLeft);
        // The index is the kit slot and also the number in the sprite's name. The array has at
        // least 16 entries: with 10 names, icons 10 to 15 are captioned "SLOT 10" to "SLOT 15";
        // with 20 names there are 20 icons.
        var icons = new Image?[Math.Max(GunIcons, weaponNames.Count)];
        for (var i = 0; i < icons.Length; i++)
        {
            var name = i < weaponNames.Count ? weaponNames[i] : $"Slot {i}";
            // The icon above, the weapon's name in small letters under it.
            var icon = Ui.Image(ammo.Transform, $"gunIcon {i}", new Sprite($"weapon-icon-{i}"), Palette.HudIcon, new Vector2(-120f, 12f), new Vector2(190f, 62f));
            // A child of the icon, so switching the icon on or off takes the name with it.
            Ui.Label(icon.Transform, "Name", name.ToUpperInvariant(), 20f, new Vector2(0f, -44f), new Vector2(230f, 26f)).Color = Palette.HudTextDim;
            // The icons all lie on the same spot, so they start hidden and showing two at once
            // would draw one over the other.
            icon.GameObject.SetActive(false);
            icons[i] = icon;
        }
        gm.Hud.gunIcon = icons;

        // Auto-fire and the two fire buttons.
        var toggle = Ui.Toggle(p, "autoFiretoggle", "AUTO FIRE", new Vector2(-380f, 200f), new Vector2(260f, 56f), false, BottomRight);
        // Bind takes a Button, so the toggle's value event is bound directly, again by a name that
        // the compiler checks.
        toggle.OnValueChanged.Bind(MenuUi.Handler<GameManger>(nameof(GameManger.Autofire)));
        gm.Hud.autoFiretoggle = toggle;
        var fire1 = Ui.Button(p, "firebutton1", "FIRE", new Vector2(-160f, 300f), new Vector2(170f, 170f), Palette.HudFire, BottomRight);
        var fire2 = Ui.Button(p, "firbutton2", "FIRE", new Vector2(160f, 300f), new Vector2(170f, 170f), Palette.HudFire, BottomLeft);
        gm.Hud.firebutton1 = fire1.GameObject;
        gm.Hud.firbutton2 = fire2.GameObject;

        // Try a new weapon, under SKIP MISSION: clear of it and of the left FIRE button at every HUD scale.
        var tryButton = Ui.Button(p, "tryNewweaponButton", "", new Vector2(120f, -265f), new Vector2(160f, 110f), Palette.HudVideo.WithAlpha(0.9f), TopLeft);
        // The button's own caption is empty because this icon and the label below fill its face:
        // the icon covers -20 to 40, the label -53 to -23, inside a half height of 55.
        Ui.Image(tryButton.Transform, "Icon", new Sprite("weapon-icon-trial"), Color.White, new Vector2(0f, 10f), new Vector2(120f, 60f));
        Ui.Label(tryButton.Transform, "Caption", "TRY NEW GUN", 22f, new Vector2(0f, -38f), new Vector2(160f, 30f));
        tryButton.GameObject.AddComponent<Animator>();
        Bind(tryButton, nameof(GameManger.ShowTryNewWeaponPanel));
        gm.Hud.tryNewweaponButton = tryButton;

        Bind(Ui.Button(p, "skipLevelButton", "SKIP MISSION", new Vector2(150f, -150f), new Vector2(240f, 64f), Palette.HudMuted.WithAlpha(0.9f), TopLeft), nameof(GameManger.Skip_level));
        // Found by path, so it depends on the names given to the canvas, the play panel and the
        // button in this class. Renaming any of the three means changing this string as well.
        gm.skipLevelButton = GameObject.Find("GameplayCanvas/GamePlayPanel/skipLevelButton");

        var bullets = Ui.Panel(p, "bulletsAddedMsgObj", Palette.HudBacking, new Vector2(-260f, 170f), new Vector2(360f, 56f), BottomRight);
        Ui.Label(bullets.Transform, "Text", "BULLETS ADDED", 30f, Vector2.Zero, new Vector2(340f, 50f)).Color = Palette.HudGold;
        bullets.GameObject.SetActive(false);
        gm.Hud.bulletsAddedMsgObj = bullets.GameObject;

        var pickup = Ui.Button(p, "pickupButton", "PICK UP", new Vector2(-420f, 420f), new Vector2(200f, 80f), Palette.HudGo, BottomRight);
        Ui.Image(pickup.Transform, "WeaponImage", null, Color.White, new Vector2(0f, 60f), new Vector2(140f, 50f));
        // The handler belongs to Pickup and not to the manager, so Bind does not fit.
        // GameplayScene adds the Pickup component to the player only after this HUD is built,
        // which is why the button is given a type and a method name and no instance.
        pickup.On<Pickup>(nameof(Pickup.PickupGun));
        pickup.GameObject.SetActive(false);
        gm.pickupButton = pickup.GameObject;
    }

    private static void BuildOverlays(GameManger gm, Transform c)
    {
        var vignette = Ui.Stretched(c, "vignite").GameObject.AddComponent<Image>();
        vignette.Sprite = new Sprite("vignette");
        vignette.Color = Color.White.WithAlpha(0f);
        // The image covers the whole canvas, so as a ray target it could take pointer input meant
        // for something else, even while it is transparent.
        vignette.RaycastTarget = false;
        MeaningTint.On(vignette, ColorRole.Vignette);
        gm.vignite = vignette;

        // Parented to the canvas, so it does not hide with the play panel. It is centred at -345
        // and 90 high, covering -300 to -390, which clears the objective line that ends at -283.
        var banner = Ui.Panel(c, "lastManKillObj", Palette.HudAlert, new Vector2(0f, BelowTopBanner - 235f), new Vector2(720f, 90f), Top);
        Ui.Label(banner.Transform, "Text", "LAST ENEMY REMAINING", 44f, Vector2.Zero, new Vector2(700f, 80f));
        banner.GameObject.SetActive(false);
        gm.lastManKillObj = banner.GameObject;
    }

    private static void BuildInstructions(GameManger gm, Transform c)
    {
        // Left of centre, clear of the medium rectangle the briefing shows at the bottom right (600 × 500 px here).
        var panel = Ui.Panel(c, "instructionPanel", Palette.HudPanel, new Vector2(-200f, 0f), new Vector2(1100f, 560f));
        // The panel is 1100 wide about x = -200, so its right edge is at 350, and a rectangle 600
        // wide at the right of a 1920 canvas starts at 960 - 600 = 360. Only 10 units are left
        // between them, so a wider panel has to move left.
        var t = panel.Transform;
        Ui.Label(t, "Title", "MISSION BRIEFING", 48f, new Vector2(0f, 220f), new Vector2(1000f, 70f)).Color = Palette.HudGold;
        // Aligned to the upper left so that the words already shown stay in place while the
        // typewriter effect adds more; centred text would shift as it grew.
        var text = Ui.Label(t, "showmessesge", "", 36f, new Vector2(0f, 30f), new Vector2(960f, 280f), TextAlign.UpperLeft);
        gm.Hud.showmessesge = text;
        var effect = panel.GameObject.AddComponent<TypewriterText>();
        effect.label = text;
        gm.Hud.instructionTextEffect = effect;
        gm.Hud.instructionPanelAnimator = panel.GameObject.AddComponent<Animator>();
        var cont = Bind(Ui.Button(t, "instructionPanelBtn", "CONTINUE", new Vector2(0f, -200f), new Vector2(320f, 90f), Palette.HudGo), nameof(GameManger.hidePlayer_InstructiondPanel));
        // Hidden on its own, besides being inside a hidden panel: switching the panel on does not
        // bring the button up, it has to be activated separately.
        cont.GameObject.SetActive(false);
        gm.Hud.instructionPanelBtn = cont.GameObject;
        // Placed on the panel itself, so that the cursor is free just while the panel is active. A
        // new screen with buttons needs the same component on the object that is switched.
        panel.GameObject.AddComponent<CursorFree>();
        panel.GameObject.SetActive(false);
        gm.Hud.instructionPanel = panel.GameObject;
        gm.Hud.audioSource = panel.GameObject.AddComponent<AudioSource>();
    }

    private static void BuildPickup(GameManger gm, Transform c)
    {
        // Nothing here can be clicked, so there is no CursorFree and the cursor stays as it is in
        // play while the message is up.
        var panel = Ui.Panel(c, "PickupPanel", Palette.HudPanel, new Vector2(0f, -200f), new Vector2(700f, 150f));
        gm.Hud.PickUPmessage = Ui.Label(panel.Transform, "PickUPmessage", "", 34f, new Vector2(0f, 35f), new Vector2(660f, 50f));
        var slider = Ui.Slider(panel.Transform, "pickUpsSlider", new Vector2(0f, -30f), new Vector2(600f, 30f));
        slider.Interactable = false;
        gm.Hud.pickUpsSlider = slider;
        panel.GameObject.SetActive(false);
        gm.Hud.PickupPanel = panel.GameObject;
    }

    private static void BuildTryNewWeapon(GameManger gm, Transform c, IReadOnlyList<string> weaponNames)
    {
        var panel = Ui.Panel(c, "tryNewWeaponPanel", Palette.HudPanel, Vector2.Zero, new Vector2(1100f, 560f));
        var t = panel.Transform;
        Ui.Label(t, "Title", "TRY A NEW WEAPON", 48f, new Vector2(0f, 220f), new Vector2(1000f, 70f)).Color = Palette.HudGold;
        Ui.Label(t, "Hint", "Watch a video to use one of these for this mission.", 30f, new Vector2(0f, 150f), new Vector2(1000f, 50f));
        // The offers are the last three weapons of the list, or fewer if the list is shorter; an
        // empty list gives no offer buttons and the loop does not run.
        var offers = Math.Min(3, weaponNames.Count);
        for (var i = 0; i < offers; i++)
        {
            // Turns the button's index into a kit slot: with 16 weapons and 3 offers the slots are
            // 13, 14 and 15. With only 2 weapons they are 0 and 1, placed left and centre with the
            // right place empty.
            var slot = weaponNames.Count - offers + i;
            var name = weaponNames[slot];
            var b = Ui.Button(t, $"Offer {slot}", name.ToUpperInvariant(), new Vector2(-340f + i * 340f, 0f), new Vector2(300f, 160f), Palette.HudOffer);
            // Calls On directly because the handler needs the slot as an argument, and Bind passes
            // only a name.
            b.On<GameManger>(nameof(GameManger.WatchVideoToTryNewRandWeap), slot);
        }
        Bind(Ui.Button(t, "CloseTryNewWeapon", "CLOSE", new Vector2(0f, -200f), new Vector2(280f, 80f), Palette.HudDanger), nameof(GameManger.HideTryNewWeaponPanel));
        panel.GameObject.AddComponent<CursorFree>();
        panel.GameObject.SetActive(false);
        gm.Hud.tryNewWeaponPanel = panel.GameObject;
    }

    private static void BuildCaptions(GameManger gm, Transform c)
    {
        // This caption and the failure caption below share one place and size, so both start
        // hidden and only one can be read at a time. They hang on the canvas and do not depend on
        // the play panel being up.
        var done = Ui.Label(c, "levelCompleteText", "MISSION COMPLETE", 96f, new Vector2(0f, 80f), new Vector2(1400f, 140f));
        done.Color = Palette.HudGold;
        done.OutlineWidth = 3f;
        done.GameObject.SetActive(false);
        gm.Results.levelCompleteText = done.GameObject;
        var failed = Ui.Label(c, "levelFailedTxt", "MISSION FAILED", 96f, new Vector2(0f, 80f), new Vector2(1400f, 140f));
        failed.Color = Palette.HudDanger;
        failed.OutlineWidth = 3f;
        failed.GameObject.SetActive(false);
        gm.Results.levelFailedTxt = failed.GameObject;
    }

    /// <summary>
    /// Adds one line to a result box: a fixed caption on the left, covering x from -360 to 60, and
    /// a value on the right, from 140 to 340. Only the value label is returned, since the caption
    /// does not change. It starts at "0" until the real figure is written.
    /// </summary>
    private static Label Row(Transform panel, string caption, string name, float y)
    {
        Ui.Label(panel, name + " Caption", caption, 34f, new Vector2(-150f, y), new Vector2(420f, 50f), TextAlign.MiddleLeft);
        return Ui.Label(panel, name, "0", 34f, new Vector2(240f, y), new Vector2(200f, 50f), TextAlign.MiddleRight);
    }

    private static void BuildResults(GameManger gm, Transform c)
    {
        var panel = Ui.FullPanel(c, "levelCompletePanel", Color.Black.WithAlpha(0.6f));
        // At 960 wide about x = 150 the box covers -330 to 630, which clears a rectangle that ends
        // at -960 + 600 = -360 by 30 units.
        var box = Ui.Panel(panel.Transform, "Box", Palette.HudPanel, new Vector2(ClearOfBottomLeftRect, 0f), new Vector2(960f, 800f)).Transform;
        // The table hangs on the panel and not on the box, to the box's left: 580 wide about -640
        // covers -930 to -350, which leaves 20 units before the box begins.
        FeedBuilder.StatsTable(panel.Transform, new Vector2(-640f, 250f), 580f, 4, endsRound: true, timed: true);
        Ui.Label(box, "Title", "MISSION COMPLETE", 60f, new Vector2(0f, 330f), new Vector2(900f, 80f)).Color = Palette.HudGold;
        // The rows step down by 60 from 220 to -20, and the total follows at -100 with a wider
        // gap. A further row would need the total and the buttons moved down.
        gm.Results.enmeis_kill_txt = Row(box, "Enemies killed", "enmeis_kill_txt", 220f);
        gm.Results.enmeis_kill_coins_txt = Row(box, "Kill coins", "enmeis_kill_coins_txt", 160f);
        gm.Results.headshot_txt = Row(box, "Head shots", "headshot_txt", 100f);
        gm.Results.headshot_cions_txt = Row(box, "Head shot coins", "headshot_cions_txt", 40f);
        gm.Results.levelBonus = Row(box, "Mission bonus", "levelBonus", -20f);
        Ui.Label(box, "TotalCaption", "TOTAL", 44f, new Vector2(-150f, -100f), new Vector2(420f, 60f), TextAlign.MiddleLeft).Color = Palette.HudGold;
        gm.Results.total_coins_txt = Ui.Label(box, "total_coins_txt", "0", 56f, new Vector2(240f, -100f), new Vector2(240f, 70f), TextAlign.MiddleRight);
        gm.Results.total_coins_txt.Color = Palette.HudGold;
        // Bind returns the button it was given, so the same call can both attach the handler and
        // keep the button for the manager.
        gm.Results.doubleRewardButton = Bind(Ui.Button(box, "DoubleReward", "x2 WATCH VIDEO", new Vector2(0f, -200f), new Vector2(420f, 80f), Palette.HudVideo), nameof(GameManger.WathcVideoToDoubleTheRewared));
        Bind(Ui.Button(box, "Home", "HOME", new Vector2(-300f, -320f), new Vector2(240f, 80f), Palette.HudMuted), nameof(GameManger.Home));
        Bind(Ui.Button(box, "Restart", "RESTART", new Vector2(0f, -320f), new Vector2(240f, 80f), Palette.HudMuted), nameof(GameManger.Restart));
        Bind(Ui.Button(box, "Next", "NEXT", new Vector2(300f, -320f), new Vector2(240f, 80f), Palette.HudGo), nameof(GameManger.NextLevel));
        // The box is 800 high and ends at -400, so the prompt at -440 stands just under it, on the
        // panel.
        PadPromptBuilder.Add(panel.Transform, new Vector2(ClearOfBottomLeftRect, -440f), null);
        panel.GameObject.AddComponent<CursorFree>();
        panel.GameObject.SetActive(false);
        gm.Results.levelCompletePanel = panel.GameObject;

        // Built after the result panel, so it covers that panel if both are up. Its box uses the
        // same shift to the right, to stay clear of the same rectangle.
        var reward = Ui.FullPanel(c, "rewardPanel", Color.Black.WithAlpha(0.5f));
        var rbox = Ui.Panel(reward.Transform, "Box", Palette.HudRewardBox, new Vector2(ClearOfBottomLeftRect, 0f), new Vector2(800f, 520f)).Transform;
        Ui.Label(rbox, "Title", "NEW WEAPON UNLOCKED", 52f, new Vector2(0f, 190f), new Vector2(760f, 70f)).Color = Palette.HudGold;
        // The sprite numbers are fixed here, and the two reward pictures share one place. Each
        // starts hidden inside the hidden panel, so the panel and one picture both have to be
        // switched on to show a reward.
        var first = Ui.Image(rbox, "firstLevelReward", new Sprite("weapon-icon-4"), Color.White, new Vector2(0f, 30f), new Vector2(460f, 180f));
        Ui.Label(first.Transform, "Name", "WEAPON 1 - EQUIPPED", 30f, new Vector2(0f, -120f), new Vector2(600f, 50f));
        first.GameObject.SetActive(false);
        var second = Ui.Image(rbox, "secondLevelReward", new Sprite("weapon-icon-5"), Color.White, new Vector2(0f, 30f), new Vector2(460f, 180f));
        Ui.Label(second.Transform, "Name", "WEAPON 2 - EQUIPPED", 30f, new Vector2(0f, -120f), new Vector2(600f, 50f));
        second.GameObject.SetActive(false);
        Bind(Ui.Button(rbox, "Claim", "CLAIM", new Vector2(0f, -200f), new Vector2(300f, 80f), Palette.HudGo), nameof(GameManger.ClaimReward));
        reward.GameObject.AddComponent<CursorFree>();
        reward.GameObject.SetActive(false);
        gm.Results.rewardPanel = reward.GameObject;
        gm.Results.firstLevelReward = first.GameObject;
        gm.Results.secondLevelReward = second.GameObject;
    }

    private static void BuildFailure(GameManger gm, Transform c)
    {
        var panel = Ui.FullPanel(c, "LevelFailedPanel", Palette.HudFailedCover);
        var box = Ui.Panel(panel.Transform, "Box", Palette.HudPanel, new Vector2(ClearOfBottomLeftRect, 0f), new Vector2(960f, 760f)).Transform;
        // Set apart from the result screen's table by its flags: this screen is marked as not
        // ending the round, and it also offers a revive.
        FeedBuilder.StatsTable(panel.Transform, new Vector2(-640f, 250f), 580f, 4, endsRound: false, timed: false);
        Ui.Label(box, "Title", "MISSION FAILED", 60f, new Vector2(0f, 300f), new Vector2(900f, 80f)).Color = Palette.HudDanger;
        // The F_ fields are labels of this screen alone, so a figure written to the result
        // screen's labels does not appear here. There are four rows and no mission bonus, and they
        // start 30 lower because the box is shorter.
        gm.Results.F_enmeis_kill_txt = Row(box, "Enemies killed", "F_enmeis_kill_txt", 190f);
        gm.Results.F_enmeis_kill_coins_txt = Row(box, "Kill coins", "F_enmeis_kill_coins_txt", 130f);
        gm.Results.F_headshot_txt = Row(box, "Head shots", "F_headshot_txt", 70f);
        gm.Results.F_headshot_cions_txt = Row(box, "Head shot coins", "F_headshot_cions_txt", 10f);
        Ui.Label(box, "TotalCaption", "TOTAL", 44f, new Vector2(-150f, -70f), new Vector2(420f, 60f), TextAlign.MiddleLeft).Color = Palette.HudGold;
        gm.Results.F_total_coins_txt = Ui.Label(box, "F_total_coins_txt", "0", 56f, new Vector2(240f, -70f), new Vector2(240f, 70f), TextAlign.MiddleRight);
        gm.Results.F_total_coins_txt.Color = Palette.HudGold;
        Bind(Ui.Button(box, "Revive", "REVIVE (VIDEO)", new Vector2(-240f, -180f), new Vector2(440f, 80f), Palette.HudGo), nameof(GameManger.WatchVideoToRevive));
        // Bound to the same handler as the play panel's skip button, so a change to Skip_level
        // affects both places. Home and Restart are likewise shared by the result, failure and
        // pause screens.
        Bind(Ui.Button(box, "Skip", "SKIP MISSION (VIDEO)", new Vector2(240f, -180f), new Vector2(440f, 80f), Palette.HudVideo), nameof(GameManger.Skip_level));
        Bind(Ui.Button(box, "Home", "HOME", new Vector2(-200f, -300f), new Vector2(280f, 80f), Palette.HudMuted), nameof(GameManger.Home));
        Bind(Ui.Button(box, "Restart", "RESTART", new Vector2(200f, -300f), new Vector2(280f, 80f), Palette.HudGo), nameof(GameManger.Restart));
        panel.GameObject.AddComponent<CursorFree>();
        panel.GameObject.SetActive(false);
        gm.Results.LevelFailedPanel = panel.GameObject;
    }

    private static void BuildPause(GameManger gm, Transform c)
    {
        var panel = Ui.FullPanel(c, "PausePanel", Color.Black.WithAlpha(0.65f));
        var box = Ui.Panel(panel.Transform, "Box", Palette.HudPanel, Vector2.Zero, new Vector2(700f, 760f)).Transform;
        Ui.Label(box, "Title", "PAUSED", 64f, new Vector2(0f, 300f), new Vector2(600f, 80f)).Color = Palette.HudGold;
        // Relies on BuildPlayPanel having put the PauseKey on the canvas: if this method ran
        // first, GetComponent would find nothing and the assignment would throw.
        c.GameObject.GetComponent<PauseKey>()!.resumeButton = Bind(Ui.Button(box, "Resume", "RESUME", new Vector2(0f, 170f), new Vector2(440f, 90f), Palette.HudGo), nameof(GameManger.Resume));
        // The five buttons step down by 110 from 170 to -270 and are 90 high, so 20 units lie
        // between neighbours.
        Bind(Ui.Button(box, "Restart", "RESTART", new Vector2(0f, 60f), new Vector2(440f, 90f)), nameof(GameManger.Restart));
        Bind(Ui.Button(box, "Home", "HOME", new Vector2(0f, -50f), new Vector2(440f, 90f)), nameof(GameManger.Home));
        Bind(Ui.Button(box, "Campaign", "CAMPAIGN MISSIONS", new Vector2(0f, -160f), new Vector2(440f, 90f), Palette.HudMuted), nameof(GameManger.BackToCampSelection));
        Bind(Ui.Button(box, "Modes", "GAME MODES", new Vector2(0f, -270f), new Vector2(440f, 90f), Palette.HudMuted), nameof(GameManger.BackToMode));
        // Fits between the last button, which ends at -315, and the bottom of the box at -380; the
        // result screen has its prompt outside the box instead.
        PadPromptBuilder.Add(box, new Vector2(0f, -345f), "RESUME");
        panel.GameObject.AddComponent<CursorFree>();
        panel.GameObject.SetActive(false);
        gm.Hud.PausePanel = panel.GameObject;
    }

    private static void BuildLoading(GameManger gm, Transform c)
    {
        var panel = Ui.FullPanel(c, "LoadingPanel", Palette.HudLoading);
        Ui.Label(panel.Transform, "Text", "LOADING...", 64f, new Vector2(0f, 80f), new Vector2(800f, 100f));
        var slider = Ui.Slider(panel.Transform, "loading_slider", new Vector2(0f, -40f), new Vector2(900f, 36f));
        slider.Interactable = false;
        gm.loading_slider = slider;
        // This screen has no buttons, yet it frees the cursor too while it is up.
        panel.GameObject.AddComponent<CursorFree>();
        panel.GameObject.SetActive(false);
        gm.LoadingPanel = panel.GameObject;
    }

    private static void BuildTopmost(GameManger gm, Transform c)
    {
        // Parented to the canvas and not to the play panel, so it can be shown while that panel is
        // hidden. It lies over part of the ammunition panel's place at the bottom right.
        var skip = Bind(Ui.Button(c, "skipLanding_btn", "SKIP", new Vector2(-130f, 80f), new Vector2(200f, 80f), Palette.HudMuted.WithAlpha(0.9f), BottomRight), nameof(GameManger.SkipLanding));
        skip.GameObject.AddComponent<CursorFree>();   // shown over the intro, while the player is not in control
        skip.GameObject.SetActive(false);
        gm.skipLanding_btn = skip.GameObject;

        var ad = Ui.FullPanel(c, "adLoadingPanel", Color.Clear);
        // The panel is fully clear, is not switched off here and covers the screen, so it must let
        // rays through or the buttons under it could stop responding.
        ad.RaycastTarget = false;
        Ui.Label(ad.Transform, "Text", "", 40f, Vector2.Zero, new Vector2(600f, 80f));
        gm.Hud.adLoadingPanel = ad.GameObject;

        var fade = Ui.Stretched(c, "_fadeout").GameObject.AddComponent<Image>();
        // Starts in the Hud's end colour, so before any fade has run the image already looks as it
        // does when one is over.
        fade.Color = gm.Hud._endColor;
        // The image is made after the screens above and covers them all, so as a ray target it
        // could swallow clicks on their buttons.
        fade.RaycastTarget = false;
        gm.Hud._fadeout = fade;
    }

    /// <param name="handler">A handler of <see cref="GameManger"/>, named with <c>nameof</c>.</param>
    private static Button Bind(Button b, string handler) => b.On<GameManger>(handler);
}
