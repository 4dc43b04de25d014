using Dustline.Desktop.Window;
using Dustline.Engine;

namespace Dustline.Desktop.Rendering;

/// <summary>The window host's frame renderer for the game: the scene renderer, with its overlays.</summary>
public sealed class SceneFrameRenderer : IFrameRenderer
{
    private readonly List<Action<GameRuntime, int, int>> overlays = new();

    /// <summary>The renderer, between <see cref="Load"/> and <see cref="Unload"/>.</summary>
    public SceneRenderer? Renderer { get; private set; }

    /// <summary>Adds an overlay drawn after the world (kept across a reload of the renderer).</summary>
    public SceneFrameRenderer WithOverlay(Action<GameRuntime, int, int> overlay)
    {
        overlays.Add(overlay);
        Renderer?.Overlays.Add(overlay);
        return this;
    }

    public void Load(GameRuntime runtime)
    {
        Renderer = new SceneRenderer();
        Renderer.Overlays.AddRange(overlays);
    }

    public void Draw(GameRuntime runtime, int width, int height) =>
        (Renderer ?? throw new InvalidOperationException("The renderer is not loaded")).Draw(runtime, width, height);

    public void Unload()
    {
        Renderer?.Dispose();
        Renderer = null;
    }
}
