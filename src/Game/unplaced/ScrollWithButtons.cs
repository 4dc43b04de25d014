/*
 * Moves a scroll bar by a fixed or a given step; the fixed-step methods pass Step to the others,
 * which write the clamped result straight to Target.
 */
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Steps a scroll bar from buttons, keeping it within 0 to 1.</summary>
public class ScrollWithButtons : Behaviour
{
    public static ScrollWithButtons? instance;

    public Scrollbar Target = null!;
    public float Step = 0.1f;

    protected override void OnStart() => instance = this;

    public void Increment() => SIncrement(Step);

    public void Decrement() => SDecrement(Step);

    /// <summary>
    /// From 0.95, a step of 0.1 stops at 1, not 1.05.
    /// </summary>
    public void SIncrement(float _step) => Target.Value = Math.Clamp(Target.Value + _step, 0f, 1f);

    public void SDecrement(float _step) => Target.Value = Math.Clamp(Target.Value - _step, 0f, 1f);
}
