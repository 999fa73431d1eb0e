/*
 * These tests check that a data folder serves one running game at a time and that the lock ends
 * with its holder. The first starts a real game process, runs a second on the same folder, then
 * kills the first and tries again. The second holds the lock inside the test process and runs the
 * program through BadCommandTests.RunMain. The last applies a similar idea to temporary files: one
 * that is open elsewhere is left alone, a stale one is deleted.
 */
using System.Diagnostics;
using Bombard.Engine.Hosting;
using Bombard.Resources;
using Bombard.Tests.Smoke;
using Bombard.Tests.Support;

namespace Bombard.Tests.Robustness;

/// <summary>One running game per data folder: a second one says which folder is in use and exits with code 2.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_game_on_a_folder_in_use_exits_2_and_a_killed_games_lock_does_not_stay()
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = _dir.Path;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.Dll, "--headless", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        // Both redirected streams are drained in the background; otherwise a full pipe could block
        // the first game.
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        try
        {
            var log = Path.Combine(data, "logs", "bombard.log");
            // The second game may start only once the first is running, which its log shows. After
            // 60 seconds the wait gives up and the assertions below decide.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("starting", StringComparison.Ordinal)) && DateTime.UtcNow < until) Thread.Sleep(50);

            var (exit, _, stderr) = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data]);
            Assert.Equal(2, exit);
            Assert.StartsWith($"Bombard: the data folder {data} is in use by another running Bombard", stderr, StringComparison.Ordinal);
        }
        finally
        {
            // A crash: the lock file stays behind, the lock does not.
            first.Kill();
            // Kill returns before the process has ended, and the lock is released only when it
            // has.
            first.WaitForExit();
        }
        // The file is still there, yet the next run succeeds: the lock is not the mere existence
        // of the file.
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data]).exit);
    }

    [Fact]
    public void A_held_folder_is_refused_to_the_game_and_a_held_bot_folder_to_the_bot()
    {
        string data = _dir.Path;
        // The game locks the data folder itself, the bot its "bot" subfolder, so each row holds a
        // different folder.
        foreach (var (held, args, line) in new (string, string[], string)[]
        {
            (data, ["--headless", "--frames", "1", "--data-dir", data], $"Bombard: the data folder {data} is in use"),
            (Path.Combine(data, "bot"), ["--data-dir", data, "bot", "soak", "--stages", "1"], $"bot: the data folder {Path.Combine(data, "bot")} is in use"),
        })
        {
            using (var lockHeld = DataFolderLock.TryAcquire(held))
            {
                Assert.NotNull(lockHeld);
                // A second attempt gives null even within the same process, which lets this test
                // play both sides.
                Assert.Null(DataFolderLock.TryAcquire(held));
                var (exit, _, stderr) = BadCommandTests.RunMain(args);
                Assert.Equal(2, exit);
                Assert.StartsWith(line, stderr, StringComparison.Ordinal);
            }
            // Leaving the using block released the lock, so the folder can be taken again at once.
            using var again = DataFolderLock.TryAcquire(held);
            Assert.NotNull(again);
        }
    }

    [Fact]
    public void Start_up_leaves_a_temporary_file_another_writer_holds_and_removes_a_stale_one()
    {
        string temp = _dir.File("saveddata.json" + AssetUtility.TempSuffix);
        // FileShare.None stands for another writer at work: while this stream is open, the
        // clean-up must leave the file in place without throwing.
        using (var writing = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            AssetUtility.DeleteStaleTemp(temp);
            Assert.True(File.Exists(temp));
        }
        AssetUtility.DeleteStaleTemp(temp);
        Assert.False(File.Exists(temp));
    }
}
