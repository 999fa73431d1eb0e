/*
 * Builds a plain-text summary of the local analytics files in one pass and prints it. Run reads
 * the matching files line by line, lets TryRead turn each line into a name, a run and text
 * parameters, and adds these to in-memory tables. Printing starts after the last file, because the
 * column width depends on all names and keys; only "unreadable" notices come earlier. Sorted
 * tables with ordinal comparison keep the output order the same on any machine culture. Bad files
 * and lines do not change the result, which is 0.
 */
using System.Globalization;
using System.Text.Json;
using Bombard.Platform;

namespace Bombard.Analytics;

/// <summary>
/// Reads the local analytics files and prints counts by event and parameter key, quest begin/completed/failed
/// per stage, and the ad funnel per placement. Lines that do not parse are counted and skipped.
/// </summary>
public static class AnalyticsReport
{
    /// <summary>
    /// The position in this array is both the index into a placement's row and the printed order.
    /// Names not listed, such as "AdvContentClick", still count as events but stay out of the
    /// funnel.
    /// </summary>
    private static readonly string[] Funnel = ["AdvOpen", "AdvReady", "AdvContentShow", "AdvRewarded", "AdvClose"];

    public static int Run(string dataDir, TextWriter output)
    {
        var dir = Path.Combine(dataDir, "analytics");
        var events = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var keys = new SortedDictionary<string, SortedDictionary<string, int>>(StringComparer.Ordinal);
        var quests = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
        var funnel = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
        var formats = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        var runs = new HashSet<string>(StringComparer.Ordinal);
        long total = 0, bad = 0, dropped = 0;
        // A missing folder gives an empty list, so the report still prints, with zeros. The header
        // later shows this list's length, which includes files reported as unreadable.
        string[] files = Directory.Exists(dir) ? Directory.GetFiles(dir, AnalyticsSink.FilePrefix + "*" + AnalyticsSink.FileExtension) : [];
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            IEnumerable<string> lines;
            // Only regular files of a sane size: a pipe would block the report, a device never end it.
            if (!Bombard.Engine.Hosting.BoundedFile.IsRegularFile(file) || new FileInfo(file).Length > Bombard.Engine.Hosting.BoundedFile.DefaultCap * 4)
            {
                output.WriteLine($"unreadable: {Path.GetFileName(file)}");
                continue;
            }
            // ReadLines opens the file here but reads it during the loop, so both places need a
            // catch. If reading fails halfway, the lines already counted stay counted.
            try { lines = File.ReadLines(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { output.WriteLine($"unreadable: {Path.GetFileName(file)}"); continue; }
            try
            {
                foreach (var line in lines)
                {
                    if (line.Length == 0) continue;
                    if (!TryRead(line, out var name, out var run, out var ps)) { bad++; continue; }
                    // A "_dropped" line is a record about lost events, not an event itself: its
                    // "events" number is added to the dropped total, and it touches neither the
                    // event total nor the runs. A missing or unparsable number adds nothing.
                    if (name == "_dropped")
                    {
                        if (ps.TryGetValue("events", out var d) && long.TryParse(d, out var k)) dropped += k;
                        continue;
                    }
                    total++;
                    // Events without a run id share the empty string, so together they count as
                    // one run.
                    runs.Add(run);
                    events[name] = events.GetValueOrDefault(name) + 1;
                    if (!keys.TryGetValue(name, out var byKey)) keys[name] = byKey = new(StringComparer.Ordinal);
                    // Counts the events that carry the key, whatever its value. The table is
                    // created even for an event without parameters, which is why the printing
                    // loops can index keys[name] directly.
                    foreach (var key in ps.Keys) byKey[key] = byKey.GetValueOrDefault(key) + 1;
                    int q = name switch { "QuestBegin" => 0, "QuestCompleted" => 1, "QuestFailed" => 2, _ => -1 };
                    if (q >= 0)
                    {
                        // The stage is index and name together, with "?" for a missing part. Rows
                        // sort as text, so "10 ..." comes before "2 ...".
                        string stage = $"{ps.GetValueOrDefault("questIndex", "?")} {ps.GetValueOrDefault("questName", "?")}";
                        if (!quests.TryGetValue(stage, out var row)) quests[stage] = row = new int[3];
                        row[q]++;
                    }
                    int f = Array.IndexOf(Funnel, name);
                    if (f >= 0)
                    {
                        // The rewarded step carries no ad type, so the funnel is kept by placement alone.
                        string placement = ps.GetValueOrDefault("Trigger", "?");
                        if (!funnel.TryGetValue(placement, out var row)) funnel[placement] = row = new int[Funnel.Length];
                        row[f]++;
                        if (ps.TryGetValue("ADVType", out var t))
                        {
                            if (!formats.TryGetValue(placement, out var set)) formats[placement] = set = new SortedSet<string>(StringComparer.Ordinal);
                            set.Add(t);
                        }
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { output.WriteLine($"unreadable: {Path.GetFileName(file)}"); }
        }

        output.WriteLine($"analytics in {dir}: {files.Length} file(s), {total} event(s), {runs.Count} run(s), {bad} unreadable line(s), {dropped} dropped by the size cap");
        output.WriteLine();
        output.WriteLine("events by name and parameter key (what the key counts):");
        // Labels and keys are padded by terminal columns: a Chinese character takes two.
        int column = 32;
        foreach (var (name, _) in events)
        {
            column = Math.Max(column, AnalyticsDescriptions.Width(name));
            // Keys are indented four columns deeper than names, hence the 4 added here and taken
            // off again in the padding. A key 40 wide makes column 44: names take 2 + 44 and keys
            // 6 + 40, so both counts start at the same place.
            foreach (var key in keys[name].Keys) column = Math.Max(column, AnalyticsDescriptions.Width(key) + 4);
        }
        foreach (var (name, count) in events)
        {
            output.WriteLine($"  {AnalyticsDescriptions.Pad(name, column)} {count,8}");
            foreach (var (key, n) in keys[name])
            {
                string what = AnalyticsDescriptions.Of(key);
                string line = $"      {AnalyticsDescriptions.Pad(key, column - 4)} {n,8}";
                output.WriteLine(what.Length == 0 ? line : line + "  " + what);
            }
        }
        output.WriteLine();
        output.WriteLine("quests per stage (begin / completed / failed):");
        foreach (var (stage, row) in quests) output.WriteLine($"  {AnalyticsDescriptions.Pad(stage, 32)} {row[0],6} {row[1],6} {row[2],6}");
        output.WriteLine();
        output.WriteLine("ad funnel per placement (" + string.Join(" -> ", Funnel) + "):");
        foreach (var (placement, row) in funnel)
        {
            string label = formats.TryGetValue(placement, out var set) ? $"{placement} ({string.Join(", ", set)})" : placement;
            output.WriteLine($"  {label,-32} " + string.Join(" -> ", row.Select(static n => n.ToString(CultureInfo.InvariantCulture))));
        }
        return 0;
    }

    private static bool TryRead(string line, out string name, out string run, out Dictionary<string, string> parameters)
    {
        name = run = "";
        parameters = new(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on a root that is not an
            // object, such as an array, and the catch below takes JsonException alone.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) return false;
            name = n.GetString() ?? "";
            if (root.TryGetProperty("run", out var r) && r.ValueKind == JsonValueKind.String) run = r.GetString() ?? "";
            // Values that are not strings keep their raw JSON text, so a questIndex of 3 becomes
            // "3". If a name occurs twice in one object, the later value wins.
            if (root.TryGetProperty("params", out var ps) && ps.ValueKind == JsonValueKind.Object)
                foreach (var p in ps.EnumerateObject())
                    parameters[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            return name.Length > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
