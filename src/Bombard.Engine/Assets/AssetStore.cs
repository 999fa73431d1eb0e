using Bombard.Engine.Hosting;

namespace Bombard.Engine.Assets;

/// <summary>
/// Packaged files under the BuildRes folder, addressed by a path without extension ("Config/achievement",
/// "BuildRes/music/sheji_02"). Missing or unreadable files are logged with their path and give null.
/// Asynchronous loads read on a worker and complete on a later frame, on the main thread.
/// </summary>
public sealed class AssetStore
{
    private static readonly string[] Extensions = [".txt", ".json", ".wav", ".png", ".ttf", ".otf"];
    private readonly EngineLog _log;
    private long _frame;

    public AssetStore(string root, EngineLog log)
    {
        Root = root;
        _log = log;
    }

    /// <summary>The BuildRes folder beside the executable (or the test assembly).</summary>
    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "BuildRes");

    public string Root { get; }

    /// <summary>Loads requested but not yet delivered.</summary>
    public int PendingCount => _pending;
    private int _pending;

    /// <summary>The file a path names, or null. Accepts an optional "BuildRes/" prefix and an optional extension.</summary>
    // Paths found once are remembered: sounds and music ask for the same few paths many times a second, and
    // each look-up would otherwise ask the file system again. Misses are not kept (a file may still come).
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _found = new(StringComparer.Ordinal);

    public string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (_found.TryGetValue(path, out var known)) return known;
        var file = ResolveOnDisk(path);
        if (file is not null) _found[path] = file;
        return file;
    }

    private string? ResolveOnDisk(string path)
    {
        path = path.Replace('\\', '/');
        if (path.StartsWith("BuildRes/", StringComparison.Ordinal)) path = path["BuildRes/".Length..];
        // Paths are relative to the packaged folder; anything that climbs out of it is refused.
        if (path.StartsWith('/') || path.Split('/').Contains("..")) return null;
        var full = Path.Combine(Root, path);
        if (File.Exists(full)) return full;
        foreach (var ext in Extensions)
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }

    public bool Exists(string path) => Resolve(path) is not null;

    public string? LoadText(string path)
    {
        var file = Resolve(path);
        if (file is null)
        {
            _log.Warning($"asset not found: {path}");
            return null;
        }
        if (Hosting.BoundedFile.TryReadText(file, Hosting.BoundedFile.DefaultCap, out var text, out var problem) != Hosting.FileReadResult.Read)
        {
            _log.Error($"asset unreadable: {path}: {problem ?? "it is gone"}");
            return null;
        }
        return text;
    }

    public byte[]? LoadBytes(string path)
    {
        var file = Resolve(path);
        if (file is null)
        {
            _log.Warning($"asset not found: {path}");
            return null;
        }
        if (Hosting.BoundedFile.TryRead(file, Hosting.BoundedFile.DefaultCap, out var bytes, out var problem) != Hosting.FileReadResult.Read)
        {
            _log.Error($"asset unreadable: {path}: {problem ?? "it is gone"}");
            return null;
        }
        return bytes;
    }

    /// <summary>Every asset path (without extension, '/'-separated) under a folder of BuildRes.</summary>
    public IEnumerable<string> List(string folder, string extension)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
            yield return rel[..^extension.Length];
        }
    }

    /// <summary>
    /// When true (headless runs), a frame waits for the loads asked on earlier frames so they always complete
    /// on the very next frame: the same seed and input then give the same run. The window keeps it false.
    /// </summary>
    public bool WaitForLoads { get; set; }

    private sealed class Request(long frame)
    {
        public readonly long Frame = frame;
        public bool Done;
        public Action? Complete;
    }

    private readonly Queue<Request> _requests = new();
    // A monitor, not a Lock: the headless frame waits on it for workers.
    private readonly object _gate = new();

    /// <summary>Reads text on a worker; <paramref name="done"/> runs on the main thread on a later frame (null when missing).</summary>
    public void LoadTextAsync(string path, Action<string?> done) => LoadAsync(path, LoadText, done);

    /// <summary>
    /// Runs <paramref name="load"/> on a worker and hands its result to <paramref name="done"/> on the main
    /// thread on a later frame. Completions are delivered in the order the loads were asked for.
    /// </summary>
    public void LoadAsync<T>(string path, Func<string, T?> load, Action<T?> done)
    {
        var request = new Request(Interlocked.Read(ref _frame));
        lock (_gate) _requests.Enqueue(request);
        Interlocked.Increment(ref _pending);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            T? result = default;
            try { result = load(path); }
            catch (Exception ex) { _log.Error($"asset load failed: {path}: {ex.Message}"); }
            lock (_gate)
            {
                request.Complete = () => done(result);
                request.Done = true;
                Monitor.PulseAll(_gate);
            }
        }, null);
    }

    /// <summary>Delivers finished asynchronous loads asked on earlier frames; called by the world at the top of each frame.</summary>
    public void Pump(long frame, Action<Exception> onError)
    {
        Interlocked.Exchange(ref _frame, frame);
        while (true)
        {
            Action? complete;
            lock (_gate)
            {
                if (_requests.Count == 0) return;
                var head = _requests.Peek();
                // Asked this frame: the earliest delivery is the next one.
                if (head.Frame >= frame) return;
                if (!head.Done)
                {
                    if (!WaitForLoads) return;
                    while (!head.Done) Monitor.Wait(_gate, 100);
                }
                _requests.Dequeue();
                complete = head.Complete;
            }
            Interlocked.Decrement(ref _pending);
            try { complete?.Invoke(); }
            catch (Exception ex) { onError(ex); }
        }
    }

    /// <summary>Blocks until every asynchronous load has been read (tests and headless tools); still delivered by Pump.</summary>
    public bool WaitForWorkers(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            lock (_gate)
                if (_requests.All(r => r.Done)) return true;
            Thread.Sleep(1);
        }
        return false;
    }
}
