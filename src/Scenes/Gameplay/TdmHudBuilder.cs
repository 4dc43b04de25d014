/*
 * Builds the team-deathmatch interface in code and connects it to the arena that TdmArenaBuilder
 * has already made. Build is the single entry point: it first puts the match's scripts on the
 * arena's objects, then makes the screens one by one, and last points the minimap at the arena.
 * Results travel by reference: the methods store objects and labels in fields of gm.Match, gm and
 * the player, and the match's scripts drive them from there. The screens made here are left
 * inactive once filled, so nothing shows until another script switches it on. The score strip is
 * the exception, since it must already exist on the game manager and is only laid out and filled.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes;

/// <summary>
/// The team-deathmatch screens on the gameplay canvas (the start screen, match making, the weapon offer, the
/// countdown, the grey screen, the score strip, the revive ring, the completion panel and the result board),
/// and the match's scripts wired to them and to the arena.
/// </summary>
public static class TdmHudBuilder
{
    /// <summary>
    /// Anchor at the middle of the parent's top edge. Offsets from it count upwards, so a negative
    /// y moves an element down into the screen, as the kill badge's -320 does.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    /// <summary>
    /// Teams are passed around as colour roles, not fixed colours, so MeaningTint can pick the
    /// actual shade for the panels.
    /// </summary>
    private const ColorRole Blue = ColorRole.TeamBlue;
    private const ColorRole Red = ColorRole.TeamRed;
    private const float TeamAlpha = 0.92f;

    /// <summary>The names on the match-making screen and the result board; blue 0 is the player.</summary>
    public static readonly string[] BlueNames = ["You", "Hawk", "Viper", "Ghost"];
    /// <summary>
    /// Keep at least four names in both arrays, because Column reads indexes 0 to 3. Keep no more
    /// than four, because Team has only four cell positions. The order is the row order on the
    /// result board.
    /// </summary>
    public static readonly string[] RedNames = ["Jackal", "Cobra", "Raven", "Wolf"];

    /// <summary>
    /// Needs a game manager whose Match, fpsWeaponObj, weaponInventory and tdmScoreObj are already
    /// set up, because the steps below read them and do not create them. Call it once per arena: a
    /// second call would add the arena's components again and build a second set of screens.
    /// </summary>
    public static void Build(GameManger gm, Transform canvas, TdmArena arena, PlayerBody player, WeaponCatalog catalog)
    {
        WireArena(gm, arena, player, catalog);
        BuildScoreStrip(gm);
        BuildKillerBadge(gm, canvas);
        BuildGreyScreen(gm, canvas, player);
        BuildRevive(gm, canvas, player);
        gm.Match.startGameObj = BuildStart(canvas);
        gm.Match.matchMakingObj = BuildMatchMaking(canvas);
        gm.Match.tdmWeaponSelect = BuildOffer(canvas, catalog);
        gm.Match.countDownObj = BuildCountdown(canvas);
        BuildCompletion(gm, canvas);
        BuildResults(gm, canvas, arena);
        ShowArenaMap();
    }

    /// <summary>The kit's minimap shows the arena (its walls, lanes and containers) in the match instead of the compound.</summary>
    private static void ShowArenaMap()
    {
        // The search includes inactive objects, so a minimap that is hidden while the scene is
        // built is still found. With no minimap in the scene there is nothing to change.
        if (Objects.FindOfType<Minimap>(includeInactive: true) is not { } map) return;
        // The map is flat, so world x and z become its x and y. With the centre at (0, 420) and
        // half sizes of 34 + 2 and 50 + 2, the bounds run from (-36, 368) to (36, 472). The margin
        // of 2 takes in the outer walls, which are 1 thick and stand just outside the yard.
        var c = new Vector2(TdmArenaBuilder.Centre.X, TdmArenaBuilder.Centre.Z);
        var half = new Vector2(TdmArenaBuilder.HalfWidth + 2f, TdmArenaBuilder.HalfLength + 2f);
        map.SetBounds(c - half, c + half);
        map.smallRange = 40f;
    }

    // ---- the arena's scripts -------------------------------------------------------------------

    private static void WireArena(GameManger gm, TdmArena arena, PlayerBody player, WeaponCatalog catalog)
    {
        // These are the objects the match switches or uses by reference. The cut scene, the
        // dummies and the fighting agents all come from the arena builder inactive, and nothing
        // here turns them on.
        gm.Match.tdmCutSceneObj = arena.CutScene;
        gm.Match._dummyAgents = arena.DummyAgents;
        gm.Match._agents = arena.Agents;
        gm.Match.tdmPositions = arena.PlayerPositions;
        gm.Match.vfxEffects = arena.VfxTemplate;

        // The respawner sits under the Agents object, which the arena builder leaves inactive. The
        // templates are taken by index, so the arena must supply three companions and four
        // enemies, in the order of their player numbers.
        var respawn = arena.Respawner.AddComponent<RespawnTDMChar>();
        respawn.companionSpawnPoints = arena.CompanionSpawns;
        respawn.enemySpawnPoints = arena.EnemySpawns;
        (respawn.firstcompanionToSpawn, respawn.secondcompanionToSpawn, respawn.thirdcompanionToSpawn) =
            (arena.CompanionTemplates[0], arena.CompanionTemplates[1], arena.CompanionTemplates[2]);
        (respawn.firsteasyenemyToSpawn, respawn.secondeasyenemyToSpawn, respawn.thirdeasyenemyToSpawn, respawn.fourtheasyenemyToSpawn) =
            (arena.EnemyTemplates[0], arena.EnemyTemplates[1], arena.EnemyTemplates[2], arena.EnemyTemplates[3]);

        // The new set is the glowing marked look and the old set is the plain shirt look. Both
        // hold four entries, one for each material slot of a bot, so swapping in either direction
        // fills the same slots. Mixing the two up would leave the bots marked when they should
        // look normal.
        var companions = arena.CompanionLook.AddComponent<CompanionMats>();
        companions.newMats = arena.CompanionMarked;
        companions.oldMats = arena.CompanionNormal;
        var enemies = arena.EnemyLook.AddComponent<ChangedMaterials>();
        enemies.newMat = arena.EnemyMarked;
        enemies.oldMat = arena.EnemyNormal;

        // Covers the seven bots already standing in the arena and the seven templates. The
        // templates need the component too, because respawned bots are copies of them and would
        // otherwise come back without it. All of them share one array of weapon drops.
        foreach (var bot in arena.Bots.Select(b => b.GameObject).Concat(arena.CompanionTemplates).Concat(arena.EnemyTemplates))
            bot.AddComponent<TdmBotHealth>().weapons = arena.WeaponDrops;

        // The equipped gun's model wears the green look for the match start and a revive, then its own
        // materials again. Only that model: the swap gives every renderer below it the same set, which
        // would paint the other guns and the muzzle flashes in the equipped gun's colours.
        var equipped = Math.Clamp(WeaponCatalog.SlotOfStoreWeapon(Prefs.GetInt(ProfileKeys.EquipedWeapon, 0)), 0, catalog.Count - 1);
        // The gun gets its material swap only if the inventory exists, has that slot and the
        // slot's weapon has a child named exactly "Model". Otherwise this part is skipped and the
        // rest of the wiring still goes ahead.
        if (gm.weaponInventory is { } inventory && inventory.IsValidSlot(equipped)
            && inventory.weaponOrder[equipped].Transform.Find("Model") is { } model)
        {
            var mats = model.GameObject.AddComponent<WeaponMats>();
            // The gun's own materials are asked for again from PartModels by catalog slot, not
            // read off the model, so the catalog and the inventory must number their slots alike.
            var own = PartModels.Weapon(catalog[equipped]).materials;
            var green = new Material(new Color(0.3f, 0.95f, 0.4f)) { Name = "Gun Green", Emission = new Color(0.1f, 0.5f, 0.15f) };
            // One shared green material is repeated to the length of the gun's own set, so a gun
            // with three materials gets three green entries and no slot is left over in either
            // direction.
            mats.greenMats = Enumerable.Repeat(green, own.Length).ToArray();
            mats.oldMats = own;
        }
        // Stands outside the condition above, so the player gets this object even when no equipped
        // model was found.
        player.weaponCameraObj = gm.fpsWeaponObj;
    }

    // ---- in the match ----------------------------------------------------------------------------

    /// <summary>The score strip in the play panel's top centre: blue score, the player's kills, red score.</summary>
    private static void BuildScoreStrip(GameManger gm)
    {
        // Without a strip the three score labels of gm.Match are not assigned here.
        if (gm.tdmScoreObj is not { } strip) return;
        var rt = strip.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new Vector2(0f, -175f);   // below the top banner
        rt.SizeDelta = new Vector2(620f, 110f);
        var t = strip.Transform;
        // The strip is 620 wide. The team panels cover x from -300 to -130 and from 130 to 300,
        // which leaves 260 in the middle for the goal line and the player's kills.
        var blue = TeamPanel(t, "Blue", Blue, new Vector2(-215f, 0f), new Vector2(170f, 96f)).Transform;
        Ui.Label(blue, "Caption", "BLUE", 24f, new Vector2(0f, 28f), new Vector2(160f, 32f));
        gm.Match.playerScoreText = Ui.Label(blue, "playerScoreText", "0", 50f, new Vector2(0f, -12f), new Vector2(160f, 60f));
        var red = TeamPanel(t, "Red", Red, new Vector2(215f, 0f), new Vector2(170f, 96f)).Transform;
        Ui.Label(red, "Caption", "RED", 24f, new Vector2(0f, 28f), new Vector2(160f, 32f));
        gm.Match.enemyScoreText = Ui.Label(red, "enemyScoreText", "0", 50f, new Vector2(0f, -12f), new Vector2(160f, 60f));
        Ui.Label(t, "Goal", $"FIRST TO {TdmScore.WinScore}", 24f, new Vector2(0f, 28f), new Vector2(240f, 32f)).Color = Palette.HudGold;
        // Right-aligned and ending at x = 45, while the number is left-aligned and starts at 55.
        // The two stay 10 apart however many digits the count has.
        Ui.Label(t, "KillsCaption", "YOUR KILLS", 22f, new Vector2(-25f, -16f), new Vector2(140f, 40f), TextAlign.MiddleRight);
        gm.Match.playerKillsText = Ui.Label(t, "playerKillsText", "0", 40f, new Vector2(90f, -16f), new Vector2(70f, 50f), TextAlign.MiddleLeft);
        gm.Match.playerKillsText.Color = Palette.HudGold;
    }

    /// <summary>A panel in a team's colour, which follows the colour-blind preset.</summary>
    private static Panel TeamPanel(Transform parent, string name, ColorRole team, Vector2 position, Vector2 size)
    {
        // The panel starts as white with only the shared opacity set, and the team's hue comes
        // from MeaningTint. Setting a team colour here would bypass the role.
        var panel = Ui.Panel(parent, name, Color.White.WithAlpha(TeamAlpha), position, size);
        MeaningTint.On(panel, team);
        return panel;
    }

    /// <summary>
    /// A banner for a kill, made only when the game manager has none yet.
    /// </summary>
    private static void BuildKillerBadge(GameManger gm, Transform canvas)
    {
        // An existing badge is kept as it is, and DisableBdges is not added a second time either,
        // since both are made together below.
        if (gm.killerBadge is not null) return;
        var badge = Ui.Image(canvas, "killerBadge", null, Palette.MatchKillBadge, new Vector2(0f, -320f), new Vector2(260f, 64f), Top);
        Ui.Label(badge.Transform, "Text", "ENEMY KILLED", 30f, Vector2.Zero, new Vector2(250f, 60f));
        badge.RaycastTarget = false;
        badge.GameObject.SetActive(false);
        gm.killerBadge = badge;
        canvas.GameObject.AddComponent<DisableBdges>();
    }

    /// <summary>
    /// Makes an inactive object that carries the grey effect, which the match shows by switching
    /// the object on.
    /// </summary>
    private static void BuildGreyScreen(GameManger gm, Transform canvas, PlayerBody player)
    {
        var grey = new GameObject("grayScaleEffect", canvas);
        // Switched off before the component is added, so GreyScreen has its camera by the time the
        // object is first shown.
        grey.SetActive(false);
        var effect = grey.AddComponent<GreyScreen>();
        // Follows the player's MouseLook to its camera. If any link in that chain is missing, the
        // effect's camera is null and the build carries on.
        effect.camera = player.GetComponent<MouseLook>()?.cameraTransform?.GetComponent<Camera>();
        gm.Match.grayScaleEffect = grey;
    }

    /// <summary>The revive ring and its counter, which the kit's player body shows while it waits to come back.</summary>
    private static void BuildRevive(GameManger gm, Transform canvas, PlayerBody player)
    {
        var root = Ui.FullPanel(canvas, "reviveImage", Palette.MatchReviveCover);
        root.RaycastTarget = false;
        var t = root.Transform;
        Ui.Label(t, "Caption", "YOU WERE KILLED", 64f, new Vector2(0f, 230f), new Vector2(1000f, 90f)).Color = Palette.HudDanger;
        Ui.Label(t, "Hint", "RESPAWNING", 34f, new Vector2(0f, 160f), new Vector2(600f, 50f));
        // The ring is three stacked circles: a dark track of 240, the radial fill of the same
        // size, and a hole of 190 on top. What stays visible is a band (240 - 190) / 2 = 25 wide,
        // so the order in which they are created matters.
        Ui.Image(t, "RingTrack", new Sprite("circle"), Color.Black.WithAlpha(0.5f), Vector2.Zero, new Vector2(240f, 240f)).RaycastTarget = false;
        var ring = Ui.Image(t, "reviveRing", new Sprite("circle"), Palette.MatchReviveRing, Vector2.Zero, new Vector2(240f, 240f));
        ring.FillMethod = FillMethod.Radial;
        ring.FillOrigin = FillOrigin.Top;
        // Starts empty. The fill and the counter are only given starting values here, and the
        // player body updates them through the references assigned below.
        ring.FillAmount = 0f;
        ring.RaycastTarget = false;
        Ui.Image(t, "RingHole", new Sprite("circle"), Palette.MatchRingHole, Vector2.Zero, new Vector2(190f, 190f)).RaycastTarget = false;
        var counter = Ui.Label(t, "reviveCounterText", "4", 96f, Vector2.Zero, new Vector2(180f, 140f));
        root.GameObject.SetActive(false);
        player.reviveImage = root.GameObject;
        player.reviveRing = ring;
        player.reviveCounterText = counter;
    }

    // ---- the start sequence's screens -----------------------------------------------------------

    private static GameObject BuildStart(Transform canvas)
    {
        var panel = Ui.FullPanel(canvas, "startGameObj", Palette.MatchCover);
        var t = panel.Transform;
        Ui.Label(t, "Title", "TEAM DEATHMATCH", 110f, new Vector2(0f, 170f), new Vector2(1600f, 150f)).Color = Palette.HudGold;
        TeamPanel(t, "Blue", Blue, new Vector2(-330f, -20f), new Vector2(480f, 130f));
        Ui.Label(t, "BlueText", "BLUE TEAM", 56f, new Vector2(-330f, -20f), new Vector2(480f, 130f));
        Ui.Label(t, "Vs", "VS", 72f, new Vector2(0f, -20f), new Vector2(160f, 130f));
        TeamPanel(t, "Red", Red, new Vector2(330f, -20f), new Vector2(480f, 130f));
        Ui.Label(t, "RedText", "RED TEAM", 56f, new Vector2(330f, -20f), new Vector2(480f, 130f));
        Ui.Label(t, "Goal", $"The first team to {TdmScore.WinScore} kills wins the match.", 40f, new Vector2(0f, -190f), new Vector2(1400f, 60f));
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Shows both line-ups side by side. The last argument of Team is the first face index: blue
    /// uses 0 to 3 and red 4 to 7, so the eight slots settle on different faces.
    /// </summary>
    private static GameObject BuildMatchMaking(Transform canvas)
    {
        var panel = Ui.FullPanel(canvas, "matchMakingObj", Palette.MatchCover);
        var t = panel.Transform;
        Ui.Label(t, "Title", "MATCH MAKING", 80f, new Vector2(0f, 380f), new Vector2(1400f, 110f)).Color = Palette.HudGold;
        Ui.Label(t, "Status", "Finding players for both teams...", 36f, new Vector2(0f, 300f), new Vector2(1400f, 60f));
        Team(t, "Blue Team", "BLUE TEAM", Blue, -480f, BlueNames, 0);
        Team(t, "Red Team", "RED TEAM", Red, 480f, RedNames, 4);
        Ui.Label(t, "Vs", "VS", 90f, new Vector2(0f, -40f), new Vector2(200f, 130f));
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Fills one team's column with a header and a two-by-two grid of faces and names. A firstFace
    /// of 0 also marks the column as the player's own team, so another team must not be given 0.
    /// </summary>
    private static void Team(Transform parent, string name, string caption, ColorRole color, float x, string[] names, int firstFace)
    {
        var column = Ui.Element(parent, name, new Vector2(x, -40f), new Vector2(700f, 560f)).Transform;
        TeamPanel(column, "Header", color, new Vector2(0f, 240f), new Vector2(640f, 70f));
        Ui.Label(column, "Caption", caption, 40f, new Vector2(0f, 240f), new Vector2(640f, 70f));
        for (var i = 0; i < names.Length; i++)
        {
            // Even indexes go left and odd ones right, and the first two form the upper row: slot
            // 1 is at (160, 60) and slot 2 at (-160, -170). A fifth name would land on top of slot
            // 2.
            var cell = Ui.Element(column, $"Slot {i}", new Vector2(i % 2 == 0 ? -160f : 160f, i < 2 ? 60f : -170f), new Vector2(300f, 220f)).Transform;
            if (firstFace == 0 && i == 0)
            {
                // The player: a fixed face, no shuffle.
                var frame = MenuUi.Card(cell, "Avatar", MenuUi.Centre, new Vector2(0f, 20f), new Vector2(160f, 160f), frame: Palette.Accent);
                MenuUi.Picture(frame.Transform, "Face", MenuSprites.Avatars[0], Color.White, MenuUi.Centre, Vector2.Zero, new Vector2(148f, 148f)).RaycastTarget = false;
            }
            else OpponentShuffle.Create(cell, "Avatar", MenuUi.Centre, new Vector2(0f, 20f), 160f, settlesOn: firstFace + i);
            Ui.Label(cell, "Name", names[i], 32f, new Vector2(0f, -88f), new Vector2(300f, 44f));
        }
    }

    /// <summary>The weapon offer: every store gun with its locked and equipped badges, and the skip countdown.</summary>
    private static GameObject BuildOffer(Transform canvas, WeaponCatalog catalog)
    {
        var panel = Ui.FullPanel(canvas, "tdmWeaponSelect", Color.Black.WithAlpha(0.7f));
        panel.GameObject.AddComponent<CursorFree>();
        var box = Ui.Panel(panel.Transform, "Box", Palette.HudPanel, Vector2.Zero, new Vector2(1640f, 860f)).Transform;
        Ui.Label(box, "Title", "TAKE A GUN INTO THE MATCH", 56f, new Vector2(0f, 370f), new Vector2(1500f, 80f)).Color = Palette.HudGold;
        Ui.Label(box, "Hint", "Watch a video to fight this match with one of these guns.", 32f, new Vector2(0f, 305f), new Vector2(1500f, 50f));
        var list = new List<GameObject?>();
        // The position in this list is the gun's number throughout the offer: it places the entry,
        // is passed on by the button and indexes weaponList. It is not the catalog slot, which is
        // used only for the icon.
        var guns = catalog.StoreWeapons.ToList();
        const int columns = 5;
        for (var n = 0; n < guns.Count; n++)
        {
            var (col, row) = (n % columns, n / columns);
            // Fills rows of five from the top left. Gun 7 has column 2 and row 1, so it sits at x
            // = -620 + 2 * 310 = 0 and y = 150 - 230 = -80. Two rows, or ten guns, stay clear of
            // the skip button; a third would reach down to -415 and overlap it.
            var entry = Ui.Element(box, $"Gun {n}", new Vector2(-620f + col * 310f, 150f - row * 230f), new Vector2(290f, 210f)).GameObject;
            var e = entry.Transform;
            // Has to be the entry's first child, so that the two badges after it keep child
            // positions 1 and 2.
            var button = Ui.Button(e, "Button", "", Vector2.Zero, new Vector2(290f, 210f), Palette.MatchOffer);
            button.On<WeaponManagerGP>(nameof(WeaponManagerGP.SelectedWeapon), n);
            Ui.Image(button.Transform, "Icon", new Sprite($"weapon-icon-{guns[n].Slot}"), Color.White, new Vector2(0f, 25f), new Vector2(230f, 90f)).RaycastTarget = false;
            Ui.Label(button.Transform, "Name", guns[n].Name.ToUpperInvariant(), 26f, new Vector2(0f, -55f), new Vector2(280f, 36f));
            Ui.Label(button.Transform, "Video", "WATCH VIDEO", 20f, new Vector2(0f, -85f), new Vector2(280f, 28f)).Color = Palette.HudGold;
            // Child 1: the locked badge; child 2: the equipped badge.
            var locked = Ui.Panel(e, "Locked", Color.Black.WithAlpha(0.55f), new Vector2(0f, 60f), new Vector2(150f, 40f));
            Ui.Label(locked.Transform, "Text", "LOCKED", 24f, Vector2.Zero, new Vector2(150f, 40f)).Color = Palette.MatchLockedText;
            // The badge lies over the button, so it must let clicks through for the gun to stay
            // selectable.
            locked.RaycastTarget = false;
            locked.GameObject.SetActive(false);
            var equipped = Ui.Panel(e, "Equipped", Palette.HudGo, new Vector2(0f, 60f), new Vector2(170f, 40f));
            Ui.Label(equipped.Transform, "Text", "EQUIPPED", 24f, Vector2.Zero, new Vector2(170f, 40f));
            equipped.RaycastTarget = false;
            equipped.GameObject.SetActive(false);
            list.Add(entry);
        }
        var skip = Ui.Button(box, "Skip", "", new Vector2(0f, -360f), new Vector2(360f, 90f), Palette.HudMuted);
        // Buttons name the script's type and method, not an instance, which is why they can be
        // wired before the WeaponManagerGP object is created further down.
        skip.On<WeaponManagerGP>(nameof(WeaponManagerGP.ExitBtn));
        var text = Ui.Label(skip.Transform, "timeLeftText", "Skip 7", 40f, Vector2.Zero, new Vector2(340f, 80f));
        panel.GameObject.SetActive(false);

        // The offer's script stays live while its panel is hidden: the start sequence finds it before showing it.
        var offer = new GameObject("WeaponManagerGP", canvas).AddComponent<WeaponManagerGP>();
        // Same order as the numbers the buttons send, so entry n here is the gun that
        // SelectedWeapon receives as n.
        offer.weaponList = list.ToArray();
        offer.timeLeftText = text;
        return panel.GameObject;
    }

    /// <summary>
    /// A large digit with a caption under it. CountdownDigits is handed the label to write to, so
    /// the "3" is only the starting text.
    /// </summary>
    private static GameObject BuildCountdown(Transform canvas)
    {
        var root = Ui.Element(canvas, "countDownObj", new Vector2(0f, 60f), new Vector2(600f, 400f));
        var label = Ui.Label(root.Transform, "Digit", "3", 260f, Vector2.Zero, new Vector2(600f, 360f));
        label.Color = Palette.HudGold;
        label.OutlineWidth = 4f;
        Ui.Label(root.Transform, "Caption", "GET READY", 48f, new Vector2(0f, -210f), new Vector2(600f, 70f));
        root.GameObject.AddComponent<CountdownDigits>().label = label;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    // ---- the end ---------------------------------------------------------------------------------

    private static void BuildCompletion(GameManger gm, Transform canvas)
    {
        var panel = Ui.FullPanel(canvas, "gameCompPanel", Color.Black.WithAlpha(0.55f));
        panel.GameObject.AddComponent<CursorFree>();   // the match is over: the cursor is the player's
        // Victory and defeat occupy the same spot and both start hidden. Whoever ends the match
        // should show exactly one, or the words overlap.
        var win = Ui.Label(panel.Transform, "lvlCompVic", "VICTORY", 180f, new Vector2(0f, 60f), new Vector2(1600f, 240f));
        win.Color = Palette.HudGold;
        win.OutlineWidth = 4f;
        win.GameObject.SetActive(false);
        var loss = Ui.Label(panel.Transform, "lvlFailDef", "DEFEAT", 180f, new Vector2(0f, 60f), new Vector2(1600f, 240f));
        loss.Color = Palette.HudDanger;
        loss.OutlineWidth = 4f;
        loss.GameObject.SetActive(false);
        Ui.Label(panel.Transform, "Caption", "MATCH OVER", 56f, new Vector2(0f, -120f), new Vector2(1000f, 80f));
        panel.GameObject.SetActive(false);
        gm.Match.gameCompPanel = panel.GameObject;
        gm.Match.lvlCompVic = win.GameObject;
        gm.Match.lvlFailDef = loss.GameObject;
    }

    /// <summary>
    /// Builds the result board and its manager, and hands the outcome labels and team totals to the
    /// match.
    /// </summary>
    private static void BuildResults(GameManger gm, Transform canvas, TdmArena arena)
    {
        var panel = Ui.FullPanel(canvas, "gameResults", Color.Black.WithAlpha(0.7f));
        panel.GameObject.AddComponent<CursorFree>();
        var box = Ui.Panel(panel.Transform, "Box", Palette.HudPanel, new Vector2(0f, -40f), new Vector2(1700f, 900f)).Transform;
        var vic = Ui.Label(box, "vicImg", "VICTORY", 90f, new Vector2(0f, 370f), new Vector2(1200f, 110f));
        vic.Color = Palette.HudGold;
        vic.GameObject.SetActive(false);
        var def = Ui.Label(box, "defImg", "DEFEAT", 90f, new Vector2(0f, 370f), new Vector2(1200f, 110f));
        def.Color = Palette.HudDanger;
        def.GameObject.SetActive(false);
        gm.Match.vicImg = vic.GameObject;
        gm.Match.defImg = def.GameObject;

        // The manager goes under the arena's root and not under the panel, so hiding the panel
        // does not deactivate it. It reaches the screen through its results field.
        var board = new GameObject("TDMManager", arena.Root.Transform).AddComponent<TDMManager>();
        board.pr_blue = Column(box, "pr_blue", "BLUE TEAM", Blue, -420f, BlueNames, out var blueTotal);
        board.pr_red = Column(box, "pr_red", "RED TEAM", Red, 420f, RedNames, out var redTotal);
        board.results = panel.GameObject;
        // Sits in the gap between the team totals, whose labels end at y = -230, and the buttons,
        // which start at -347. More or taller rows would need that gap widened.
        FeedBuilder.StatsTable(box, new Vector2(0f, -282f), 1100f, 1, endsRound: true, timed: false, rowHeight: 32f, fontSize: 22f);
        gm.Match.totalBTscore = blueTotal;
        gm.Match.totalRTscore = redTotal;

        Ui.Button(box, "Home", "HOME", new Vector2(-380f, -390f), new Vector2(300f, 86f), Palette.HudMuted).On<GameManger>(nameof(GameManger.Home));
        Ui.Button(box, "Modes", "GAME MODES", new Vector2(0f, -390f), new Vector2(340f, 86f), Palette.HudMuted).On<GameManger>(nameof(GameManger.BackToMode));
        Ui.Button(box, "Restart", "PLAY AGAIN", new Vector2(380f, -390f), new Vector2(300f, 86f), Palette.HudGo).On<GameManger>(nameof(GameManger.Restart));
        PadPromptBuilder.Add(box, new Vector2(690f, -390f), null);
        panel.GameObject.SetActive(false);
        gm.Match.gameResults = panel.GameObject;
    }

    /// <summary>One team's column of the board: a header, four rows of name, kills and deaths, and the team total.</summary>
    private static PlayersResults Column(Transform box, string name, string caption, ColorRole color, float x, string[] names, out Label total)
    {
        // The names "pr_blue" and "pr_red" are more than labels: the checks below compare the name
        // to choose the player's gold row and the total's object name.
        var column = Ui.Element(box, name, new Vector2(x, 10f), new Vector2(780f, 640f));
        var c = column.Transform;
        var results = column.GameObject.AddComponent<PlayersResults>();
        TeamPanel(c, "Header", color, new Vector2(0f, 270f), new Vector2(760f, 70f));
        Ui.Label(c, "Caption", caption, 38f, new Vector2(-200f, 270f), new Vector2(340f, 70f), TextAlign.MiddleLeft);
        Ui.Label(c, "KillsCaption", "KILLS", 28f, new Vector2(140f, 270f), new Vector2(160f, 70f));
        Ui.Label(c, "DeathsCaption", "DEATHS", 28f, new Vector2(290f, 270f), new Vector2(160f, 70f));
        for (var i = 0; i < 4; i++)
        {
            var y = 180f - i * 90f;
            Ui.Panel(c, $"Row {i}", Color.White.WithAlpha(i % 2 == 0 ? 0.06f : 0.02f), new Vector2(0f, y), new Vector2(760f, 80f));
            // The rows are filled in, not created, so PlayersResults must already hold at least
            // four entries in ps as soon as it is added.
            var row = results.ps[i];
            row.player_names = Ui.Label(c, $"player_names {i}", names[i], 34f, new Vector2(-200f, y), new Vector2(340f, 70f), TextAlign.MiddleLeft);
            row.player_kills = Ui.Label(c, $"player_kills {i}", "0", 36f, new Vector2(140f, y), new Vector2(160f, 70f));
            row.player_deaths = Ui.Label(c, $"player_deaths {i}", "0", 36f, new Vector2(290f, y), new Vector2(160f, 70f));
            // Blue row 0 is the player, picked out in gold.
            if (name == "pr_blue" && i == 0) row.player_names.Color = Palette.HudGold;
        }
        Ui.Label(c, "TotalCaption", "TEAM SCORE", 34f, new Vector2(-200f, -200f), new Vector2(340f, 70f), TextAlign.MiddleLeft).Color = Palette.HudGold;
        // Placed at the same x as the kills column, so the team total lines up under the kills it
        // belongs with. It is returned through the out parameter because the match keeps it, while
        // PlayersResults keeps the rows.
        total = Ui.Label(c, name == "pr_blue" ? "totalBTscore" : "totalRTscore", "0", 56f, new Vector2(140f, -200f), new Vector2(160f, 80f));
        total.Color = Palette.HudGold;
        return results;
    }
}
