namespace Dustline.Engine;

/// <summary>Steps the active animators on game time, after the timed calls (and after the tweens when added after them).</summary>
public sealed class AnimatorSystem : EngineSystem
{
    // A copy to walk: a step may add or remove animators (events that build or destroy objects).
    private readonly List<Animator> stepping = new();

    protected internal override void AfterTimedCalls()
    {
        var dt = Runtime.Time.Delta;
        if (dt <= 0f) return;
        stepping.AddRange(AnimatorRegistry.For(Runtime.World));
        try
        {
            foreach (var a in stepping)
                if (a.IsAlive && a.Enabled && a.GameObject.ActiveInHierarchy) a.Step(dt);
        }
        finally
        {
            stepping.Clear();
        }
    }
}
