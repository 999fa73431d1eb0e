using System.Text.Json;
using Bombard.Engine.Ui;
using Raylib_cs;

namespace Bombard.Tests.Ui;

/// <summary>
/// Each shop row's icon shows what the row sells: the main colour of a cannon icon is the colour of the
/// material the row puts on the cannon, the sky of a scene icon the sky of the scene the row loads, and the
/// random scene has its own card. Read from the packaged tables, materials, scenes and atlas.
/// </summary>
public sealed class ShopIconTests
{
    private static string BuildRes => CoverageSources.BuildRes;

    private static List<Dictionary<string, string>> Table(string name)
    {
        var lines = File.ReadAllLines(Path.Combine(BuildRes, "Config", name + ".txt")).Where(l => l.Trim().Length > 0).ToArray();
        var head = lines[0].Split('\t');
        return [.. lines.Skip(1).Select(l => head.Zip(l.Split('\t')).ToDictionary(p => p.First, p => p.Second.Trim()))];
    }

    private static (int R, int G, int B) Rgb(JsonElement a) => (a[0].GetInt32(), a[1].GetInt32(), a[2].GetInt32());

    /// <summary>The commonest opaque colour of a sprite, over rows [top, top + rows).</summary>
    private static unsafe (int R, int G, int B) MainColour(string sprite, float fromTop = 0f, float share = 1f)
    {
        var atlas = new SpriteAtlas();
        atlas.Parse(File.ReadAllText(Path.Combine(BuildRes, "UI", "atlas_index.txt")));
        Assert.True(atlas.TryGet(sprite, out var info), $"no sprite '{sprite}'");
        var image = Raylib.LoadImage(Path.Combine(BuildRes, "UI", "atlas.png"));
        var pixels = Raylib.LoadImageColors(image);
        try
        {
            var counts = new Dictionary<(int, int, int), int>();
            int y0 = info.Y + (int)(info.Height * fromTop), y1 = y0 + (int)(info.Height * share);
            for (int y = y0; y < y1; y++)
            for (int x = info.X; x < info.X + info.Width; x++)
            {
                var c = pixels[y * image.Width + x];
                if (c.A < 250) continue;
                var key = (c.R, c.G, c.B);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            return counts.MaxBy(p => p.Value).Key;
        }
        finally
        {
            Raylib.UnloadImageColors(pixels);
            Raylib.UnloadImage(image);
        }
    }

    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    // Nearest among all the products of the table, and close: so a red icon cannot sell a gold cannon.
    private static void AssertShows<T>(IReadOnlyList<T> products, int row, (int, int, int) seen, Func<T, (int, int, int)> colour, string what)
    {
        var nearest = products.Select((p, i) => (i, d: Distance(colour(p), seen))).MinBy(p => p.d);
        Assert.True(nearest.i == row && nearest.d <= 6, $"{what}: icon colour {seen} is nearest row {nearest.i + 1} ({nearest.d} off)");
    }

    [Fact]
    public void Every_cannon_icon_is_in_the_colour_of_the_cannon_it_sells()
    {
        var rows = Table("cannonSkin");
        var materials = rows.Select(r =>
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(BuildRes, "Models", "Materials", r["cannonName"] + ".json")));
            return Rgb(doc.RootElement.GetProperty("colour"));
        }).ToList();
        for (int i = 0; i < rows.Count; i++)
            AssertShows(materials, i, MainColour(rows[i]["cannonIconName"]), m => m, $"cannon {rows[i]["id"]}");
    }

    [Fact]
    public void Every_scene_icon_shows_the_sky_of_its_scene_and_the_random_scene_its_own_card()
    {
        var rows = Table("sceneSkin");
        var real = rows.Where(r => r["sceneName"] != "Scene_suiji").ToList();
        var skies = real.Select(r =>
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(BuildRes, "Scenes", r["sceneName"] + ".json")));
            var sky = doc.RootElement.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "Sky");
            return Rgb(sky.GetProperty("Top"));
        }).ToList();
        // The top of the icon is its sky.
        for (int i = 0; i < real.Count; i++)
            AssertShows(skies, i, MainColour(real[i]["sceneIconName"], fromTop: 0.08f, share: 0.3f), s => s, real[i]["sceneName"]);

        var random = Assert.Single(rows, r => r["sceneName"] == "Scene_suiji");
        Assert.Equal("Interface_suiij_1", random["sceneIconName"]);
        Assert.Equal(rows.Count, rows.Select(r => r["sceneIconName"]).Distinct().Count());
    }
}
