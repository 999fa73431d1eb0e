/*
 * Checks when routines and delayed calls resume, stop and fail. Make sets up a world with one
 * Runner, whose late updates and routines can write to a single Log, so the order within a frame
 * can be read from it. Steps is the common routine body: a test starts it with some wait, advances
 * the HeadlessHost by whole frames and looks at what was logged. Delays take effect in whole
 * frames, so 0.25 s is due in the third frame of 0.1 s.
 */
using System.Collections;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;

namespace Bombard.Engine.Tests.Scene;

public sealed class RoutineTests
{
    private sealed class Runner : Component
    {
        public List<string> Log = [];
        protected override void OnLateUpdate() => Log.Add("late");
    }

    /// <summary>Frames of 0.1 s (six fixed steps each).</summary>
    private static (World world, HeadlessHost host, Runner runner) Make()
    {
        var world = new World();
        var host = new HeadlessHost(world) { FrameTime = 0.1f };
        var runner = world.CreateObject("r").AddComponent<Runner>();
        return (world, host, runner);
    }

    /// <summary>
    /// Yields the same wait object count times, so with a count above 1 the wait is reused.
    /// StartRoutine runs the body up to the first yield, so "begin" is logged before any frame.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, int count = 1)
    {
        log.Add("begin");
        for (int i = 0; i < count; i++)
        {
            yield return wait;
            log.Add("resumed");
        }
    }

    /// <summary>Frames after the start until the routine resumed, for each wait kind, time scale 1 or 0.</summary>
    public static TheoryData<string, float, int?> WaitCases => new()
    {
        { "next frame", 1f, 1 },
        { "next frame", 0f, 1 },
        { "0.35 scaled seconds", 1f, 4 },
        { "0.35 scaled seconds", 0f, null },
        { "0.35 real seconds", 1f, 4 },
        { "0.35 real seconds", 0f, 4 },
        { "until frame 3", 1f, 3 },
    };

    /// <summary>
    /// After three frames the clock has moved 0.3 s and after four 0.4 s, so a 0.35 s wait ends in
    /// frame 4. With time scale 0, scaled time stands still and null means not resumed; real
    /// seconds and the next-frame wait go on.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_wait_kind_resumes_when_due(string wait, float timeScale, int? framesUntilResumed)
    {
        var (world, host, r) = Make();
        world.Clock.TimeScale = timeScale;
        long start = world.Clock.FrameCount;
        object? instruction = wait switch
        {
            "next frame" => Wait.NextFrame,
            "0.35 scaled seconds" => Wait.Seconds(0.35f),
            "0.35 real seconds" => Wait.RealSeconds(0.35f),
            _ => Wait.Until(() => world.Clock.FrameCount >= start + 3),
        };
        r.StartRoutine(Steps(r.Log, instruction));
        Assert.Equal(["begin"], r.Log);
        int? resumedAfter = null;
        // Eight frames are twice the longest expected wait; a routine that has not resumed by then
        // leaves resumedAfter null.
        for (int f = 1; f <= 8 && resumedAfter is null; f++)
        {
            host.Step();
            if (r.Log.Contains("resumed")) resumedAfter = f;
        }
        Assert.Equal(framesUntilResumed, resumedAfter);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_in_the_same_frame()
    {
        var (_, host, r) = Make();
        r.StartRoutine(Steps(r.Log, Wait.EndOfFrame, count: 2));
        host.Step();
        host.Step();
        Assert.Equal(["begin", "late", "resumed", "late", "resumed"], r.Log);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine_run_in_order()
    {
        var (_, host, r) = Make();
        var log = r.Log;
        IEnumerator Inner(string name)
        {
            log.Add(name + " start");
            yield return Wait.Seconds(0.15f);
            log.Add(name + " end");
        }
        IEnumerator Outer()
        {
            yield return Inner("nested");
            log.Add("after nested");
            var other = r.StartRoutine(Inner("other"));
            yield return other;
            log.Add("after other");
        }
        var outer = r.StartRoutine(Outer());
        // Inner starts at once and its 0.15 s take two frames; the second Inner begins in that
        // same resume and needs two more, so six frames leave room to spare.
        host.Step(6);
        Assert.Equal(["nested start", "nested end", "after nested", "other start", "other end", "after other"],
            log.Where(l => l != "late"));
        Assert.True(outer.IsDone);
    }

    public static TheoryData<string> StopCases => ["object hidden", "parent hidden", "component destroyed", "object destroyed", "stopped"];

    [Theory]
    [MemberData(nameof(StopCases))]
    public void A_routine_stops_for_good(string how)
    {
        var world = new World();
        var host = new HeadlessHost(world);
        var parent = world.CreateObject("parent");
        var obj = world.CreateObject("obj", parent);
        var r = obj.AddComponent<Runner>();
        var routine = r.StartRoutine(Steps(r.Log, null, count: 100));
        host.Step();
        switch (how)
        {
            case "object hidden": obj.SetActive(false); break;
            case "parent hidden": parent.SetActive(false); break;
            // DestroySelf waits for the end of the frame, so the routine can resume once more in
            // the next step; hence the upper bound of 2 below.
            case "component destroyed": r.DestroySelf(); break;
            case "object destroyed": world.DestroyImmediate(obj); break;
            default: r.StopRoutine(routine); break;
        }
        host.Step();
        int resumed = r.Log.Count(l => l == "resumed");
        // Bringing the objects back must not revive the routine; the count was taken before this
        // for comparison.
        obj.SetActive(true);
        parent.SetActive(true);
        host.Step(3);
        Assert.True(routine.IsDone);
        Assert.Equal(resumed, r.Log.Count(l => l == "resumed"));
        Assert.InRange(resumed, 1, 2);
    }

    [Fact]
    public void A_routine_cannot_start_on_a_hidden_object()
    {
        var world = new World(new WorldOptions { Log = new EngineLog { ToConsole = false } });
        var o = world.CreateObject("o");
        var r = o.AddComponent<Runner>();
        o.SetActive(false);
        var routine = r.StartRoutine(Steps(r.Log, null));
        // A refused start still returns a routine, already done, and the empty log shows that its
        // body never began.
        Assert.True(routine.IsDone);
        Assert.Empty(r.Log);
    }

    [Fact]
    public void Delayed_call_runs_once_after_scaled_seconds()
    {
        var (world, host, r) = Make();
        int calls = 0;
        r.Invoke(() => calls++, 0.25f);
        host.Step(2);
        Assert.Equal(0, calls);
        // Frozen at 0.2 s of the 0.25: five frames at scale 0 must add nothing, and the next
        // scaled frame makes the call due. The frames after that show that it runs once.
        world.Clock.TimeScale = 0;
        host.Step(5);
        Assert.Equal(0, calls);
        world.Clock.TimeScale = 1;
        host.Step(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_kept_delayed_call_runs_again_in_its_routine_and_one_asked_while_pending_runs_beside_it()
    {
        var (_, host, r) = Make();
        var calls = new List<string>();
        DelayedCall? kept = null;
        // The variable kept carries the delayed call from one Invoke to the next, which is what
        // lets a later call use the same routine.
        var first = r.Invoke(ref kept, () => calls.Add("a"), 0.25f);
        host.Step(3);
        Assert.Equal(["a"], calls);

        // Over and out of the runner: the next call runs in the same routine, after its own wait.
        host.Step();
        var again = r.Invoke(ref kept, () => calls.Add("b"), 0.25f);
        Assert.Same(first, again);
        host.Step(2);
        Assert.Equal(["a"], calls);
        host.Step();
        Assert.Equal(["a", "b"], calls);

        // Asked again while pending: both run, each at its own time, as two Invokes would.
        var slow = r.Invoke(ref kept, () => calls.Add("slow"), 0.35f);
        // Asked second but due first: 0.15 s ends in the second frame and 0.35 s in the fourth, so
        // the order of calls follows the waits.
        var quick = r.Invoke(ref kept, () => calls.Add("quick"), 0.15f);
        Assert.NotSame(slow, quick);
        host.Step(4);
        Assert.Equal(["a", "b", "quick", "slow"], calls);

        // At the end of the frame: after the late steps of the same frame.
        DelayedCall? atEnd = null;
        r.Log.Clear();
        r.InvokeAtEndOfFrame(ref atEnd, () => r.Log.Add("end"));
        host.Step();
        Assert.Equal(["late", "end"], r.Log);
    }

    [Fact]
    public void A_throwing_routine_ends_and_is_counted()
    {
        var world = new World(new WorldOptions { Log = new EngineLog { ToConsole = false } });
        var r = world.CreateObject("r").AddComponent<Runner>();
        IEnumerator Bad()
        {
            // The yield moves the throw out of StartRoutine and into the first step; the two
            // further steps must not count it again.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var routine = r.StartRoutine(Bad());
        new HeadlessHost(world).Step(3);
        Assert.True(routine.IsDone);
        Assert.Equal(1, world.ExceptionCount);
    }
}
