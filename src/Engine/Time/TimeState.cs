namespace Dustline.Engine;

/// <summary>The clocks of one run: game time scaled by the time scale, real time, and the frame count.</summary>
public sealed class TimeState
{
    /// <summary>Game seconds per physics step.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>The longest real time one frame may account for.</summary>
    public const float MaxFrameTime = 0.1f;

    private float scale = 1f;

    /// <summary>
    /// While true game time stands still whatever the scale (a full-screen ad is open over play); real time,
    /// frames and every-frame hooks go on. The scale keeps its value.
    /// </summary>
    public bool GameClockHeld { get; set; }

    /// <summary>
    /// While true a headless run given no speed keeps to real time: something else runs on the wall clock (a
    /// match on the network), so a frame's 1/60 s must be one.
    /// </summary>
    public bool KeepRealTime { get; set; }

    public double GameTime { get; internal set; }
    public double RealTime { get; internal set; }
    public float Delta { get; internal set; }
    public float RealDelta { get; internal set; }
    public int FrameCount { get; internal set; }

    /// <summary>Game time at the start of the physics step being run, while one runs.</summary>
    public double PhysicsTime { get; internal set; }
    internal float physicsAccumulator;

    public float Scale
    {
        get => scale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of at least 0");
            scale = value;
        }
    }

    /// <summary>Advances the clocks by one frame of <paramref name="realSeconds"/>; returns the game seconds added.</summary>
    internal float Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        var real = MathF.Min(realSeconds, MaxFrameTime);
        RealDelta = real;
        RealTime += real;
        Delta = GameClockHeld ? 0f : real * scale;
        GameTime += Delta;
        FrameCount++;
        return Delta;
    }
}

/// <summary>The running game's clocks, for scripts.</summary>
public static class Time
{
    private static TimeState State => GameRuntime.Current.Time;

    /// <summary>Game seconds since the run started (stands still at time scale 0).</summary>
    public static float Now => (float)State.GameTime;
    /// <summary>Real seconds since the run started.</summary>
    public static float RealNow => (float)State.RealTime;
    /// <summary>Game seconds of this frame (of this step, inside a physics step).</summary>
    public static float Delta => GameRuntime.Current.InPhysicsStep ? TimeState.PhysicsStep : State.Delta;
    public static float RealDelta => State.RealDelta;
    public static int FrameCount => State.FrameCount;
    public static float PhysicsStep => TimeState.PhysicsStep;

    /// <summary>The global time scale: 0 pauses, 1 is normal speed.</summary>
    public static float Scale
    {
        get => State.Scale;
        set => State.Scale = value;
    }
}
