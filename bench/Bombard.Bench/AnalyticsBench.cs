using System.Diagnostics;
using Bombard.Platform;

namespace Bombard.Bench;

/// <summary>
/// Cost of one analytics event on the main thread: the sink's stamp-copy-queue, and the same event as the
/// wrapper sends it (building its parameter map first). Also the background writer's throughput.
/// </summary>
public static class AnalyticsBench
{
    /// <summary>What one event may cost the main thread (a frame is 16.7 ms; dozens of events per stage at most).</summary>
    private const double BudgetMicroseconds = 5.0;

    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bombard-bench-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var sink = new AnalyticsSink(dir, Guid.NewGuid().ToString("N"), new AnalyticsSinkOptions { FlushInterval = TimeSpan.FromSeconds(2), BatchEvents = 256 });
            var fixedMap = new Dictionary<string, object> { ["Trigger"] = "AT_Shop", ["ADVType"] = "REWARD" };
            for (int i = 0; i < 20_000; i++) sink.Record("AdvOpen", fixedMap); // warm up
            sink.Flush();

            const int n = 200_000;
            var (recordNs, recordBytes) = Measure(n, () => sink.Record("AdvOpen", fixedMap));
            var (wrappedNs, wrappedBytes) = Measure(n, () => sink.Record("AdvOpen", new Dictionary<string, object> { ["Trigger"] = "AT_Shop", ["ADVType"] = "REWARD" }));

            var sw = Stopwatch.StartNew();
            sink.Flush(TimeSpan.FromSeconds(60));
            double flushMs = sw.Elapsed.TotalMilliseconds;
            long written = sink.Written;
            Console.WriteLine("analytics sink, main thread per event:");
            Console.WriteLine($"  record (map given)        {recordNs / 1000.0,8:0.000} us  {recordBytes,6:0} B  ratio to {BudgetMicroseconds} us budget {recordNs / 1000.0 / BudgetMicroseconds:0.00}");
            Console.WriteLine($"  as the wrapper sends it   {wrappedNs / 1000.0,8:0.000} us  {wrappedBytes,6:0} B  ratio {wrappedNs / 1000.0 / BudgetMicroseconds:0.00}");
            Console.WriteLine($"  background writer: {written} events on disk, last flush {flushMs:0.0} ms, dropped by the cap {sink.Dropped}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static (double ns, double bytes) Measure(int n, Action body)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) body();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalNanoseconds / n, (after - before) / (double)n);
    }
}
