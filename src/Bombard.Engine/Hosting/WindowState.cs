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

    /// <summary>Where the window opens: the saved placement when enough of it (its title bar) is on a monitor, else the default.</summary>
    public static ScreenRect Place(WindowState? saved, IReadOnlyList<ScreenRect> monitors)
    {
        var first = monitors.Count > 0 ? monitors[0] : new ScreenRect(0, 0, 1280, 800);
        if (saved is null || saved.Width < MinWidth || saved.Height < MinHeight) return DefaultFor(first);
        foreach (var m in monitors)
        {
            // The top strip (where one grabs the window) must be reachable: 100 px of it on this monitor.
            int left = Math.Max(saved.X, m.X), right = Math.Min(saved.X + saved.Width, m.Right);
            bool topVisible = saved.Y >= m.Y && saved.Y + 40 <= m.Bottom;
            if (right - left >= 100 && topVisible)
                return new ScreenRect(saved.X, saved.Y, Math.Min(saved.Width, m.Width), Math.Min(saved.Height, m.Height));
        }
        return DefaultFor(first);
    }

    public static WindowState? Load(string dataDir, EngineLog? log = null)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), WindowStateJson.Default.WindowState);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            log?.Warning($"window placement not read from {path}: {ex.Message}");
            return null;
        }
    }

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
