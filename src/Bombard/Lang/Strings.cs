using System.Globalization;
using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;

namespace Bombard.Lang;

/// <summary>
/// Every text the player sees, looked up by key in the table of the current language. A key the table lacks
/// shows the English text (or the key itself when English lacks it too) and is logged once; a table that does
/// not parse is replaced by English with one log line. <see cref="Changed"/> tells open screens to refresh.
/// Main thread only, like the forms that read it.
/// </summary>
public static class Strings
{
    /// <summary>Folder of BuildRes that holds one table per language ("Lang/en", "Lang/zh").</summary>
    public const string Folder = "Lang";

    private static readonly GameState<Dictionary<string, StringTable>> TablesState = new(static () => []);
    private static Dictionary<string, StringTable> Tables => TablesState.Value;
    private static readonly GameState<HashSet<string>> ReportedState = new(static () => new(StringComparer.Ordinal));
    private static HashSet<string> Reported => ReportedState.Value;
    private static readonly GameState<StringTable> ShownTableState = new(static () => StringTable.Empty);
    private static StringTable _current
    {
        get => ShownTableState.Value;
        set => ShownTableState.Value = value;
    }
    private static readonly GameState<StringTable> EnglishState = new(static () => StringTable.Empty);
    private static StringTable _english
    {
        get => EnglishState.Value;
        set => EnglishState.Value = value;
    }
    private static readonly GameState<AssetStore?> AssetsState = new();
    private static AssetStore? _assets
    {
        get => AssetsState.Value;
        set => AssetsState.Value = value;
    }
    private static readonly GameState<EngineLog?> LogState = new();
    private static EngineLog? _log
    {
        get => LogState.Value;
        set => LogState.Value = value;
    }

    // The texts of small counts, by key, in the language shown (see Format(string, int)).
    private static readonly GameState<Dictionary<string, string?[]>> NumberTextsState = new(static () => new(StringComparer.Ordinal));
    private static Dictionary<string, string?[]> NumberTexts => NumberTextsState.Value;

    /// <summary>Counts below this keep their texts (a ball counter, a shot's score).</summary>
    public const int NumberTextsKept = 256;

    private static readonly GameState<string> CurrentState = new(static () => Language.English);
    /// <summary>The language shown now.</summary>
    public static string Current
    {
        get => CurrentState.Value;
        private set => CurrentState.Value = value;
    }

    /// <summary>Raised after <see cref="Switch"/> changed the language.</summary>
    public static event Action? Changed
    {
        add => ChangedState.Value += value;
        remove => ChangedState.Value -= value;
    }

    private static readonly GameState<Action?> ChangedState = new();

    public static string PathOf(string language) => Folder + "/" + language;

    /// <summary>The stage tool's table of stage names for <paramref name="language"/>, added to that language's texts.</summary>
    public static string StageNamesPathOf(string language) => Folder + "/stages_" + language;

    /// <summary>Keys of stage names: "stage." and the stage's name ("stage.PT1001").</summary>
    public const string StageKey = "stage.";

    /// <summary>The key of <paramref name="stage"/>'s name, or null when no table names it (a stage made in the editor).</summary>
    public static string? StageNameKey(string? stage)
    {
        if (string.IsNullOrEmpty(stage)) return null;
        string key = StageKey + stage;
        return IsKey(key) ? key : null;
    }

    /// <summary>
    /// Reads the tables from <paramref name="assets"/> (English always, as the fallback) and shows <paramref name="language"/>.
    /// Tables in <paramref name="read"/> (read from the same store by a Load on another flow) are taken over, not read again.
    /// </summary>
    public static void Load(AssetStore assets, EngineLog log, string language, ReadTables? read = null)
    {
        Reset();
        Bombard.App.SingletonRegistry.Track(Reset);
        _assets = assets;
        _log = log;
        Reported.Clear();
        if (read is not null && ReferenceEquals(read.Assets, assets))
            foreach (var (code, table) in read.Tables) Tables[code] = table;
        _english = Read(Language.English);
        _current = StringTable.Empty;
        Current = Language.English;
        Show(language);
    }

    /// <summary>Tables one flow's <see cref="Load"/> read, for a Load on another flow (the window's title is read on a worker, the boot's texts on the main thread).</summary>
    public sealed class ReadTables
    {
        internal ReadTables(AssetStore assets, Dictionary<string, StringTable> tables)
        {
            Assets = assets;
            Tables = tables;
        }

        internal AssetStore Assets { get; }
        internal IReadOnlyDictionary<string, StringTable> Tables { get; }
    }

    /// <summary>The tables this flow has read so far (null before a <see cref="Load"/>). The tables themselves never change.</summary>
    public static ReadTables? TablesRead() => _assets is { } assets ? new ReadTables(assets, new Dictionary<string, StringTable>(Tables)) : null;

    /// <summary>Shows another language at once; false (nothing changes) for an unknown code or the current one.</summary>
    public static bool Switch(string language)
    {
        if (Language.Parse(language) is not { } code || code == Current) return false;
        Show(code);
        ChangedState.Value?.Invoke();
        return true;
    }

    private static void Show(string language)
    {
        var code = Language.Parse(language) ?? Language.English;
        EnsureLoaded();
        Current = code;
        NumberTexts.Clear();
        _current = code == Language.English ? _english : Read(code);
        // A language that could not be read shows English: say so under its own name, not as missing keys.
        if (_current.Count == 0 && code != Language.English) _current = _english;
    }

    private static StringTable Read(string language)
    {
        if (Tables.TryGetValue(language, out var t)) return t;
        var path = PathOf(language);
        var text = _assets?.LoadText(path);
        StringTable? table = null;
        string? error = "file missing";
        if (text is not null) table = StringTable.Parse(text, out error);
        if (table is null)
        {
            _log?.Error(language == Language.English
                ? $"string table {path}.json is unusable ({error}): texts show their keys"
                : $"string table {path}.json is unusable ({error}): English texts are shown instead");
            table = StringTable.Empty;
        }
        else table = WithStageNames(table, language);
        Tables[language] = table;
        return table;
    }

    // A missing or broken name table leaves the stages unnamed (their title is not shown), never the other texts.
    private static StringTable WithStageNames(StringTable table, string language)
    {
        var path = StageNamesPathOf(language);
        var text = _assets?.LoadText(path);
        string? error = "file missing";
        var names = text is null ? null : StringTable.Parse(text, out error);
        if (names is null)
        {
            _log?.Error($"stage names {path}.json are unusable ({error}): stages show no name");
            return table;
        }
        var merged = table.With(names, out var repeated);
        if (repeated.Count > 0) _log?.Warning($"stage names {path}.json repeat {repeated.Count} keys of the texts ({repeated[0]} ...): the texts' own are kept");
        return merged;
    }

    // Code that runs before the boot (tools, tests of single forms) reads the packaged tables quietly.
    private static void EnsureLoaded()
    {
        if (_assets is not null) return;
        _log = new EngineLog { ToConsole = false, MinLevel = LogLevel.None };
        _assets = new AssetStore(AssetStore.DefaultRoot(), _log);
        _english = Read(Language.English);
    }

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key)
    {
        EnsureLoaded();
        if (_current.TryGet(key, out var text)) return text;
        if (_english.TryGet(key, out var en))
        {
            Report(key);
            return en;
        }
        Report(key, "is in no table", "its key");
        return key;
    }

    /// <summary>True when the English table (the one every key must be in) has <paramref name="key"/>.</summary>
    public static bool IsKey(string key)
    {
        EnsureLoaded();
        return _english.TryGet(key, out _);
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, or null when that table lacks it (no fallback, no log).</summary>
    public static string? Find(string language, string key)
    {
        EnsureLoaded();
        return Read(language).TryGet(key, out var text) ? text : null;
    }

    /// <summary>The text of <paramref name="key"/> with its "{0}" places filled; a broken format falls back to English, then to the bare text.</summary>
    public static string Format(string key, params object?[] args)
    {
        var format = Get(key);
        if (args.Length == 0 && !format.Contains('{', StringComparison.Ordinal)) return format;
        if (TryFormat(format, args, out var done)) return done;
        Report(key, "has a format that does not fit its arguments");
        if (_english.TryGet(key, out var en) && TryFormat(en, args, out done)) return done;
        return format;
    }

    /// <summary>
    /// <see cref="Format(string, object?[])"/> with one whole number (a count shown after every shot): the text of
    /// a small number is kept per key for the language shown, so a count shown before is not formatted again.
    /// </summary>
    public static string Format(string key, int value)
    {
        if ((uint)value >= NumberTextsKept) return FormatOne(key, value);
        if (!NumberTexts.TryGetValue(key, out var texts) || texts.Length <= value)
        {
            // Grown to the counts seen: most keys only ever show a few.
            Array.Resize(ref texts, Math.Min(NumberTextsKept, Math.Max(16, value * 2)));
            NumberTexts[key] = texts;
        }
        return texts[value] ??= FormatOne(key, value);
    }

    // The usual shape of a count's text, one "{0}" and no other brace, is written in one go with nothing boxed;
    // anything else goes the general way (with its fallbacks and reports).
    private static string FormatOne(string key, int value)
    {
        var format = Get(key);
        int at = format.IndexOfAny(Braces);
        if (at < 0 || !format.AsSpan(at).StartsWith("{0}") || format.IndexOfAny(Braces, at + 3) >= 0) return Format(key, (object)value);
        return string.Create(CultureInfo.InvariantCulture, $"{format.AsSpan(0, at)}{value}{format.AsSpan(at + 3)}");
    }

    private static readonly char[] Braces = ['{', '}'];

    private static bool TryFormat(string format, object?[] args, out string result)
    {
        try
        {
            result = string.Format(CultureInfo.InvariantCulture, format, args);
            return true;
        }
        catch (FormatException)
        {
            result = format;
            return false;
        }
    }

    private static void Report(string key, string why = "is missing from the table", string shown = "the English text")
    {
        if (!Reported.Add(Current + "\u0001" + key + "\u0001" + why)) return;
        _log?.Warning($"text '{key}' {why} ({Current}): {shown} is shown");
    }

    /// <summary>Forgets the tables and the listeners (tests boot several games in one process).</summary>
    internal static void Reset()
    {
        Tables.Clear();
        Reported.Clear();
        _current = _english = StringTable.Empty;
        NumberTexts.Clear();
        _assets = null;
        _log = null;
        Current = Language.English;
        ChangedState.Value = null;
    }
}
