/*
 * Runs AnalyticsSink against a temporary folder and checks both the JSON lines it writes and the
 * report built from them. xUnit makes a new instance of the class for each test case, so each gets
 * its own folder name, and Dispose clears that path afterwards. The Sink helper opens a sink whose
 * timer and batch size are too large to trigger by themselves, which leaves Flush or Dispose in
 * charge of writing unless a test lowers them. Lines then reads the files back in order and parses
 * every line, so one malformed line fails the calling test. The report test records a known mix of
 * events and matches the printed text.
 */
using System.Text.Json;
using Bombard.Analytics;
using Bombard.Platform;

namespace Bombard.Tests.Analytics;

public sealed class AnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// Only the path is chosen here and nothing is created, because one test needs to put a plain
    /// file at this path before the sink starts.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bombard-sink-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The path may be a folder, a file or absent by now, so both deletions are tried. A
        // missing folder raises an IOException subtype, and clean-up errors must not hide the
        // test's result.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        try { File.Delete(_dir); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The defaults rule out background writes during a short test: ten minutes between flushes and
    /// 1000 events per batch, while the busiest test records 600. File limits are 1 MiB each and 5
    /// MiB in total.
    /// </summary>
    private AnalyticsSink Sink(TimeSpan? interval = null, int batch = 1000, long maxFile = 1 << 20, long maxTotal = 5L << 20) =>
        new(_dir, "run-0001-abcdef", new AnalyticsSinkOptions { FlushInterval = interval ?? TimeSpan.FromMinutes(10), BatchEvents = batch, MaxFileBytes = maxFile, MaxTotalBytes = maxTotal });

    /// <summary>
    /// Files are taken in ordinal name order and lines in file order, so the sequence checks also
    /// rely on file names sorting in the order of writing. Clone detaches each element from its
    /// JsonDocument. A missing folder gives an empty list.
    /// </summary>
    private List<JsonElement> Lines() =>
        [.. (Directory.Exists(_dir) ? Directory.GetFiles(_dir, "*.jsonl") : []).Order(StringComparer.Ordinal)
            .SelectMany(File.ReadLines).Select(l => JsonDocument.Parse(l).RootElement.Clone())];

    /// <summary>
    /// Duplicate keys throw in ToDictionary, so a test cannot pass the same parameter twice through
    /// this helper.
    /// </summary>
    private static Dictionary<string, object> P(params (string k, object v)[] ps) => ps.ToDictionary(p => p.k, p => p.v);

    /// <summary>
    /// Polls for background work instead of sleeping a fixed time: 300 tries with 10 ms pauses, so
    /// about three seconds or more, then one last check. It returns as soon as the condition holds.
    /// </summary>
    private static bool Eventually(Func<bool> condition)
    {
        for (int i = 0; i < 300; i++)
        {
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return condition();
    }

    [Fact]
    public void Each_event_is_one_json_line_with_time_run_sequence_name_and_parameters()
    {
        using (var sink = Sink())
        {
            sink.Record("应用启动次数", P(("10001", "1")));
            sink.Record("QuestBegin", P(("questIndex", 3), ("questName", "PT1003"), ("progress", 0), ("times", 2)));
            sink.Record("AdvOpen", P(("Trigger", "AT_Shop"), ("ADVType", "REWARD")));
            Assert.True(sink.Flush());
        }
        var lines = Lines();
        // Numbering starts at 1 and rises by one per event, across different event names.
        Assert.Equal([1L, 2L, 3L], lines.Select(l => l.GetProperty("seq").GetInt64()));
        Assert.All(lines, l => Assert.Equal("run-0001-abcdef", l.GetProperty("run").GetString()));
        Assert.All(lines, l => Assert.EndsWith("Z", l.GetProperty("time").GetString(), StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(DateTime.UtcNow - l.GetProperty("time").GetDateTime().ToUniversalTime() < TimeSpan.FromMinutes(1)));
        Assert.Equal("应用启动次数", lines[0].GetProperty("name").GetString());
        Assert.Equal("1", lines[0].GetProperty("params").GetProperty("10001").GetString());
        var quest = lines[1].GetProperty("params");
        Assert.Equal(["questIndex", "questName", "progress", "times"], quest.EnumerateObject().Select(p => p.Name));
        // An int must stay a JSON number, while the text "1" in the first event must stay a
        // string.
        Assert.Equal(JsonValueKind.Number, quest.GetProperty("questIndex").ValueKind);
        Assert.Equal(3, quest.GetProperty("questIndex").GetInt32());
        Assert.Contains("\"10001\":\"1\"", File.ReadAllText(Directory.GetFiles(_dir, "*.jsonl")[0]), StringComparison.Ordinal); // readable, unescaped
    }

    /// <summary>
    /// Three sinks in turn, each set up so that only one trigger can cause its write: an explicit
    /// flush, a full batch, then the timer.
    /// </summary>
    [Fact]
    public void Events_wait_in_memory_until_a_batch_fills_the_interval_passes_or_a_flush_is_asked()
    {
        using (var slow = Sink())
        {
            for (int i = 0; i < 5; i++) slow.Record("e", null);
            // Long enough for an eager background write to show up as a non-zero Written count.
            Thread.Sleep(150);
            Assert.Equal(0, slow.Written);
            Assert.True(slow.Flush());
            Assert.Equal(5, slow.Written);
            // One flush writes all five waiting events as a single batch.
            Assert.Equal(1, slow.Batches);
        }
        // The interval is still ten minutes and Flush is not called, so only the fourth event
        // filling the batch can explain the write.
        using (var batched = Sink(batch: 4))
        {
            for (int i = 0; i < 4; i++) batched.Record("b", null);
            Assert.True(Eventually(() => batched.Written == 4));
        }
        using var timed = Sink(interval: TimeSpan.FromMilliseconds(100));
        timed.Record("t", null);
        Assert.True(Eventually(() => timed.Written == 1));
    }

    [Fact]
    public void Dispose_writes_what_is_still_queued()
    {
        var sink = Sink();
        for (int i = 0; i < 10; i++) sink.Record("exit", P(("i", i)));
        sink.Dispose();
        // Counted before the late Record call, with no Flush beforehand, so these ten lines can
        // only come from Dispose.
        Assert.Equal(10, Lines().Count);
        sink.Record("after", null); // ignored, no throw
        // A second Dispose must be harmless too.
        sink.Dispose();
    }

    [Fact]
    public void Files_are_capped_oldest_first_and_the_dropped_events_are_counted()
    {
        long recorded;
        long dropped;
        using (var sink = Sink(maxFile: 2048, maxTotal: 8192))
        {
            for (int i = 0; i < 600; i++)
            {
                sink.Record("AdvClose", P(("Trigger", "AT_NextLV"), ("ADVType", "INTERSTITIAL"), ("i", i)));
                // Flushes after i = 49, 99 and so on up to 599, twelve times, so the data reaches
                // the disk in pieces and the size limits come into play repeatedly.
                if (i % 50 == 49) sink.Flush();
            }
            sink.Flush();
            recorded = sink.Recorded;
            dropped = sink.Dropped;
        }
        long total = Directory.GetFiles(_dir, "*.jsonl").Sum(f => new FileInfo(f).Length);
        // The total may pass its cap by at most one file's size: 8192 + 2048 = 10240 bytes.
        Assert.InRange(total, 1, 8192 + 2048);
        var lines = Lines();
        // The sink's own "_dropped" lines sit among the events, so they are filtered out before
        // counting.
        var events = lines.Where(l => l.GetProperty("name").GetString() == "AdvClose").ToList();
        Assert.True(dropped > 0, $"recorded {recorded} lines {lines.Count} total {total} files {Directory.GetFiles(_dir).Length}");
        Assert.Equal(599, events[^1].GetProperty("params").GetProperty("i").GetInt32()); // the newest survive
        // No event may vanish silently: each recorded one is either still on disk or included in
        // the dropped count.
        Assert.True(events.Count + dropped >= recorded);
        Assert.Contains(lines, l => l.GetProperty("name").GetString() == "_dropped" && l.GetProperty("params").GetProperty("events").GetInt64() > 0);
    }

    /// <summary>
    /// A parameter value whose text conversion throws, to show that the exception does not escape
    /// from Record or Flush.
    /// </summary>
    private sealed class Nasty
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    /// <summary>
    /// Each row is a label, an event name and a parameter value. The test ignores the label, which
    /// only tells the cases apart in the test output.
    /// </summary>
    public static TheoryData<string, string?, object?> BadInputs => new()
    {
        { "null value", "e", null },
        { "not a number", "e", double.NaN },
        { "infinite float", "e", float.PositiveInfinity },
        { "lone surrogate", "e\uD800", "x\uDC00y" },
        { "throwing text", "e", new Nasty() },
        { "nested object", "e", new Dictionary<string, object> { ["a"] = 1 } },
        { "huge text", "e", new string('x', 200_000) },
        { "control characters", "e\n\t\"", "\u0000\u001f\"\\" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_never_throws_and_every_line_stays_valid_json(string _, string? name, object? value)
    {
        using (var sink = Sink())
        {
            // A list is used because a Dictionary cannot hold a null key. The bad value sits under
            // a key ending in a lone surrogate, next to a null key and one healthy pair.
            var ps = new List<KeyValuePair<string, object>> { new("k\uDBFF", value!), new(null!, "dropped key"), new("ok", 1) };
            sink.Record(name, ps);
            sink.Record(name, null);
            Assert.True(sink.Flush());
            Assert.Equal(2, sink.Written);
        }
        var lines = Lines();
        Assert.Equal(2, lines.Count);
        // Two of the three pairs remain: the null key is dropped, while the odd key and "ok" are
        // kept whatever the value was.
        Assert.Equal(2, lines[0].GetProperty("params").EnumerateObject().Count());
    }

    /// <summary>
    /// Null and empty names both count as rejected and stay out of Recorded, which ends at 1 for
    /// the single named event.
    /// </summary>
    [Fact]
    public void Events_without_a_name_are_refused_and_counted()
    {
        using var sink = Sink();
        sink.Record(null, null);
        sink.Record("", P(("k", "v")));
        sink.Record("kept", null);
        sink.Flush();
        Assert.Equal(2, sink.Rejected);
        Assert.Equal(1, sink.Written);
        Assert.Equal(1, sink.Recorded);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_events_until_it_can()
    {
        // A plain file at the folder's path makes creating the folder fail, which stands for a
        // disk that cannot be written.
        File.WriteAllText(_dir, "a file where the folder should be");
        using var sink = Sink();
        sink.Record("kept", P(("n", 1)));
        sink.Record("kept", P(("n", 2)));
        sink.Flush();
        Assert.Equal(0, sink.Written);

        // With the obstacle gone, the same sink must write both held events, in their first order
        // and without new Record calls.
        File.Delete(_dir);
        Assert.True(sink.Flush());
        Assert.Equal(2, sink.Written);
        Assert.Equal([1, 2], Lines().Select(l => l.GetProperty("params").GetProperty("n").GetInt32()));
    }

    [Fact]
    public void The_report_counts_events_keys_quests_per_stage_and_the_ad_funnel()
    {
        using (var sink = Sink())
        {
            sink.Record("应用启动次数", P(("10001", "1")));
            sink.Record("应用启动次数", P(("10001", "1")));
            sink.Record("QuestBegin", P(("questIndex", 1), ("questName", "PT1001"), ("progress", 0), ("times", 1)));
            sink.Record("QuestFailed", P(("questIndex", 1), ("questName", "PT1001"), ("progress", 0), ("times", 1)));
            sink.Record("QuestBegin", P(("questIndex", 1), ("questName", "PT1001"), ("progress", 0), ("times", 2)));
            sink.Record("QuestCompleted", P(("questIndex", 1), ("questName", "PT1001"), ("progress", 0), ("times", 2)));
            // AdvOpen comes twice and the other steps once, which gives the funnel 2 -> 1 -> 1 ->
            // 1 -> 1. AdvRewarded carries no ADVType, yet the report must still count it in the
            // REWARD row of its trigger.
            foreach (var e in new[] { "AdvOpen", "AdvReady", "AdvContentShow", "AdvRewarded", "AdvClose", "AdvOpen" })
                sink.Record(e, e == "AdvRewarded" ? P(("Trigger", "AT_Shop")) : P(("Trigger", "AT_Shop"), ("ADVType", "REWARD")));
            sink.Flush();
        }
        // A damaged line must be counted as unreadable and not stop the report. The 12 events are
        // 2 starts, 4 quest events and 6 ad events.
        File.AppendAllText(Directory.GetFiles(_dir, "*.jsonl")[0], "{broken\n");
        var output = new StringWriter();
        // The report looks for an "analytics" folder inside a data folder, so the sink's folder is
        // moved into that layout. Dispose then finds nothing at the old path, hence the separate
        // deletion below.
        var dataDir = Path.Combine(_dir, "..", Path.GetFileName(_dir) + "-data");
        Directory.CreateDirectory(dataDir);
        Directory.Move(_dir, Path.Combine(dataDir, "analytics"));
        try
        {
            Assert.Equal(0, AnalyticsReport.Run(dataDir, output));
        }
        finally { Directory.Delete(dataDir, recursive: true); }
        var text = output.ToString();
        Assert.Contains("12 event(s), 1 run(s), 1 unreadable line(s)", text, StringComparison.Ordinal);
        Assert.Matches(@"应用启动次数\s+2\s*\n\s+10001\s+2  app starts", text);
        // Counts stand in one column whatever the width of the labels before them (a Chinese character takes two).
        var rows = text.Split('\n').SkipWhile(l => !l.StartsWith("events by name", StringComparison.Ordinal)).Skip(1).TakeWhile(l => l.Length > 0).ToList();
        Assert.True(rows.Count >= 8, text);
        // Measures each row from its start to the end of its first count, in display columns. A
        // single distinct width means that the counts end in the same column.
        Assert.Single(rows.Select(r => Bombard.Analytics.AnalyticsDescriptions.Width(System.Text.RegularExpressions.Regex.Match(r, @"^.*?\S\s+\d+").Value)).Distinct());
        Assert.Matches(@"1 PT1001\s+2\s+1\s+1", text);
        Assert.Matches(@"AT_Shop \(REWARD\)\s+2 -> 1 -> 1 -> 1 -> 1", text);
    }

    /// <summary>
    /// Some keys match whole, others by a prefix with the rest read as a number: 11005 gives level
    /// 5 and 11420 gives level 420. Stage keys keep two digits, as in "05". A non-digit ending or
    /// an unknown key gives empty text.
    /// </summary>
    [Theory]
    [InlineData("10001", "app starts")]
    [InlineData("13002", "cannon skin 2 bought")]
    [InlineData("35601", "special bullet 1 obtained")]
    [InlineData("35603", "special bullet 3 obtained")]
    [InlineData("11005", "players at level 5")]
    [InlineData("11042", "players at level 42")]
    [InlineData("11420", "players at level 420")]
    [InlineData("51005", "BL stage 05 cleared")]
    [InlineData("44012", "PT stage 12 failed")]
    [InlineData("600012", "failed at level 12")]
    [InlineData("1300x", "")]
    [InlineData("99999", "")]
    [InlineData("questIndex", "")]
    public void Report_descriptions_follow_the_key_whole_or_by_its_prefix(string key, string description) =>
        Assert.Equal(description, Bombard.Analytics.AnalyticsDescriptions.Of(key));
}
