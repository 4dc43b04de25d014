namespace Dustline.Engine;

/// <summary>
/// The input model, the user interface, the tweens and the animators of a run, added in the order the
/// frame needs: input first (at the frame's start), the interface right after it, then the tweens and
/// the animators after the timed calls.
/// </summary>
public sealed record InteractionSystems(InputSystem Input, UiSystem Ui, TweenSystem Tweens, AnimatorSystem Animators)
{
    /// <summary>Adds the four systems to a run, before it boots. <paramref name="host"/> is the window's input, null when headless.</summary>
    public static InteractionSystems Install(GameRuntime runtime, IInputSource? host = null)
    {
        var input = runtime.AddSystem(new InputSystem(host));
        var ui = runtime.AddSystem(new UiSystem(input));
        var tweens = runtime.AddSystem(new TweenSystem());
        var animators = runtime.AddSystem(new AnimatorSystem());
        return new InteractionSystems(input, ui, tweens, animators);
    }
}
