using Bombard.Resources;

namespace Bombard.Data;

/// <summary>
/// Writes saved bytes on a background thread with at most one write in flight: a newer submission
/// replaces one not yet started (latest wins). The caller's bytes are copied into a reused buffer, so a
/// submission costs a copy and no allocation. <see cref="Flush()"/> waits for the last one; it also runs at
/// process exit.
/// </summary>
public sealed class SaveFileWriter : IDisposable
{
    private readonly object _gate = new();
    private readonly string _path;
    private readonly bool _background;
    private byte[] _pending;
    private byte[] _writing;
    private int _pendingLength;
    private bool _hasPending;
    private bool _busy;
    private bool _stopping;
    private Thread? _thread;
    private readonly EventHandler _onExit;

    public SaveFileWriter(string path, bool background = true, int initialCapacity = 128 * 1024)
    {
        _path = path;
        _background = background;
        _pending = new byte[initialCapacity];
        _writing = new byte[initialCapacity];
        _onExit = (_, _) => Flush(TimeSpan.FromSeconds(5));
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    public string Path => _path;

    /// <summary>Writes finished, successful or not.</summary>
    public int WritesDone { get; private set; }

    public int WritesFailed { get; private set; }

    /// <summary>False after a write that failed, until one succeeds.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    public void Submit(ReadOnlySpan<byte> bytes)
    {
        if (!_background)
        {
            lock (_gate)
            {
                Copy(bytes);
                Finish(AssetUtility.WriteFile(_path, _pending, _pendingLength));
            }
            return;
        }
        lock (_gate)
        {
            Copy(bytes);
            _hasPending = true;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    private void Copy(ReadOnlySpan<byte> bytes)
    {
        if (_pending.Length < bytes.Length) _pending = new byte[Math.Max(bytes.Length, _pending.Length * 2)];
        bytes.CopyTo(_pending);
        _pendingLength = bytes.Length;
    }

    private void Finish(bool ok)
    {
        WritesDone++;
        if (!ok) WritesFailed++;
        LastWriteSucceeded = ok;
    }

    private void Run()
    {
        while (true)
        {
            int length;
            lock (_gate)
            {
                while (!_hasPending && !_stopping) Monitor.Wait(_gate);
                if (!_hasPending) return;
                (_pending, _writing) = (_writing, _pending);
                length = _pendingLength;
                _hasPending = false;
                _busy = true;
            }
            bool ok = AssetUtility.WriteFile(_path, _writing, length);
            lock (_gate)
            {
                _busy = false;
                Finish(ok);
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Waits until every submitted write is on disk; false when the time ran out.</summary>
    public bool Flush() => Flush(TimeSpan.FromSeconds(10));

    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_hasPending || _busy)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    public void Dispose()
    {
        Flush();
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        Thread? t;
        lock (_gate)
        {
            _stopping = true;
            t = _thread;
            _thread = null;
            Monitor.PulseAll(_gate);
        }
        t?.Join(TimeSpan.FromSeconds(5));
    }
}
