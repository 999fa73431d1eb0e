using System.Numerics;
using System.Text.Json;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;

namespace Bombard.Engine.Ui;

/// <summary>One sprite of the atlas: where it is in the image (pixels) and its nine-slice borders.</summary>
public readonly record struct SpriteInfo(string Name, int X, int Y, int Width, int Height, int BorderLeft, int BorderTop, int BorderRight, int BorderBottom, float Density)
{
    /// <summary>Size in canvas units at which the sprite looks as drawn.</summary>
    public Vector2 NaturalSize => new(Width / Density, Height / Density);

    public bool IsSliced => BorderLeft > 0 || BorderTop > 0 || BorderRight > 0 || BorderBottom > 0;
}

/// <summary>
/// The sprite atlas index: sprite name → rectangle in the atlas image and nine-slice borders. The image
/// holds <c>density</c> pixels per canvas unit so sprites stay sharp on large windows. Read once per process
/// and shared; a missing or broken index is logged and leaves the atlas empty (sprites draw nothing).
/// </summary>
public sealed class SpriteAtlas
{
    public const string IndexPath = "UI/atlas_index.txt";
    public const string ImagePath = "UI/atlas.png";

    private static readonly Dictionary<string, SpriteAtlas> Cache = [];
    private static readonly Lock Gate = new();
    private readonly Dictionary<string, SpriteInfo> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = [];
    private readonly EngineLog? _log;

    public SpriteAtlas(EngineLog? log = null) => _log = log;

    public int ImageWidth { get; private set; }
    public int ImageHeight { get; private set; }
    public float Density { get; private set; } = 1f;
    public IReadOnlyCollection<string> Names => _sprites.Keys;
    public int Count => _sprites.Count;

    public static SpriteAtlas Load(AssetStore assets, EngineLog log)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(assets.Root, out var cached)) return cached;
            var atlas = new SpriteAtlas(log);
            if (assets.Resolve(IndexPath) is { } file && Hosting.BoundedFile.TryReadText(file, Hosting.BoundedFile.DefaultCap, out var index, out _) == Hosting.FileReadResult.Read)
                atlas.Parse(index!);
            else log.Error($"sprite atlas index missing: {IndexPath}");
            Cache[assets.Root] = atlas;
            return atlas;
        }
    }

    /// <summary>Reads an index document; a malformed one is logged and leaves what was read so far.</summary>
    public void Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            ImageWidth = root.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
            ImageHeight = root.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
            Density = root.TryGetProperty("density", out var d) && d.GetSingle() > 0 ? d.GetSingle() : 1f;
            if (!root.TryGetProperty("sprites", out var sprites)) return;
            foreach (var p in sprites.EnumerateObject())
            {
                var s = p.Value;
                int l = 0, t = 0, r = 0, b = 0;
                if (s.TryGetProperty("border", out var br) && br.GetArrayLength() == 4)
                {
                    l = br[0].GetInt32();
                    t = br[1].GetInt32();
                    r = br[2].GetInt32();
                    b = br[3].GetInt32();
                }
                _sprites[p.Name] = new SpriteInfo(p.Name, s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                    s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(), l, t, r, b, Density);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            _log?.Error($"sprite atlas index unreadable: {ex.Message}");
        }
    }

    public bool Contains(string name) => _sprites.ContainsKey(name);

    /// <summary>Looks a sprite up; an unknown name is logged once.</summary>
    public bool TryGet(string? name, out SpriteInfo info)
    {
        if (!string.IsNullOrEmpty(name) && _sprites.TryGetValue(name, out info)) return true;
        info = default;
        if (string.IsNullOrEmpty(name)) return false;
        bool first;
        lock (_reported) first = _reported.Add(name); // one atlas serves every world of the process
        if (first) _log?.Warning($"sprite not in atlas: {name}");
        return false;
    }
}
