using System.Reflection;
using Dustline.Engine;
using Dustline.Game;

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
    /// Adds the engine systems the game's scenes need, in frame order: input, user interface, tweens and
    /// animators, physics and navigation. <paramref name="input"/> is the window's devices; null headless.
    /// </summary>
    public static void InstallSystems(GameRuntime runtime, IInputSource? input = null)
    {
        InteractionSystems.Install(runtime, input);
        KeyBindingStore.Load(runtime);
        runtime.AddSystem(new PhysicsSystem());
        runtime.AddSystem(new NavigationSystem());
    }

    /// <summary>
    /// Starts a run: builds the start-up scene, and with <paramref name="mission"/> goes on to the gameplay
    /// scene on that mission (the designer's test-level switch).
    /// </summary>
    public static void Boot(GameRuntime runtime, int? mission = null)
    {
        if (runtime.GetSystem<InputSystem>() is null) InstallSystems(runtime);
        runtime.Boot(Startup);
        if (mission is { } n) StartMission(runtime, n);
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
