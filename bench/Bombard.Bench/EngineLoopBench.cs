/*
 * Measures the engine's steady frame cost on a world of mostly idle objects. Run builds the scene,
 * steps a headless host through a warm-up, then times 20 batches of 2,000 frames while counting
 * the bytes and gen0 collections of the whole stretch. The private components supply the load: one
 * does nothing, one works each update and one each fixed step.
 */
using System.Diagnostics;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Engine.Tweens;

namespace Bombard.Bench;

/// <summary>
/// The engine's frame with 1,000 idle objects and 100 objects with a per-frame component, headless: time per
/// frame and bytes allocated per frame in steady state. Aims: under 0.3 ms, 0 bytes.
/// </summary>
public sealed class EngineLoopBench : IBenchmark
{
    public string Name => "engine";
    public string Description => "engine frame: 1,000 idle objects + 100 with a per-frame component";

    private sealed class Idle : Component;

    private sealed class Spinner : Component
    {
        public float Angle;

        protected override void OnUpdate()
        {
            Angle += Time.DeltaTime;
            // Wrapping keeps the angle small however many frames are run.
            if (Angle > 10f) Angle = 0f;
        }
    }

    private sealed class Physics : Component
    {
        public int Steps;
        protected override void OnFixedUpdate() => Steps++;
    }

    public void Run()
    {
        using var log = new EngineLog { ToConsole = false };
        var world = new World(new WorldOptions { Log = log, Seed = 1 });
        TweenSystem.Of(world);
        var root = world.CreateObject("root");
        for (int i = 0; i < 1000; i++) world.CreateObject($"idle{i}", root).AddComponent<Idle>();
        for (int i = 0; i < 100; i++)
        {
            var o = world.CreateObject($"busy{i}", root);
            o.AddComponent<Spinner>();
            // Every tenth busy object, ten in all, also takes part in the fixed step.
            if (i % 10 == 0) o.AddComponent<Physics>();
        }
        var host = new HeadlessHost(world);

        host.Step(2000); // warm-up: JIT tiers, first-frame starts
        const int batches = 20, perBatch = 2000;
        var times = new double[batches];
        // Read after the times array is allocated, so that array is not charged to the frames.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int b = 0; b < batches; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(perBatch);
            // Timing a batch and dividing keeps the clock's own cost and resolution out of the
            // figure: 20 ms for 2,000 frames is 0.01 ms each.
            times[b] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / perBatch;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        // Sorting puts the best batch first and the worst last; the median printed is element 10
        // of 20, the upper of the two middle ones.
        Array.Sort(times);
        int frames = batches * perBatch;
        Console.WriteLine($"engine: {world.CountObjects()} objects, {frames} frames measured");
        Console.WriteLine($"  time per frame:  median {times[batches / 2]:F4} ms, best {times[0]:F4} ms, worst {times[^1]:F4} ms  (aim < 0.3 ms)");
        Console.WriteLine($"  bytes per frame: {(double)bytes / frames:F2}  ({bytes} bytes over {frames} frames, {gcs} gen0 collections; aim 0)");
    }
}
