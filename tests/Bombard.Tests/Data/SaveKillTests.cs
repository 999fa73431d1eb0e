using System.Diagnostics;
using Bombard.Data;
using Bombard.Resources;
using Bombard.Tests.Support;

namespace Bombard.Tests.Data;

/// <summary>
/// A child process saves the full record in a tight loop and is killed at random moments; every restart
/// must find a valid save. Four folders are hammered at once to keep the wall time short.
/// </summary>
public sealed class SaveKillTests
{
    private const int Workers = 4;
    private const int KillsPerWorker = 50;

    private static string ChildPath => Path.Combine(AppContext.BaseDirectory, "Bombard.SaveKiller.dll");

    [Fact]
    public void Every_restart_after_a_kill_loads_a_valid_save()
    {
        Assert.True(File.Exists(ChildPath), ChildPath);
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var kills = new int[Workers];
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, w =>
        {
            using var dir = new TempFolder();
            var random = new Random(1000 + w);
            string file = dir.File("saveddata.json");
            bool saved = false;
            for (int i = 0; i < KillsPerWorker; i++)
            {
                string loaded = RunAndKill(dir.Path, random.Next(5, 61));
                // Until a first save has landed (a kill may come before it) there is nothing to find;
                // from then on every start must load what the killed run left.
                if (loaded != (saved ? "loaded Loaded" : "loaded Missing")) failures.Enqueue($"worker {w} start {i}: {loaded}");
                var result = AssetUtility.TryLoad<SavedData>(file, out var record, out _);
                if (result == SaveLoadResult.Loaded && record!.RankInfo.Count == 1001) saved = true;
                else if (saved || result != SaveLoadResult.Missing) failures.Enqueue($"worker {w} kill {i}: {result}");
                if (Directory.GetFiles(dir.Path, "*.corrupt-*").Length > 0) failures.Enqueue($"worker {w} kill {i}: a file was kept aside");
                kills[w]++;
            }
        });
        Assert.Empty(failures);
        Assert.Equal(Workers * KillsPerWorker, kills.Sum());
    }

    /// <summary>Starts the child, waits for its loop to run, kills it after the given time; returns its load line.</summary>
    private static string RunAndKill(string dataDir, int killAfterMs)
    {
        // The test runner names the dotnet it runs under; the child uses the same one.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(ChildPath);
        start.ArgumentList.Add(dataDir);
        using var child = Process.Start(start)!;
        string loaded = child.StandardOutput.ReadLine() ?? "no output";
        string? ready = child.StandardOutput.ReadLine();
        if (ready == "ready") Thread.Sleep(killAfterMs);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        return ready == "ready" ? loaded : $"{loaded} / {ready ?? "exited"}";
    }
}
