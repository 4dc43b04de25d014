/*
 * Scenes are registered through chained Add calls, then looked up by build index; Contains tests
 * an index without throwing, while NameOf and BuilderOf throw for an unknown one.
 */
namespace Dustline.Engine;

/// <summary>The scenes of the game by build index, each with the builder that creates its objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, (string name, Action build)> scenes = new();

    public SceneRegistry Add(int buildIndex, string name, Action build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        // TryAdd keeps the first entry, so a duplicate index throws without replacing the scene
        // already there.
        if (!scenes.TryAdd(buildIndex, (name, build)))
            throw new InvalidOperationException($"Scene {buildIndex} is registered twice");
        return this;
    }

    public bool Contains(int buildIndex) => scenes.ContainsKey(buildIndex);

    public string NameOf(int buildIndex) => scenes.TryGetValue(buildIndex, out var s) ? s.name : throw Missing(buildIndex);

    /// <summary>
    /// Returns the delegate without running it, so looking up a scene creates no objects.
    /// </summary>
    internal Action BuilderOf(int buildIndex) => scenes.TryGetValue(buildIndex, out var s) ? s.build : throw Missing(buildIndex);

    private static InvalidOperationException Missing(int i) => new($"No scene is registered with build index {i}");
}
