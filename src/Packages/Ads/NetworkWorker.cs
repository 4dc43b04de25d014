using System.Diagnostics;

namespace Dustline.Packages.Ads;

/// <summary>
/// The network's own thread: runs posted actions when their real-time delay is over, in due order, and
/// never on the game's main thread. Started on first use; stopped with the run.
/// </summary>
internal sealed class NetworkWorker : IDisposable
{
    private readonly object gate = new();
    private readonly PriorityQueue<Action, (double due, long order)> queue = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Action<Exception> onError;
    private Thread? thread;
    private long order;
    private bool stopped;

    public NetworkWorker(Action<Exception> onError) => this.onError = onError;

    /// <summary>The worker's thread id, or -1 before it started.</summary>
    public int ThreadId
    {
        get { lock (gate) return thread?.ManagedThreadId ?? -1; }
    }

    /// <summary>Actions waiting to run.</summary>
    public int Pending
    {
        get { lock (gate) return queue.Count; }
    }

    public void Post(double delaySeconds, Action action)
    {
        lock (gate)
        {
            if (stopped) return;
            queue.Enqueue(action, (clock.Elapsed.TotalSeconds + Math.Max(0, delaySeconds), order++));
            if (thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Ad network" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                while (true)
                {
                    if (stopped) return;
                    if (queue.TryPeek(out var action, out var key))
                    {
                        var wait = key.due - clock.Elapsed.TotalSeconds;
                        if (wait <= 0)
                        {
                            queue.Dequeue();
                            next = action;
                            break;
                        }
                        Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Max(wait, 0.0005)));
                    }
                    else
                    {
                        Monitor.Wait(gate);
                    }
                }
            }
            try
            {
                next();
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
    }

    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            stopped = true;
            queue.Clear();
            t = thread;
            Monitor.PulseAll(gate);
        }
        if (t is not null && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(2));
    }
}
