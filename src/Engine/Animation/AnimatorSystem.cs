namespace Dustline.Engine;

/// <summary>Steps the active animators on game time, after the timed calls (and after the tweens when added after them).</summary>
public sealed class AnimatorSystem : EngineSystem
{
    protected internal override void AfterTimedCalls()
    {
        var dt = Runtime.Time.Delta;
        if (dt <= 0f) return;
        foreach (var a in AnimatorRegistry.For(Runtime.World).ToArray())
            if (a.IsAlive && a.Enabled && a.GameObject.ActiveInHierarchy) a.Step(dt);
    }
}
