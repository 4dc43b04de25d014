/*
 * Builds the menu's overlay cards and covers from code. A method here makes its objects under the
 * root it is given, adds the component that runs them, and stores the references in that component
 * or in the shared MainMenu, so the handlers can later show, hide or fill them. Buttons are bound
 * to handler methods through nameof, with an index where several buttons share one handler. The
 * layout is in reference pixels from an anchor, with y negative going down from the top. Rate is
 * added by the rate-us panel, yet the quit dialog binds a button to it too, so both have to be
 * built.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using static Dustline.Scenes.MenuUi;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// The settings: a card of pages under a row of tabs. GENERAL holds the sound and music switches, the vibration
    /// toggle and the look sensitivity; the other pages are built by their own files.
    /// </summary>
    private static GameSounds.SettingsWidgets Settings(Transform root, MainMenu menu)
    {
        var screen = Screen(root, "SettingsPanel", active: false);
        // The menu keeps the whole screen, not just the card, so hiding it takes the close button,
        // tabs and pages along.
        menu.SettingsPanel = screen;
        // Right of the medium rectangle that shows at the bottom left while the settings are open.
        var card = Dialog(screen, "SETTINGS", SettingsCardSize, new Vector2(330f, 20f));
        IconButton(card, "Close", "X", TopRight, new Vector2(-24f, -24f), 80f, Weight.Danger).On<MainMenu>(nameof(MainMenu.hideSettingsPanel));

        var tabs = card.GameObject.AddComponent<SettingsTabs>();
        (string title, Action<Transform, MainMenu> build)[] pageBuilders =
            [("GENERAL", (_, _) => { }), ("VIDEO", VideoPage), ("AUDIO", AudioPage), ("KEYS", KeysPage), ("PAD", PadPage), ("ACCESS", AccessPage)];
        // Both arrays run parallel to pageBuilders: entry i is the page and the button of tab i,
        // and i is also the argument ShowPage gets. A new tab therefore needs only a new tuple
        // above.
        var pages = new GameObject[pageBuilders.Length];
        var tabButtons = new Button[pageBuilders.Length];
        // The tabs share the card's width less 120. With six tabs that is (1120 - 120) / 6, about
        // 166.7 a step, and a button is 10 narrower to leave a gap. The first starts at x = 60 and
        // the last ends at 1050.
        var tabWidth = (SettingsCardSize.X - 120f) / pageBuilders.Length;
        for (var i = 0; i < pageBuilders.Length; i++)
        {
            var (title, build) = pageBuilders[i];
            tabButtons[i] = Button(card, "Tab " + title, title, TopLeft, new Vector2(60f + i * tabWidth, -120f), new Vector2(tabWidth - 10f, 64f),
                Weight.Quiet, 28f, pivot: new Vector2(0f, 1f)).On<SettingsTabs>(nameof(SettingsTabs.ShowPage), i);
            // The inset of 0 makes the page as large as the card, so a row's y counts from the
            // card's top edge and not from below the tabs. That is why rows have to start lower
            // than -200.
            var page = Ui.Stretched(card, "Page " + title, 0f).GameObject;
            pages[i] = page;
            // GENERAL's builder does nothing, because its widgets must be returned from this
            // method; its rows are added after the loop.
            build(page.Transform, menu);
        }
        // Handed over once the loop has filled both arrays, so SettingsTabs gets no empty slots.
        tabs.pages = pages;
        tabs.tabs = tabButtons;
        tabs.chosenColor = Palette.Accent;
        tabs.idleColor = Palette.PanelLight;

        // Relies on GENERAL being the first entry of pageBuilders; if the order changes, these
        // rows land on another page.
        var general = pages[0].Transform;
        // The switch-off handler comes first, because it belongs to the ON button: pressing the
        // lit ON means turning the sound off. Swapping the two would make presses do nothing
        // useful while still compiling, as both are strings.
        var (soundOn, soundOff) = Switch(general, "SOUND EFFECTS", -260f, Handler<SoundManger>(nameof(SoundManger.SoundOff)), Handler<SoundManger>(nameof(SoundManger.SoundOn)));
        var (musicOn, musicOff) = Switch(general, "MUSIC", -380f, Handler<SoundManger>(nameof(SoundManger.MusicOff)), Handler<SoundManger>(nameof(SoundManger.MusicOn)));

        SettingCaption(general, "VIBRATION", -500f);
        var vibration = SettingToggle(general, "Vibration", "VIBRATE", -500f, Handler<SoundManger>(nameof(SoundManger.Vibration)));

        SettingCaption(general, "LOOK SENSITIVITY", -620f);
        // Placed at the row's y like the other controls; rows are 120 apart, from -260 down to
        // -620.
        var sensitivity = MenuUi.Slider(general, "Sensitivity", TopRight, new Vector2(-60f, -620f), new Vector2(420f, 44f), 0.2f, 3f, 1f);
        // Moves the pivot to the middle of the right edge, so the slider ends 60 from the page's
        // right side and its centre is level with the caption.
        sensitivity.RectTransform.Pivot = new Vector2(1f, 0.5f);
        sensitivity.OnValueChanged.Bind(Handler<SoundManger>(nameof(SoundManger.Sensitivity)));
        // The slider is 420 wide and ends at -60, so its left end is at -60 - 420 = -480. SLOW
        // starts there and FAST ends at -60, both 50 below the slider's centre.
        Text(general, "Slow", "SLOW", 20f, TopRight, new Vector2(-480f, -670f), new Vector2(120f, 30f), TextAlign.MiddleLeft, Palette.TextDim, new Vector2(0f, 0.5f));
        Text(general, "Fast", "FAST", 20f, TopRight, new Vector2(-60f, -670f), new Vector2(120f, 30f), TextAlign.MiddleRight, Palette.TextDim, new Vector2(1f, 0.5f));

        // No saved setting is read here: the switches show ON, vibration is off and the slider has
        // its starting value. The widgets go back to the caller so they can be matched to the
        // stored settings.
        return new GameSounds.SettingsWidgets(soundOn, soundOff, musicOn, musicOff, vibration, sensitivity);
    }

    /// <summary>The settings card, in reference pixels; a page's content lies below y = -200 (the title and the tabs) and above y = -(height - 30).</summary>
    private static readonly Vector2 SettingsCardSize = new(1120f, 860f);

    // An on/off pair in one place: the "on" button switches off, the "off" button switches on; one shows at a time.
    private static (GameObject on, GameObject off) Switch(Transform card, string caption, float y, string turnOff, string turnOn)
    {
        SettingCaption(card, caption, y);
        // ON and OFF have the same place, size and pivot, so swapping which one is active looks
        // like one button changing. Both active at once would overlap.
        var on = Button(card, caption + " on", "ON", TopRight, new Vector2(-60f, y), new Vector2(300f, 80f), Weight.Primary, 36f, pivot: new Vector2(1f, 0.5f))
            .On(turnOff);
        var off = Button(card, caption + " off", "OFF", TopRight, new Vector2(-60f, y), new Vector2(300f, 80f), Weight.Quiet, 36f, pivot: new Vector2(1f, 0.5f))
            .On(turnOn);
        // The pair starts as ON. Whoever changes the state later must set both objects, one active
        // and the other not.
        off.GameObject.SetActive(false);
        return (on.GameObject, off.GameObject);
    }

    /// <summary>A switch at the right of a setting's row, its change bound to <paramref name="handler"/>.</summary>
    private static Toggle SettingToggle(Transform page, string name, string text, float y, string handler)
    {
        var toggle = Ui.Toggle(page, name, text, new Vector2(-60f, y), new Vector2(300f, 76f), isOn: false, anchor: TopRight);
        toggle.RectTransform.Pivot = new Vector2(1f, 0.5f);
        // Bound after the toggle has been made with isOn false, so creating it cannot call the
        // handler.
        toggle.OnValueChanged.Bind(handler);
        // Inactive children are included, so a label that is hidden at this moment gets the page's
        // colour and size too.
        foreach (var label in toggle.GameObject.GetComponentsInChildren<Label>(includeInactive: true))
        {
            label.Color = Palette.Text;
            label.FontSize = Palette.Body;
        }
        return toggle;
    }

    /// <summary>
    /// The pivot is at half height, so y is the middle of the row. A 60 high caption and an 80 high
    /// button given the same y therefore line up.
    /// </summary>
    private static void SettingCaption(Transform card, string caption, float y) =>
        Text(card, caption + " caption", caption, Palette.Body, TopLeft, new Vector2(60f, y), new Vector2(460f, 60f), TextAlign.MiddleLeft, pivot: new Vector2(0f, 0.5f));

    /// <summary>The rate-us panel: five stars (all lit at the start), rate now and later.</summary>
    private static void RateUs(Transform root, MainMenu menu)
    {
        var screen = Screen(root, "RateusPanel", active: false);
        menu.RateusPanel = screen;
        var card = Dialog(screen, "ENJOYING DUSTLINE?", new Vector2(960f, 600f));
        Text(card, "Ask", "Tell us how the fight is going. Four or five stars take you to the store.", Palette.Body, Top, new Vector2(0f, -130f),
            new Vector2(820f, 90f), color: Palette.TextDim).Wrap = true;
        var rate = screen.AddComponent<Rate>();
        // The component sits on the very screen it is given as its panel, so it can put away the
        // shade and card together.
        rate.RatePanel = screen;
        rate.starimg = MenuSprites.StarLit;
        rate.Starimggray = MenuSprites.StarUnlit;
        for (var i = 0; i < 5; i++)
        {
            // The middle star, i = 2, is at x = 0, and the five stand at -300, -150, 0, 150 and
            // 300, with 30 between their 120 wide buttons. Starsclick gets the index from zero, so
            // the fourth star sends 3.
            var star = Button(card, $"Star {i + 1}", "", Centre, new Vector2((i - 2) * 150f, 0f), new Vector2(120f, 120f), Weight.Quiet, frame: false)
                .On<Rate>(nameof(Rate.Starsclick), i);
            // The button's own look is replaced: white in place of the style's colour, and the
            // star as its sprite.
            star.GetComponent<Image>()!.Color = Color.White;
            star.GetComponent<Image>()!.Sprite = MenuSprites.StarLit;
            // Added from left to right, so stars[i] is the star whose press sends i. Adding them
            // in another order would light the wrong ones.
            rate.stars.Add(star.GameObject);
        }
        Button(card, "Later", "LATER", Bottom, new Vector2(-210f, 50f), new Vector2(360f, 100f), Weight.Quiet, 40f).On<MainMenu>(nameof(MainMenu.hideRateusPanel));
        Button(card, "Rate now", "RATE NOW", Bottom, new Vector2(210f, 50f), new Vector2(360f, 100f), Weight.Primary, 40f).On<Rate>(nameof(Rate.RateNow));
    }

    /// <summary>The quit dialog.</summary>
    private static void QuitDialog(Transform root, MainMenu menu)
    {
        var screen = Screen(root, "QuitePanel", active: false);
        menu.QuitePanel = screen;
        // Beside the medium rectangle that shows at the bottom left with the quit dialog.
        var card = Dialog(screen, "LEAVE THE FIGHT?", new Vector2(900f, 560f), new Vector2(260f, 0f));
        Text(card, "Ask", "Your progress is saved. Come back soon, soldier.", Palette.Body, Top, new Vector2(0f, -150f), new Vector2(780f, 60f),
            color: Palette.TextDim).Wrap = true;
        Button(card, "No", "STAY", Bottom, new Vector2(-200f, 50f), new Vector2(340f, 100f), Weight.Primary, 40f).On<MainMenu>(nameof(MainMenu.No));
        Button(card, "Yes", "QUIT", Bottom, new Vector2(200f, 50f), new Vector2(340f, 100f), Weight.Danger, 40f).On<MainMenu>(nameof(MainMenu.Yes));
        // Bound to the Rate component on the rate-us screen; this dialog adds none of its own.
        Button(card, "Rate", "RATE US FIRST", Top, new Vector2(0f, -240f), new Vector2(360f, 70f), Weight.Quiet, 28f).On<Rate>(nameof(Rate.Ratebtn));
    }

    /// <summary>The one-time registration: name, age and gender, submit or skip.</summary>
    private static void Registration(Transform root)
    {
        // Unlike the dialogs above, this screen is not created inactive, and MainMenu gets no
        // reference to it. UserRegistration holds the panel instead and handles both of its
        // buttons.
        var screen = Screen(root, "UserRegistrationPanel");
        var card = Dialog(screen, "WELCOME, SOLDIER", new Vector2(1000f, 760f));
        Text(card, "Ask", "Sign up for the Dustline corps.", Palette.Body, Top, new Vector2(0f, -128f), new Vector2(860f, 50f), color: Palette.TextDim);
        var registration = screen.AddComponent<UserRegistration>();
        registration.UserRegistrationPanel = screen;

        FieldCaption(card, "CALL SIGN", -210f);
        registration.userName = Field(card, "Name", "Your name", -260f, 24, InputContentType.Standard);
        FieldCaption(card, "AGE", -350f);
        // The limit of 3 and the integer type allow an age such as 105, but they do not check that
        // it is a sensible one; 999 also fits.
        registration.userAge = Field(card, "Age", "Your age", -400f, 3, InputContentType.IntegerNumber);

        FieldCaption(card, "GENDER", -478f);
        // The group ties the two toggles into one choice. MALE starts on, so there is a selection
        // even if the player touches neither.
        var group = card.GameObject.AddComponent<ToggleGroup>();
        foreach (var (text, x, on) in new[] { ("MALE", 100f, true), ("FEMALE", 420f, false) })
        {
            var toggle = Ui.Toggle(card, text, text, new Vector2(x, -560f), new Vector2(280f, 60f), on, TopLeft);
            toggle.RectTransform.Pivot = new Vector2(0f, 0.5f);
            toggle.Group = group;
            foreach (var label in toggle.GameObject.GetComponentsInChildren<Label>(includeInactive: true)) label.Color = Palette.Text;
        }
        // The form gets the group and not the toggles, so the choice has to be read from whichever
        // toggle in the group is on.
        registration.Gender = group;

        Button(card, "Skip", "SKIP", Bottom, new Vector2(-220f, 44f), new Vector2(360f, 96f), Weight.Quiet, 38f).On<UserRegistration>(nameof(UserRegistration.SkipRegistration));
        Button(card, "Submit", "ENLIST", Bottom, new Vector2(220f, 44f), new Vector2(360f, 96f), Weight.Primary, 38f).On<UserRegistration>(nameof(UserRegistration.SubmitUserData));
    }

    private static void FieldCaption(Transform card, string caption, float y) =>
        Text(card, caption + " caption", caption, Palette.Small, TopLeft, new Vector2(100f, y), new Vector2(400f, 36f), TextAlign.MiddleLeft, Palette.TextDim);

    /// <summary>
    /// The pivot is the top left corner, so y is the field's top edge. The name field reaches from
    /// -260 to -332, which leaves room before the AGE caption at -350; a taller field needs the
    /// rows below moved.
    /// </summary>
    private static TextInput Field(Transform card, string name, string hint, float y, int limit, InputContentType type)
    {
        var field = Ui.TextInput(card, name, new Vector2(100f, y), new Vector2(800f, 72f), hint, limit, TopLeft);
        field.RectTransform.Pivot = new Vector2(0f, 1f);
        field.ContentType = type;
        return field;
    }

    /// <summary>The message box: a strip near the bottom that shows a text for 2 s; it takes no press.</summary>
    private static void MessageBox(Transform root, MainMenu menu)
    {
        var box = Block(root, "MessgeBox", Palette.Ink.WithAlpha(0.92f), Bottom, new Vector2(0f, 230f), new Vector2(1000f, 110f));
        box.RaycastTarget = false;
        Outline(box.Transform, "Frame", Palette.Accent, 3f, 0f, active: true);
        menu.messegeText = Heading(box.Transform, "Text", "", Palette.Heading, Centre, Vector2.Zero, new Vector2(960f, 100f));
        // Hidden last, when its frame and text are in place. The text is empty until something
        // fills messegeText and activates the box.
        box.GameObject.SetActive(false);
        menu.MessgeBox = box.GameObject;
    }

    /// <summary>The loading cover: a picture of the front with a turning mark, shown at the start and while a mission loads.</summary>
    private static void LoadingCover(Transform root, MainMenu menu)
    {
        var cover = Screen(root, "loading");
        menu.loading = cover;
        var t = cover.Transform;
        // Created first so that the shade, titles and spinner lie over it. It has no sprite yet:
        // ChangeLoadingPanelImges gets this image together with the list of pictures to put in it.
        var picture = Ui.Stretched(t, "Picture").GameObject.AddComponent<Image>();
        picture.Color = Color.White;
        var pictures = cover.AddComponent<ChangeLoadingPanelImges>();
        pictures.imgLoadingPanel = picture;
        pictures.ldSprites.AddRange(MenuSprites.Loading);
        Cover(t, "Shade", Palette.Ink.WithAlpha(0.45f)).RaycastTarget = false;
        Heading(t, "Title", "DUSTLINE", 120f, Centre, new Vector2(0f, 80f), new Vector2(1200f, 150f));
        Heading(t, "Loading", "LOADING", Palette.Heading, Bottom, new Vector2(0f, 150f), new Vector2(600f, 60f), color: Palette.Accent);
        // Anchored at the bottom but with its pivot in the centre, so that it turns on the spot
        // and does not swing round its lower edge.
        var spinner = Block(t, "Spinner", Palette.Accent, Bottom, new Vector2(0f, 250f), new Vector2(56f, 56f), pivot: Centre);
        spinner.RaycastTarget = false;
        // A child of the spinner, so it turns along. At 30 inside 56 it leaves a 13 wide accent
        // border.
        Block(spinner.Transform, "Core", Palette.Ink, Centre, Vector2.Zero, new Vector2(30f, 30f)).RaycastTarget = false;
        var spin = spinner.GameObject.AddComponent<Rotation>();
        spin.m_RotZ = true;
        spin.m_Speed = 180f;
        spin.m_Positive = false;
        Text(t, "Tip", "Head shots pay more than body shots.", Palette.Small, Bottom, new Vector2(0f, 90f), new Vector2(1200f, 40f), color: Palette.TextDim);
    }

    /// <summary>The ad-loading panel: a black cover whose alpha the ad manager sets; it never takes a press.</summary>
    private static void AdLoadingPanel(Transform root, MainMenu menu)
    {
        var panel = Ui.Stretched(root, "adLoadingPanel").GameObject.AddComponent<Image>();
        panel.Color = Color.Black.WithAlpha(0f);
        panel.RaycastTarget = false;
        // The panel stays active and is invisible only through its alpha of 0. The menu holds the
        // object, so code that fades it must fetch the Image from it.
        menu.adLoadingPanel = panel.GameObject;
    }

    /// <summary>The debug read-outs, off unless a designer shows them.</summary>
    private static void DebugReadouts(Transform root)
    {
        // The read-out components share this one inactive object, so activating it brings them up
        // together.
        var debug = Screen(root, "Debug readouts", active: false);
        var rate = debug.AddComponent<sdasdad>();
        rate.framerate = Text(debug.Transform, "Frame rate", "", Palette.Small, BottomLeft, new Vector2(12f, 12f), new Vector2(500f, 36f), TextAlign.MiddleLeft);
        debug.AddComponent<Names>();
        debug.AddComponent<TestCompression>();
        debug.AddComponent<NewBehaviourScript>();
        debug.AddComponent<PEDestoryTimed>();
    }
}
