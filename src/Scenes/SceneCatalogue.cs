using System.Reflection;
using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>The game's scenes by build index, and how a run starts.</summary>
public static class SceneCatalogue
{
    public const int Startup = 0;
    public const int MainMenu = 1;
    public const int Gameplay = 2;

    /// <summary>The profile key that hands the mission number to the gameplay scene.</summary>
    public const string CurrentLevelKey = "currentlevel";

    /// <summary>The assemblies whose class-wide fields start fresh with each run: the game, its packages, the scenes.</summary>
    public static IReadOnlyList<Assembly> ClassWideAssemblies { get; } =
    [
        Assembly.Load(new AssemblyName("Dustline.Packages")),
        Assembly.Load(new AssemblyName("Dustline.Game")),
        typeof(SceneCatalogue).Assembly,
    ];

    /// <summary>Scenes 0 (start-up), 1 (menu) and 2 (gameplay) with their builders.</summary>
    public static SceneRegistry Create() => new SceneRegistry()
        .Add(Startup, "Startup", StartupScene.Build)
        .Add(MainMenu, "MainMenu", MenuScene.Build)
        .Add(Gameplay, "Gameplay", GameplayScene.Build);

    /// <summary>
    /// Starts a run: builds the start-up scene, and with <paramref name="mission"/> goes on to the gameplay
    /// scene on that mission (the designer's test-level switch).
    /// </summary>
    public static void Boot(GameRuntime runtime, int? mission = null)
    {
        AddSystems(runtime);
        runtime.Boot(Startup);
        if (mission is { } n) StartMission(runtime, n);
    }

    /// <summary>
    /// The engine systems the scenes need, each added unless the host added its own first (a window host
    /// adds input from the window): input, interface, tweens and animators, then physics and navigation.
    /// </summary>
    public static void AddSystems(GameRuntime runtime)
    {
        if (runtime.GetSystem<InputSystem>() is null) InteractionSystems.Install(runtime);
        if (runtime.GetSystem<PhysicsSystem>() is null) runtime.AddSystem(new PhysicsSystem());
        if (runtime.GetSystem<NavigationSystem>() is null) runtime.AddSystem(new NavigationSystem());
    }

    /// <summary>
    /// Writes the mission number to <c>currentlevel</c> and loads the gameplay scene at the end of the
    /// frame. What the start-up scene marked to survive scene changes (its long-lived managers) goes
    /// along; the rest of it is dropped.
    /// </summary>
    public static void StartMission(GameRuntime runtime, int mission)
    {
        runtime.Prefs.SetInt(CurrentLevelKey, mission);
        runtime.SceneManager.Load(Gameplay);
    }
}
