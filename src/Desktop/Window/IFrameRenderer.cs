using Dustline.Engine;
using Dustline.Engine.Hosting;

namespace Dustline.Desktop.Window;

/// <summary>
/// Draws a run's frame into the window. The window host calls <see cref="Load"/> once the window and its
/// graphics context exist, <see cref="Draw"/> once a frame between BeginDrawing and EndDrawing (after the
/// runtime's frame), and <see cref="Unload"/> before the window closes.
/// </summary>
public interface IFrameRenderer
{
    void Load(GameRuntime runtime);

    /// <summary>Draws the current state of <paramref name="runtime"/> into a window of the given size in pixels.</summary>
    void Draw(GameRuntime runtime, int width, int height);

    void Unload();

    /// <summary>What the last <see cref="Draw"/> submitted (the frame log's and the F3 read-out's counters).</summary>
    FrameCounters Counters => default;
}
