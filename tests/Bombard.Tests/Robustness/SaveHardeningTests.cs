/*
 * Tests how the saved game file is read, repaired and written when the file or its content is bad.
 * BoundedFile is tested directly, while the other tests go through a GameDataController, which
 * loads or creates the file when SavedData is first read. The tests therefore put the bad file in
 * place before that first read, and look at LoadResult, SaveProblem, the log or the folder after
 * it. The constructor sets up a static game world whose log the assertions search, and Dispose
 * clears it.
 */
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;
using Bombard.Resources;
using Bombard.Tests.Support;
using Bombard.Ui;

namespace Bombard.Tests.Robustness;

/// <summary>
/// The saved file against hostile disks and hostile content: files that are not regular or too large, a link,
/// failing writes said once and shown on screen, values out of range brought back at load.
/// </summary>
public sealed class SaveHardeningTests : IDisposable
{
    private readonly EngineLog _log = new() { ToConsole = false };
    private readonly TempFolder _dir = new();
    /// <summary>
    /// A small config and one-entry name lists are enough for the controller to fill a new record.
    /// </summary>
    private readonly GameConfig _config = Tables.SmallConfig();
    private readonly RandomNameMgr _names = new();

    public SaveHardeningTests()
    {
        Game.Reset();
        Game.World = new World(new WorldOptions { Log = _log });
        _names.LoadNamePart0([["小"]]);
        _names.LoadNamePart1([["龙"]]);
    }

    public void Dispose()
    {
        Game.Reset();
        _dir.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Background writes are off so that a test can inspect the file as soon as SaveData returns.
    /// The fixed random seed makes new records repeatable. Each call gives a separate controller,
    /// so a second one on the same folder has to read what the first wrote.
    /// </summary>
    private GameDataController Controller(string? dir = null) =>
        new() { DataDirectory = dir ?? _dir.Path, Config = _config, Names = _names, Random = new GameRandom(1), BackgroundWrites = false };

    private string SavePath => _dir.File("saveddata.json");

    /// <summary>
    /// Calls the mkfifo tool to make a named pipe, so callers first return on systems that lack it.
    /// Opening such a pipe for reading normally blocks until a writer appears, which makes it a
    /// good trap for a careless loader.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
    }

    /// <summary>
    /// A link is judged by what it leads to: one to a small file is read, one to a device is
    /// refused.
    /// </summary>
    public static TheoryData<string, FileReadResult> Kinds => new()
    {
        { "small", FileReadResult.Read },
        { "at the cap", FileReadResult.Read },
        { "over the cap", FileReadResult.TooLarge },
        { "missing", FileReadResult.Missing },
        { "folder", FileReadResult.NotAFile },
        { "/dev/zero", FileReadResult.NotAFile },
        { "link to /dev/zero", FileReadResult.NotAFile },
        { "named pipe", FileReadResult.NotAFile },
        { "link to a small file", FileReadResult.Read },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_regular_files_up_to_the_cap_are_read(string kind, FileReadResult expected)
    {
        // The single | binds tighter than &&, so this reads as: not Linux, and either a /dev/zero
        // case or the named pipe.
        if (!OperatingSystem.IsLinux() && kind.Contains("zero", StringComparison.Ordinal) | kind == "named pipe") return;
        // The cap is inclusive: 4096 bytes are read and 4097 are too large.
        const long Cap = 4096;
        string path = _dir.File("f");
        // The kind "missing" has no case here, so nothing is created and the path leads nowhere.
        switch (kind)
        {
            case "small": File.WriteAllText(path, "{}"); break;
            case "at the cap": File.WriteAllBytes(path, new byte[Cap]); break;
            case "over the cap": File.WriteAllBytes(path, new byte[Cap + 1]); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "/dev/zero": path = "/dev/zero"; break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "named pipe": MakeFifo(path); break;
            case "link to a small file":
                File.WriteAllText(_dir.File("target"), "{}");
                File.CreateSymbolicLink(path, _dir.File("target"));
                break;
        }
        var result = BoundedFile.TryRead(path, Cap, out var bytes, out var problem);
        Assert.Equal(expected, result);
        Assert.Equal(expected == FileReadResult.Read, bytes is not null);
        Assert.True(bytes is null || bytes.Length <= Cap);
        // A missing file is an ordinary first start and gives no problem text; a refused file must
        // say why.
        Assert.Equal(expected is FileReadResult.NotAFile or FileReadResult.TooLarge, problem is not null);

        // The pooled read decides the same and hands over the same bytes.
        var pooled = BoundedFile.TryReadPooled(path, Cap, out var rented, out int length, out var pooledProblem);
        Assert.Equal(expected, pooled);
        // A buffer is handed over on success alone, so the early return below leaves nothing
        // unreturned.
        Assert.Equal(expected == FileReadResult.Read, rented is not null);
        Assert.Equal(problem is not null, pooledProblem is not null);
        if (rented is null) return;
        // A pooled array may be longer than asked for, so the first length bytes are compared and
        // the rest ignored.
        Assert.Equal(bytes, rented.AsSpan(0, length).ToArray());
        // Goes back to the pool last, since another renter may overwrite it afterwards.
        System.Buffers.ArrayPool<byte>.Shared.Return(rented);
    }

    /// <summary>
    /// The loader must neither hang on a pipe nor read a device without end. It has to move the
    /// entry aside, create a new record and write that under the normal name.
    /// </summary>
    [Theory]
    [InlineData("link to /dev/zero")]
    [InlineData("named pipe")]
    [InlineData("too large")]
    public void A_saved_file_that_cannot_be_data_is_kept_aside_and_the_game_starts_afresh(string kind)
    {
        if (!OperatingSystem.IsLinux() && kind != "too large") return;
        switch (kind)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(SavePath, "/dev/zero"); break;
            case "named pipe": MakeFifo(SavePath); break;
            case "too large":
                // SetLength gives the file its size, one byte over the cap, without the test
                // having to write that much data.
                using (var f = File.Create(SavePath)) f.SetLength(BoundedFile.DefaultCap + 1);
                break;
        }
        var c = Controller();
        // This first read of SavedData triggers the load, so it has to come before LoadResult is
        // checked. A new record holds 1001 ranking entries.
        Assert.Equal(1001, c.SavedData.RankInfo.Count);
        Assert.Equal(SaveLoadResult.Corrupt, c.LoadResult);
        // Counts file system entries, because what was set aside may be a link or a pipe and not a
        // regular file.
        Assert.Single(Directory.GetFileSystemEntries(_dir.Path, "saveddata.json.corrupt-*"));
        Assert.Equal(SaveLoadResult.Loaded, AssetUtility.TryLoad<SavedData>(SavePath, out _, out _));
        Assert.Null(c.SaveProblem);
    }

    /// <summary>
    /// The same pipe case through the whole program: a blocked read would keep the run from ending,
    /// and a failed load could change the exit code.
    /// </summary>
    [Fact]
    public void A_game_whose_saved_file_is_a_named_pipe_starts_runs_and_exits_0()
    {
        if (!OperatingSystem.IsLinux()) return;
        MakeFifo(SavePath);
        var (exit, _, _) = BadCommandTests.RunMain(["--headless", "--frames", "5", "--data-dir", _dir.Path, "--log-level", "none"]);
        Assert.Equal(0, exit);
        Assert.Single(Directory.GetFileSystemEntries(_dir.Path, "saveddata.json.corrupt-*"));
        Assert.Equal(SaveLoadResult.Loaded, AssetUtility.TryLoad<SavedData>(SavePath, out _, out _));
    }

    [Fact]
    public void A_saved_file_that_is_a_link_is_written_through_to_its_target()
    {
        if (OperatingSystem.IsWindows()) return;
        string elsewhere = Path.Combine(_dir.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "real.json");
        // Reading SavedData is what creates the file that the next line moves; the money set here
        // is not saved.
        Controller(elsewhere).SavedData.money = 0;
        File.Move(Path.Combine(elsewhere, "saveddata.json"), target);
        File.CreateSymbolicLink(SavePath, target);

        var c = Controller();
        c.SavedData.money = 77;
        c.SaveData();

        // The link must still be a link: a save that renamed a new file over it would have
        // replaced it and left the target with old data.
        Assert.NotNull(new FileInfo(SavePath).LinkTarget);
        Assert.Contains("\"money\":77", File.ReadAllText(target), StringComparison.Ordinal);
        // A new controller proves that the value comes from disk and not from the memory of the
        // first one.
        Assert.Equal(77, Controller().SavedData.money);
        // A temporary file left beside the target would show an unfinished write.
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
    }

    [Fact]
    public void A_failing_save_is_logged_once_per_kind_and_shown_until_a_save_works_again()
    {
        var c = Controller();
        // The first read creates the file, which must exist before it can be made read-only.
        _ = c.SavedData;
        File.SetAttributes(SavePath, FileAttributes.ReadOnly);
        try
        {
            // Five failures in a row of the same kind, which must give a single log line.
            for (int i = 0; i < 5; i++) c.SaveData();
            Assert.Equal("Progress can't be saved: the saved file is read-only", SaveNotice.TextFor(c.SaveProblem!));
        }
        finally
        {
            // Restored even when an assertion fails, so that the folder can be cleaned up and the
            // save below can work.
            File.SetAttributes(SavePath, FileAttributes.Normal);
        }
        Assert.Single(_log.Recent(), l => l.Contains("Write file : " + SavePath, StringComparison.Ordinal));
        // The text searched for is how a stack trace line begins; an expected disk failure should
        // be logged without one.
        Assert.DoesNotContain(_log.Recent(), l => l.Contains("   at ", StringComparison.Ordinal));
        // One good save clears the problem and logs the recovery.
        c.SaveData();
        Assert.Null(c.SaveProblem);
        Assert.Contains(_log.Recent(), l => l.Contains("is written again", StringComparison.Ordinal));
    }

    /// <summary>A file's content, then what the loaded record must read, and a word of the log line.</summary>
    public static TheoryData<string, Func<SavedData, bool>, string> Repairs => new()
    {
        { """{"checkpoints":-1}""", s => s.checkpoints == 1, "checkpoints -1 is out of range" },
        { """{"checkpoints":0}""", s => s.checkpoints == 1, "checkpoints 0 is out of range" },
        { """{"checkpoints":5,"money":-20}""", s => (s.checkpoints, s.money) == (5, 0), "money -20 is out of range" },
        { """{"gameCount":-3,"goodPoints":-1}""", s => (s.gameCount, s.goodPoints) == (0, 0), "gameCount -3 is out of range" },
        { """{"playtimes":-5.5}""", s => s.playtimes == 0, "playtimes -5.5 is out of range" },
        { """{"skins":[{"id":1,"videoCount":-4}]}""", s => s.skins[0].videoCount == 0, "skins: 1 video counts below 0" },
        { """{"RankInfo":[]}""", s => s.RankInfo.Count == 1001 && s.RankInfo.Count(r => r.user_id == "0") == 1, "RankInfo held 0 entries" },
        { """{"RankInfo":null}""", s => s.RankInfo.Count == 1001, "RankInfo held 0 entries" },
        { "{\"RankInfo\":[" + string.Join(",", Enumerable.Range(0, 1500).Select(i => $"{{\"user_id\":\"{i}\",\"time\":{i}}}")) + "]}",
            s => s.RankInfo.Count == 1001 && s.RankInfo.Single(r => r.user_id == "0").time == 0, "RankInfo held 1500 entries" },
        { """{"checkpoints":12,"money":2147483648}""", s => (s.checkpoints, s.money) == (12, 0), "saved value money does not fit its field" },
        { """{"checkpoints":"seven","money":40}""", s => (s.checkpoints, s.money) == (1, 40), "saved value checkpoints does not fit its field" },
        { """{"money":3,"skins":"lots"}""", s => s.money == 3 && s.skins.Count == 3, "saved value skins does not fit its field" },
    };

    /// <summary>
    /// Each row is loaded, checked, saved and checked again. For example, checkpoints 12 with money
    /// 2147483648, one above the int maximum, must read as 12 and 0: the bad field is reset and its
    /// good neighbour kept. The ranking row of 1500 entries is cut to 1001 but still holds user 0
    /// once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Repairs))]
    public void Saved_values_are_brought_into_range_field_by_field(string content, Func<SavedData, bool> holds, string logged)
    {
        File.WriteAllText(SavePath, content);
        var c = Controller();
        var s = c.SavedData;
        Assert.True(holds(s), "the record read back does not hold");
        // Single, not merely present: a repair that is logged twice fails as well.
        Assert.Single(_log.Recent(), l => l.Contains(logged, StringComparison.Ordinal));
        // A value that did not fit is repaired, and the file as it was is kept aside once.
        int aside = Directory.GetFiles(_dir.Path, "saveddata.json.corrupt-*").Length;
        // The expected number follows the controller's own list, so a row that leaves the list
        // empty must leave no copy behind.
        Assert.Equal(c.RepairedFields.Count > 0 ? 1 : 0, aside);
        c.SaveData();
        Assert.Equal(SaveLoadResult.Loaded, AssetUtility.TryLoad<SavedData>(SavePath, out var back, out _));
        // The same condition on the reloaded record shows that the repairs reached the disk.
        Assert.True(holds(back!), "the record saved again does not hold");
    }
}
