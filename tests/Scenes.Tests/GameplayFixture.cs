using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes.Tests;

/// <summary>Counts into the kill target when enabled and dies on demand, as the kit's enemy bodies do under the manager's contract.</summary>
public sealed class CountedEnemy : Behaviour
{
    public bool dead;

    protected override void OnEnable() => GameManger.TotalEnemyTobeKilled++;

    public void Kill()
    {
        if (dead) return;
        dead = true;
        GameManger.Enemy_killed++;
    }
}

/// <summary>The real gameplay scene on a mission, with <c>enemies</c> counted enemies added to that mission's root.</summary>
public sealed class GameplayFixture : IDisposable
{
    public readonly MemoryPreferenceStore Prefs = new();
    public readonly HeadlessGame Game;
    public readonly List<CountedEnemy> Enemies = new();

    /// <summary>With <paramref name="intro"/> false the run starts at the end of an intro cycle, so the mission skips its intro landing.</summary>
    /// <param name="content">Adds to the mission's root when the scene is built (after the player).</param>
    /// <param name="memoryMB">The device's memory: above 1200 MB the ads are requested.</param>
    public GameplayFixture(int mission, int enemies = 0, Action<IPreferenceStore>? profile = null, bool intro = false, Action<Transform>? content = null,
        int? memoryMB = null)
    {
        profile?.Invoke(Prefs);
        var scenes = new SceneRegistry()
            .Add(SceneCatalogue.Startup, "Startup", StartupScene.Build)
            .Add(SceneCatalogue.MainMenu, "MainMenu", MenuScene.Build)
            .Add(SceneCatalogue.Gameplay, "Gameplay", () =>
            {
                // The mission's own enemies give way to counted ones the test kills at will.
                var doc = MissionFile.Shipped;
                GameplayScene.Build(doc with { Missions = doc.Missions.Select(m => m with { Enemies = [] }).ToArray() });
                Enemies.Clear();
                var current = GameRuntime.Current.Prefs.GetInt(ProfileKeys.CurrentLevel);
                var root = Objects.FindOfType<GameManger>(includeInactive: true)!.levels[current]!;
                for (var i = 0; i < enemies; i++) Enemies.Add(new GameObject($"Counted {i}", root.Transform).AddComponent<CountedEnemy>());
                content?.Invoke(root.Transform);
            });
        Game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = scenes,
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
            Prefs = Prefs,
            DeviceMemoryMB = memoryMB,
        }, rt =>
        {
            if (!intro) GameManger.startCutscenecoutner = MissionRules.IntroCycle;
            SceneCatalogue.Boot(rt, mission);
        });
        Game.Frame();
        Assert.Equal(SceneCatalogue.Gameplay, Game.Scene);
    }

    /// <summary>The mission's intro landing is on screen.</summary>
    public bool IntroPlaying => Gm.CurrentRecord?.startCutscene is { } s && s.ActiveInHierarchy;

    public GameManger Gm => GameManger.instance ?? throw new InvalidOperationException("no live GameManger");

    public bool Shown(GameObject? o) => o is not null && o.ActiveInHierarchy;

    /// <summary>Presses the visible button bound to GameManger.<paramref name="handler"/> through the pointer, as the player would (holding Alt in play).</summary>
    public void Click(string handler, object? argument = null) => Game.ClickHoldingAlt("GameManger." + handler, argument);

    /// <summary>Game seconds at the running time scale (frames of 1/60 s).</summary>
    public void Seconds(float s) => Game.Seconds(s);

    /// <summary>Closes the instructions panel once its continue button shows.</summary>
    public void CloseInstructions()
    {
        Game.RunUntil(() => Shown(Gm.Hud.instructionPanelBtn), 5f, "the continue button");
        Click("hidePlayer_InstructiondPanel");
    }

    /// <summary>Content: an enemy of the kit standing still (brain and attack off) <paramref name="ahead"/> units in front of the start.</summary>
    public static Action<Transform> StillEnemy(string name, float ahead) => root =>
    {
        var player = Objects.FindOfType<PlayerBody>(includeInactive: true);
        var start = root.Find("Start")!;
        var npc = KitBuilder.BuildNpc(name, start.Position + start.Forward * ahead, 0f, NpcDifficulty.Recruit, CharacterLook.Insurgent, player, parent: root);
        npc.Enabled = false;
        npc.attack!.Enabled = false;
    };

    /// <summary>Turns the player's view at <paramref name="point"/>; the drawn weapon fires straight and hits for 1000.</summary>
    public PlayerWeapon AimAt(Vector3 point)
    {
        var look = Gm.mouseLook!;
        var d = point - look.cameraTransform!.Position;
        look.SetAngles(MathF.Atan2(-d.X, -d.Z) * Mathx.Rad2Deg, MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathx.Rad2Deg);
        var weapon = Gm.weaponInventory!.Current!;
        weapon.spread = 0f;
        weapon.damage = 1000f;
        Game.Frame();
        return weapon;
    }

    public void Dispose() => Game.Dispose();
}
