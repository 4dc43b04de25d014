/*
 * Builds and drives a small team-deathmatch scene for the tests. Start fills a preference store,
 * boots a headless game whose only scene is made by Build, runs one frame and hands the world
 * back. A test then causes hits with Shoot or BotShoots and moves time with Run or RunTo, which
 * also note the sound cues after each frame. Results are read from the public components or
 * through the counting helpers. The world owns its game, so it must be disposed at the end of the
 * test.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Game.Tests.Tdm;

/// <summary>
/// A team-deathmatch test scene: a gameplay manager on mission 26 with the score panel and screens, the kit's
/// player, a respawner with one template per slot and spawn points, four enemy and three companion bots
/// standing still (brains off, so their guns never fire) under the fighting-bots object, the weapon offer, the gun materials and a
/// sound manager whose team-deathmatch cues can be heard.
/// </summary>
internal sealed class TdmWorld : IDisposable
{
    /// <summary>
    /// The fixture clips are made from these names, and Cues and Heard find voices by clip name, so
    /// the names must stay distinct.
    /// </summary>
    public const string Go = "go", Half = "half", Unstop = "unstop", GonnaWin = "gonna win", Win = "win", Lose = "lose";

    /// <summary>
    /// Set only once HeadlessGame.Start has returned, so code that runs during the boot cannot use
    /// Game or Log. The other properties that begin as null! are filled by Build.
    /// </summary>
    public HeadlessGame Game { get; private set; } = null!;
    public GameManger Gm { get; private set; } = null!;
    public RespawnTDMChar Respawner { get; private set; } = null!;
    public SoundManger Sound { get; private set; } = null!;
    public WeaponManagerGP Offer { get; private set; } = null!;
    public WeaponMats Mats { get; private set; } = null!;
    public PlayerBody Player { get; private set; } = null!;
    public PlayerWeapon Weapon { get; private set; } = null!;
    public TDMManager Board { get; private set; } = null!;
    /// <summary>
    /// Index i holds slot i + 1. These are the bots placed at the start; the ones that come back
    /// are found with Copies.
    /// </summary>
    public List<BotHealth> Enemies { get; } = new();
    public List<BotHealth> Companions { get; } = new();
    /// <summary>
    /// The respawner is given this same array, so a test can compare a copy's place with the points
    /// directly.
    /// </summary>
    public Transform[] EnemyPoints { get; private set; } = [];
    /// <summary>
    /// Tests compare this and Normal by reference, so each world keeps one instance of both.
    /// </summary>
    public Material Green { get; } = new(new Color(0f, 1f, 0f)) { Name = "green" };
    public Material Normal { get; } = new(new Color(0.3f, 0.3f, 0.3f)) { Name = "normal" };
    public GameObject DropA { get; private set; } = null!;
    public GameObject DropB { get; private set; } = null!;
    public GameObject DropLast { get; private set; } = null!;

    public DebugLog Log => Game.Log;

    /// <summary>
    /// The two hooks run at different times: prepare sees the preferences before the game starts,
    /// and more sees the finished scene at the end of Build. The seed goes to the game's options,
    /// so random results can be repeated.
    /// </summary>
    public static TdmWorld Start(int seed = 5, int enemyPoints = 4, Action<TdmWorld>? more = null, int equipped = 0, Action<IPreferenceStore>? prepare = null)
    {
        var w = new TdmWorld();
        var prefs = new MemoryPreferenceStore();
        // The mission has to be in the store before the boot, so that components reading it as
        // they start find team deathmatch selected.
        prefs.SetInt(ProfileKeys.CurrentLevel, MissionRules.TdmMission);
        prefs.SetInt(ProfileKeys.EquipedWeapon, equipped);
        // Runs after the defaults above, so a test can overwrite them.
        prepare?.Invoke(prefs);
        w.Game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = new SceneRegistry().Add(0, "Tdm test", () => w.Build(enemyPoints, more)),
            Seed = seed,
            Prefs = prefs,
            DeviceMemoryMB = 512,
            ClassWideAssemblies = [typeof(KitSeams).Assembly, typeof(GameManger).Assembly],
        }, rt =>
        {
            // The systems go in before the scene is booted. Shoot depends on physics for its
            // raycast.
            rt.AddSystem(new PhysicsSystem());
            rt.AddSystem(new NavigationSystem());
            rt.Boot(0);
        });
        // The world is returned one frame in, so the components have had a first frame before a
        // test touches them.
        w.Game.Frame();
        return w;
    }

    private void Build(int enemyPoints, Action<TdmWorld>? more)
    {
        new GameObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var canvas = Ui.Canvas().Transform;
        // Labels begin as "0" because tests parse them as numbers, even where nothing has written
        // to them yet.
        Label Text(string name) => Ui.Label(canvas, name, "0", 30f, Vector2.Zero, new Vector2(100f, 40f));
        // Screens begin hidden, so one found active was switched on by the game.
        GameObject Screen(string name) => Hidden(new GameObject(name, canvas));

        new GameObject("Ads").AddComponent<adsManager>();
        Sound = Menu.SoundFixture.Manager();
        Sound.tdmStartGo = Menu.SoundFixture.Clip(Go);
        Sound.halfMatch_AC = Menu.SoundFixture.Clip(Half);
        Sound.BT_unstop_AC = Menu.SoundFixture.Clip(Unstop);
        Sound.BT_gonnaWin = Menu.SoundFixture.Clip(GonnaWin);
        Sound.tdmWin_AC = Menu.SoundFixture.Clip(Win);
        Sound.tdmLose_AC = Menu.SoundFixture.Clip(Lose);

        Player = KitBuilder.BuildPlayer(WeaponCatalog.Shipped, new Vector3(0f, 0f, -30f), 0f);
        // Keeps hit points from climbing by themselves, so a change comes from a hit or from the
        // return.
        Player.regenerate = false;
        Player.reviveImage = Screen("Revive image");
        Player.reviveRing = Ui.Image(canvas, "Revive ring", null, Color.White, Vector2.Zero, new Vector2(100f, 100f));
        Player.reviveCounterText = Text("Revive counter");
        // Left active, unlike the screens: the death test expects it to go off and come back on.
        Player.weaponCameraObj = new GameObject("Weapon camera", Player.Transform);
        var inventory = Player.GetComponentInChildren<WeaponInventory>()!;
        // Index KitSlots is the entry right after the first KitSlots ones. Shoot passes this
        // weapon as the one that hit.
        Weapon = inventory.weaponOrder[WeaponCatalog.KitSlots];

        var mission = new GameObject("Mission 26");
        var gmObj = new GameObject("GameManger");
        Gm = gmObj.AddComponent<GameManger>();
        // Only the team-deathmatch entry holds an object; the other indexes stay null but keep the
        // array at full length. The properties list below has the same length and order, so one
        // mission index fits both.
        Gm.levels = Enumerable.Range(0, MissionRules.MissionCount).Select(i => i == MissionRules.TdmMission ? mission : null).ToArray();
        Gm.level_properties = Enumerable.Range(0, MissionRules.MissionCount).Select(i => new LevelProperties { IsObjectiveBased = i == MissionRules.TdmMission }).ToList();
        Gm.Mainplayer = Player.GameObject;
        Gm.playerBodyComponent = Player;
        Gm.weaponInventory = inventory;
        Gm.GamePlayPanel = Screen("Play panel");
        Gm.tdmScoreObj = Screen("Score panel");
        Gm.Match.playerKillsText = Text("Kills");
        Gm.Match.playerScoreText = Text("Blue");
        Gm.Match.enemyScoreText = Text("Red");
        Gm.Match.startGameObj = Screen("Start");
        Gm.Match.matchMakingObj = Screen("Match making");
        Gm.Match.tdmCutSceneObj = Screen("Cut-scene");
        Gm.Match._dummyAgents = Hidden(new GameObject("Dummy agents"));
        // Its parent is hidden, so this soldier is inactive in the scene until the dummy agents
        // are shown.
        new GameObject("Dummy soldier", Gm.Match._dummyAgents.Transform).AddComponent<SoldierOff>();
        Gm.Match.tdmWeaponSelect = Screen("Weapon offer");
        Gm.Match.countDownObj = Screen("Countdown");
        Gm.Match.grayScaleEffect = Screen("Grey scale");
        Gm.Match.gameCompPanel = Screen("Completion");
        Gm.Match.lvlCompVic = Screen("Victory banner");
        Gm.Match.lvlFailDef = Screen("Defeat banner");
        Gm.gameResults = Screen("Results");
        Gm.Match.vicImg = Screen("Victory image");
        Gm.Match.defImg = Screen("Defeat image");
        Gm.Match.totalBTscore = Text("Blue total");
        Gm.Match.totalRTscore = Text("Red total");
        Gm.killerBadge = Ui.Image(canvas, "Killer badge", null, Color.White, Vector2.Zero, new Vector2(60f, 60f));
        Gm.killerBadge.GameObject.SetActive(false);
        Gm.Match.vfxEffects = Hidden(new GameObject("Kill effect"));
        // The two places are 80 apart and far from the player's start at (0, 0, -30), so standing
        // on one of them proves that the player was moved.
        Gm.Match.tdmPositions = [new GameObject("Return A"), new GameObject("Return B")];
        Gm.Match.tdmPositions[0]!.Transform.Position = new Vector3(40f, 0f, 40f);
        Gm.Match.tdmPositions[1]!.Transform.Position = new Vector3(-40f, 0f, 40f);
        new GameObject("Badges").AddComponent<DisableBdges>();

        Offer = new GameObject("Weapon offer manager").AddComponent<WeaponManagerGP>();
        Offer.timeLeftText = Text("Skip text");
        Offer.weaponInventory = inventory;

        Mats = inventory.GameObject.AddComponent<WeaponMats>();
        // Handing over the world's own instances lets a test tell by reference which material a
        // gun mesh wears.
        Mats.greenMats = [Green];
        Mats.oldMats = [Normal];

        var board = new GameObject("Board");
        Board = board.AddComponent<TDMManager>();
        Board.results = new GameObject("Board results", board.Transform);
        Board.pr_red = board.AddComponent<PlayersResults>();
        Board.pr_blue = new GameObject("Blue rows", board.Transform).AddComponent<PlayersResults>();
        // The rows come with the component but without labels, so every row of both teams gets its
        // two here, or the board would have nothing to write to.
        foreach (var pr in new[] { Board.pr_red, Board.pr_blue })
            foreach (var row in pr.ps)
            {
                row.player_kills = Text("kills");
                row.player_deaths = Text("deaths");
            }

        // These must exist before the first call of Bot, which puts them in each bot's weapon
        // list; made later, the lists would hold nulls.
        DropA = Hidden(new GameObject("Drop A"));
        DropB = Hidden(new GameObject("Drop B"));
        DropLast = Hidden(new GameObject("Drop last"));

        var respawnerObj = new GameObject("Respawner");
        Respawner = respawnerObj.AddComponent<RespawnTDMChar>();
        // Every point has its own place and yaw, so a copy's position and rotation can each be
        // matched to one. Point 3, for example, is at x = 20 + 18 = 38 with a yaw of 90.
        EnemyPoints = Enumerable.Range(0, enemyPoints).Select(i => Point($"Enemy point {i}", new Vector3(20f + 6f * i, 0f, 30f), 30f * i)).ToArray();
        Respawner.enemySpawnPoints = EnemyPoints;
        Respawner.companionSpawnPoints = Enumerable.Range(0, 3).Select(i => Point($"Companion point {i}", new Vector3(-20f - 6f * i, 0f, -10f), 0f)).ToArray();
        // The hidden parent keeps the templates inactive. They carry the same names as the live
        // bots, but Copies looks only under the respawner and so does not count them.
        var templates = Hidden(new GameObject("Templates"));
        // The respawner picks a template by team and slot, so each field must get the bot whose
        // name has the same slot.
        Respawner.firsteasyenemyToSpawn = Bot("Team 2 Player 1", Vector3.Zero, templates.Transform);
        Respawner.secondeasyenemyToSpawn = Bot("Team 2 Player 2", Vector3.Zero, templates.Transform);
        Respawner.thirdeasyenemyToSpawn = Bot("Team 2 Player 3", Vector3.Zero, templates.Transform);
        Respawner.fourtheasyenemyToSpawn = Bot("Team 2 Player 4", Vector3.Zero, templates.Transform);
        Respawner.firstcompanionToSpawn = Bot("Team 1 Player 1", Vector3.Zero, templates.Transform);
        Respawner.secondcompanionToSpawn = Bot("Team 1 Player 2", Vector3.Zero, templates.Transform);
        Respawner.thirdcompanionToSpawn = Bot("Team 1 Player 3", Vector3.Zero, templates.Transform);
                var enemyLook = new GameObject("Enemy respawn look");
        enemyLook.AddComponent<Animator>().Enabled = false;
        var cm = enemyLook.AddComponent<ChangedMaterials>();
        cm.newMat = [new Material(new Color(1f, 0.2f, 0.2f)) { Name = "red glow" }];
        var companionLook = new GameObject("Companion respawn look");
        companionLook.AddComponent<Animator>().Enabled = false;
        companionLook.AddComponent<CompanionMats>().newMats = [new Material(new Color(0.2f, 0.2f, 1f)) { Name = "blue glow" }];

        var agents = new GameObject("Agents");
        // Stays active, unlike the dummy agents, so the bots placed under it are live from the
        // start.
        Gm.Match._agents = agents;
        // Enemies stand at x = 8, 16, 24 and 32 and companions at -8, -16 and -24. That spacing
        // keeps a neighbour out of the 3 long ray that Shoot casts.
        for (var i = 1; i <= 4; i++) Enemies.Add(Bot($"Team 2 Player {i}", new Vector3(8f * i, 0f, 10f), agents.Transform).GetComponent<BotHealth>()!);
        for (var i = 1; i <= 3; i++) Companions.Add(Bot($"Team 1 Player {i}", new Vector3(-8f * i, 0f, 0f), agents.Transform).GetComponent<BotHealth>()!);
        // Comes last, so a test's own changes see the complete scene and are not overwritten.
        more?.Invoke(this);
    }

    private static GameObject Hidden(GameObject o)
    {
        o.SetActive(false);
        return o;
    }

    private static Transform Point(string name, Vector3 at, float yaw)
    {
        var p = new GameObject(name).Transform;
        p.Position = at;
        p.Rotation = Mathx.Euler(0f, yaw, 0f);
        return p;
    }

    private GameObject Bot(string name, Vector3 at, Transform parent)
    {
        var brain = SquadBuilder.BuildBot(name, at, 180f, parent);
        // With the brain off the bot neither moves nor shoots, so the only damage is what a test
        // deals.
        brain.Enabled = false;
        brain.GameObject.AddComponent<DisableSoldier>();
        var tdm = brain.GameObject.AddComponent<TdmBotHealth>();
        // Each bot has its own array, but the three drop objects in it are shared by all of them.
        tdm.weapons = [DropA, DropB, DropLast];
                return brain.GameObject;
    }

    public static TdmBotHealth Tdm(BotHealth h) => h.GetComponent<TdmBotHealth>()!;

    /// <summary>
    /// Takes the first box of the wanted kind in the hierarchy's order and throws when the bot has
    /// none.
    /// </summary>
    public static HitBox Box(BotHealth h, bool head) =>
        h.GameObject.GetComponentsInChildren<HitBox>().First(b => b.IsHead == head);

    /// <summary>
    /// The player's direct hit on a head or a body box of <paramref name="h"/>, through the kit's seam: a short
    /// ray from just behind the box. True when a rule took the hit.
    /// </summary>
    public bool Shoot(BotHealth h, bool head) => Shoot(Box(h, head));

    /// <summary>The player's direct hit on <paramref name="box"/> through the kit's seam.</summary>
    public bool Shoot(HitBox box)
    {
        var h = box.Health!;
        var at = box.Transform.Position;
        // The bots are built facing -Z, so the first ray starts 1.5 behind the box and the second
        // 1.5 above it. For a box at z = 10 the first runs from 11.5 to 8.5. A ray counts only if
        // the first thing it meets is the box itself, so another box in the way leads to the
        // second try.
        foreach (var dir in new[] { -Vector3.UnitZ, -Vector3.UnitY })
            if (Physics.Raycast(at - dir * 1.5f, dir, out var hit, 3f) && HitBox.Of(hit.Collider) == box)
                return KitSeams.DirectHitRule!.OnDirectHit(Weapon, hit);
        // Throwing keeps a badly aimed test apart from a false result, which means that no rule
        // took the hit.
        throw new InvalidOperationException($"the ray to {box.GameObject.Name} of {h.GameObject.Name} missed it");
    }

    /// <summary>A companion bot's hit of <paramref name="amount"/> through <paramref name="h"/>'s torso.</summary>
    public void BotShoots(BotHealth h, float amount) =>
        Box(h, head: false).ApplyDamage(amount / Box(h, head: false).damageMultiplier, BotAttacker.FromBot(Companions[0].GetComponent<SquadBrain>()!));

    /// <summary>How many times <paramref name="clip"/> has sounded on the team-deathmatch source (voices still playing).</summary>
    public int Cues(string clip) => Sound.tdm_Music.Voices.Count(v => v.Clip.Name == clip);

    /// <summary>
    /// Voice ids by clip name. A voice sounds over many frames, and the set makes it count once.
    /// </summary>
    private readonly Dictionary<string, HashSet<int>> heard = new();

    /// <summary>Runs <paramref name="seconds"/> of frames, noting every team-deathmatch cue that starts.</summary>
    public void Run(float seconds)
    {
        // Time is rounded to whole frames, so a run can be up to half a frame off; RunTo fits
        // better when an exact moment matters.
        var frames = (int)Math.Round(seconds / HeadlessHost.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            Game.Frame();
            // Listening after every frame catches short cues that would be gone from the voices by
            // the end of the run.
            Listen();
        }
    }

    /// <summary>Notes the cues sounding now.</summary>
    public void Listen()
    {
        foreach (var v in Sound.tdm_Music.Voices)
        {
            if (!heard.TryGetValue(v.Clip.Name, out var ids)) heard[v.Clip.Name] = ids = new HashSet<int>();
            ids.Add(v.Id);
        }
    }

    /// <summary>How many times <paramref name="clip"/> has started while listened to.</summary>
    public int Heard(string clip)
    {
        // Picks up cues from frames stepped with Game.Frame, as long as they still sound. Repeated
        // calls add nothing, since known ids are already in the set.
        Listen();
        return heard.TryGetValue(clip, out var ids) ? ids.Count : 0;
    }

    /// <summary>Runs frames until the game time reaches <paramref name="t"/>.</summary>
    public void RunTo(double t)
    {
        // Stops on the first frame at or past the time, and runs none if it has already been
        // reached.
        while (Game.GameTime < t)
        {
            Game.Frame();
            Listen();
        }
    }

    /// <summary>How many times the engine's analytics got <paramref name="name"/>.</summary>
    public int Events(string name) => Game.Analytics.Count(AnalyticsLog.EngineService, name);

    /// <summary>
    /// The whole line must match, so text with anything before or after it is not counted.
    /// </summary>
    public int LogCount(string text) => Log.Lines.Count(l => l == text);

    /// <summary>
    /// Copies are children of the respawner, which leaves out templates and first bots of the same
    /// name. Matching the start of the name allows for added text after it, and removed objects are
    /// skipped.
    /// </summary>
    public List<GameObject> Copies(string name) =>
        Respawner.Transform.Children.Select(t => t.GameObject).Where(o => o.Name.StartsWith(name, StringComparison.Ordinal) && o.IsAlive).ToList();

    public void Dispose() => Game.Dispose();
}
