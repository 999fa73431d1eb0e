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

    /// <summary>Loudness of the music and of the effects, 0 to 1; the sound switch still silences both.</summary>
    public float MusicVolume { get; set; } = DefaultMusicVolume;
    public float EffectsVolume { get; set; } = 1f;

    public const float DefaultMusicVolume = 0.6f;

    /// <summary>Smooth edges (multisampling): true, false, or unset for on except on a software renderer.</summary>
    public bool? Antialiasing { get; set; }

    /// <summary>The one-line tips of a first run (and the pointer on the first stages); off for players who know the game.</summary>
    public bool FirstRunTips { get; set; } = true;

    /// <summary>The first-run tips already shown, by name: each shows once.</summary>
    public List<string> SeenTips { get; set; } = [];

    private static readonly GameState<DesktopSettings?> CurrentState = new();
    private static DesktopSettings? _current
    {
        get => CurrentState.Value;
        set => CurrentState.Value = value;
    }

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

    /// <summary>The file holds a few switches and two volumes: anything much larger is not ours.</summary>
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
            s.MusicVolume = Volume(root, nameof(MusicVolume), s.MusicVolume);
            s.EffectsVolume = Volume(root, nameof(EffectsVolume), s.EffectsVolume);
            if (root.TryGetProperty(nameof(Antialiasing), out var aa) && aa.ValueKind is JsonValueKind.True or JsonValueKind.False) s.Antialiasing = aa.GetBoolean();
            if (root.TryGetProperty(nameof(FirstRunTips), out var ft) && ft.ValueKind is JsonValueKind.True or JsonValueKind.False) s.FirstRunTips = ft.GetBoolean();
            if (root.TryGetProperty(nameof(SeenTips), out var seen) && seen.ValueKind == JsonValueKind.Array)
                foreach (var t in seen.EnumerateArray())
                    if (t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 and <= 32 } name && !s.SeenTips.Contains(name) && s.SeenTips.Count < 64) s.SeenTips.Add(name);
        }
        catch (JsonException ex)
        {
            if (Game.IsBooted) Game.Log.Warning($"desktop settings unreadable, defaults used: {BoundedFile.Quote(ex.Message, 200)}");
        }
        return s;
    }

    // A volume that is missing, not a number or out of range keeps the default (or is clamped).
    private static float Volume(JsonElement root, string name, float fallback) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d)
            ? (float)Math.Clamp(d, 0, 1) : fallback;

    public void Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDir);
            var values = new Dictionary<string, object>
            {
                [nameof(ReducedMotion)] = ReducedMotion, [nameof(Fullscreen)] = Fullscreen,
                [nameof(MusicVolume)] = MathF.Round(MusicVolume, 2), [nameof(EffectsVolume)] = MathF.Round(EffectsVolume, 2),
                [nameof(FirstRunTips)] = FirstRunTips, [nameof(SeenTips)] = SeenTips.ToArray(),
            };
            if (Antialiasing is { } aa) values[nameof(Antialiasing)] = aa;
            if (Language is not null) values[nameof(Language)] = Language;
            var bytes = JsonSerializer.SerializeToUtf8Bytes(values);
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
