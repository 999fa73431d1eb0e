using System.Reflection;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Assets;

/// <summary>
/// Templates (models, effects, forms, scenes) by path under BuildRes, without extension: "Models/Cube" is
/// BuildRes/Models/Cube.json. A loaded template is a detached, read-only tree, cached and shared: callers
/// copy it with <see cref="World.Instantiate(SceneObject, SceneObject?)"/>. A missing or invalid template is
/// logged with its path and every fault found, and gives null; the game goes on.
/// </summary>
public sealed class TemplateStore
{
    /// <summary>Folders of BuildRes that hold data files rather than templates.</summary>
    public static readonly string[] DataFolders = ["Config", "Lang", "Models/Materials"];

    private readonly AssetStore _assets;
    private readonly EngineLog _log;
    private readonly Dictionary<string, SceneObject?> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    public TemplateStore(AssetStore assets, EngineLog log, IEnumerable<Assembly>? componentAssemblies = null)
    {
        _assets = assets;
        _log = log;
        Types = new ComponentTypes(componentAssemblies);
    }

    public ComponentTypes Types { get; }

    /// <summary>The template tree, or null (logged) when it is missing or has faults. Never add it to a world.</summary>
    public SceneObject? Load(string path)
    {
        var errors = new List<string>();
        var root = Load(path, errors, null);
        foreach (var e in errors) _log.Error($"template: {e}");
        return root;
    }

    /// <summary>Loads and reports faults instead of logging them (the lint uses this).</summary>
    public SceneObject? TryLoad(string path, out List<string> errors)
    {
        errors = [];
        // Retry a known failure so its faults are reported again.
        if (_cache.TryGetValue(Key(path), out var hit) && hit is null) _cache.Remove(Key(path));
        return Load(path, errors, null);
    }

    /// <summary>Instantiates the template at <paramref name="path"/> into <paramref name="world"/>; null when it cannot be loaded.</summary>
    public SceneObject? Instantiate(World world, string path, SceneObject? parent = null) =>
        Load(path) is { } t ? world.Instantiate(t, parent) : null;

    /// <summary>Reads the text on a worker and builds the template on the main thread on a later frame.</summary>
    public void LoadAsync(string path, Action<SceneObject?> done)
    {
        string key = Key(path);
        if (_cache.TryGetValue(key, out var cached))
        {
            // Still a later frame, as every asynchronous load promises.
            _assets.LoadAsync<object>(key, static _ => null, _ => done(cached));
            return;
        }
        // The file is read on a worker into a pooled buffer; the template is built from it on the main thread.
        _assets.LoadAsync<PooledFile>(key, p =>
        {
            var file = _assets.Resolve(p);
            if (file is null) { _log.Warning($"asset not found: {p}"); return null; }
            var problems = new List<string>();
            return ReadPooled(file, problems, p) is { } read ? new PooledFile(read.Bytes, read.Length) : new PooledFile(null, 0, problems);
        }, read =>
        {
            try
            {
                if (_cache.TryGetValue(key, out var hit)) { done(hit); return; }
                var errors = new List<string>();
                var root = read?.Bytes is { } bytes ? Build(key, bytes.AsMemory(0, read.Length), errors) : null;
                if (read is null) errors.Add($"{key}: not found");
                else if (read.Problems is { } problems) errors.AddRange(problems);
                _cache[key] = root;
                foreach (var e in errors) _log.Error($"template: {e}");
                done(root);
            }
            finally
            {
                if (read?.Bytes is { } bytes) System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
            }
        });
    }

    /// <summary>Builds a template from JSON text that is not in the store (tests, tools). Not cached.</summary>
    public SceneObject? Parse(string name, string json, out List<string> errors)
    {
        errors = [];
        return Build(name, json, errors);
    }

    /// <summary>
    /// Reads <paramref name="paths"/> (and what they include) on a worker into a store of its own, for
    /// <see cref="Adopt"/> to take over: the window's start reads its first screen's templates while the window
    /// opens. The worker sees no game of its own flow (nothing it builds may touch one).
    /// </summary>
    public static Task<TemplateStore> PreloadAsync(AssetStore assets, EngineLog log, IEnumerable<Assembly> componentAssemblies, IReadOnlyList<string> paths)
    {
        var assemblies = componentAssemblies.ToArray();
        using (ExecutionContext.SuppressFlow())
        {
            return Task.Run(() =>
            {
                var store = new TemplateStore(assets, log, assemblies);
                var errors = new List<string>();
                foreach (var path in paths) store.Load(path, errors, null);
                store._preloadFaulty = errors.Count > 0;
                return store;
            });
        }
    }

    private bool _preloadFaulty;

    /// <summary>
    /// Takes over what <paramref name="other"/> (a store filled by <see cref="PreloadAsync"/>) read. Only a
    /// preload without any fault is taken, so a broken template is read again here and logged as always.
    /// </summary>
    public void Adopt(TemplateStore other)
    {
        if (other._preloadFaulty || other._loading.Count > 0) return;
        foreach (var (key, root) in other._cache)
            if (root is not null) _cache.TryAdd(key, root);
    }

    /// <summary>Forgets cached templates (a tool that rewrites files).</summary>
    public void ClearCache() => _cache.Clear();

    /// <summary>
    /// Loads every *.json under BuildRes except the data folders and returns each fault found
    /// ("file: object path: field: message"). Empty means every template is sound.
    /// </summary>
    public List<string> LintAll()
    {
        var all = new List<string>();
        foreach (var path in _assets.List("", ".json"))
        {
            if (DataFolders.Any(d => path.StartsWith(d + "/", StringComparison.Ordinal))) continue;
            _cache.Remove(path);
            TryLoad(path, out var errors);
            all.AddRange(errors);
        }
        return all;
    }

    private SceneObject? Load(string path, List<string> errors, string? askedBy)
    {
        string key = Key(path);
        if (_cache.TryGetValue(key, out var hit))
        {
            // A known failure was logged when it happened; only a template that includes it says so again.
            if (hit is null && askedBy is not null) errors.Add($"{askedBy}: template '{key}' could not be loaded (see the log)");
            return hit;
        }
        if (!_loading.Add(key))
        {
            errors.Add($"{askedBy}: template '{key}' includes itself");
            return null;
        }
        try
        {
            var file = _assets.Resolve(key + ".json") ?? _assets.Resolve(key);
            SceneObject? root = null;
            if (file is null) errors.Add($"{key}: not found{(askedBy is null ? "" : $" (asked by {askedBy})")}");
            else if (ReadPooled(file, errors, key) is { } read)
            {
                try { root = Build(key, read.Bytes.AsMemory(0, read.Length), errors); }
                finally { System.Buffers.ArrayPool<byte>.Shared.Return(read.Bytes); }
            }
            _cache[key] = root;
            return root;
        }
        finally
        {
            _loading.Remove(key);
        }
    }

    private sealed record PooledFile(byte[]? Bytes, int Length, List<string>? Problems = null);

    // Stage files run to a few hundred KB: read into a pooled buffer and parsed from it, they leave no
    // large-object garbage behind (an array and a string that size per stage set off full collections).
    private static (byte[] Bytes, int Length)? ReadPooled(string file, List<string> errors, string key)
    {
        if (Hosting.BoundedFile.TryReadPooled(file, Hosting.BoundedFile.DefaultCap, out var rented, out int length, out var problem) == Hosting.FileReadResult.Read)
            return (rented!, length);
        errors.Add($"{key}: unreadable: {problem ?? "it is gone"}");
        return null;
    }

    private SceneObject? Build(string key, ReadOnlyMemory<byte> utf8, List<string> errors) =>
        TemplateReader.Read(key + ".json", utf8, Types, (p, asker) => Load(p, errors, asker), errors) is { } root ? MarkTemplate(root) : null;

    private SceneObject? Build(string key, string text, List<string> errors) =>
        TemplateReader.Read(key + ".json", text, Types, (p, asker) => Load(p, errors, asker), errors) is { } root ? MarkTemplate(root) : null;

    private static SceneObject MarkTemplate(SceneObject root)
    {
        root.IsTemplate = true;
        return root;
    }

    private static string Key(string path)
    {
        path = path.Replace('\\', '/');
        if (path.StartsWith("BuildRes/", StringComparison.Ordinal)) path = path["BuildRes/".Length..];
        if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) path = path[..^5];
        return path;
    }
}
