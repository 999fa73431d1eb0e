/*
 * Checks how the asset store maps game paths to files under its root and how its background loads
 * hand back their results. The constructor writes a small asset folder to disk and puts the store
 * over it; the tests share that store and a log that they search for messages. The synchronous
 * tests ask the store directly. The asynchronous ones also build a world over the same store,
 * because a callback runs only when that world steps a frame, however early the worker has
 * finished.
 */
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tests.Assets;

/// <summary>
/// xUnit creates a new instance for each test case, so every row of Paths also gets its own folder,
/// log and store.
/// </summary>
public sealed class AssetStoreTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("bombard-assets-").FullName;
    private readonly EngineLog _log = new() { ToConsole = false };
    private readonly AssetStore _store;

    public AssetStoreTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Config"));
        File.WriteAllText(Path.Combine(_root, "Config", "achievement.txt"), "id\tname");
        File.WriteAllBytes(Path.Combine(_root, "Config", "blob.bin"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(_root, "outside.txt"), "root file");
        _store = new AssetStore(Path.Combine(_root), _log);
    }

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        _log.Dispose();
    }

    /// <summary>
    /// The accepted rows show that the extension may be left out, that a leading BuildRes/ is
    /// dropped and that a backslash counts as a slash. Paths that climb out, absolute paths and the
    /// empty path must give "not found", not an exception.
    /// </summary>
    public static TheoryData<string, bool> Paths => new()
    {
        { "Config/achievement", true },
        { "BuildRes/Config/achievement", true },
        { "Config/achievement.txt", true },
        { "Config\\achievement", true },
        { "Config/blob.bin", true },
        { "Config/missing", false },
        { "../outside", false },
        { "Config/../../etc/passwd", false },
        { "/etc/passwd", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Paths_resolve_inside_the_packaged_folder_only(string path, bool found)
    {
        Assert.Equal(found, _store.Exists(path));
        Assert.Equal(found, _store.LoadBytes(path) is not null);
    }

    [Fact]
    public void A_file_that_was_missing_is_found_once_it_comes_and_a_found_one_keeps_its_file()
    {
        Assert.False(_store.Exists("Config/later"));
        File.WriteAllText(Path.Combine(_root, "Config", "later.txt"), "now here");
        // The miss above must not be remembered, or a file that arrives later would stay
        // invisible.
        Assert.True(_store.Exists("Config/later"));
        Assert.Equal("now here", _store.LoadText("Config/later"));
        Assert.Equal(Path.Combine(_root, "Config", "later.txt"), _store.Resolve("BuildRes/Config/later"));
        Assert.Equal(_store.Resolve("Config/later"), _store.Resolve("Config/later"));
        Assert.Null(_store.Resolve("Config/../../etc/passwd"));
    }

    [Fact]
    public void A_missing_asset_is_logged_with_its_path_and_gives_null()
    {
        Assert.Null(_store.LoadText("Config/gameLevels"));
        Assert.Contains(_log.Recent(), l => l.Contains("Config/gameLevels", StringComparison.Ordinal));
    }

    [Fact]
    public void Asynchronous_loads_complete_on_a_later_frame_on_the_main_thread()
    {
        var world = new World(new WorldOptions { Assets = _store, Log = _log });
        var results = new List<(string? text, long frame, int thread)>();
        world.Frame(1 / 60f);
        _store.LoadTextAsync("Config/achievement", t => results.Add((t, world.Clock.FrameCount, Environment.CurrentManagedThreadId)));
        _store.LoadTextAsync("Config/missing", t => results.Add((t, world.Clock.FrameCount, Environment.CurrentManagedThreadId)));
        long asked = world.Clock.FrameCount;
        // Both workers are done after this wait, yet the results stay pending until the next
        // frame, which is asked + 1.
        Assert.True(_store.WaitForWorkers(TimeSpan.FromSeconds(5)));
        Assert.Empty(results);
        Assert.Equal(2, _store.PendingCount);
        world.Frame(1 / 60f);
        Assert.Equal([("id\tname", asked + 1), (null, asked + 1)], results.Select(r => (r.text, r.frame)));
        Assert.All(results, r => Assert.Equal(Environment.CurrentManagedThreadId, r.thread));
        Assert.Equal(0, _store.PendingCount);
    }

    [Fact]
    public void Headless_a_slow_load_still_completes_on_the_next_frame()
    {
        var world = new World(new WorldOptions { Assets = _store, Log = _log });
        var host = new HeadlessHost(world);
        var order = new List<string>();
        // The first load sleeps for 100 ms and the second returns at once, so the expected order
        // shows that results arrive in order of request, not of completion. The single Step has to
        // wait for the slow worker.
        _store.LoadAsync("slow", p => { Thread.Sleep(100); return p; }, r => order.Add(r!));
        _store.LoadAsync("fast", p => p, r => order.Add(r!));
        host.Step();
        Assert.Equal(["slow", "fast"], order);
    }

    [Fact]
    public void A_failing_asynchronous_loader_delivers_null_and_a_log_line()
    {
        var world = new World(new WorldOptions { Assets = _store, Log = _log });
        bool called = false;
        // Starts as a non-null value, so the null seen later must have come from the callback.
        string? got = "unset";
        _store.LoadAsync<string>("Config/achievement", _ => throw new InvalidDataException("bad bytes"), r => { called = true; got = r; });
        _store.WaitForWorkers(TimeSpan.FromSeconds(5));
        world.Frame(1 / 60f);
        Assert.True(called);
        Assert.Null(got);
        Assert.Contains(_log.Recent(), l => l.Contains("bad bytes", StringComparison.Ordinal));
    }
}
