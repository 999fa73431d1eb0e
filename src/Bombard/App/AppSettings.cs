/*
 * Loads the analytics settings from JSON and holds them for the run. Current reads the asset on
 * first use and caches the result; Load does the parsing and can be called alone with any text.
 * Load starts from an object full of defaults and replaces a value only after its own check, so
 * one bad member does not spoil the others. Out-of-range numbers are passed over without a log
 * entry.
 */
using System.Text.Json;
using Bombard.Engine.Hosting;

namespace Bombard.App;

/// <summary>
/// The build's settings from "Config/settings" (the analytics key and channel, the sink's limits). A missing or
/// broken file, or a missing member, is logged and the defaults below are used.
/// </summary>
public sealed class AppSettings
{
    public string AppKey { get; private set; } = "7C42CDD6F124E73B47C2C0E0094897F3";
    public string ChannelId { get; private set; } = "desktop";
    public bool AnalyticsVerbose { get; set; }
    public double FlushSeconds { get; private set; } = 2;
    public int BatchEvents { get; private set; } = 64;
    public long MaxFileBytes { get; private set; } = 1 << 20;
    public long MaxTotalBytes { get; private set; } = 5L << 20;

    private static readonly GameState<AppSettings?> CurrentState = new();
    private static AppSettings? _current
    {
        get => CurrentState.Value;
        set => CurrentState.Value = value;
    }

    /// <summary>The settings of this run, read on first use.</summary>
    public static AppSettings Current
    {
        get
        {
            if (_current is not null) return _current;
            // The first read decides: before the boot there is no text to load, so the defaults
            // are cached and stay until the tracked action below clears them.
            _current = Load(Game.IsBooted ? Game.World.Assets.LoadText("Config/settings") : null, Game.IsBooted ? Game.Log : null);
            SingletonRegistry.Track(static () => _current = null);
            return _current;
        }
    }

    public static AppSettings Load(string? json, EngineLog? log)
    {
        var s = new AppSettings();
        if (string.IsNullOrWhiteSpace(json))
        {
            log?.Warning("settings missing: defaults used");
            return s;
        }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Both kind checks are needed, as TryGetProperty throws on anything but an object, and
            // that exception is not a JsonException.
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("analytics", out var a) && a.ValueKind == JsonValueKind.Object)
            {
                if (Str(a, "appKey") is { } key)
                {
                    if (IsAppKey(key)) s.AppKey = key;
                    else log?.Warning("settings: analytics appKey is not 32 upper-case hex characters; default kept");
                }
                if (Str(a, "channelId") is { Length: > 0 } ch) s.ChannelId = ch;
                if (a.TryGetProperty("verbose", out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False) s.AnalyticsVerbose = v.GetBoolean();
                if (Num(a, "flushSeconds") is { } f && f > 0 && f <= 60) s.FlushSeconds = f;
                // The range is checked before the cast, which cuts off the fraction: 64.9 becomes
                // 64.
                if (Num(a, "batchEvents") is { } b && b >= 1 && b <= 100_000) s.BatchEvents = (int)b;
                if (Num(a, "maxFileBytes") is { } mf && mf >= 4096) s.MaxFileBytes = (long)mf;
                if (Num(a, "maxTotalBytes") is { } mt && mt >= 4096) s.MaxTotalBytes = (long)mt;
            }
        }
        catch (JsonException ex)
        {
            log?.Error($"settings unreadable, defaults used: {ex.Message}");
        }
        // Runs after both limits are settled, since either may still be a default. With
        // maxTotalBytes 500000 and no maxFileBytes, the file limit drops from 1048576 to 500000.
        if (s.MaxFileBytes > s.MaxTotalBytes) s.MaxFileBytes = s.MaxTotalBytes;
        return s;
    }

    /// <summary>
    /// Lower-case hex digits are refused as well.
    /// </summary>
    public static bool IsAppKey(string key) => key.Length == 32 && key.All(static c => c is >= '0' and <= '9' or >= 'A' and <= 'F');

    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A number written as a string, such as "2", gives null, so the default stays.
    /// </summary>
    private static double? Num(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) ? d : null;
}
