namespace Dustline.Engine;

/// <summary>
/// A subsystem the runtime steps in its place in the frame: input at the start, physics in each physics
/// step, tweens after the timed calls, and any clean-up at the end of the frame.
/// </summary>
public abstract class EngineSystem
{
    protected internal GameRuntime Runtime { get; internal set; } = null!;

    /// <summary>After the frame's clocks advanced, before any hook: read input.</summary>
    protected internal virtual void FrameStart() { }

    /// <summary>Each physics step, before the physics-step hooks: bodies, contacts, triggers.</summary>
    protected internal virtual void PhysicsStep(float dt) { }

    /// <summary>After the timed calls: tweens.</summary>
    protected internal virtual void AfterTimedCalls() { }

    /// <summary>After the destroys and the scene change of the frame.</summary>
    protected internal virtual void FrameEnd() { }

    /// <summary>When the current scene's objects are about to go.</summary>
    protected internal virtual void SceneUnloading() { }

    protected internal virtual void Shutdown() { }
}
