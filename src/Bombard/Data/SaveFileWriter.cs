using System.Buffers;
using Bombard.App;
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

    private static readonly GameState<TimeSpan> IdleTimeoutState = new(static () => TimeSpan.FromSeconds(5));
    /// <summary>How long the writer's thread waits for work before it ends.</summary>
    public static TimeSpan IdleTimeout
    {
        get => IdleTimeoutState.Value;
        set => IdleTimeoutState.Value = value;
    }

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
    public bool LastWriteSucceeded => LastFailure is null;

    /// <summary>Why the last write failed; null once a write succeeds.</summary>
    public SaveFailure? LastFailure { get; private set; }

    // Kinds of failure already logged: a save that fails every second is logged once per kind.
    private readonly HashSet<string> _logged = [];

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

    private SaveFailure? Write(TSlot slot)
    {
        _bytes.ResetWrittenCount();
        try
        {
            _source.Serialize(slot, _bytes);
        }
        catch (Exception ex)
        {
            // The record stays in memory; the next save tries again.
            var failure = SaveFailure.NotConverted(ex);
            if (FirstOfKind(failure)) ConfigLog.Error($"saved data {_path} could not be converted: {ex.Message}");
            return failure;
        }
        if (AssetUtility.WriteFile(_path, _bytes.WrittenSpan, out var written)) return null;
        written ??= new SaveFailure("unknown", "the disk refused the write", "");
        if (FirstOfKind(written))
            ConfigLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Write file : {0} occur some error. log : {1} (progress is not being saved; said once until it works again)", _path, written.Detail));
        return written;
    }

    private bool FirstOfKind(SaveFailure failure)
    {
        lock (_logged) return _logged.Add(failure.Kind);
    }

    private void Finish(SaveFailure? failure)
    {
        WritesDone++;
        if (failure is not null) WritesFailed++;
        else if (LastFailure is not null)
        {
            ConfigLog.Warning($"saved data {_path} is written again");
            lock (_logged) _logged.Clear();
        }
        LastFailure = failure;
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
            var ok = Write(_writing);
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
