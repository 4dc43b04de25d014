using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes;

/// <summary>Scene 2: the gameplay scene, which holds every mission's content.</summary>
public static class GameplayScene
{
    /// <summary>Builds the scene from the shipped missions.json; a faulty file stops the build with its fault.</summary>
    public static void Build() => Build(MissionFile.Shipped);

    public static void Build(MissionDocument missions)
    {
        // Sky, fog, sun and ambient light of a hazy desert afternoon, with the static world's baked shadow.
        var look = LookFile.Shipped;
        var light = look.Gameplay.Apply(RenderSettings.Current, "Directional Light");
        RenderScene.Of(GameRuntime.Current).BakeSettings = look.Bake;

        var env = new GameObject("Environment").AddComponent<ActivateCurrentEnvironment>();
        var campaign = CompoundBuilder.Build();
        var tdmArena = new GameObject("TDM Environment");
        tdmArena.SetActive(false);
        var other = new GameObject("Other Environment");
        other.SetActive(false);
        env.currentEnvironment = campaign;
        env.tdmEvn = tdmArena;
        env.otherenvironment = other;

        // The sound manager first: the manager calls it from its own start.
        GameSounds.CreateManager(SynthClips.BattleMusic);

        var managerObject = new GameObject("GameManger");
        var gm = managerObject.AddComponent<GameManger>();
        managerObject.AddComponent<MissionResults>();
        managerObject.AddComponent<MissionHud>();
        gm.light = light;

        MissionContent.Build(gm, missions);
        gm.cutSceneSetup = BuildCutScenes(gm, missions);
        var catalog = WeaponCatalog.Shipped;
        var hud = HudBuilder.Build(gm, catalog.All.Select(w => w.Name).ToList());
        HeadShotMarker.Build(hud.Transform);
        GameplayKit.BuildAmmo(campaign.Transform);
        var mission = Prefs.GetInt(ProfileKeys.CurrentLevel);
        if (mission == MissionRules.TdmMission) TdmArenaBuilder.BakeNavigation();
        else GameplayKit.BakeNavigation();
        var player = GameplayKit.BuildPlayer(gm, catalog);
        FallbackView.Build(player.Transform);
        player.GameObject.AddComponent<Pickup>().weaponImage = new Sprite("weapon-icon-trial");
        TimeTrialBuilder.Build(gm, hud.Transform, player);
        if (mission == MissionRules.TdmMission && mission < gm.level_properties.Count)
        {
            var arena = TdmArenaBuilder.Build(tdmArena, player, catalog);
            gm.level_properties[mission].player_postion = arena.PlayerStart;   // the record's pose is the compound's
            TdmHudBuilder.Build(gm, hud.Transform, arena, player, catalog);
        }
        GameplayKit.BuildEnemies(gm, mission, player);
        WaveBuilder.Build(gm, missions, mission, player);
        KillCamBuilder.Build(player);
        LandingBuilder.Build(gm, missions, mission);
        SoundCaptionsBuilder.OnTop(hud.Transform);
    }

    // Entries 1 to 4 objective scenes, 5 to 7 the endings of missions 8 to 10, 8 and 9 the landing parachutes.
    private static GameObject?[] BuildCutScenes(GameManger gm, MissionDocument missions)
    {
        var root = new GameObject("CutScenes").Transform;
        var setup = new GameObject?[10];
        ObjectiveScenes.Build(gm, missions, Prefs.GetInt(ProfileKeys.CurrentLevel), root, setup);
        string[] landings = ["Parachute Landing A", "Parachute Landing B"];
        for (var i = 0; i < landings.Length; i++)
        {
            var scene = new GameObject(landings[i], root);
            scene.SetActive(false);
            setup[8 + i] = scene;
        }
        return setup;
    }
}
