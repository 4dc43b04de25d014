using Dustline.Engine;

namespace Dustline.Packages.Haptics;

/// <summary>A device that can rumble (a gamepad); the desktop host gives one.</summary>
public interface IRumbleDevice
{
    /// <summary>Rumbles with the low- and high-frequency motors (0 to 1) for <paramref name="seconds"/>.</summary>
    void Rumble(float low, float high, float seconds);
}

/// <summary>
/// The haptics library: a failure pattern and a medium impact. Each shakes the camera, rumbles a gamepad
/// where one is present, and writes a log line.
/// </summary>
public static class HapticFeedback
{
    /// <summary>The host's gamepad motors; rumbled only while the input model reports a pad connected.</summary>
    [KeepAcrossRuns]
    public static IRumbleDevice? Rumble;

    /// <summary>How many patterns have played in this run (for tests and the frame log).</summary>
    public static int Played;

    public const string MediumImpactLine = "haptics: medium impact";
    public const string FailureLine = "haptics: failure pattern";

    /// <summary>A short, firm knock: one shot of a weapon, a settings toggle.</summary>
    public static void MediumImpact() => Play(MediumImpactLine, amplitude: 0.012f, seconds: 0.12f, low: 0.35f, high: 0.6f, rumbleSeconds: 0.08f);

    /// <summary>A long, heavy pattern: a failed mission.</summary>
    public static void Failure() => Play(FailureLine, amplitude: 0.05f, seconds: 0.6f, low: 0.9f, high: 0.4f, rumbleSeconds: 0.5f);

    private static void Play(string line, float amplitude, float seconds, float low, float high, float rumbleSeconds)
    {
        Played++;
        var shakers = CameraShaker.Live;
        for (var i = 0; i < shakers.Count; i++) shakers[i].Shake(amplitude, seconds);
        if (Rumble is { } pad && GameRuntime.TryGetCurrent(out var rt) && rt.GetSystem<InputSystem>() is { PadConnected: true })
            pad.Rumble(low, high, rumbleSeconds);
        Log.Write(line);
    }
}
