using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

/// <summary>A headless run with physics and a flat floor, for the kit's tests: build what the test needs, then play.</summary>
public sealed class KitWorld : IDisposable
{
    private static WeaponCatalog? catalog;

    private KitWorld(HeadlessGame game) => Game = game;

    public HeadlessGame Game { get; }
    public GameRuntime Runtime => Game.Runtime;

    /// <summary>The shipped weapon file, found from the test's folder up to the repository.</summary>
    public static WeaponCatalog Catalog => catalog ??= WeaponCatalog.Load(RepoFile("src/Scenes/data/weapons.json"));

    public static string RepoFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, relative);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException($"{relative} not found above {AppContext.BaseDirectory}");
    }

    /// <summary>Starts a run whose scene is a 200 m floor plus what <paramref name="build"/> adds.</summary>
    public static KitWorld Start(Action build, int seed = 1, IPreferenceStore? prefs = null)
    {
        var scenes = new SceneRegistry().Add(0, "Kit test", () =>
        {
            Floor();
            build();
        });
        var game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = scenes,
            Seed = seed,
            Prefs = prefs ?? new MemoryPreferenceStore(),
            ClassWideAssemblies = [typeof(KitSeams).Assembly],
        }, rt =>
        {
            rt.AddSystem(new PhysicsSystem());
            rt.AddSystem(new NavigationSystem());
            rt.AddSystem(new InputSystem());
            rt.Boot(0);
        });
        return new KitWorld(game);
    }

    public static GameObject Floor()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        return floor;
    }

    /// <summary>Bakes the walkable grid over the middle 60 m of the floor (world layer only).</summary>
    public static void Bake() => Navigation.Bake(new NavBakeSettings
    {
        BoundsMin = new Vector3(-30f, -1f, -30f),
        BoundsMax = new Vector3(30f, 5f, 30f),
        LayerMask = Layers.Mask(KitLayers.World),
    });

    public static GameObject Wall(Vector3 center, Vector3 size, string name = "Wall")
    {
        var w = new GameObject(name);
        w.Transform.Position = center;
        w.AddComponent<BoxCollider>().Size = size;
        return w;
    }

    public void Frames(int n) => Game.Frames(n);
    public void Frame() => Game.Frame();
    public void Seconds(float s) => Game.Seconds(s);
    public T Get<T>() where T : class => Game.Get<T>();

    /// <summary>The injected input a test plays with, as a person's keys and mouse.</summary>
    public ScriptedInput Input => Runtime.GetSystem<InputSystem>()!.Injected;

    public void Dispose() => Game.Dispose();
}
