using System.Collections.Concurrent;

namespace Dustline.Engine;

/// <summary>Actions posted from any thread, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private int mainThreadId = Environment.CurrentManagedThreadId;

    public void Post(Action action) => queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    internal void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    internal int Pending => queue.Count;

    /// <summary>Runs what was posted before this call; actions posted while running wait for the next frame.</summary>
    internal void Drain()
    {
        var n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a)) a();
    }
}

/// <summary>The running game's main-thread queue.</summary>
public static class MainThread
{
    public static void Post(Action action) => GameRuntime.Current.MainThread.Post(action);
    public static bool IsCurrent => GameRuntime.Current.MainThread.IsMainThread;
}
