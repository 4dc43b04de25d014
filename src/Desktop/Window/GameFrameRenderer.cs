using Dustline.Desktop.Audio;
using Dustline.Desktop.Rendering;
using Dustline.Engine;
using Dustline.Engine.Hosting;

namespace Dustline.Desktop.Window;

/// <summary>
/// What the window shows and plays each frame: the 3D scene with its user interface, the ad network's
/// overlay on top, the sounds of the frame, and the mouse captured while the game wants it for looking.
/// </summary>
public sealed class GameFrameRenderer : IFrameRenderer
{
    private readonly RaylibInputSource? input;
    private readonly AdOverlayDrawer ads = new();
    private SceneRenderer? scene;
    private AudioOutput? audio;
    private WindowFont? font;

    internal GameFrameRenderer(RaylibInputSource? input) => this.input = input;

    public void Load(GameRuntime runtime)
    {
        scene = new SceneRenderer();
        scene.BeginPrepare(runtime);
        audio = new AudioOutput();
        font = WindowFont.Load(48);
        if (!audio.HasDevice) runtime.Log.Write("No sound device was found; the game runs silent");
    }

    public void Draw(GameRuntime runtime, int width, int height)
    {
        scene!.Draw(runtime, width, height);
        ads.Draw(runtime, font!.Font, width, height);
        audio!.Update(runtime);
        if (input is not null && runtime.GetSystem<InputSystem>() is { } inputSystem)
            input.SyncCursor(inputSystem.CursorCaptured);
    }

    public FrameCounters Counters => scene is { LastFrame: var f } ? new FrameCounters(f.DrawCalls, f.Instances, f.Triangles) : default;

    public void Unload()
    {
        input?.SyncCursor(false);
        input?.Dispose();
        audio?.Dispose();
        scene?.Dispose();
        font?.Dispose();
        audio = null;
        scene = null;
        font = null;
    }
}
