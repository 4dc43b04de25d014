namespace Dustline.Engine;

public enum AnimatorParameterType
{
    Bool,
    Float,
    Int,
    /// <summary>A bool that a transition using it clears.</summary>
    Trigger,
}

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A state: a clip played at a speed.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip, float speed)
{
    public string Name { get; } = name;
    public AnimationClip? Clip { get; } = clip;
    public float Speed { get; set; } = speed;
}

/// <summary>
/// A change of state taken when all its conditions hold (and, with an exit time, once the state has
/// played that share of its clip). Transitions are immediate: the new state starts from its beginning.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public float? ExitTime { get; private set; }
    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.If);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IfNot);
    public AnimatorTransition WhenTriggered(string trigger) => When(trigger, ConditionMode.If);

    /// <summary>Waits until the state has played <paramref name="normalizedTime"/> of its clip (1 = once through).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = Math.Max(0f, normalizedTime);
        return this;
    }
}

/// <summary>
/// The states, transitions and parameters an animator runs: data shared by every animator (and copy)
/// that uses it. The first state added is the default one.
/// </summary>
public sealed class AnimatorController
{
    internal readonly Dictionary<string, (AnimatorParameterType Type, float Default)> parameters = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> transitions = new();

    public string? DefaultState { get; set; }

    public IReadOnlyCollection<AnimatorState> States => states.Values;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorController AddBool(string name, bool initial = false) => AddParameter(name, AnimatorParameterType.Bool, initial ? 1f : 0f);
    public AnimatorController AddFloat(string name, float initial = 0f) => AddParameter(name, AnimatorParameterType.Float, initial);
    public AnimatorController AddInt(string name, int initial = 0) => AddParameter(name, AnimatorParameterType.Int, initial);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float initial)
    {
        if (!parameters.TryAdd(name, (type, initial))) throw new InvalidOperationException($"Parameter '{name}' is declared twice");
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        if (!states.TryAdd(name, state)) throw new InvalidOperationException($"State '{name}' is declared twice");
        DefaultState ??= name;
        return state;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        RequireState(from);
        RequireState(to);
        var t = new AnimatorTransition(from, to);
        transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken from whichever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        RequireState(to);
        var t = new AnimatorTransition(null, to);
        transitions.Add(t);
        return t;
    }

    internal AnimatorState RequireState(string name) => states.TryGetValue(name, out var s)
        ? s
        : throw new ArgumentException($"No state '{name}'; the states are {string.Join(", ", states.Keys)}", nameof(name));

    /// <summary>Checks that every condition names a declared parameter of a fitting type.</summary>
    public void Validate()
    {
        foreach (var t in transitions)
            foreach (var c in t.conditions)
            {
                if (!parameters.TryGetValue(c.Parameter, out var p))
                    throw new InvalidOperationException($"Transition to '{t.To}' tests undeclared parameter '{c.Parameter}'");
                var fits = p.Type switch
                {
                    AnimatorParameterType.Bool => c.Mode is ConditionMode.If or ConditionMode.IfNot,
                    AnimatorParameterType.Trigger => c.Mode == ConditionMode.If,
                    AnimatorParameterType.Float => c.Mode is ConditionMode.Greater or ConditionMode.Less,
                    _ => c.Mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.Equals or ConditionMode.NotEqual,
                };
                if (!fits) throw new InvalidOperationException($"Transition to '{t.To}' tests {p.Type} parameter '{c.Parameter}' with {c.Mode}");
            }
    }
}
