/*
 * Builds the mode choice and the campaign level selection, both inactive at first and stored in
 * MainMenu fields whose names differ only in the case of the first letter. Missions are started in
 * two ways. A time trial or multiplayer card in ModeChoice binds LevelToPlay and LoadLevel
 * together, while the buttons made by LevelGrid and SpecialOps bind only LevelToPlay and leave
 * loading to the Play button shared by the pages. ModeArt draws the emblems for both screens, and
 * Header makes their top strip as well as the weapon store's.
 */
using System.Globalization;
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using static Dustline.Scenes.MenuUi;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// Taken from MainMenu, so that the split between the two pages has a single source and the
    /// grids agree with the menu's own logic.
    /// </summary>
    private const int FirstPageMissions = MainMenu.FirstPageMissions;
    private const int CampaignMissions = MissionRules.CampaignMissions;

    /// <summary>The mode choice: the campaign, the time trial, the team deathmatch, and a mode still to come.</summary>
    private static void ModeChoice(Transform root, MainMenu menu, AnimationManager anim, List<Label> coins)
    {
        // This is the screen with the mode cards. The one called ModeSelectionPanel, with a
        // capital M, is the level selection built further down.
        var screen = Screen(root, "modeSelectionPanel", active: false);
        menu.modeSelectionPanel = screen;
        var t = screen.Transform;
        Cover(t, "Shade", Palette.Ink.WithAlpha(0.55f));
        Header(t, "SELECT MODE", coins, back: b => b.On<MainMenu>(nameof(MainMenu.HideNewModeSelection)));

        // Each row holds an action that is run once, while its card is built, to bind the
        // handlers. For the two direct modes LevelToPlay comes before LoadLevel, because the
        // mission must be chosen before it is loaded.
        var cards = new (string title, string line, Color colour, Action<Button> bind, bool locked)[]
        {
            ("CAMPAIGN", $"{CampaignMissions} missions behind enemy lines", Palette.Accent, b => b.On<MainMenu>(nameof(MainMenu.ShowModeselection)), false),
            ("TIME TRIAL", "120 seconds. Every kill counts.", Color.FromHex("#D9503A"),
                b => b.On<MainMenu>(nameof(MainMenu.LevelToPlay), MissionRules.TimeTrialMission).On<MainMenu>(nameof(MainMenu.LoadLevel)), false),
            ("MULTIPLAYER", "Team deathmatch, first to 40", Palette.Steel,
                b => b.On<MainMenu>(nameof(MainMenu.LevelToPlay), MissionRules.TdmMission).On<MainMenu>(nameof(MainMenu.LoadLevel)), false),
            ("SURVIVAL", "Coming soon", Palette.Locked, b => b.On<MainMenu>(nameof(MainMenu.ModeSelectionMessage)), true),
        };
        const float width = 390f, gap = 36f;
        // Centre of the first card, so that the row as a whole is centred. Four cards take 4 * 390
        // + 3 * 36 = 1668, so the first centre is -834 + 195 = -639, and the others follow at
        // -213, 213 and 639.
        var left = -(cards.Length * width + (cards.Length - 1) * gap) / 2f + width / 2f;
        for (var i = 0; i < cards.Length; i++)
        {
            var (title, line, colour, bind, locked) = cards[i];
            var card = Button(t, title, "", Centre, new Vector2(left + i * (width + gap), 10f), new Vector2(width, 560f), Weight.Quiet);
            // Locked cards are bound too. The flag changes only colours and captions, so a press
            // on SURVIVAL still reaches ModeSelectionMessage.
            bind(card);
            // The card's index also selects its emblem, so reordering the rows above means
            // reordering the cases in ModeArt, and SpecialOps, which passes 1 and 2, must follow.
            ModeArt(card.Transform, colour, i, locked);
            Heading(card.Transform, "Title", title, Palette.Heading, Bottom, new Vector2(0f, 150f), new Vector2(width - 30f, 60f));
            var desc = Text(card.Transform, "Line", line, 24f, Bottom, new Vector2(0f, 96f), new Vector2(width - 40f, 60f), color: Palette.TextDim);
            desc.Wrap = true;
            // The strip is 6 narrower than the card and 3 above its bottom, which leaves a 3 wide
            // edge of the card visible. It takes no press, because the card is the button.
            var strip = Block(card.Transform, "Go", locked ? Palette.Locked : colour, Bottom, new Vector2(0f, 3f), new Vector2(width - 6f, 70f));
            strip.RaycastTarget = false;
            Heading(strip.Transform, "Text", locked ? "LOCKED" : "SELECT", Palette.Body, Centre, Vector2.Zero, new Vector2(width, 60f),
                color: locked ? Palette.TextDim : Palette.TextOnAccent).OutlineWidth = 0f;
        }

        // Three handlers serve one press: this screen is hidden, the gun selection is shown, and
        // the animation manager is told to show its panel.
        Button(t, "Loadout", "CHANGE LOADOUT", Bottom, new Vector2(0f, 56f), new Vector2(460f, 88f), Weight.Secondary, 32f)
            .On<MainMenu>(nameof(MainMenu.HideNewModeSelection)).On<MainMenu>(nameof(MainMenu.ShowGunSelection)).On<AnimationManager>(nameof(AnimationManager.ShowGunSelectionPanel));
    }

    // A simple emblem for each mode, drawn from blocks.
    private static void ModeArt(Transform card, Color colour, int kind, bool locked)
    {
        // The art is 384 wide and 3 below the top, so it leaves the same thin edge as the strip on
        // a 390 wide mode card.
        var art = Block(card, "Art", colour.WithAlpha(locked ? 0.25f : 0.35f), Top, new Vector2(0f, -3f), new Vector2(384f, 300f));
        art.RaycastTarget = false;
        var a = art.Transform;
        var ink = locked ? Palette.TextDim : Palette.Text;
        // Kinds 0, 1 and 2 have emblems of their own. Another value falls through to the padlock,
        // so a new mode shows as a padlock until it gets a case here.
        switch (kind)
        {
            case 0: // a target
                // Drawn from the largest to the smallest, so that each square covers the middle of
                // the one before and leaves a ring. In the opposite order the 180 square would
                // hide the rest.
                foreach (var (size, c) in new[] { (180f, ink), (140f, colour), (100f, ink), (60f, colour), (22f, ink) })
                    Block(a, "Ring", c, Centre, Vector2.Zero, new Vector2(size, size)).RectTransform.Rotation = 45f;
                break;
            case 1: // a stopwatch
                Block(a, "Face", ink, Centre, new Vector2(0f, -10f), new Vector2(170f, 170f));
                Block(a, "Dial", colour, Centre, new Vector2(0f, -10f), new Vector2(140f, 140f));
                Block(a, "Crown", ink, Centre, new Vector2(0f, 95f), new Vector2(40f, 24f));
                var hand = Block(a, "Hand", ink, Centre, new Vector2(20f, 10f), new Vector2(12f, 70f));
                hand.RectTransform.Rotation = -35f;
                break;
            case 2: // two squads face to face
                // Three blocks a side in mirrored, slanting lines: blue runs from (-120, 40)
                // through (-110, 0) to (-100, -40), and red has the same heights with x positive.
                for (var s = 0; s < 3; s++)
                {
                    Block(a, "Blue", Palette.Steel, Centre, new Vector2(-120f + s * 10f, 40f - s * 40f), new Vector2(44f, 44f));
                    Block(a, "Red", Palette.Danger, Centre, new Vector2(120f - s * 10f, 40f - s * 40f), new Vector2(44f, 44f));
                }
                Heading(a, "Versus", "VS", Palette.Title, Centre, Vector2.Zero, new Vector2(120f, 80f));
                break;
            default: // a padlock
                // The order makes the shape: the hole is laid over the shackle, then the body
                // covers the lower part of both. The body's top is at 25, so the hole, from 10 to
                // 70, shows only above that.
                Block(a, "Shackle", ink, Centre, new Vector2(0f, 40f), new Vector2(90f, 90f));
                Block(a, "Shackle hole", colour.WithAlpha(0.9f), Centre, new Vector2(0f, 40f), new Vector2(56f, 60f));
                Block(a, "Body", ink, Centre, new Vector2(0f, -30f), new Vector2(140f, 110f));
                Block(a, "Key hole", Palette.Ink, Centre, new Vector2(0f, -30f), new Vector2(18f, 40f));
                break;
        }
        // The emblem lies over a button, so its graphics must let presses through. This runs after
        // the switch to catch the blocks and labels just made, inactive ones included.
        foreach (var g in art.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
    }

    /// <summary>
    /// The campaign level selection: three tabs and their pages (missions 1 to 11, 12 to 25, and the time
    /// trial and team deathmatch with the time-trial results), and the play button.
    /// </summary>
    private static void LevelSelection(Transform root, MainMenu menu, List<Label> coins)
    {
        var screen = Screen(root, "ModeSelectionPanel", active: false);
        menu.ModeSelectionPanel = screen;
        var t = screen.Transform;
        Cover(t, "Shade", Palette.Ink.WithAlpha(0.62f));
        // The header gets no back button, because each page has its own, bound to the handlers
        // that page needs.
        Header(t, "CAMPAIGN", coins, back: null);

        (menu._btnMode1, menu._selectImageM1) = Tab(t, "OPERATION I", -390f, Handler<MainMenu>(nameof(MainMenu.showLevelSelectionPanel)));
        (menu._btnMode2, menu._selectImageM2) = Tab(t, "OPERATION II", 0f, Handler<MainMenu>(nameof(MainMenu.showM2LevelSelectionPanel)));
        (menu._btnMode3, menu._selectImageM3) = Tab(t, "SPECIAL OPS", 390f, Handler<MainMenu>(nameof(MainMenu.showM3LevelSelectionPanel)));

        // One array serves both grids and is indexed by the mission number counted from zero. With
        // 11 missions on the first page and 25 in all, page 1 fills 0 to 10 and page 2 fills 11 to
        // 24, so no entry stays null.
        var buttons = new GameObject[CampaignMissions];
        // The first page is the only one left active, so it is what appears when the screen is
        // first shown.
        var page1 = Screen(t, "LevelSelectionPanel");
        LevelGrid(page1.Transform, buttons, 0, FirstPageMissions, perRow: 6);
        PageBack(page1.Transform).On<MainMenu>(nameof(MainMenu.hideLevelSelectionPanel)).On<MainMenu>(nameof(MainMenu.HideModeselection));
        menu.LevelSelectionPanel = page1;

        var page2 = Screen(t, "M2LevelSelectionPanel", active: false);
        LevelGrid(page2.Transform, buttons, FirstPageMissions, CampaignMissions - FirstPageMissions, perRow: 7);
        PageBack(page2.Transform).On<MainMenu>(nameof(MainMenu.hideM2LevelSelectionPanel)).On<MainMenu>(nameof(MainMenu.HideModeselection));
        menu.M2LevelSelectionPanel = page2;

        var page3 = Screen(t, "M3LevelSelectionPanel", active: false);
        SpecialOps(page3.Transform, menu);
        PageBack(page3.Transform).On<MainMenu>(nameof(MainMenu.HideModeselection));
        menu.M3LevelSelectionPanel = page3;
        menu.btn_Obj = buttons;

        // The button belongs to the screen rather than to a page, so it stays in place when the
        // tabs change and loads the mission last given to LevelToPlay.
        Button(t, "Play", "PLAY", BottomRight, new Vector2(-48f, 48f), new Vector2(420f, 130f), Weight.Primary, 64f).On<MainMenu>(nameof(MainMenu.LoadLevel));
        Text(t, "Hint", "Choose a mission, then press play", Palette.Small, Bottom, new Vector2(0f, 84f), new Vector2(900f, 40f), color: Palette.TextDim);
    }

    /// <summary>
    /// Returns the tab and its underline separately, so that the menu can switch the underline on
    /// and off to mark the chosen tab. The text serves as both object name and caption.
    /// </summary>
    private static (GameObject tab, GameObject highlight) Tab(Transform parent, string text, float x, string handler)
    {
        var tab = Button(parent, text, text, Top, new Vector2(x, -180f), new Vector2(350f, 86f), Weight.Quiet, 32f, pivot: Centre).On(handler);
        var underline = Block(tab.Transform, "Selected", Palette.Accent, Bottom, new Vector2(0f, -12f), new Vector2(350f, 8f));
        underline.RaycastTarget = false;
        return (tab.GameObject, underline.GameObject);
    }

    /// <summary>
    /// Returns the button without a handler; the caller must bind what leaving its page involves.
    /// </summary>
    private static Button PageBack(Transform page) =>
        IconButton(page, "Back", "<", TopLeft, new Vector2(32f, -16f), 80f);

    /// <summary>The level buttons of missions <paramref name="first"/> and on, in rows, centred.</summary>
    private static void LevelGrid(Transform page, GameObject[] buttons, int first, int count, int perRow)
    {
        const float size = 196f, gap = 34f;
        // Rounds up, so a partly filled row counts: 11 missions at 6 per row give (11 + 5) / 6 = 2
        // rows. A count of zero gives no rows and the loop does not run, but perRow must not be
        // zero.
        var rows = (count + perRow - 1) / perRow;
        for (var k = 0; k < count; k++)
        {
            var row = k / perRow;
            // The number of buttons in this row, which lets a short last row be centred by itself.
            // For 11 at 6 per row, the second row has min(6, 11 - 6) = 5.
            var inRow = Math.Min(perRow, count - row * perRow);
            var col = k % perRow;
            // Columns are 196 + 34 = 230 apart around zero: a row of six starts at -2.5 * 230 =
            // -575 and a row of five at -2 * 230 = -460. Two rows then lie at heights 155 and -75.
            var x = (col - (inRow - 1) / 2f) * (size + gap);
            var y = 40f + ((rows - 1) / 2f - row) * (size + gap);
            buttons[first + k] = LevelButton(page, first + k, new Vector2(x, y), size);
        }
    }

    /// <summary>
    /// A level button: its image shows its state (locked, open, chosen); child 0 marks the current or
    /// chosen mission, child 1 is the mission's number, child 2 its caption, and under child 3 a child 1
    /// marks a completed mission.
    /// </summary>
    private static GameObject LevelButton(Transform page, int mission, Vector2 at, float size)
    {
        // Missions count from zero in code and from one on screen: the button with mission 0 is
        // named "Level 1" and shows 1, yet passes 0 to LevelToPlay.
        var rt = At(page, $"Level {mission + 1}", Centre, at, new Vector2(size, size));
        var image = rt.GameObject.AddComponent<Image>();
        // Each button starts with the locked picture, until the menu sets the image for the
        // mission's real state.
        image.Sprite = MenuSprites.LevelLocked;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.On<MainMenu>(nameof(MainMenu.LevelToPlay), mission);

        // The creation order from here on fixes the child indexes: Current 0, Number 1, Caption 2,
        // Status 3. A new element put between them would shift the later ones and break lookups by
        // index, so add it after Status.
        Outline(rt.Transform, "Current", Palette.Accent, 7f, 10f);
        Heading(rt.Transform, "Number", (mission + 1).ToString(CultureInfo.InvariantCulture), 76f, Centre, new Vector2(0f, 14f), new Vector2(size, 90f));
        Text(rt.Transform, "Caption", "MISSION", 22f, Bottom, new Vector2(0f, 26f), new Vector2(size, 30f), color: Palette.TextDim);
        var status = Fill(rt.Transform, "Status");
        // The stripes must be made before the completed mark, because they hold child 0 of Status
        // and so give the mark index 1.
        var stars = At(status.Transform, "Stripes", Top, new Vector2(0f, -14f), new Vector2(90f, 10f));
        for (var i = 0; i < 3; i++) Block(stars.Transform, "Stripe", Palette.Edge, Left, new Vector2(i * 32f, 0f), new Vector2(26f, 8f)).RaycastTarget = false;
        var done = Block(status.Transform, "Completed", Palette.Success, TopRight, new Vector2(-22f, -22f), new Vector2(46f, 46f), pivot: new Vector2(0.5f, 0.5f));
        done.RaycastTarget = false;
        done.RectTransform.Rotation = 45f;
        var tick = Text(done.Transform, "Mark", "OK", 20f, Centre, Vector2.Zero, new Vector2(50f, 34f), color: Palette.TextOnAccent);
        // The mark is a square turned by 45 degrees into a diamond; its text is turned back by the
        // same angle so that it reads level.
        tick.RectTransform.Rotation = -45f;
        done.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>Page 3: the time trial and the team deathmatch, and the last time trial's results.</summary>
    private static void SpecialOps(Transform page, MainMenu menu)
    {
        // Unlike the cards of the mode choice, these two buttons only choose the mission. The Play
        // button of the level selection then loads it.
        var trial = Button(page, "Time trial", "", Centre, new Vector2(-460f, 20f), new Vector2(420f, 470f), Weight.Quiet)
            .On<MainMenu>(nameof(MainMenu.LevelToPlay), MissionRules.TimeTrialMission);
        ModeArt(trial.Transform, Palette.Danger, 1, locked: false);
        Heading(trial.Transform, "Title", "TIME TRIAL", Palette.Heading, Bottom, new Vector2(0f, 100f), new Vector2(400f, 60f));
        Text(trial.Transform, "Line", "120 seconds, as many kills as you can", 24f, Bottom, new Vector2(0f, 40f), new Vector2(380f, 60f), color: Palette.TextDim);

        var tdm = Button(page, "Team deathmatch", "", Centre, new Vector2(0f, 20f), new Vector2(420f, 470f), Weight.Quiet)
            .On<MainMenu>(nameof(MainMenu.LevelToPlay), MissionRules.TdmMission);
        ModeArt(tdm.Transform, Palette.Steel, 2, locked: false);
        Heading(tdm.Transform, "Title", "MULTIPLAYER", Palette.Heading, Bottom, new Vector2(0f, 100f), new Vector2(400f, 60f));
        Text(tdm.Transform, "Line", "Four against four, first team to 40", 24f, Bottom, new Vector2(0f, 40f), new Vector2(380f, 60f), color: Palette.TextDim);

        var results = Card(page, "Time trial results", Centre, new Vector2(460f, 20f), new Vector2(420f, 470f));
        Heading(results.Transform, "Title", "TIME TRIAL RECORD", Palette.Body, Top, new Vector2(0f, -30f), new Vector2(400f, 50f), pivot: Top);
        // The rows are 110 apart, which is what ResultRow takes up: the value starts 40 below the
        // caption's top and is 70 high. The returned labels go to the menu, which can then write
        // the figures.
        menu.bestScoreTxt = ResultRow(results.Transform, "BEST SCORE", -120f, Palette.Gold);
        menu.enemyKilledTxt = ResultRow(results.Transform, "LAST KILLS", -230f, Palette.Text);
        menu.headShotsTxt = ResultRow(results.Transform, "HEAD SHOTS", -340f, Palette.Text);
    }

    /// <summary>
    /// Makes the caption and its value but returns only the value label, since the caption never
    /// changes. The value reads 0 until it is written.
    /// </summary>
    private static Label ResultRow(Transform card, string caption, float y, Color colour)
    {
        Text(card, caption, caption, Palette.Small, Top, new Vector2(0f, y), new Vector2(380f, 36f), color: Palette.TextDim);
        return Heading(card, caption + " value", "0", Palette.Title, Top, new Vector2(0f, y - 40f), new Vector2(380f, 70f), color: colour);
    }

    /// <summary>A screen's header: a dark strip with the title, the coins and, when given, a back button.</summary>
    private static void Header(Transform screen, string title, List<Label> coins, Action<Button>? back)
    {
        var bar = Strip(screen, "Header", 112f);
        bar.GameObject.AddComponent<Panel>().Color = Palette.Panel.WithAlpha(0.9f);
        Block(bar.Transform, "Accent line", Palette.Accent, Bottom, Vector2.Zero, new Vector2(3000f, 4f)).RaycastTarget = false;
        Heading(bar.Transform, "Title", title, Palette.Heading + 6f, Left, new Vector2(140f, 0f), new Vector2(560f, 90f), TextAlign.MiddleLeft);
        coins.Add(CoinCounter(bar.Transform, "Coins", Right, new Vector2(-32f, 0f)));
        // The callback runs at once with the new button, so that the caller can bind its handlers.
        // The title starts at 140 with or without the button, which ends at 32 + 80 = 112.
        if (back is not null) back(IconButton(bar.Transform, "Back", "<", Left, new Vector2(32f, 0f), 80f));
    }
}
