using System.Text.Json;
using Bombard.Engine.Hosting;

namespace Bombard.App;

/// <summary>
/// The player's desktop preferences, kept in "desktop-settings.json" of the data folder (apart from the saved
/// game). Unreadable files fall back to the defaults; writes go through a temporary file and a rename.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop-settings.json";

    /// <summary>No screen shake (it stands in for vibration).</summary>
    public bool ReducedMotion { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>The language the player chose ("en", "zh"); null until the first start picks the system's.</summary>
    public string? Language { get; set; }

    private static DesktopSettings? _current;

    public static DesktopSettings Current
    {
        get
        {
            if (_current is not null) return _current;
            _current = Load(Game.DataDir);
            SingletonRegistry.Track(static () => _current = null);
            return _current;
        }
    }

    /// <summary>The file holds two switches: anything much larger is not ours.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public static DesktopSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        switch (BoundedFile.TryRead(path, MaxFileBytes, out var bytes, out var problem))
        {
            case FileReadResult.Missing: return new DesktopSettings();
            case FileReadResult.Read: return Parse(bytes!);
            default:
                if (Game.IsBooted) Game.Log.Warning($"desktop settings unreadable, defaults used: {problem}");
                return new DesktopSettings();
        }
    }

    /// <summary>Reads the settings from the file's bytes; defaults for anything missing or broken.</summary>
    public static DesktopSettings Parse(byte[] bytes)
    {
        var s = new DesktopSettings();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return s;
            if (root.TryGetProperty(nameof(ReducedMotion), out var rm) && rm.ValueKind is JsonValueKind.True or JsonValueKind.False) s.ReducedMotion = rm.GetBoolean();
            if (root.TryGetProperty(nameof(Fullscreen), out var fs) && fs.ValueKind is JsonValueKind.True or JsonValueKind.False) s.Fullscreen = fs.GetBoolean();
            // An unknown language is forgotten: the system's is chosen again.
            if (root.TryGetProperty(nameof(Language), out var lang) && lang.ValueKind == JsonValueKind.String) s.Language = Bombard.Lang.Language.Parse(lang.GetString());
        }
        catch (JsonException ex)
        {
            if (Game.IsBooted) Game.Log.Warning($"desktop settings unreadable, defaults used: {BoundedFile.Quote(ex.Message, 200)}");
        }
        return s;
    }

    public void Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDir);
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteBoolean(nameof(ReducedMotion), ReducedMotion);
                w.WriteBoolean(nameof(Fullscreen), Fullscreen);
                if (Language is not null) w.WriteString(nameof(Language), Language);
                w.WriteEndObject();
            }
            var bytes = ms.ToArray();
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (Game.IsBooted) Game.Log.Warning($"desktop settings not saved: {ex.Message}");
        }
    }
}
