using System.Diagnostics;

namespace Bombard.Platform;

/// <summary>
/// Where the ad network runs its callbacks: after a delay, in the order they were scheduled for the same moment,
/// one at a time, never on the game's thread in a live run.
/// </summary>
public interface IAdScheduler
{
    /// <summary>Seconds on this scheduler's clock (real time live, virtual in tests).</summary>
    double Now { get; }

    void After(double seconds, Action action);
}

/// <summary>
/// Live scheduler: one ordered queue, drained by a thread-pool timer. Callbacks run on thread-pool threads but
/// never two at once, so a network's show, complete and close arrive in the order it raised them.
/// </summary>
public sealed class ThreadPoolAdScheduler : IAdScheduler, IDisposable
{
    private readonly Lock _gate = new();
    private readonly PriorityQueue<Action, (double due, long seq)> _queue = new();
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly Timer _timer;
    private long _seq;
    private bool _running;
    private bool _disposed;

    /// <summary>Raised with any exception a callback throws (the network logs it); the queue goes on.</summary>
    public event Action<Exception>? CallbackFailed;

    public ThreadPoolAdScheduler() => _timer = new Timer(_ => Drain(), null, Timeout.Infinite, Timeout.Infinite);

    public double Now => _watch.Elapsed.TotalSeconds;

    public void After(double seconds, Action action)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _queue.Enqueue(action, (Now + Math.Max(0, seconds), _seq++));
            if (!_running) Arm();
        }
    }

    private void Arm()
    {
        if (!_queue.TryPeek(out _, out var key)) return;
        double wait = Math.Max(0, key.due - Now);
        _timer.Change(TimeSpan.FromSeconds(wait), Timeout.InfiniteTimeSpan);
    }

    private void Drain()
    {
        lock (_gate)
        {
            if (_running || _disposed) return;
            _running = true;
        }
        while (true)
        {
            Action next;
            lock (_gate)
            {
                if (_disposed) { _running = false; return; }
                if (_queue.TryPeek(out var due, out var key) && key.due <= Now)
                {
                    _queue.Dequeue();
                    next = due;
                }
                else
                {
                    _running = false;
                    Arm();
                    return;
                }
            }
            try { next(); }
            catch (Exception ex) { CallbackFailed?.Invoke(ex); }
        }
    }

    /// <summary>Waits until nothing is due within <paramref name="horizon"/> seconds (tests); false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout, double horizon = 0)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < timeout)
        {
            lock (_gate)
            {
                bool pending = _queue.TryPeek(out _, out var key) && key.due <= Now + horizon;
                if (!pending && !_running) return true;
            }
            Thread.Sleep(1);
        }
        return false;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _queue.Clear();
        }
        _timer.Dispose();
    }
}

/// <summary>Test scheduler: time moves only when <see cref="Advance"/> is called; due callbacks run on the caller.</summary>
public sealed class VirtualAdScheduler : IAdScheduler
{
    private readonly PriorityQueue<Action, (double due, long seq)> _queue = new();
    private long _seq;

    public double Now { get; private set; }

    public int Pending => _queue.Count;

    public void After(double seconds, Action action) => _queue.Enqueue(action, (Now + Math.Max(0, seconds), _seq++));

    /// <summary>Moves the clock on, running every callback that falls due, in order (also ones they schedule).</summary>
    public void Advance(double seconds)
    {
        double end = Now + Math.Max(0, seconds);
        while (_queue.TryPeek(out var action, out var key) && key.due <= end)
        {
            _queue.Dequeue();
            if (key.due > Now) Now = key.due;
            action();
        }
        Now = end;
    }
}
