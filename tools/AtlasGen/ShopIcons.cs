using System.Text.Json;

namespace Bombard.Tools.AtlasGen;

/// <summary>
/// The shop icons, painted from what each row of the skin tables sells: a cannon icon takes the colour of the
/// material its row puts on the cannon, a scene icon the sky and ground of the scene its row loads, and the
/// random scene its own card. The tables and the generated materials and scenes are the one source; the
/// icons follow them and cannot drift.
/// </summary>
public static class ShopIcons
{
    /// <summary>The random scene's row names this scene.</summary>
    public const string RandomScene = "Scene_suiji";

    public sealed record SceneLook(string Name, Rgba SkyTop, Rgba Horizon, Rgba Ground);

    public static IEnumerable<SpriteDef> All(string buildRes)
    {
        foreach (var (icon, material) in Rows(Path.Combine(buildRes, "Config", "cannonSkin.txt"), "cannonIconName", "cannonName"))
        {
            var colour = MaterialColour(Path.Combine(buildRes, "Models", "Materials", material + ".json"));
            int id = int.Parse(icon.Split('_')[^1], System.Globalization.CultureInfo.InvariantCulture);
            yield return new(icon, 310, 300, null, c => Cannons.Paint(c, colour, fancy: id >= 6));
        }
        foreach (var (icon, scene) in Rows(Path.Combine(buildRes, "Config", "sceneSkin.txt"), "sceneIconName", "sceneName"))
        {
            if (scene == RandomScene)
            {
                yield return new(icon, 160, 160, null, Scenes.Random);
                continue;
            }
            var look = Look(Path.Combine(buildRes, "Scenes", scene + ".json"), scene);
            yield return new(icon, 220, 220, null, c => Scenes.Paint(c, look));
        }
    }

    /// <summary>(icon, product) of every row of a tab-separated table with a header line.</summary>
    private static IEnumerable<(string Icon, string Product)> Rows(string table, string iconColumn, string productColumn)
    {
        var lines = File.ReadAllLines(table).Where(l => l.Trim().Length > 0).ToArray();
        var head = lines[0].Split('\t');
        int ic = Array.IndexOf(head, iconColumn), pc = Array.IndexOf(head, productColumn);
        if (ic < 0 || pc < 0) throw new InvalidDataException($"{table}: no '{iconColumn}' or '{productColumn}' column");
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split('\t');
            yield return (cells[ic].Trim(), cells[pc].Trim());
        }
    }

    private static Rgba FromArray(JsonElement a) =>
        new(a[0].GetInt32() / 255f, a[1].GetInt32() / 255f, a[2].GetInt32() / 255f);

    public static Rgba MaterialColour(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return FromArray(doc.RootElement.GetProperty("colour"));
    }

    public static SceneLook Look(string file, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        Rgba top = default, horizon = default, ground = default;
        foreach (var comp in root.GetProperty("components").EnumerateArray())
            if (comp.GetProperty("type").GetString() == "Sky")
            {
                top = FromArray(comp.GetProperty("Top"));
                horizon = FromArray(comp.GetProperty("Horizon"));
            }
        foreach (var child in root.GetProperty("children").EnumerateArray())
            if (child.GetProperty("name").GetString() == "ground")
                foreach (var comp in child.GetProperty("components").EnumerateArray())
                    if (comp.TryGetProperty("Color", out var col)) ground = FromArray(col);
        return new SceneLook(name, top, horizon, ground);
    }
}
