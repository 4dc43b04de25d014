namespace Dustline.Engine.Hosting;

/// <summary>
/// Something that takes part in every frame a host runs, outside the game: the automation script, a
/// test's injected input, a device's real input. Before each frame it may change what the frame will see
/// (input state, profile values); after it (and after the host drew it) it may look at the result.
/// </summary>
public interface IHostDriver
{
    /// <summary>Before the runtime's frame; the engine reads input in that frame's input step.</summary>
    void BeforeFrame(GameHost host) { }

    /// <summary>After the runtime's frame and, in a window, after it was drawn.</summary>
    void AfterFrame(GameHost host, float realSeconds) { }

    /// <summary>Where the driver is, for error messages (the script's current line); null for nothing to say.</summary>
    string? Location => null;
}

/// <summary>A driver made of two delegates.</summary>
public sealed class DelegateDriver(Action<GameRuntime>? before, Action<GameRuntime, float>? after = null) : IHostDriver
{
    public void BeforeFrame(GameHost host) => before?.Invoke(host.Runtime);
    public void AfterFrame(GameHost host, float realSeconds) => after?.Invoke(host.Runtime, realSeconds);
}
