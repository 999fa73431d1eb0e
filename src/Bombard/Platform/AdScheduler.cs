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

    /// <summary>When the next callback falls due; infinity with none queued.</summary>
    public double NextDue => _queue.TryPeek(out _, out var key) ? key.due : double.PositiveInfinity;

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

/// <summary>
/// Headless scheduler: time is the world's real frame time, so a run with the same seed and frames gets the same
/// ad answers on the same frames. Due callbacks still run on a thread-pool thread, as on a live network, and the
/// frame waits for them, so they are queued before the next drain.
/// </summary>
public sealed class FrameClockAdScheduler : IAdScheduler
{
    private readonly VirtualAdScheduler _inner = new();
    private readonly Lock _gate = new();

    /// <summary>Raised with any exception a callback throws; the queue goes on.</summary>
    public event Action<Exception>? CallbackFailed;

    public double Now
    {
        get { lock (_gate) return _inner.Now; }
    }

    public void After(double seconds, Action action)
    {
        lock (_gate) _inner.After(seconds, action);
    }

    /// <summary>Moves time on by one frame and runs what falls due on a worker, waiting for it.</summary>
    public void Advance(double seconds)
    {
        double end = Now + Math.Max(0, seconds);
        lock (_gate)
        {
            // Most frames have nothing due: move the clock here, without a worker.
            if (_inner.NextDue > end)
            {
                _inner.Advance(end - _inner.Now);
                return;
            }
        }
        RunOnWorker(end);
    }

    private void RunOnWorker(double end)
    {
        // A queued work item and an event rather than Task.Wait, which may run the work on this very thread.
        using var done = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                while (true)
                {
                    try
                    {
                        lock (_gate) _inner.Advance(end - _inner.Now);
                        return;
                    }
                    catch (Exception ex)
                    {
                        // The failing callback is gone from the queue; the rest of the frame's callbacks still run.
                        CallbackFailed?.Invoke(ex);
                    }
                }
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
    }
}
