/*
 * Turns the "ads" section of the settings JSON into one object of slot ids, timeouts and
 * simulation values. Load fetches the text and hands it to Parse, which starts from a fully
 * defaulted object and overwrites it property by property. Text, Number and Pair each receive the
 * current value as fallback, so an absent or unusable entry leaves the default standing without a
 * log line. Log lines are kept for a missing file or section, unreadable JSON and an unknown
 * simulation mode.
 */
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Platform;
using System.Globalization;
using System.Text.Json;

namespace Bombard.Ads;

/// <summary>
/// The ad network's ids and the simulated network's behaviour, from the "ads" section of Config/settings.
/// A missing file or value is logged and the default kept.
/// </summary>
public sealed class AdSettings
{
    public const string SettingsPath = "Config/settings";

    /// <summary>The ad network's application id (kept for reference; the network starts without it).</summary>
    public string AppId { get; set; } = "";

    public string RewardSlot { get; set; } = "";
    public string FullScreenSlot { get; set; } = "";

    /// <summary>The two further full-screen slots; the first is used when ScreenOrientation is 1.</summary>
    public string[] FullScreenSlots { get; set; } = ["", ""];
    public string[] SplashSlots { get; set; } = ["", ""];
    public string[] ExpressSplashSlots { get; set; } = ["", ""];
    public string NativeInterstitialSlot { get; set; } = "";
    public string ExpressFeedSlot { get; set; } = "";
    public string ExpressBannerSlot { get; set; } = "";

    /// <summary>A video request not shown within this many seconds counts as not ready.</summary>
    public float LoadTimeoutSeconds { get; set; } = 12f;

    /// <summary>A shown video whose close never arrives counts as closed after this many seconds.</summary>
    public float ShowTimeoutSeconds { get; set; } = 90f;

    public AdNetworkSettings Simulation { get; set; } = new();

    /// <summary>Reads the settings through the asset store; defaults for anything missing or unreadable.</summary>
    public static AdSettings Load(AssetStore? assets, EngineLog? log)
    {
        // A null store gives null text as well, so it takes the same path as a missing file.
        string? text = assets?.LoadText(SettingsPath);
        if (text is null)
        {
            log?.Warning("ads: settings file missing, default ad settings in use");
            return new AdSettings();
        }
        return Parse(text, log);
    }

    /// <summary>
    /// Needs no asset store, only the text. Empty or malformed text ends in the JsonException
    /// handler and yields defaults; property names are matched case-sensitively.
    /// </summary>
    public static AdSettings Parse(string json, EngineLog? log)
    {
        var s = new AdSettings();
        try
        {
            // Comments and trailing commas are accepted so the file can be edited by hand. The
            // document is disposed on leaving the try block, so only copied strings and numbers
            // may go into the result, never a JsonElement.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The kind checks must come before the lookups: TryGetProperty throws
            // InvalidOperationException on a non-object, which the handler below does not catch.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("ads", out var ads) || ads.ValueKind != JsonValueKind.Object)
            {
                log?.Warning("ads: no \"ads\" section in the settings, default ad settings in use");
                return s;
            }
            s.AppId = Text(ads, "appId", s.AppId);
            s.RewardSlot = Text(ads, "rewardSlot", s.RewardSlot);
            s.FullScreenSlot = Text(ads, "fullScreenSlot", s.FullScreenSlot);
            s.FullScreenSlots = Pair(ads, "fullScreenSlots", s.FullScreenSlots);
            s.SplashSlots = Pair(ads, "splashSlots", s.SplashSlots);
            s.ExpressSplashSlots = Pair(ads, "expressSplashSlots", s.ExpressSplashSlots);
            s.NativeInterstitialSlot = Text(ads, "nativeInterstitialSlot", s.NativeInterstitialSlot);
            s.ExpressFeedSlot = Text(ads, "expressFeedSlot", s.ExpressFeedSlot);
            s.ExpressBannerSlot = Text(ads, "expressBannerSlot", s.ExpressBannerSlot);
            // A value below the minimum is refused, not raised to it: 0 here keeps the default of
            // 12 seconds.
            s.LoadTimeoutSeconds = Number(ads, "loadTimeoutSeconds", s.LoadTimeoutSeconds, 0.1f);
            s.ShowTimeoutSeconds = Number(ads, "showTimeoutSeconds", s.ShowTimeoutSeconds, 1f);

            if (ads.TryGetProperty("simulation", out var sim) && sim.ValueKind == JsonValueKind.Object)
            {
                var n = s.Simulation;
                // An absent mode is read as "fill"; an unknown name leaves n.Mode untouched.
                string mode = Text(sim, "mode", "fill");
                if (AdNetworkSettings.TryParseMode(mode, out var m)) n.Mode = m;
                else log?.Warning($"ads: unknown simulation mode \"{mode}\", fill in use");
                n.VideoSeconds = Number(sim, "videoSeconds", n.VideoSeconds, 0.1f);
                n.LoadDelayMin = Number(sim, "loadDelayMin", n.LoadDelayMin, 0f);
                // Depends on LoadDelayMin being set just before, and keeps the range ordered: a
                // minimum of 5 with a maximum of 2 gives 5 for both.
                n.LoadDelayMax = Math.Max(n.LoadDelayMin, Number(sim, "loadDelayMax", n.LoadDelayMax, 0f));
                n.CacheDelay = Number(sim, "cacheDelay", n.CacheDelay, 0f);
                n.SlowLoadSeconds = Number(sim, "slowLoadSeconds", n.SlowLoadSeconds, 0f);
                n.InterstitialSkipAfter = Number(sim, "interstitialSkipAfter", n.InterstitialSkipAfter, 0f);
                n.EndCardSeconds = Number(sim, "endCardSeconds", n.EndCardSeconds, 0f);
                // The int.MinValue bound lets negative seeds through; the cast drops a fraction,
                // so 7.9 becomes 7.
                n.RandomSeed = (int)Number(sim, "randomSeed", n.RandomSeed, int.MinValue);
            }
        }
        catch (JsonException ex)
        {
            log?.Error($"ads: settings unreadable ({ex.Message}), default ad settings in use");
            return new AdSettings();
        }
        return s;
    }

    /// <summary>
    /// Ids may be written unquoted: a number is returned as its raw text, digits unchanged. An
    /// empty string counts as a value and replaces the fallback; null, booleans, arrays and objects
    /// do not.
    /// </summary>
    private static string Text(JsonElement e, string name, string fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback
        : e.TryGetProperty(name, out v) && v.ValueKind == JsonValueKind.Number ? v.GetRawText()
        : fallback;

    /// <summary>
    /// Accepts a JSON number or a quoted one with a decimal point, whatever the machine's culture.
    /// </summary>
    private static float Number(JsonElement e, string name, float fallback, float min)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        float f = v.ValueKind switch
        {
            JsonValueKind.Number when v.TryGetDouble(out double d) => (float)d,
            JsonValueKind.String when float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float p) => p,
            _ => float.NaN,
        };
        // NaN marks anything unparsable, so this one test also rejects numbers too large for a
        // float, such as 1e300, which the cast turns into infinity. The minimum itself is allowed.
        return float.IsFinite(f) && f >= min ? f : fallback;
    }

    /// <summary>
    /// Guarantees at least two entries when the property is an array, so callers can index 0 and 1:
    /// ["a"] becomes "a" and "". Longer arrays keep their extra entries, and the fallback is never
    /// mixed in.
    /// </summary>
    private static string[] Pair(JsonElement e, string name, string[] fallback)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array) return fallback;
        var list = new List<string>();
        foreach (var item in v.EnumerateArray())
            list.Add(item.ValueKind == JsonValueKind.String ? item.GetString() ?? "" : item.GetRawText());
        while (list.Count < 2) list.Add("");
        return [.. list];
    }
}
