using System.Numerics;

namespace Dustline.Engine;

/// <summary>A named event of a clip: at <see cref="Time"/> the animator calls the method <see cref="Function"/> on its object's scripts.</summary>
public readonly record struct AnimationEventKey(float Time, string Function, object? Argument);

/// <summary>
/// Keyframed local poses of named parts of an object, and events. A part is named by its path below
/// the animated object ("Arm", "Body/Head"; "" for the object itself). Between keys the position and
/// scale move linearly and the rotation turns evenly; before the first key and after the last the part
/// holds the nearest key. A looping clip plays again from the start after <see cref="Length"/> seconds.
/// </summary>
public sealed class AnimationClip
{
    internal sealed class Curve<T>(Func<T, T, float, T> blend)
    {
        public readonly List<(float Time, T Value)> Keys = new();

        public void Add(float time, T value)
        {
            var i = Keys.FindIndex(k => k.Time > time);
            if (i < 0) Keys.Add((time, value)); else Keys.Insert(i, (time, value));
        }

        public T Evaluate(float time)
        {
            if (time <= Keys[0].Time) return Keys[0].Value;
            for (var i = 1; i < Keys.Count; i++)
            {
                var (t1, v1) = Keys[i];
                if (time > t1) continue;
                var (t0, v0) = Keys[i - 1];
                return t1 <= t0 ? v1 : blend(v0, v1, (time - t0) / (t1 - t0));
            }
            return Keys[^1].Value;
        }
    }

    internal sealed class PartTrack(string path)
    {
        public readonly string Path = path;
        public Curve<Vector3>? Position;
        public Curve<Quaternion>? Rotation;
        public Curve<Vector3>? Scale;
    }

    internal readonly List<PartTrack> tracks = new();
    private readonly List<AnimationEventKey> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a finite number of seconds, at least 0");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEventKey> Events => events;

    /// <summary>Local position keys of a part: (time, position) pairs.</summary>
    public AnimationClip Position(string part, params (float Time, Vector3 Value)[] keys)
    {
        var track = Track(part);
        track.Position ??= new Curve<Vector3>(Vector3.Lerp);
        foreach (var (t, v) in keys) track.Position.Add(CheckTime(t), v);
        return this;
    }

    /// <summary>Local rotation keys of a part as Euler degrees (pitch, yaw, roll).</summary>
    public AnimationClip Rotation(string part, params (float Time, Vector3 EulerDegrees)[] keys)
    {
        var track = Track(part);
        track.Rotation ??= new Curve<Quaternion>(Quaternion.Slerp);
        foreach (var (t, v) in keys) track.Rotation.Add(CheckTime(t), Mathx.Euler(v));
        return this;
    }

    public AnimationClip Scale(string part, params (float Time, Vector3 Value)[] keys)
    {
        var track = Track(part);
        track.Scale ??= new Curve<Vector3>(Vector3.Lerp);
        foreach (var (t, v) in keys) track.Scale.Add(CheckTime(t), v);
        return this;
    }

    /// <summary>An event at <paramref name="time"/> calling <paramref name="function"/> with an optional string, int or float.</summary>
    public AnimationClip Event(float time, string function, object? argument = null)
    {
        if (string.IsNullOrWhiteSpace(function)) throw new ArgumentException("An event names a method", nameof(function));
        if (argument is not (null or string or int or float))
            throw new ArgumentException($"An animation event carries a string, an int or a float, not {argument.GetType().Name}", nameof(argument));
        var key = new AnimationEventKey(CheckTime(time), function, argument);
        var i = events.FindIndex(e => e.Time > key.Time);
        if (i < 0) events.Add(key); else events.Insert(i, key);
        return this;
    }

    private float CheckTime(float t) => float.IsFinite(t) && t >= 0f && t <= Length + 1e-6f
        ? t
        : throw new ArgumentOutOfRangeException(nameof(t), t, $"Keys of clip '{Name}' lie between 0 and its length {Length}");

    private PartTrack Track(string part)
    {
        var found = tracks.Find(t => t.Path == part);
        if (found is not null) return found;
        found = new PartTrack(part);
        tracks.Add(found);
        return found;
    }

    public override string ToString() => Name;
}
