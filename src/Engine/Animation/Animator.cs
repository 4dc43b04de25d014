/*
 * Plays an animation state machine on one object and keeps, for each world, the list of animators
 * to step. Step does the work in a fixed order: it picks at most one transition, advances the
 * state's time, poses the parts, then calls script methods for the events passed. Parameter values
 * and the current state are built lazily by Init from the shared controller, so the parameter
 * calls, Play and Step go through it first. Called scripts may switch the state or destroy the
 * object in mid-step, which stateVersion and IsAlive reveal.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dustline.Engine;

/// <summary>
/// Plays a controller's states on an object, on game time: each step it takes the first transition
/// whose conditions hold (a trigger it uses is then cleared), advances the state's clip, poses the
/// named parts, and fires the clip's events that the step passed, once per pass through the clip. An
/// event calls the method of its name on the object's scripts (with its argument when the method takes
/// one). When the object is shown again the animator starts over in the default state; a disabled
/// animator holds its pose.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// One float holds each type: bools and triggers are 1 or 0, and ints are cast, exact up to
    /// 16,777,216.
    /// </summary>
    private struct Param
    {
        public AnimatorParameterType Type;
        public float Value;
    }

    private Dictionary<string, Param>? values;
    /// <summary>
    /// The controller that values and current were built from; when it differs from Controller,
    /// Init rebuilds both.
    /// </summary>
    private AnimatorController? builtFor;
    private AnimatorState? current;
    /// <summary>
    /// Clip seconds already scaled by speed and not wrapped when the clip loops, so passes can be
    /// counted from it.
    /// </summary>
    private double stateTime;
    /// <summary>
    /// True from Enter until the next step, so that events at the very start of the state can fire.
    /// </summary>
    private bool justEntered;
    /// <summary>
    /// Grows on every Enter, even into the same state, so a restart is noticed too.
    /// </summary>
    private int stateVersion;
    private Dictionary<string, Transform?> parts = new(StringComparer.Ordinal);
    private bool registered;

    public AnimatorController? Controller;
    public bool Enabled = true;
    public float Speed = 1f;

    public string? CurrentStateName
    {
        get
        {
            Init();
            return current?.Name;
        }
    }

    /// <summary>Time in the current state as a share of its clip (1.5 = half way through the second pass).</summary>
    public float NormalizedTime => current?.Clip is { Length: > 0f } clip ? (float)(stateTime / clip.Length) : 0f;

    public bool IsInState(string name) => CurrentStateName == name;

    // ---- parameters ---------------------------------------------------------------------------

    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Write(name, AnimatorParameterType.Int, value);
    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0f);

    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0f;
    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Read(name, AnimatorParameterType.Int);
    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Read(name, AnimatorParameterType.Trigger) != 0f;

    private void Write(string name, AnimatorParameterType type, float value)
    {
        var p = Lookup(name, type);
        p.Value = value;
        // Param is a struct and Lookup returned a copy, so the change must be stored back.
        values![name] = p;
    }

    private float Read(string name, AnimatorParameterType type) => Lookup(name, type).Value;

    private Param Lookup(string name, AnimatorParameterType type)
    {
        Init();
        if (values is null) throw new InvalidOperationException($"The animator on '{Name}' has no controller");
        if (!values.TryGetValue(name, out var p))
            throw new ArgumentException($"The animator on '{Name}' has no parameter '{name}'; it has {string.Join(", ", values.Keys)}", nameof(name));
        // A trigger may be read or written as a bool; it keeps its Trigger type, so a transition
        // still clears it.
        var compatible = p.Type == type || (type == AnimatorParameterType.Bool && p.Type == AnimatorParameterType.Trigger);
        if (!compatible) throw new ArgumentException($"Parameter '{name}' of the animator on '{Name}' is a {p.Type}, not a {type}", nameof(name));
        return p;
    }

    // ---- states -------------------------------------------------------------------------------

    /// <summary>Switches to a state at once, from <paramref name="normalizedTime"/> of its clip; the pose follows at the next step.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        // Init must come first, or a later one would replace the played state with the default.
        Init();
        if (Controller is null) throw new InvalidOperationException($"The animator on '{Name}' has no controller");
        Enter(Controller.RequireState(state));
        // At 0.5 a 2 s clip starts at 1 s; a negative share counts as 0, as does a state with no
        // clip.
        stateTime = (current!.Clip?.Length ?? 0f) * Math.Max(0f, normalizedTime);
        // When starting partway, an event exactly at the start point counts as already passed.
        if (stateTime > 0) justEntered = false;
    }

    private void Init()
    {
        // Values are copied once per controller, so parameters added to it afterwards are not seen
        // here.
        if (Controller is null || builtFor == Controller) return;
        builtFor = Controller;
        values = new Dictionary<string, Param>(StringComparer.Ordinal);
        foreach (var (name, (type, initial)) in Controller.parameters) values[name] = new Param { Type = type, Value = initial };
        current = null;
        // With no default state, current stays null and Step does nothing until Play is called.
        if (Controller.DefaultState is { } d) Enter(Controller.RequireState(d));
    }

    private void Enter(AnimatorState state)
    {
        current = state;
        stateTime = 0;
        justEntered = true;
        stateVersion++;
    }

    /// <summary>Starts over in the default state, parameters kept.</summary>
    private void Restart()
    {
        // If the controller was swapped or never built, nothing is done here, because Init will
        // enter the default state itself.
        if (Controller?.DefaultState is { } d && builtFor == Controller) Enter(Controller.RequireState(d));
    }

    // ---- the step -----------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!Enabled || Controller is null || dt <= 0f) return;
        Init();
        if (current is null) return;
        // Tested before time advances, so an exit time is judged on the time the last step
        // reached, and the new state gets the whole of this step.
        if (FindTransition() is { } tr)
        {
            foreach (var c in tr.conditions)
                if (values!.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
                    values[c.Parameter] = p with { Value = 0f };
            Enter(Controller.RequireState(tr.To));
        }

        var state = current!;
        var clip = state.Clip;
        var before = stateTime;
        // With dt 0.1, Speed 2 and state speed 0.5, the clip moves 0.1 s. A negative speed runs
        // backwards and stops at 0.
        var after = stateTime + (double)dt * Speed * state.Speed;
        if (after < 0) after = 0;
        stateTime = after;
        // Taken and cleared before events fire, because an event that calls Play sets the flag
        // anew for the next step.
        var entered = justEntered;
        justEntered = false;
        if (clip is null) return;

        // At 2.5 s a looping 2 s clip poses at 0.5 and a non-looping one holds at 2. The
        // zero-length case avoids a remainder by zero.
        var poseTime = clip.Length <= 0f ? 0f
            : clip.Loop ? (float)(after % clip.Length)
            : (float)Math.Min(after, clip.Length);
        Pose(clip, poseTime);
        FireEvents(clip, before, after, entered);
    }

    private AnimatorTransition? FindTransition()
    {
        var c = Controller!;
        // Transitions leaving the current state win over those from any state; within each group
        // the first added wins.
        foreach (var t in c.transitions)
            if (t.From == current!.Name && Holds(t)) return t;
        // Without the self check, a condition that stays true would restart the state at every
        // step.
        foreach (var t in c.transitions)
            if (t.From is null && (t.To != current!.Name || t.CanTransitionToSelf) && Holds(t)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        // The share is not wrapped, so an exit time of 1 on a looping clip holds from the end of
        // the first pass on. The margin absorbs float rounding.
        if (t.ExitTime is { } exit && NormalizedTime < exit - 1e-6f) return false;
        foreach (var c in t.conditions)
        {
            // An undeclared parameter blocks the transition instead of throwing.
            if (!values!.TryGetValue(c.Parameter, out var p)) return false;
            var ok = c.Mode switch
            {
                ConditionMode.If => p.Value != 0f,
                ConditionMode.IfNot => p.Value == 0f,
                ConditionMode.Greater => p.Value > c.Threshold,
                ConditionMode.Less => p.Value < c.Threshold,
                ConditionMode.Equals => p.Value == c.Threshold,
                _ => p.Value != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Pose(AnimationClip clip, float time)
    {
        foreach (var track in clip.tracks)
        {
            var part = Part(track.Path);
            if (part is null) continue;
            // A channel without keys is left alone, so it keeps whatever value it had before.
            if (track.Position is { Keys.Count: > 0 } pos) part.LocalPosition = pos.Evaluate(time);
            if (track.Rotation is { Keys.Count: > 0 } rot) part.LocalRotation = rot.Evaluate(time);
            if (track.Scale is { Keys.Count: > 0 } scale) part.LocalScale = scale.Evaluate(time);
        }
    }

    private Transform? Part(string path)
    {
        if (path.Length == 0) return Transform;
        // A cached part is used only while alive and still below this object. A null entry fails
        // the test too, so a missing part is searched for again and found once it exists.
        if (parts.TryGetValue(path, out var t) && t is { IsAlive: true } && t.IsChildOf(Transform)) return t;
        t = Transform.Find(path);
        parts[path] = t;
        return t;
    }

    /// <summary>Fires the events whose times the step from <paramref name="before"/> to <paramref name="after"/> passed, pass by pass.</summary>
    private void FireEvents(AnimationClip clip, double before, double after, bool entered)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        var version = stateVersion;
        var length = clip.Length;
        if (!clip.Loop || length <= 0f)
        {
            // Past its end a non-looping clip fires nothing more; the entered test still lets a
            // zero-length clip fire on its first step.
            if (!entered && before >= length) return;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                // The window excludes its start and includes its end: an event at 0.25 fires in
                // the step 0.125 to 0.25, not in the one starting at 0.25.
                if (!(e.Time > before || (entered && e.Time >= before)) || e.Time > after + 1e-6) continue;
                Fire(clip, e);
                // The handler switched state or destroyed the object, so the remaining events no
                // longer apply.
                if (version != stateVersion || !IsAlive) return;
            }
            return;
        }
        // Event k of pass n happens at n × length + its time; at most a thousand passes in one step.
        var firstPass = (long)Math.Floor(before / length);
        var lastPass = Math.Min((long)Math.Floor(after / length), firstPass + 1000);
        // For a 2 s clip stepped from 1.5 to 4.5, passes 0 to 2 are tried: an event at 0.5 falls
        // at 0.5, 2.5 and 4.5, and the last two fire.
        for (var pass = firstPass; pass <= lastPass; pass++)
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var at = pass * (double)length + e.Time;
                var passed = at > before || (entered && at >= before);
                if (!passed || at > after + 1e-6) continue;
                Fire(clip, e);
                if (version != stateVersion || !IsAlive) return;
            }
    }

    /// <summary>
    /// Shared by all animators; empty results are cached too, so types without the method are not
    /// searched again at each event.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> receivers = new();

    private void Fire(AnimationClip clip, AnimationEventKey e)
    {
        var called = false;
        // Walks a snapshot, since a called script may add or remove components.
        foreach (var c in GameObject.Components.ToArray())
        {
            if (c is not Behaviour b || !b.IsAlive) continue;
            var methods = receivers.GetOrAdd((b.GetType(), e.Function), static k => FindReceivers(k.Item1, k.Item2));
            if (methods.Length == 0) continue;
            var m = Choose(methods, e.Argument);
            if (m is null) continue;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : [ConvertArgument(e.Argument, ps[0].ParameterType)];
            // The flag lets a script's exception surface as itself rather than inside a
            // TargetInvocationException.
            m.Invoke(b, BindingFlags.DoNotWrapExceptions, null, args, CultureInfo.InvariantCulture);
            called = true;
        }
        if (!called)
            throw new MissingMethodException(
                $"Animation event '{e.Function}' of clip '{clip.Name}' on '{Name}' has no receiver: no script of the object has a method of that name taking {(e.Argument is null ? "nothing" : e.Argument.GetType().Name)}");
    }

    private static MethodInfo[] FindReceivers(Type type, string name)
    {
        var list = new List<MethodInfo>();
        // Walks up class by class because GetMethods on a derived type omits the private methods
        // of its bases; the most derived methods come first.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) list.Add(m);
        return list.ToArray();
    }

    /// <summary>
    /// The first one-parameter method that fits wins. A parameterless one is the fallback, even
    /// when the event carries an argument, which is then dropped.
    /// </summary>
    private static MethodInfo? Choose(MethodInfo[] methods, object? argument)
    {
        MethodInfo? none = null;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { none ??= m; continue; }
            var type = ps[0].ParameterType;
            if (argument is null ? type == typeof(string) || type == typeof(int) || type == typeof(float) || type == typeof(object)
                    : type.IsInstanceOfType(argument) || (argument is int && type == typeof(float)))
                return m;
        }
        return none;
    }

    private static object? ConvertArgument(object? argument, Type type)
    {
        // An event without an argument passes "" to a string, 0 to an int or float, and null to an
        // object parameter.
        if (argument is null) return type == typeof(string) ? "" : type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(argument)) return argument;
        // After Choose, only an int bound for a float parameter gets here: 3 becomes 3f.
        return Convert.ChangeType(argument, type, CultureInfo.InvariantCulture);
    }

    // ---- activation ---------------------------------------------------------------------------

    internal override void EngineActivated()
    {
        // Runs ahead of the registration check, so every activation starts over, even if already
        // registered.
        Restart();
        if (registered) return;
        registered = true;
        AnimatorRegistry.For(GameObject.world).Add(this);
    }

    internal override void EngineDeactivated()
    {
        if (!registered) return;
        registered = false;
        AnimatorRegistry.For(GameObject.world).Remove(this);
    }

    /// <summary>
    /// Drops all run state, so Init rebuilds it with default parameters on next use. The registry
    /// list is not touched; the next activation adds this animator.
    /// </summary>
    internal override void ResetCopiedState()
    {
        values = null;
        builtFor = null;
        current = null;
        stateTime = 0;
        registered = false;
        // A new dictionary rather than Clear, so an animator sharing the old one keeps its
        // entries.
        parts = new Dictionary<string, Transform?>(StringComparer.Ordinal);
    }
}

/// <summary>The active animators of each world.</summary>
internal static class AnimatorRegistry
{
    /// <summary>
    /// Keys are held weakly, so a list does not keep its world in memory.
    /// </summary>
    private static readonly ConditionalWeakTable<World, List<Animator>> lists = new();

    /// <summary>
    /// Returns the live list, created on first use; copy it before running steps, since these can
    /// add or remove animators.
    /// </summary>
    public static List<Animator> For(World world) => lists.GetValue(world, _ => new List<Animator>());
}
