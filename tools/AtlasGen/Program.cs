using System.Text;
using System.Text.Json;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bombard.Tools.AtlasGen;

/// <summary>
/// Paints every sprite of <see cref="Catalogue"/>, packs them into one image and writes
/// BuildRes/UI/atlas.png with its index BuildRes/UI/atlas_index.txt (JSON: name → rectangle and nine-slice
/// borders in pixels), and the application icon (<see cref="AppIcon"/>) beside it and in packaging/icons.
/// Runs headless.   dotnet run --project tools/AtlasGen [-- output-folder [icon-folder]]
/// </summary>
public static unsafe class Program
{
    private const int AtlasWidth = 2048;
    private const int Gap = 6;      // empty pixels between sprites
    private const int Extrude = 2;  // edge pixels repeated into the gap against filtering bleed
    private const float Density = 2f;

    public static int Main(string[] args)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var repo = FindRepo();
        var outDir = args.Length > 0 ? args[0] : Path.Combine(repo, "src", "Bombard", "BuildRes", "UI");
        Catalogue.Text = new TextPainter(File.ReadAllBytes(Path.Combine(repo, "src", "Bombard", "BuildRes", "UI", "Fonts", "Latin.ttf")));

        Catalogue.BuildRes = Path.Combine(repo, "src", "Bombard", "BuildRes");
        var defs = Catalogue.All().ToList();
        var dupes = defs.GroupBy(d => d.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (dupes.Count > 0)
        {
            Console.Error.WriteLine("duplicate sprite names: " + string.Join(", ", dupes));
            return 1;
        }
        var painted = defs.AsParallel().AsOrdered().Select(d =>
        {
            var c = new Canvas(d.Width, d.Height);
            d.Paint(c);
            return (def: d, canvas: c);
        }).ToList();

        // Shelf packing, tallest first. Every sprite starts on a multiple of 16 pixels: the interface draws the
        // atlas through its mipmaps, and a sprite that straddles the texel blocks of a smaller level takes in
        // its neighbours' colours there, so the same sprite drew paler in one place than in another.
        static int Align(int v) => (v + 15) / 16 * 16;
        var order = painted.OrderByDescending(p => p.def.Height).ThenByDescending(p => p.def.Width).ToList();
        var place = new Dictionary<string, (int x, int y)>();
        int px = Align(Gap), py = Align(Gap), shelf = 0;
        foreach (var (def, _) in order)
        {
            if (px + def.Width + Gap > AtlasWidth)
            {
                px = Align(Gap);
                py = Align(py + shelf + Gap);
                shelf = 0;
            }
            place[def.Name] = (px, py);
            px = Align(px + def.Width + Gap);
            shelf = Math.Max(shelf, def.Height);
        }
        int height = (py + shelf + Gap + 7) / 8 * 8;

        var img = GenImageColor(AtlasWidth, height, new Color(0, 0, 0, 0));
        var data = (Color*)img.Data;
        foreach (var (def, canvas) in painted)
        {
            var (ox, oy) = place[def.Name];
            for (int y = -Extrude; y < def.Height + Extrude; y++)
            for (int x = -Extrude; x < def.Width + Extrude; x++)
            {
                var s = canvas.Pixels[Math.Clamp(y, 0, def.Height - 1) * def.Width + Math.Clamp(x, 0, def.Width - 1)];
                data[(oy + y) * AtlasWidth + ox + x] = new Color(B(s.R), B(s.G), B(s.B), B(s.A));
            }
        }
        Directory.CreateDirectory(outDir);
        ExportImage(img, Path.Combine(outDir, "atlas.png"));
        UnloadImage(img);

        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("width", AtlasWidth);
            w.WriteNumber("height", height);
            w.WriteNumber("density", Density);
            w.WriteStartObject("sprites");
            foreach (var def in defs)
            {
                var (x, y) = place[def.Name];
                w.WriteStartObject(def.Name);
                w.WriteNumber("x", x);
                w.WriteNumber("y", y);
                w.WriteNumber("w", def.Width);
                w.WriteNumber("h", def.Height);
                if (def.Border is { } b)
                {
                    w.WriteStartArray("border");
                    foreach (var v in b) w.WriteNumberValue(v);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        File.WriteAllText(Path.Combine(outDir, "atlas_index.txt"), Encoding.UTF8.GetString(ms.ToArray()) + "\n");
        Console.WriteLine($"{defs.Count} sprites in {AtlasWidth}x{height}");

        // The application icon goes beside the atlas (the window's copy) and to the release files.
        IconFiles.Write(outDir, args.Length > 1 ? args[1] : Path.Combine(repo, "packaging", "icons"));
        return 0;
    }

    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bombard.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bombard.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("run inside the repository");
    }
}
