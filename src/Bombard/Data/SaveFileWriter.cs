using System.Buffers;
using Bombard.Config;
using Bombard.Resources;

namespace Bombard.Data;

/// <summary>
/// Saves snapshots of a record with at most one write in flight. <see cref="Submit"/> copies the record
/// into a reused snapshot slot (cheap, no allocation in steady state); a background thread turns the
/// latest snapshot into bytes and writes it atomically. A newer snapshot replaces one not yet started
/// (latest wins). <see cref="Flush()"/> waits for the last one; it also runs at process exit.
/// </summary>
public sealed class SaveFileWriter<TSlot> : IDisposable where TSlot : class
{
    private readonly object _gate = new();
    private readonly string _path;
    private readonly ISaveSource<TSlot> _source;
    private readonly bool _background;
    private readonly ArrayBufferWriter<byte> _bytes = new(128 * 1024);
    private readonly EventHandler _onExit;
    private TSlot _pending;
    private TSlot _writing;
    private bool _hasPending;
    private bool _busy;
    private bool _stopping;
    private Thread? _thread;

    /// <summary>How long the writer's thread waits for work before it ends.</summary>
    public static TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(5);

    public SaveFileWriter(string path, ISaveSource<TSlot> source, TSlot slotA, TSlot slotB, bool background = true)
    {
        _path = path;
        _source = source;
        _pending = slotA;
        _writing = slotB;
        _background = background;
        _onExit = (_, _) => Flush(TimeSpan.FromSeconds(5));
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    public string Path => _path;

    /// <summary>Writes finished, successful or not.</summary>
    public int WritesDone { get; private set; }

    public int WritesFailed { get; private set; }

    /// <summary>False after a write that failed, until one succeeds.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    public void Submit()
    {
        lock (_gate)
        {
            _source.Fill(_pending);
            if (!_background)
            {
                Finish(Write(_pending));
                return;
            }
            _hasPending = true;
            if (_thread is null)
            {
                _stopping = false;
                _thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    private bool Write(TSlot slot)
    {
        _bytes.ResetWrittenCount();
        try
        {
            _source.Serialize(slot, _bytes);
        }
        catch (Exception ex)
        {
            // The record stays in memory; the next save tries again.
            ConfigLog.Error($"saved data {_path} could not be converted: {ex.Message}");
            return false;
        }
        return AssetUtility.WriteFile(_path, _bytes.WrittenSpan);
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
            lock (_gate)
            {
                while (!_hasPending && !_stopping)
                {
                    // An idle writer ends its thread; the next submission starts another.
                    if (!Monitor.Wait(_gate, IdleTimeout) && !_hasPending)
                    {
                        if (_thread == Thread.CurrentThread) _thread = null;
                        return;
                    }
                }
                if (!_hasPending) return;
                (_pending, _writing) = (_writing, _pending);
                _hasPending = false;
                _busy = true;
            }
            bool ok = Write(_writing);
            lock (_gate)
            {
                _busy = false;
                Finish(ok);
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Waits until every submitted save is on disk; false when the time ran out.</summary>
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
