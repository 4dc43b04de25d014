using System.Diagnostics;

namespace Dustline.Engine.Hosting;

/// <summary>
/// A whole run with no window: every frame is 1/60 s of real time for the game, run as fast as the
/// machine allows, or paced to <see cref="Speed"/> times real time; with no speed given, paced to real time
/// while the game asks for it (<see cref="TimeState.KeepRealTime"/>).
/// </summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>The real seconds each headless frame accounts for.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <param name="speed">How many times faster than real time frames run; null for as fast as possible.</param>
    public HeadlessHost(GameRuntime runtime, double? speed = null) : base(runtime)
    {
        if (speed is { } k && (!double.IsFinite(k) || k <= 0))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "The speed is a positive number");
        Speed = speed;
    }

    public double? Speed { get; }

    public override bool HasWindow => false;

    protected override void RunLoop()
    {
        var clock = Stopwatch.StartNew();
        long frames = 0;
        // Real-time pacing asked by the game counts from the frame it was asked on.
        double keptFrom = 0;
        long keptFrames = 0;
        while (!IsStopping)
        {
            Step(FrameSeconds);
            frames++;
            if (Speed is { } k) Pace(clock, frames * FrameSeconds / k);
            else if (!Runtime.Time.KeepRealTime) keptFrames = 0;
            else
            {
                if (keptFrames++ == 0) keptFrom = clock.Elapsed.TotalSeconds;
                Pace(clock, keptFrom + keptFrames * FrameSeconds);
            }
        }
    }

    /// <summary>Waits until <paramref name="dueSeconds"/> of wall time have passed since the run started.</summary>
    private void Pace(Stopwatch clock, double dueSeconds)
    {
        while (!IsStopping)
        {
            var ahead = dueSeconds - clock.Elapsed.TotalSeconds;
            if (ahead <= 0) return;
            if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead - 0.001));
            else Thread.SpinWait(200);
        }
    }
}
