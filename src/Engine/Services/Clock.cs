namespace Dustline.Engine;

/// <summary>The local date and time. Injectable so that tests can set the date.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that stands where it is told.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The running game's local clock.</summary>
public static class LocalClock
{
    public static DateTime Now => GameRuntime.Current.Clock.Now;
}
