using System.Text.Json;
using System.Text.Json.Serialization;

namespace Bombard.Engine.Hosting;

/// <summary>A screen area in desktop pixels (a monitor, or the window).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>
/// The window's size and position between runs (window.json in the data folder). A saved placement that no
/// longer lands on a screen (a monitor was unplugged) falls back to a portrait window centred on the first one.
/// </summary>
public sealed class WindowState
{
    public const string FileName = "window.json";
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>The size a window opens at when there is no placement to open it at.</summary>
    public const int DefaultWidth = 450, DefaultHeight = 800;

    // A larger saved size opens at the default first (the placement then sizes it): a hidden window that big
    // would cost a software renderer hundreds of megabytes before the monitors are known.
    private const int MaxOpeningSide = 4096;

    /// <summary>
    /// The size a window opens at, before the monitors are known: the saved one when it can be a window's, else
    /// the default. The placement may still change it once they are.
    /// </summary>
    public static (int Width, int Height) OpeningSize(WindowState? saved) =>
        saved is { Width: >= MinWidth and <= MaxOpeningSide, Height: >= MinHeight and <= MaxOpeningSide }
            ? (saved.Width, saved.Height) : (DefaultWidth, DefaultHeight);

    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>The default: 9:16 portrait, about 85% of the screen's height, centred.</summary>
    public static ScreenRect DefaultFor(ScreenRect monitor)
    {
        int h = Math.Max(MinHeight, (int)(monitor.Height * 0.85f));
        int w = Math.Max(MinWidth, h * 9 / 16);
        if (w > monitor.Width)
        {
            w = Math.Max(MinWidth, monitor.Width * 9 / 10);
            h = w * 16 / 9;
        }
        return new ScreenRect(monitor.X + (monitor.Width - w) / 2, monitor.Y + Math.Max(0, (monitor.Height - h) / 2), w, h);
    }

    /// <summary>
    /// Where the window opens: the saved placement when enough of it (its title bar) is on a monitor, its size
    /// cut to that monitor and its position moved so the whole window is on it; else the default. The sums are
    /// done in 64 bits: a file may hold any 32-bit numbers.
    /// </summary>
    public static ScreenRect Place(WindowState? saved, IReadOnlyList<ScreenRect> monitors)
    {
        var first = monitors.Count > 0 ? monitors[0] : new ScreenRect(0, 0, 1280, 800);
        if (saved is null || saved.Width < MinWidth || saved.Height < MinHeight) return DefaultFor(first);
        foreach (var m in monitors)
        {
            if (m.Width <= 0 || m.Height <= 0) continue;
            long x = saved.X, y = saved.Y, w = saved.Width, h = saved.Height;
            long mRight = (long)m.X + m.Width, mBottom = (long)m.Y + m.Height;
            // The top strip (where one grabs the window) must be reachable: 100 px of it on this monitor.
            long left = Math.Max(x, m.X), right = Math.Min(x + w, mRight);
            bool topVisible = y >= m.Y && y + 40 <= mBottom;
            if (right - left < 100 || !topVisible) continue;
            int width = (int)Math.Min(w, m.Width), height = (int)Math.Min(h, m.Height);
            int px = (int)Math.Clamp(x, m.X, mRight - width), py = (int)Math.Clamp(y, m.Y, mBottom - height);
            return new ScreenRect(px, py, width, height);
        }
        return DefaultFor(first);
    }

    public static WindowState? Load(string dataDir, EngineLog? log = null)
    {
        var path = Path.Combine(dataDir, FileName);
        var read = BoundedFile.TryRead(path, MaxFileBytes, out var bytes, out var problem);
        if (read == FileReadResult.Missing) return null;
        if (read != FileReadResult.Read || bytes is null)
        {
            log?.Warning($"window placement not read from {path}: {problem}");
            return null;
        }
        return Parse(bytes, path, log);
    }

    /// <summary>
    /// Reads a placement from the file's bytes; null (logged) when they do not hold one. Read with the plain
    /// document reader, not the serializer: it is read before the window opens, and the serializer's first use
    /// costs a start-up some 25 ms there. It takes what the serializer took: an object whose four sizes, where
    /// present, are whole 32-bit numbers (names as written, other members skipped, the last of a repeated one
    /// kept), or a bare null.
    /// </summary>
    public static WindowState? Parse(byte[] bytes, string path, EngineLog? log = null)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return null;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"a placement is an object, not {root.ValueKind}");
            var state = new WindowState();
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case nameof(X): state.X = Whole(member); break;
                    case nameof(Y): state.Y = Whole(member); break;
                    case nameof(Width): state.Width = Whole(member); break;
                    case nameof(Height): state.Height = Whole(member); break;
                }
            }
            return state;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            log?.Warning($"window placement not read from {path}: {BoundedFile.Quote(ex.Message, 200)}");
            return null;
        }

        static int Whole(JsonProperty member) =>
            member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int v)
                ? v
                : throw new JsonException($"{member.Name} is not a whole number");
    }

    /// <summary>A placement file is a few dozen bytes.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public void Save(string dataDir, EngineLog? log = null)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, WindowStateJson.Default.WindowState));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"window placement not saved to {path}: {ex.Message}");
        }
    }
}

[JsonSerializable(typeof(WindowState))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class WindowStateJson : JsonSerializerContext;
