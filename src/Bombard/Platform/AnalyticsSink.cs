/*
 * Collects analytics events in memory and appends them to size-limited files from one background
 * thread. Record copies each event into a concurrent queue and wakes WriterLoop, which decides
 * when a batch is due and lets WriteBatch serialise and append it. Flush and Dispose talk to that
 * thread through a semaphore, a pair of ticket counters and a stop flag. Counters touched by both
 * sides go through Interlocked, while the JSON buffer and the current-file fields belong to the
 * writer thread alone.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Bombard.Engine.Hosting;

namespace Bombard.Platform;

/// <summary>
/// The local stand-in for the analytics service. <see cref="Record"/> (main thread) stamps and copies an event
/// and queues it; a background writer appends one JSON line per event to files under the sink's folder, in
/// batches: when <see cref="AnalyticsSinkOptions.BatchEvents"/> are waiting, when the oldest has waited
/// <see cref="AnalyticsSinkOptions.FlushInterval"/>, on <see cref="Flush"/> (focus loss) and on
/// <see cref="Dispose"/> (exit). Files are rotated and capped; dropped events are counted. Nothing here throws
/// at the caller: bad input is dropped or marked, and disk failures are logged and retried.
/// </summary>
public sealed class AnalyticsSink : IDisposable
{
    /// <summary>
    /// The prefix and extension build new file names and also the search pattern in EnforceCap.
    /// After a change, files with the old names would no longer count towards the size cap.
    /// </summary>
    public const string FilePrefix = "events-";
    public const string FileExtension = ".jsonl";

    private readonly string _dir;
    private readonly AnalyticsSinkOptions _options;
    private readonly EngineLog? _log;
    private readonly ConcurrentQueue<AnalyticsEvent> _queue = new();
    /// <summary>
    /// Releases add up while the writer is busy; a surplus one only costs an extra pass through
    /// WriterLoop, which checks again whether anything is due.
    /// </summary>
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Thread _writer;
    private readonly Lock _flushGate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(64 * 1024);
    private readonly Utf8JsonWriter _json;
    private long _seq;
    private long _written;
    private long _dropped;
    private long _rejected;
    /// <summary>
    /// Flush takes a ticket by raising this counter, and the writer raises _flushesDone to the
    /// highest ticket it has served.
    /// </summary>
    private long _flushRequests;
    private long _flushesDone;
    private volatile bool _stopping;
    private bool _disposed;
    /// <summary>
    /// Null means that EnsureFile picks a new name before the next write.
    /// </summary>
    private string? _currentFile;
    private long _currentSize;
    private int _fileIndex;
    /// <summary>
    /// Limits the log to one warning per outage; a completed batch clears it.
    /// </summary>
    private bool _ioErrorLogged;
    /// <summary>
    /// Losses not yet reported in a file. Unlike _dropped, which only grows, this returns to zero
    /// when a drop note takes the count.
    /// </summary>
    private long _pendingDropNote;

    public AnalyticsSink(string dir, string runId, AnalyticsSinkOptions? options = null, EngineLog? log = null)
    {
        _dir = dir;
        RunId = runId;
        _options = options ?? new AnalyticsSinkOptions();
        _log = log;
        // With SkipValidation the JSON writer does not report unbalanced objects, so AppendLine
        // and AppendDropNote must pair every start with its end themselves.
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true });
        // Started last, because WriterLoop uses the fields set above. A background thread does not
        // keep the process alive, so events still queued at exit depend on Dispose.
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "analytics-writer" };
        _writer.Start();
    }

    public string RunId { get; }
    public string Directory => _dir;

    /// <summary>Events handed to <see cref="Record"/> and accepted.</summary>
    public long Recorded => Interlocked.Read(ref _seq);

    /// <summary>Events on disk.</summary>
    public long Written => Interlocked.Read(ref _written);

    /// <summary>Events lost to the size cap or to a full memory queue.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Events refused because they had no name.</summary>
    public long Rejected => Interlocked.Read(ref _rejected);

    /// <summary>Batches written to disk.</summary>
    public long Batches { get; private set; }

    /// <summary>Stamps, copies and queues one event. Never throws; an event without a name is refused and counted.</summary>
    public void Record(string? name, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        try
        {
            if (_disposed) return;
            if (string.IsNullOrEmpty(name))
            {
                Interlocked.Increment(ref _rejected);
                _log?.Warning("analytics event without a name dropped");
                return;
            }
            // Copied before a number is taken: if enumerating the parameters throws, the event is
            // counted as rejected and leaves no gap in the sequence.
            var copy = Copy(parameters);
            long seq = Interlocked.Increment(ref _seq);
            var e = new AnalyticsEvent(seq, DateTime.UtcNow, name, copy);
            _queue.Enqueue(e);
            if (_options.Verbose) _log?.Info($"analytics #{seq} {name} {Describe(copy)}");
            TrimQueue();
            if (_queue.Count >= _options.BatchEvents) _wake.Release();
        }
        catch (Exception ex)
        {
            Interlocked.Increment(ref _rejected);
            _log?.Warning($"analytics event dropped: {ex.Message}");
        }
    }

    /// <summary>Writes everything queued so far before it returns (or gives up after <paramref name="timeout"/>).</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        if (_disposed || !_writer.IsAlive) return false;
        // With three earlier requests this ticket is 4, and the loop below polls until
        // _flushesDone reaches 4, the time runs out or the writer ends.
        long ticket = Interlocked.Increment(ref _flushRequests);
        _wake.Release();
        var until = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        while (Interlocked.Read(ref _flushesDone) < ticket && DateTime.UtcNow < until && _writer.IsAlive) Thread.Sleep(1);
        return Interlocked.Read(ref _flushesDone) >= ticket;
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Must come before _disposed is set, since Flush returns at once on a disposed sink. The
        // stop flag then gives the writer one last forced pass, and the join comes before _json is
        // disposed because that pass may still use it.
        Flush(TimeSpan.FromSeconds(5));
        _disposed = true;
        _stopping = true;
        _wake.Release();
        _writer.Join(TimeSpan.FromSeconds(5));
        _json.Dispose();
    }

    private static KeyValuePair<string, object?>[] Copy(IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        if (parameters is null) return [];
        if (parameters is ICollection<KeyValuePair<string, object>> known)
        {
            // The usual case (a map of one to four entries): one exact array, no growing list.
            var array = new KeyValuePair<string, object?>[known.Count];
            int n = 0;
            // The length check keeps the copy in bounds if the collection yields more than its
            // Count said. Null keys are skipped: three entries with one null key fill two places,
            // and the slice below cuts the array to two.
            foreach (var (key, value) in known)
                if (key is not null && n < array.Length) array[n++] = new(key, Freeze(value));
            return n == array.Length ? array : array[..n];
        }
        var list = new List<KeyValuePair<string, object?>>(4);
        foreach (var (key, value) in parameters)
            if (key is not null) list.Add(new(key, Freeze(value)));
        return [.. list];
    }

    /// <summary>Numbers, booleans and texts are kept; anything else is captured as its text now (it may change later).</summary>
    private static object? Freeze(object? value) => value switch
    {
        null => null,
        string or bool or int or long or short or byte or uint or ulong or ushort or sbyte => value,
        float f => float.IsFinite(f) ? f : f.ToString(CultureInfo.InvariantCulture),
        double d => double.IsFinite(d) ? d : d.ToString(CultureInfo.InvariantCulture),
        decimal m => m,
        Enum en => en.ToString(),
        _ => SafeText(value),
    };

    /// <summary>
    /// A ToString that throws costs only this value, not the whole event.
    /// </summary>
    private static string SafeText(object value)
    {
        try { return value.ToString() ?? ""; }
        catch (Exception) { return "(unprintable)"; }
    }

    private static string Describe(KeyValuePair<string, object?>[] parameters)
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < parameters.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(parameters[i].Key).Append('=').Append(Convert.ToString(parameters[i].Value, CultureInfo.InvariantCulture));
        }
        return sb.Append('}').ToString();
    }

    private void TrimQueue()
    {
        // Removes from the front, so the oldest events go first: with a limit of 100 and 102
        // queued, two are lost and both drop counters rise by two.
        while (_queue.Count > _options.MaxQueuedEvents && _queue.TryDequeue(out _))
        {
            Interlocked.Increment(ref _dropped);
            Interlocked.Increment(ref _pendingDropNote);
        }
    }

    private void WriterLoop()
    {
        // The earliest time for an unforced write; the minimum value means no failed write is
        // being waited out.
        var retryAt = DateTime.MinValue;
        while (true)
        {
            var now = DateTime.UtcNow;
            var wait = _options.FlushInterval;
            if (_queue.TryPeek(out var head))
            {
                // Sleeps just until the oldest event is due: with a 10-second interval and a head
                // that is 4 seconds old, the wait is 6 seconds. After a failure retryAt can push
                // this later, which keeps the loop from spinning on an overdue head.
                var dueAt = head.Utc + _options.FlushInterval;
                if (dueAt < retryAt) dueAt = retryAt;
                wait = dueAt - now;
                if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
            }
            _wake.Wait(wait);
            now = DateTime.UtcNow;
            // Read before the write, so the pass that ends the thread still makes its write
            // attempt first.
            bool stopping = _stopping;
            // Also read before the write: a request raised while the batch is being written has a
            // higher ticket and stays open until the next pass.
            long flushTicket = Interlocked.Read(ref _flushRequests);
            // A flush or a stop ignores retryAt, so it tries the disk even during the pause after
            // a failure.
            bool forced = flushTicket > Interlocked.Read(ref _flushesDone) || stopping;
            bool due = forced
                || (now >= retryAt && _queue.Count >= _options.BatchEvents)
                || (now >= retryAt && _queue.TryPeek(out var oldest) && now - oldest.Utc >= _options.FlushInterval);
            if (due && !_queue.IsEmpty && !WriteBatch()) retryAt = now + _options.FlushInterval;
            if (flushTicket > Interlocked.Read(ref _flushesDone)) Interlocked.Exchange(ref _flushesDone, flushTicket);
            if (stopping) return;
        }
    }

    /// <summary>Serialises what is queued and appends it; on an error the events stay queued for the next try.</summary>
    private bool WriteBatch()
    {
        lock (_flushGate)
        {
            var batch = new List<AnalyticsEvent>();
            // Index of the first event not yet on disk. If ten events are taken, four fill one
            // file and the next write fails, start is 4 and only the last six go back to the
            // queue, so nothing already written is repeated.
            int start = 0;
            try
            {
                // Inside the try, so a folder that cannot be created leads to a retry like other
                // disk errors; repeating it for each batch also restores a deleted folder.
                System.IO.Directory.CreateDirectory(_dir);
                while (batch.Count < 4096 && _queue.TryDequeue(out var e)) batch.Add(e);
                while (start < batch.Count)
                {
                    EnsureFile();
                    _buffer.Clear();
                    int n = 0;
                    // Takes the count and zeroes it in one step, so losses counted by Record
                    // meanwhile go into a later note instead of vanishing.
                    long dropNote = Interlocked.Exchange(ref _pendingDropNote, 0);
                    if (dropNote > 0) AppendDropNote(dropNote);
                    while (start + n < batch.Count)
                    {
                        AppendLine(batch[start + n]);
                        n++;
                        // Checked after the line is added, so a file can pass the limit by part of
                        // a line but always takes at least one event. With a limit of 1000, 900
                        // bytes on disk and 60-byte lines, the second line reaches 1020 and ends
                        // the chunk.
                        if (_currentSize + _buffer.WrittenCount >= _options.MaxFileBytes) break;
                    }
                    try
                    {
                        // Opened for each chunk and closed again, with other processes allowed to
                        // read. Flush(true) also asks the system to empty its own file buffers
                        // before the events count as written.
                        using (var f = new FileStream(_currentFile!, FileMode.Append, FileAccess.Write, FileShare.Read))
                        {
                            f.Write(_buffer.WrittenSpan);
                            f.Flush(true);
                        }
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        // Put the unwritten events back in front, in order, and try again later.
                        if (dropNote > 0) Interlocked.Add(ref _pendingDropNote, dropNote);
                        Requeue(batch, start);
                        LogIo(ex);
                        return false;
                    }
                    _currentSize += _buffer.WrittenCount;
                    // Counts events only; a drop note adds to the file size but not to n.
                    Interlocked.Add(ref _written, n);
                    start += n;
                    // Cleared before EnforceCap runs, because the cap spares only the current
                    // file; a file that has just been filled may then be deleted too.
                    if (_currentSize >= _options.MaxFileBytes) _currentFile = null;
                    EnforceCap();
                }
                // One call counts as one batch even when it spans several files.
                Batches++;
                _ioErrorLogged = false;
                return true;
            }
            catch (Exception ex)
            {
                // Reached by failures outside the file write, such as creating the folder or
                // serialising an event.
                Requeue(batch, start);
                LogIo(ex);
                return false;
            }
        }
    }

    /// <summary>
    /// The queue can only add at its end, so it is emptied behind the unwritten events and refilled
    /// in that order. If the result exceeds the queue limit, TrimQueue drops from the front, which
    /// means the events just put back.
    /// </summary>
    private void Requeue(List<AnalyticsEvent> batch, int from)
    {
        var rest = new List<AnalyticsEvent>(batch.Count - from + _queue.Count);
        for (int i = from; i < batch.Count; i++) rest.Add(batch[i]);
        while (_queue.TryDequeue(out var e)) rest.Add(e);
        foreach (var e in rest) _queue.Enqueue(e);
        TrimQueue();
    }

    private void LogIo(Exception ex)
    {
        if (_ioErrorLogged) return;
        _ioErrorLogged = true;
        _log?.Warning($"analytics not written yet ({ex.Message}); retrying");
    }

    private void EnsureFile()
    {
        if (_currentFile is not null) return;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // Slicing needs the length check, as a shorter id would throw. The growing index keeps
        // names apart when one run starts several files within the same second.
        string run = RunId.Length > 8 ? RunId[..8] : RunId;
        _currentFile = Path.Combine(_dir, $"{FilePrefix}{stamp}-{run}-{_fileIndex++:D4}{FileExtension}");
        // Appending to an existing file starts from its real length, so the size limit still
        // holds.
        _currentSize = File.Exists(_currentFile) ? new FileInfo(_currentFile).Length : 0;
    }

    private void AppendLine(AnalyticsEvent e)
    {
        // Reset lets one JSON writer serve each line, and the Flush at the end hands its bytes to
        // _buffer before the newline is added; without it the newline could land ahead of them.
        _json.Reset();
        _json.WriteStartObject();
        _json.WriteString("time", e.Utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        _json.WriteString("run", RunId);
        _json.WriteNumber("seq", e.Seq);
        _json.WriteString("name", Clean(e.Name));
        _json.WriteStartObject("params");
        foreach (var (key, value) in e.Parameters)
        {
            _json.WritePropertyName(Clean(key));
            switch (value)
            {
                case null: _json.WriteNullValue(); break;
                case string s: _json.WriteStringValue(Clean(s)); break;
                case bool b: _json.WriteBooleanValue(b); break;
                case int i: _json.WriteNumberValue(i); break;
                case long l: _json.WriteNumberValue(l); break;
                // Finite by now: Freeze has turned NaN and the infinities into text, because JSON
                // has no number for them and WriteNumberValue would throw.
                case float f: _json.WriteNumberValue(f); break;
                case double d: _json.WriteNumberValue(d); break;
                case decimal m: _json.WriteNumberValue(m); break;
                case uint u: _json.WriteNumberValue(u); break;
                case ulong ul: _json.WriteNumberValue(ul); break;
                case short sh: _json.WriteNumberValue(sh); break;
                case ushort us: _json.WriteNumberValue(us); break;
                case byte by: _json.WriteNumberValue(by); break;
                case sbyte sb: _json.WriteNumberValue(sb); break;
                default: _json.WriteStringValue(Clean(value.ToString() ?? "")); break;
            }
        }
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();
        _buffer.Write("\n"u8);
    }

    private void AppendDropNote(long count)
    {
        _json.Reset();
        _json.WriteStartObject();
        _json.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        _json.WriteString("run", RunId);
        // Real events start at 1, so 0 marks this line as a note and cannot clash with one.
        _json.WriteNumber("seq", 0);
        _json.WriteString("name", "_dropped");
        _json.WriteStartObject("params");
        _json.WriteNumber("events", count);
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();
        _buffer.Write("\n"u8);
    }

    /// <summary>Lone surrogates cannot be written as UTF-8; they become the replacement character.</summary>
    private static string Clean(string s)
    {
        // Looks before copying, so well-formed text is returned as it is and only a lone surrogate
        // costs a new string.
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return Replace(s);
        }
        return s;

        static string Replace(string s)
        {
            var sb = new StringBuilder(s.Length);
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                // The inner ++i takes the second half of a valid pair, so the loop does not meet
                // it again as a lone surrogate.
                if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { sb.Append(c).Append(s[++i]); continue; }
                sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
            return sb.ToString();
        }
    }

    /// <summary>Deletes the oldest files until all of them fit the cap; their events count as dropped.</summary>
    private void EnforceCap()
    {
        FileInfo[] files;
        // If the folder cannot be listed, the cap is simply checked again after the next
        // successful write.
        try { files = new DirectoryInfo(_dir).GetFiles(FilePrefix + "*" + FileExtension); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        // Names begin with a fixed-width UTC stamp, so ordinal order puts older files first.
        // Changing the name format in EnsureFile would change which files are deleted.
        Array.Sort(files, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        long total = 0;
        foreach (var f in files) total += f.Length;
        foreach (var f in files)
        {
            // With a cap of 100 and three files of 40, the total is 120; deleting the oldest
            // leaves 80 and the loop stops.
            if (total <= _options.MaxTotalBytes) break;
            // The file still being appended to is spared, so the total can stay above the cap when
            // that file alone exceeds it.
            if (_currentFile is not null && f.FullName == Path.GetFullPath(_currentFile)) continue;
            // Counted while the file still exists, but added to the totals only once the delete
            // has worked.
            long lines = CountLines(f.FullName);
            long size = f.Length;
            try { f.Delete(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { continue; }
            total -= size;
            Interlocked.Add(ref _dropped, lines);
            Interlocked.Add(ref _pendingDropNote, lines);
        }
    }

    /// <summary>
    /// Each event ends in one newline, so newlines stand for events. A file that BoundedFile does
    /// not read in full gives 0, and its events are then missing from the drop count.
    /// </summary>
    private static long CountLines(string path)
    {
        try
        {
            long n = 0;
            if (BoundedFile.TryRead(path, BoundedFile.DefaultCap, out var bytes, out _) != FileReadResult.Read) return 0;
            foreach (byte b in bytes!) if (b == (byte)'\n') n++;
            return n;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
    }
}
