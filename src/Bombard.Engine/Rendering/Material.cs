using System.Text.Json;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture (asset path) and whether it is see-through. Loaded by
/// path from a JSON asset {"colour":[r,g,b,a],"texture":"path","transparent":true}; shared by every renderer
/// that uses it, so changing one changes them all.
/// </summary>
public sealed class Material
{
    public string Name { get; set; } = "";
    public Colour Colour { get; set; } = Colour.White;
    public string? Texture { get; set; }
    public bool Transparent { get; set; }

    /// <summary>Loads (once per world) the material at <paramref name="path"/>; null and a logged error when missing or invalid.</summary>
    public static Material? Load(World world, string path)
    {
        var cache = world.GetService<MaterialCache>();
        if (cache is null) { cache = new MaterialCache(); world.SetService(cache); }
        if (path.StartsWith("BuildRes/", StringComparison.Ordinal)) path = path["BuildRes/".Length..];
        if (cache.Items.TryGetValue(path, out var known)) return known;
        var m = Parse(world.Assets.LoadText(path), path, world.Log);
        cache.Items[path] = m;
        return m;
    }

    /// <summary>Reads a material's JSON; null (logged) when it is not valid.</summary>
    public static Material? Parse(string? json, string name, Hosting.EngineLog log)
    {
        if (json is null) { log.Error($"material '{name}' not found"); return null; }
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var m = new Material { Name = name };
            if (root.TryGetProperty("colour", out var c) && c.ValueKind == JsonValueKind.Array)
            {
                var b = new byte[] { 255, 255, 255, 255 };
                int i = 0;
                foreach (var x in c.EnumerateArray())
                    if (i < 4 && x.TryGetInt32(out int v)) b[i++] = (byte)Math.Clamp(v, 0, 255);
                m.Colour = new Colour(b[0], b[1], b[2], b[3]);
            }
            if (root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String) m.Texture = t.GetString();
            if (root.TryGetProperty("transparent", out var tr)) m.Transparent = tr.ValueKind == JsonValueKind.True;
            return m;
        }
        catch (JsonException ex)
        {
            log.Error($"material '{name}' is not valid JSON: {ex.Message}");
            return null;
        }
    }

    private sealed class MaterialCache
    {
        public Dictionary<string, Material?> Items { get; } = [];
    }
}
