/*
 * Checks how the clock turns uneven frame lengths into fixed 1/60 s steps, and how the two time
 * scales and the seeded random source behave. The theory drives a bare Clock, while the other
 * timing tests run a World, directly or through HeadlessHost, and count steps with a small
 * component. Each test builds its own clock or world, so time left over from one never reaches
 * another.
 */
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;

namespace Bombard.Engine.Tests.Timing;

public sealed class ClockTests
{
    /// <summary>Real frame lengths in seconds and the fixed steps each frame must run (60 Hz, at most 4, the rest dropped).</summary>
    public static TheoryData<float[], int[], long> Frames => new()
    {
        { [1 / 60f, 1 / 60f, 1 / 60f], [1, 1, 1], 0 },
        { [1 / 120f, 1 / 120f, 1 / 120f, 1 / 120f], [0, 1, 0, 1], 0 },
        { [0.05f], [3], 0 },
        { [0.1f, 1 / 60f], [4, 1], 2 },
        { [0.2f, 1 / 60f], [4, 1], 8 },
        // Longer than the frame clamp (0.25 s): counted as 0.25 s, so 15 owed, 4 run.
        { [3f], [4], 11 },
        { [float.NaN, -1f, 1 / 60f], [0, 0, 1], 0 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Fixed_steps_catch_up_at_most_four_per_frame(float[] frames, int[] expectedSteps, long expectedDropped)
    {
        // One clock serves the whole row, so leftover time carries between frames: two frames of
        // 1/120 s give 0 and then 1 step. For 0.1 s, six steps are owed, four run and two are
        // dropped, so the next 1/60 s frame runs just one.
        var clock = new Clock();
        // Select is lazy, so the clock advances while this assertion enumerates; DroppedSteps is
        // only meaningful after it.
        Assert.Equal(expectedSteps, frames.Select(clock.Advance));
        Assert.Equal(expectedDropped, clock.DroppedSteps);
    }

    private sealed class Stepper : Component
    {
        public int Steps;
        public float SeenDelta;
        protected override void OnFixedUpdate()
        {
            Steps++;
            SeenDelta = Time.DeltaTime;
        }
    }

    [Fact]
    public void A_long_frame_runs_four_physics_steps_of_fixed_length_and_drops_the_backlog()
    {
        var world = new World();
        var s = world.CreateObject("s").AddComponent<Stepper>();
        world.Frame(0.2f);
        Assert.Equal(4, s.Steps);
        Assert.Equal(1 / 60f, s.SeenDelta);
        Assert.Equal(0.2f, world.Clock.DeltaTime, 5);
        world.Frame(1 / 60f);
        // 0.2 s owes twelve steps but four run. One more step here, not four, shows that the other
        // eight were discarded.
        Assert.Equal(5, s.Steps);
    }

    [Fact]
    public void Time_scale_slows_scaled_time_and_physics_but_not_real_time()
    {
        var world = new World();
        var s = world.CreateObject("s").AddComponent<Stepper>();
        var host = new HeadlessHost(world);
        world.Clock.TimeScale = 0.5f;
        host.Step(60);
        Assert.Equal(0.5, world.Clock.Time, 3);
        Assert.Equal(1.0, world.Clock.UnscaledTime, 3);
        // Sixty frames at half scale make 0.5 s, about 30 steps; the range leaves room for float
        // rounding at a step boundary.
        Assert.InRange(s.Steps, 29, 31);
        world.Clock.TimeScale = 0;
        host.Step(10);
        Assert.InRange(s.Steps, 29, 31);
        Assert.Equal(0, world.Clock.DeltaTime);
    }

    [Fact]
    public void The_physics_time_scale_slows_the_steps_alone_and_a_frame_knows_the_scale_it_ran_at()
    {
        var world = new World();
        var s = world.CreateObject("s").AddComponent<Stepper>();
        var host = new HeadlessHost(world);
        world.Clock.PhysicsTimeScale = 0.3f;
        host.Step(60);
        Assert.Equal(1.0, world.Clock.Time, 3);
        // 60 steps at 0.3 give about 18, while the clock's own time still reaches a full second.
        Assert.InRange(s.Steps, 17, 19);
        world.Clock.PhysicsTimeScale = 1f;
        // A scale set during a frame only tells from the next one.
        world.Clock.TimeScale = 0f;
        Assert.Equal(1f, world.Clock.FrameTimeScale);
        host.Step();
        Assert.Equal(0f, world.Clock.FrameTimeScale);
    }

    [Fact]
    public void The_random_source_repeats_for_a_seed_and_excludes_the_upper_bound()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // ToList fixes the draws, because a second enumeration would pull new numbers from the
        // source.
        var draws = Enumerable.Range(0, 200).Select(_ => a.Range(0, 3)).ToList();
        Assert.Equal(draws, Enumerable.Range(0, 200).Select(_ => b.Range(0, 3)));
        Assert.Equal([0, 1, 2], draws.Distinct().Order());
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
    }
}
