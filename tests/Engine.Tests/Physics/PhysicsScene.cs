/*
 * Runs a game with a physics system for tests, advanced by whole physics steps. Start adds the
 * physics system and then boots the one registered scene, which runs the test's build callback;
 * Steps and Seconds push frames through the runtime afterwards. The object owns the runtime, so
 * disposing it ends the run. The static helpers make objects with colliders, inside the callback
 * or later.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.Physics;

/// <summary>A running game with physics on one scene built by the test.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly GameRuntime Runtime;
    public readonly PhysicsSystem System;

    private PhysicsScene(Action build, int seed)
    {
        var scenes = new SceneRegistry().Add(0, "Physics test", build);
        Runtime = new GameRuntime(new RuntimeOptions { Scenes = scenes, Seed = seed });
        System = Runtime.AddSystem(new PhysicsSystem());
        // The build callback has run by the time this returns, so variables it assigns are ready
        // for the test.
        Runtime.Boot(0);
    }

    public static PhysicsScene Start(Action? build = null, int seed = 1) => new(build ?? (() => { }), seed);

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int steps)
    {
        for (var i = 0; i < steps; i++) Runtime.Frame(TimeState.PhysicsStep);
    }

    /// <summary>
    /// Rounds instead of truncating, so a quotient just under a whole number does not lose a step.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / TimeState.PhysicsStep));

    public void Dispose() => Runtime.Dispose();

    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        if (trigger) go.GetComponent<BoxCollider>()!.IsTrigger = true;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    /// <summary>A floor whose top is at y = 0.</summary>
    public static GameObject Floor(float size = 40f) => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));
}
