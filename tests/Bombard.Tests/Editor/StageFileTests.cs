/*
 * Tests how a stage travels between memory and disk: writing a draft as JSON and reading it back,
 * refusing malformed files, and keeping copies in a data folder's library. Many malformed inputs
 * are one small valid block with an exact piece replaced, so each differs from a good file in a
 * known way. Library and command tests work in temporary folders and compare the library's files
 * before and after a refusal. The shipped stages serve as real input for the reader, the checks
 * and the writer.
 */
using System.Numerics;
using System.Text;
using Bombard.Editor;
using Bombard.Tests.Support;

namespace Bombard.Tests.Editor;

/// <summary>In the game collection: the messages come from the string tables, which the language tests switch.</summary>
[Collection("Process")]
public sealed class StageFileTests
{
    /// <summary>
    /// Two towers of two blocks, each block of a different kind, with small gaps between them. The
    /// plain block's centre is at 0.452, half its height plus 0.002, so its top is at 0.902; the
    /// glass centred at 1.354 starts at 0.904.
    /// </summary>
    private static StageDraft Small()
    {
        var d = new StageDraft { Title = "Two towers", ProvenBalls = 4 };
        d.Blocks.Add(new EditorBlock(BlockKind.Plain, new Vector3(-1, 0.452f, 0), new Vector3(0.9f, 0.9f, 0.9f)));
        d.Blocks.Add(new EditorBlock(BlockKind.Glass, new Vector3(-1, 1.354f, 0), new Vector3(0.8f, 0.9f, 1.0f)));
        d.Blocks.Add(new EditorBlock(BlockKind.Stone, new Vector3(1, 0.302f, 0.5f), new Vector3(1.0f, 0.6f, 0.8f)));
        d.Blocks.Add(new EditorBlock(BlockKind.Bomb, new Vector3(1, 1.08f, 0.5f), new Vector3(0.84f, 0.95f, 0.84f), Barrel: true));
        return d;
    }

    [Fact]
    public void A_written_stage_reads_back_identical()
    {
        var d = Small();
        var back = StageFile.Read(StageFile.Write(d), out string error);
        Assert.True(back is not null, error);
        Assert.True(d.SameAs(back), StageFile.Write(back));
        Assert.Empty(StageChecks.Problems(back.Blocks));
    }

    [Fact]
    public void Every_shipped_stage_reads_as_a_stage_without_problems()
    {
        var stages = ShippedStages();
        // An empty list would let the loop pass without checking a single stage.
        Assert.NotEmpty(stages);
        foreach (var f in stages)
        {
            var d = StageFile.ReadFile(f, out string error);
            Assert.True(d is not null, $"{Path.GetFileName(f)}: {error}");
            Assert.True(StageChecks.Problems(d.Blocks) is [], $"{Path.GetFileName(f)}: {string.Join("; ", StageChecks.Problems(d.Blocks).Select(p => p.Text))}");
        }
    }

    /// <summary>
    /// Picks stages by file name: capital letters, then 10 and two digits, so PT1001.json counts
    /// and PT1101.json does not. Ordinal sorting keeps the order independent of the file system's
    /// listing.
    /// </summary>
    private static List<string> ShippedStages() =>
        [.. Directory.GetFiles(Path.Combine(Bombard.Engine.Assets.AssetStore.DefaultRoot(), "Models"), "*.json")
            .Where(f => System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(f), @"^[A-Z]+10\d\d\.json$")).Order(StringComparer.Ordinal)];

    /// <summary>The game writes a stage block for block as the stage generator does: the same template format.</summary>
    [Fact]
    public void Every_shipped_stage_written_back_by_the_game_is_the_generators_own_file()
    {
        foreach (var path in ShippedStages())
        {
            string name = Path.GetFileNameWithoutExtension(path);
            var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
            // Goes from file to draft and back to JSON, so the comparison is between parsed trees
            // and ignores spacing and property order. Nothing but the children is compared below.
            var written = System.Text.Json.Nodes.JsonNode.Parse(StageFile.Write(StageFile.ReadFile(path, out _)!, name))!;
            var a = shipped["children"]!.AsArray();
            var b = written["children"]!.AsArray();
            Assert.Equal(a.Count, b.Count);
            // Blocks are paired by index, so the writer must keep the order in which they were
            // read.
            for (int i = 0; i < a.Count; i++)
                Assert.True(Same(a[i], b[i]), $"{name} block {i}:\n{a[i]!.ToJsonString()}\n{b[i]!.ToJsonString()}");
        }
    }

    // The game works from the file's rounded sizes, the generator from its own: masses may differ in the fourth decimal.
    private static bool Same(System.Text.Json.Nodes.JsonNode? x, System.Text.Json.Nodes.JsonNode? y) => (x, y) switch
    {
        (System.Text.Json.Nodes.JsonObject a, System.Text.Json.Nodes.JsonObject b) =>
            a.Count == b.Count && a.All(p => b.ContainsKey(p.Key) && Same(p.Value, b[p.Key])),
        (System.Text.Json.Nodes.JsonArray a, System.Text.Json.Nodes.JsonArray b) => a.Count == b.Count && a.Zip(b).All(p => Same(p.First, p.Second)),
        (System.Text.Json.Nodes.JsonValue a, System.Text.Json.Nodes.JsonValue b) when a.TryGetValue(out double u) && b.TryGetValue(out double v) =>
            Math.Abs(u - v) <= 2e-4,
        _ => System.Text.Json.Nodes.JsonNode.DeepEquals(x, y),
    };

    /// <summary>
    /// A valid plain cube resting on y = 0. The malformed cases replace exact substrings of it, so
    /// its spacing and number formats matter: a Replace that finds nothing leaves a good block, and
    /// the expected refusal does not come.
    /// </summary>
    internal const string Block = """{"name":"b0","position":[0,0.45,0],"components":[{"type":"MeshRenderer","Mesh":"Box","Size":[0.9,0.9,0.9]},{"type":"EnemyControl","colliderType":"PuTong"}]}""";

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and the doubled ones hold C#
    /// expressions.
    /// </summary>
    internal static string Stage(params string[] blocks) => $$"""{"name":"S","components":[],"children":[{{string.Join(",", blocks)}}]}""";

    internal static string Deep(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// Each pair is a text and a fragment its refusal must contain. NaN is not valid JSON, so the
    /// whole text fails as a template; 1e39 is valid JSON but exceeds the float range, about
    /// 3.4e38, so the position fails instead.
    /// </summary>
    public static TheoryData<string, string> Hostile() => new()
    {
        { "not json", "not a stage template" },
        { "", "not a stage template" },
        { "[1,2,3]", "not a stage template" },
        { """{"name":"S","children":[]}""", "no blocks" },
        { """{"name":"S","children":[""" + Deep(400) + "]}", "nested too deep" },
        { Stage(Block.Replace("[0,0.45,0]", "[NaN,0.45,0]")), "not a stage template" },
        { Stage(Block.Replace("[0,0.45,0]", "[1e39,0.45,0]")), "no finite position" },
        { Stage(Block.Replace("[0,0.45,0]", "[0,0.45]")), "no finite position" },
        { Stage(Block.Replace("[0,0.45,0]", "[25,0.45,25]")), "far off the platform" },
        { Stage(Block.Replace("[0.9,0.9,0.9]", "[0.9,500,0.9]")), "size out of range" },
        { Stage(Block.Replace("[0.9,0.9,0.9]", "[0.9,0,0.9]")), "size out of range" },
        { Stage(Block.Replace("PuTong", "Dragon")), "unknown kind 'Dragon'" },
        { Stage(Block.Replace("\"colliderType\":\"PuTong\"", "\"colliderType\":7")), "no block kind" },
        { Stage(Block.Replace("\"Box\"", "\"Teapot\"")), "unknown shape" },
        { Stage(Block.Replace("\"position\"", "\"rotation\":[30,0,0],\"position\"")), "tilted" },
        { Stage(Block.Replace("\"position\"", "\"rotation\":[0,45,0],\"position\"")), "quarter turns" },
        { Stage(Enumerable.Repeat(Block, 3000).ToArray()), "3000 blocks, at most 300" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_stage_file_is_refused_with_a_clear_reason(string text, string reason)
    {
        Assert.Null(StageFile.Read(text, out string error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_file_is_refused_before_it_is_read_whole_and_an_import_changes_nothing()
    {
        using var dir = new TempFolder();
        string data = Path.Combine(dir.Path, "data");
        Assert.NotNull(StageLibrary.Save(data, Small()));
        var before = Directory.GetFiles(StageLibrary.Folder(data)).Select(f => (f, File.ReadAllText(f))).ToList();
        string huge = dir.File("huge.json");
        using (var f = File.Create(huge))
        {
            f.Write(Encoding.UTF8.GetBytes(Stage(Block)));
            // Extends the file to one byte past the limit without writing the rest, after a
            // beginning that is a valid stage.
            f.SetLength(StageFile.MaxBytes + 1);
        }
        // Too large and absent files must both give null with a reason, not an exception.
        foreach (var source in new[] { huge, dir.File("missing.json") })
        {
            Assert.Null(StageLibrary.Import(data, source, out string error));
            Assert.NotEqual("", error);
        }
        // Names and full contents are compared, so an added, removed or rewritten file fails the
        // test.
        Assert.Equal(before, Directory.GetFiles(StageLibrary.Folder(data)).Select(f => (f, File.ReadAllText(f))).ToList());
    }

    [Fact]
    public void An_imported_file_is_kept_as_what_the_check_read_not_as_it_came()
    {
        using var dir = new TempFolder();
        // Extra objects and components a game stage would never carry do not come through.
        string odd = Stage(Block.Replace("\"components\":[", "\"components\":[{\"type\":\"GameEntry\"},"));
        // The extra component does not make the import fail; it must simply be missing from the
        // saved copy.
        File.WriteAllText(dir.File("odd.json"), odd);
        string? saved = StageLibrary.Import(dir.Path, dir.File("odd.json"), out string error);
        Assert.True(saved is not null, error);
        Assert.DoesNotContain("GameEntry", File.ReadAllText(saved), StringComparison.Ordinal);
        Assert.Single(StageLibrary.List(dir.Path));
        // A second import of the same stage takes no other stage's place.
        Assert.NotEqual(saved, StageLibrary.Import(dir.Path, dir.File("odd.json"), out _));
        Assert.Equal(2, StageLibrary.List(dir.Path).Count);
    }

    [Fact]
    public void A_new_stage_never_takes_the_file_of_another_of_the_same_name()
    {
        using var dir = new TempFolder();
        string? first = StageLibrary.Save(dir.Path, Small());
        var other = Small();
        // Leaves three blocks, so the two saved stages can be told apart by count although they
        // share a title.
        other.Blocks.RemoveAt(3);
        string? second = StageLibrary.Save(dir.Path, other);
        Assert.NotEqual(first, second);
        Assert.Equal([3, 4], StageLibrary.List(dir.Path).Select(s => s.Blocks).Order());
        // Saving again over its own file keeps one file.
        Assert.Equal(first, StageLibrary.Save(dir.Path, Small(), first));
        // Passing the first path as the third argument reuses that file; a plain save would have
        // made a third.
        Assert.Equal(2, Directory.GetFiles(StageLibrary.Folder(dir.Path)).Length);
    }

    /// <summary>
    /// Each case gives blocks, a rule they break and the indexes of those at fault. Cubes are 0.9
    /// wide, so centres at x = 0 and 0.45 share the span from 0 to 0.45. At x = 4.3 the right face
    /// reaches 4.75, past the edge at 4.5 of a platform 9 wide. At y = 0.3 the underside is at
    /// -0.15.
    /// </summary>
    public static TheoryData<EditorBlock[], StageRule, int[]> CheckCases() => new()
    {
        // Two cubes sharing half their width.
        { [Cube(0, 0.45f, 0), Cube(0.45f, 0.45f, 0)], StageRule.Overlap, [0, 1] },
        // A cube whose half hangs off the right edge.
        { [Cube(4.3f, 0.45f, 0)], StageRule.Overhang, [0] },
        { [Cube(0, 0.45f, -2.3f)], StageRule.Overhang, [0] },
        { [Cube(0, 0.3f, 0)], StageRule.BelowPlatform, [0] },
        { [Cube(0, 9f, -2f)], StageRule.ScoreBar, [0] },
    };

    private static EditorBlock Cube(float x, float y, float z) => new(BlockKind.Plain, new Vector3(x, y, z), new Vector3(0.9f, 0.9f, 0.9f));

    [Theory]
    [MemberData(nameof(CheckCases))]
    public void The_checks_name_the_rule_and_the_offending_blocks(EditorBlock[] blocks, StageRule rule, int[] offenders)
    {
        var problems = StageChecks.Problems(blocks);
        // A case may break other rules too, so the list is searched for the expected one and
        // filtered by it before offenders are compared.
        Assert.Contains(problems, p => p.Rule == rule);
        Assert.Equal(offenders, StageChecks.Offenders(problems.Where(p => p.Rule == rule)).Order());
        // Side by side with the stacking gap is no fault.
        Assert.Empty(StageChecks.Problems([Cube(0, 0.452f, 0), Cube(0.9f, 0.452f, 0), Cube(0.45f, 1.354f, 0)]));
    }
}

/// <summary>
/// Runs the stage commands inside the test process and judges them by exit code and the files they
/// leave. Sharing a collection with the class above keeps the two from running in parallel.
/// </summary>
[Collection("Process")]
public sealed class StageCommandTests
{
    /// <summary>
    /// Finds the command by name and calls it with fresh options; the result is its exit code.
    /// </summary>
    private static int Run(string command, string dataDir, params string[] args)
    {
        Assert.True(Bombard.App.CommandRegistry.TryGet(command, out var run));
        var options = new Bombard.App.Options { DataDir = dataDir };
        options.CommandArgs.AddRange(args);
        return run(options);
    }

    [Fact]
    public void Import_keeps_a_checked_copy_refuses_a_bad_file_and_export_writes_it_back_out()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        var d = new StageDraft { Title = "Shared" };
        d.Blocks.Add(new EditorBlock(BlockKind.Stone, new Vector3(0, 0.452f, 0), new Vector3(0.9f, 0.9f, 0.9f)));
        File.WriteAllText(dir.File("in.json"), StageFile.Write(d));
        // A hundred arrays are opened and just one is closed, so this is not valid JSON.
        File.WriteAllText(dir.File("bad.json"), "{\"name\":\"S\",\"children\":[" + new string('[', 100) + "]}");

        Assert.Equal(0, Run("import-stage", data, dir.File("in.json")));
        var files = Directory.GetFiles(StageLibrary.Folder(data));
        Assert.Equal(Bombard.App.CommandLine.UsageError, Run("import-stage", data, dir.File("bad.json")));
        // A missing source path must give the same exit code as a bad file.
        Assert.Equal(Bombard.App.CommandLine.UsageError, Run("import-stage", data));
        Assert.Equal(files, Directory.GetFiles(StageLibrary.Folder(data)));

        // The stage is titled Shared but asked for as shared, so the lookup must not depend on
        // case.
        Assert.Equal(0, Run("export-stage", data, "shared", dir.File("out.json")));
        Assert.True(d.SameAs(StageFile.ReadFile(dir.File("out.json"), out _)!));
        Assert.Equal(Bombard.App.CommandLine.UsageError, Run("export-stage", data, "nothing-like-it", dir.File("out2.json")));
        Assert.False(File.Exists(dir.File("out2.json")));
    }
}
