/*
 * Compares the cost of a physics step in bare Jitter2 with the same scene run through the engine's
 * own components and frame. For each wall, Run calls RunBare and RunEngine in turn, once as a
 * warm-up and then three times for the figures. Both take block positions from Positions and the
 * shot from the same two constants, let the wall settle, add a ball and time the steps after it.
 * Step times go into a Samples per side, keyed by phase, while shot bytes come back as return
 * values. Steady-state bytes travel through two static fields, which Run prints and clears after
 * each wall.
 */
using System.Diagnostics;
using System.Numerics;
using Bombard.Engine.Hosting;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using RigidBody = Bombard.Engine.Physics.RigidBody;
using World = Bombard.Engine.Scene.World;

namespace Bombard.Bench;

/// <summary>
/// Physics step for walls of 50 to 800 blocks, settling and then after a shot: bare Jitter2 with our settings
/// against the same stage built from our components and stepped through our frame. Mean and p99 per step, their
/// ratio, and bytes allocated per frame on our side. Aim: within 1.3x of bare Jitter2, 0 bytes per frame.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "physics step: walls of 50..800 blocks, bare Jitter2 vs our engine";

    private const int SettleSteps = 120;
    private const int ShotSteps = 180;
    private const int Runs = 3;
    private const int SteadySteps = 300;
    /// <summary>
    /// Totals that RunEngine adds to on each call, the warm-up included, so one wall's figure spans
    /// 4 x 300 = 1200 frames. Run must clear them before the next wall.
    /// </summary>
    private static long SteadyBytes, SteadyFrames;

    /// <summary>
    /// Blocks is only printed; the wall is built from the other three numbers, so it must equal
    /// their product, as in 20 x 20 x 2 = 800.
    /// </summary>
    private static readonly (int Blocks, int Cols, int Rows, int Depth)[] Walls =
        [(50, 10, 5, 1), (100, 10, 10, 1), (200, 20, 10, 1), (400, 20, 10, 2), (800, 20, 20, 2)];

    public void Run()
    {
        Console.WriteLine("blocks  phase    bare mean/p99 ms   engine mean/p99 ms   ratio mean/p99   engine B/frame after the shot (bare Jitter2)");
        foreach (var wall in Walls)
        {
            var bare = new Samples();
            var ours = new Samples();
            long bytes = 0, frames = 0, bareBytes = 0, bareFrames = 0;
            for (int run = 0; run < Runs + 1; run++)
            {
                bool warmup = run == 0;
                // The warm-up writes to a Samples that is thrown away, so JIT compilation and
                // other first-use costs do not reach the means.
                var (bb, bf) = RunBare(wall, warmup ? new Samples() : bare);
                if (!warmup) { bareBytes += bb; bareFrames += bf; }
                var (b, f) = RunEngine(wall, warmup ? new Samples() : ours);
                if (!warmup) { bytes += b; frames += f; }
            }
            Console.WriteLine($"{wall.Blocks,6}  steady state afterwards: {SteadyBytes / (double)SteadyFrames:F1} B/frame on our side");
            SteadyBytes = SteadyFrames = 0;
            // These names must match the keys passed to Samples.Add, or Stats throws for a missing
            // key.
            foreach (var phase in new[] { "settle", "shot" })
            {
                var (bm, bp) = bare.Stats(phase);
                var (om, op) = ours.Stats(phase);
                // Ratios are engine over bare, so 1.30 means the engine's step takes 30% longer.
                Console.WriteLine($"{wall.Blocks,6}  {phase,-6}  {bm,7:F3} / {bp,7:F3}    {om,7:F3} / {op,7:F3}      {om / bm,5:F2} / {op / bp,5:F2}   {(phase == "shot" ? $"{bytes / (double)frames:F1} (bare {bareBytes / (double)bareFrames:F1})" : "")}");
            }
        }
    }

    /// <summary>
    /// Unit blocks set face to face, centred on x = 0 and resting on the ground's top at y = 0:
    /// with 10 columns x runs from -4.5 to 4.5, and the bottom row is at y 0.5. Both sides create
    /// their blocks in this order, so they start from the same layout.
    /// </summary>
    private static IEnumerable<Vector3> Positions((int Blocks, int Cols, int Rows, int Depth) w)
    {
        for (int d = 0; d < w.Depth; d++)
            for (int r = 0; r < w.Rows; r++)
                for (int c = 0; c < w.Cols; c++)
                    yield return new Vector3(c - w.Cols / 2f + 0.5f, 0.5f + r, 15f + d);
    }

    /// <summary>
    /// The wall's front face is at z 14.5. A ball of radius 0.4 travels 14.1 to reach it, about
    /// 0.35 s at speed 40, so it hits near step 22 of the 180 and the shot phase covers mostly the
    /// collapse.
    /// </summary>
    private static readonly Vector3 ShotFrom = new(0.3f, 3f, 0f);
    private static readonly Vector3 ShotVelocity = new(0f, 0f, 40f);

    /// <summary>
    /// The reference side. Shapes, masses and the ball's settings must stay in step with RunEngine,
    /// or the ratio compares different scenes.
    /// </summary>
    private static (long Bytes, long Frames) RunBare((int Blocks, int Cols, int Rows, int Depth) w, Samples samples)
    {
        using var world = new JWorld { SubstepCount = 4, SolveMode = SolveMode.Deterministic, AllowDeactivation = true };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(80, 1, 80));
        ground.Position = new JVector(0, -0.5f, 15);
        ground.MotionType = MotionType.Static;
        foreach (var p in Positions(w))
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.SetMassInertia(1f);
            b.Friction = 0.5f;
        }
        for (int i = 0; i < SettleSteps; i++)
        {
            long t = Stopwatch.GetTimestamp();
            // The false keeps the step on the calling thread, which is also the only thread the
            // allocation counter below sees.
            world.Step(1f / 60f, false);
            samples.Add("settle", Ms(t));
        }
        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.4f));
        ball.Position = new JVector(ShotFrom.X, ShotFrom.Y, ShotFrom.Z);
        ball.SetMassInertia(5f);
        ball.EnableCcd = true;
        // With no damping and no gravity the ball flies straight and at constant speed until it
        // hits.
        ball.Damping = (0f, 0f);
        ball.AffectedByGravity = false;
        ball.Velocity = new JVector(ShotVelocity.X, ShotVelocity.Y, ShotVelocity.Z);
        // Times go into a ready array and reach samples only after the byte count is read, because
        // a growing list would be counted as the step's allocation.
        var times = new double[ShotSteps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ShotSteps; i++)
        {
            long t = Stopwatch.GetTimestamp();
            world.Step(1f / 60f, false);
            times[i] = Ms(t);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var t in times) samples.Add("shot", t);
        return (bytes, ShotSteps);
    }

    private static (long Bytes, long Frames) RunEngine((int Blocks, int Cols, int Rows, int Depth) w, Samples samples)
    {
        using var log = new EngineLog { ToConsole = false };
        var world = new World(new WorldOptions { Log = log, Seed = 1 });
        var host = new HeadlessHost(world);
        var physics = PhysicsSystem.Of(world);
        var ground = world.CreateObject("ground");
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 15);
        ground.AddComponent(new BoxCollider { Size = new Vector3(80, 1, 80) });
        var stage = world.CreateObject("stage");
        foreach (var p in Positions(w))
        {
            var o = world.CreateObject("block", stage);
            o.Transform.LocalPosition = p;
            o.AddComponent(new BoxCollider());
            o.AddComponent(new RigidBody { Mass = 1f });
        }
        host.Step(); // first frame: starts run, bodies exist
        // Starts at 1 because the first frame has run untimed, which leaves 119 settle samples
        // here against 120 on the bare side.
        for (int i = 1; i < SettleSteps; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add("settle", Ms(t));
        }
        var ball = world.CreateObject("ball");
        ball.Transform.LocalPosition = ShotFrom;
        ball.AddComponent(new SphereCollider { Radius = 0.4f });
        var rb = (RigidBody)ball.AddComponent(new RigidBody { Mass = 5f, Ccd = true, LinearDamping = 0f, AngularDamping = 0f, UseGravity = false });
        rb.Velocity = ShotVelocity;
        // The first frame with the ball is neither timed nor counted, so the cost of bringing it
        // in stays out of the figures.
        host.Step();
        var times = new double[ShotSteps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < ShotSteps; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Ms(t);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Skips times[0], which was never filled; its zero would pull the mean down.
        for (int i = 1; i < ShotSteps; i++) samples.Add("shot", times[i]);
        // Steady state: the same stage a while later, nothing new being created.
        host.Step(240);
        // Counting starts 420 steps, or 7 s of simulated time, after the ball was added.
        long steadyBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Step(SteadySteps);
        SteadyBytes += GC.GetAllocatedBytesForCurrentThread() - steadyBefore;
        SteadyFrames += SteadySteps;
        _ = physics;
        world.Shutdown();
        // The frame count is one less than ShotSteps, to match the steps that were counted.
        return (Math.Max(0, bytes), ShotSteps - 1);
    }

    private static double Ms(long start) => Stopwatch.GetElapsedTime(start).TotalMilliseconds;

    private sealed class Samples
    {
        private readonly Dictionary<string, List<double>> _byPhase = [];

        public void Add(string phase, double ms)
        {
            if (!_byPhase.TryGetValue(phase, out var l)) _byPhase[phase] = l = [];
            l.Add(ms);
        }

        /// <summary>
        /// Sorts the list in place and takes the p99 by nearest rank: of 540 shot samples,
        /// ceil(534.6) - 1 gives index 534, the 535th smallest. A phase without samples has no
        /// list, so the lookup throws.
        /// </summary>
        public (double Mean, double P99) Stats(string phase)
        {
            var l = _byPhase[phase];
            l.Sort();
            return (l.Average(), l[(int)Math.Min(l.Count - 1, Math.Ceiling(l.Count * 0.99) - 1)]);
        }
    }
}
