using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Bombard.Editor;

/// <summary>
/// Small builders for the template format: objects, components, vectors and colours. The editor's stage files
/// and the content tools write templates through them, so the two write the same format the same way.
/// </summary>
public static class TemplateJson
{
    public static JsonArray Vec(Vector3 v) => [R(v.X), R(v.Y), R(v.Z)];
    public static JsonArray Vec(float x, float y, float z) => [R(x), R(y), R(z)];
    public static JsonArray Rgba(int r, int g, int b, int a = 255) => [r, g, b, a];

    /// <summary>Rounded so files stay readable and stable between runs, and a save loads back to the same blocks.</summary>
    public static float R(float v) => float.Parse(MathF.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    public static JsonObject Obj(string name, Vector3? position = null, Vector3? rotation = null, string? tag = null,
        bool active = true, int layer = 0, Vector3? scale = null)
    {
        var o = new JsonObject { ["name"] = name };
        if (tag is not null) o["tag"] = tag;
        if (layer != 0) o["layer"] = layer;
        if (!active) o["active"] = false;
        if (position is { } p) o["position"] = Vec(p);
        if (rotation is { } r && r != Vector3.Zero) o["rotation"] = Vec(r);
        if (scale is { } s) o["scale"] = Vec(s);
        o["components"] = new JsonArray();
        return o;
    }

    public static JsonObject Comp(string type, params (string key, JsonNode? value)[] fields)
    {
        var c = new JsonObject { ["type"] = type };
        foreach (var (k, v) in fields) c[k] = v?.Parent is null ? v : v.DeepClone();
        return c;
    }

    public static JsonObject With(this JsonObject o, JsonObject component)
    {
        ((JsonArray)o["components"]!).Add(component);
        return o;
    }

    public static JsonObject Child(this JsonObject o, JsonObject child)
    {
        if (o["children"] is not JsonArray list)
        {
            list = [];
            o["children"] = list;
        }
        list.Add(child);
        return o;
    }
}
