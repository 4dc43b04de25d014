namespace Dustline.Packages.Ads;

/// <summary>
/// The network's own thread: runs posted actions, in due order and never on the game's main thread, once
/// the run's clock has passed their delay. The clock is the host's real-time clock, moved on by the
/// network each frame (<see cref="AdvanceTo"/>), so delays pass with the run's time whether it runs flat
/// out headless or paced in a window, and a seeded run reports at the same frames each time. Started on
/// first use; stopped with the run.
/// </summary>
internal sealed class NetworkWorker : IDisposable
{
    /// <summary>How long a frame waits at most for the actions that are due (a listener that blocks).</summary>
    private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(2);

    private readonly object gate = new();
    private readonly PriorityQueue<Action, (double due, long order)> queue = new();
    private readonly Action<Exception> onError;
    private Thread? thread;
    private long order;
    private double now;
    private bool running;
    private bool stopped;

    public NetworkWorker(double startTime, Action<Exception> onError)
    {
        now = startTime;
        this.onError = onError;
    }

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

    /// <summary>Runs <paramref name="action"/> on the worker once the clock is <paramref name="delaySeconds"/> past its present reading.</summary>
    public void Post(double delaySeconds, Action action)
    {
        lock (gate)
        {
            if (stopped) return;
            queue.Enqueue(action, (now + Math.Max(0, delaySeconds), order++));
            if (thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Ad network" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Moves the clock to <paramref name="time"/> and waits until every action due by then has run, those
    /// they post for the same moment included. False when that took longer than the limit.
    /// </summary>
    public bool AdvanceTo(double time)
    {
        var limit = DateTime.UtcNow + DrainLimit;
        lock (gate)
        {
            if (time > now) now = time;
            if (!running && !HasDue()) return true;
            Monitor.PulseAll(gate);
            while (!stopped && (running || HasDue()))
            {
                var left = limit - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Under the gate.</summary>
    private bool HasDue() => queue.TryPeek(out _, out var key) && key.due <= now;

    private void Run()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                while (!stopped && !HasDue()) Monitor.Wait(gate);
                if (stopped) return;
                next = queue.Dequeue();
                running = true;
            }
            try
            {
                next();
            }
            catch (Exception e)
            {
                onError(e);
            }
            finally
            {
                lock (gate)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                }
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
