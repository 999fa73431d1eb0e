/*
 * Checks tweens of position and scale on a real world, from their start value and easing through
 * loops, delays, kills and chaining. The constructor builds a world, a host with 0.1 s frames and
 * one object for each test. A test starts a tween through the transform, steps the host a known
 * number of frames and reads the transform back, so expected values follow from frames times 0.1
 * s. Where leftovers matter, the tween system's count for the world must return to zero.
 */
using System.Numerics;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Engine.Tweens;

namespace Bombard.Engine.Tests.Tweens;

public sealed class TweenTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;
    private readonly SceneObject _obj;

    public TweenTests()
    {
        // Frames of 0.1 s so durations land on frame boundaries.
        _host = new HeadlessHost(_world) { FrameTime = 0.1f };
        // The three position axes differ, so a tween that touches the wrong axis changes a value
        // the tests compare.
        _obj = _world.CreateObject("o");
        _obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        _obj.Transform.LocalScale = Vector3.One;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public static TheoryData<string, Ease> Kinds => new()
    {
        { "move", Ease.Default }, { "move", Ease.Linear }, { "move x", Ease.OutBack }, { "move z", Ease.InOutQuad },
        { "scale", Ease.OutBounce }, { "scale uniform", Ease.InCubic }, { "move y", Ease.InOutSine },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tween_starts_from_the_current_value_and_ends_exactly_on_its_target(string kind, Ease ease)
    {
        var t = _obj.Transform;
        // A delegate, not a value, because the transform is read again after each batch of frames.
        Func<Vector3> read = kind.StartsWith("scale", StringComparison.Ordinal) ? () => t.LocalScale : () => t.LocalPosition;
        // Single-axis moves keep the other two start coordinates in the expected end: "move x" to
        // -2 ends at (-2, 2, 3).
        var (tween, end) = kind switch
        {
            "move" => (t.TweenMove(new Vector3(4, 5, 6), 0.5f), new Vector3(4, 5, 6)),
            "move x" => (t.TweenMoveX(-2, 0.5f), new Vector3(-2, 2, 3)),
            "move y" => (t.TweenMoveY(10, 0.5f), new Vector3(1, 10, 3)),
            "move z" => (t.TweenMove(Axis.Z, -3.4f, 0.5f), new Vector3(1, 2, -3.4f)),
            "scale" => (t.TweenScale(new Vector3(0.02f, 0.02f, 1), 0.5f), new Vector3(0.02f, 0.02f, 1)),
            _ => (t.TweenScale(1.5f, 0.5f), new Vector3(1.5f)),
        };
        tween.SetEase(ease);
        var start = read();
        // Two of the five frames in 0.5 s put the tween in mid-flight; the next three finish it.
        _host.Step(2);
        var mid = read();
        Assert.NotEqual(start, mid);
        _host.Step(3);
        // Compared without tolerance: the last frame must land on the target itself, even for
        // curves that overshoot or bounce on the way.
        Assert.Equal(end, read());
        Assert.True(tween.IsComplete);
        _host.Step(2);
        Assert.Equal(end, read());
    }

    [Fact]
    public void Linear_easing_is_proportional_and_the_default_eases_out()
    {
        var t = _obj.Transform;
        t.LocalPosition = Vector3.Zero;
        t.TweenMoveX(10, 1f).SetEase(Ease.Linear);
        _host.Step(3);
        Assert.Equal(3f, t.LocalPosition.X, 3);

        var other = _world.CreateObject("other").Transform;
        other.TweenMoveX(10, 1f);
        _host.Step(3);
        // A linear tween would be at 3 after 0.3 s of 1 s, so passing 3.5 shows an ease-out curve.
        Assert.True(other.LocalPosition.X > 3.5f, "the default ease starts fast");
    }

    /// <summary>Loop count and kind, frames of 0.1 s run on a 0.2 s leg from 0 to 10, and the value then.</summary>
    public static TheoryData<int, LoopType, int, float, bool> Loops => new()
    {
        { 2, LoopType.Restart, 3, 5f, false },
        { 2, LoopType.Restart, 4, 10f, true },
        { 2, LoopType.Yoyo, 3, 5f, false },
        { 2, LoopType.Yoyo, 4, 0f, true },
        { 3, LoopType.Yoyo, 6, 10f, true },
        { -1, LoopType.Yoyo, 3, 5f, false },
        { -1, LoopType.Yoyo, 41, 5f, false },
        { -1, LoopType.Restart, 40, 0f, false },
    };

    /// <summary>
    /// Each leg takes two frames. With 41 frames of an endless yoyo, 20 legs are done and the 21st
    /// runs forward, so the value is halfway at 5. An endless restart at frame 40 has already begun
    /// its next leg and reads 0, whereas a finite one rests at 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_restart_or_go_back_and_forth(int loops, LoopType type, int frames, float value, bool complete)
    {
        var t = _obj.Transform;
        t.LocalPosition = Vector3.Zero;
        int completions = 0, legs = 0;
        var tween = t.TweenMoveX(10, 0.2f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++).OnLoop(() => legs++);
        _host.Step(frames);
        Assert.Equal(value, t.LocalPosition.X, 3);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(complete ? 1 : 0, completions);
        // The end of the last leg counts as completion, not as a loop, so a finished tween reports
        // loops - 1. An unfinished one reports one loop per two frames, for example 3 / 2 = 1.
        Assert.Equal(complete ? Math.Max(0, loops - 1) : frames / 2, legs);
    }

    [Fact]
    public void Update_runs_every_frame_and_complete_once_even_when_chained()
    {
        var t = _obj.Transform;
        var log = new List<string>();
        t.TweenScale(0.06f, 0.3f)
            .OnUpdate(() => log.Add("update"))
            .OnComplete(() =>
            {
                log.Add("complete");
                // Started from inside the completion callback, so the tween system must accept a
                // new tween while it is advancing the old one.
                t.TweenMove(new Vector3(4.68f, 4.46f, 3.49f), 0.2f).OnComplete(() => log.Add("moved"));
            });
        _host.Step(10);
        // The scale takes three frames and the move two, so ten frames cover both, and the idle
        // frames left over must log nothing.
        Assert.Equal(["update", "update", "update", "complete", "moved"], log);
        Near(new Vector3(4.68f, 4.46f, 3.49f), t.LocalPosition);
        Assert.Equal(0, TweenSystem.Of(_world).Count);
    }

    [Fact]
    public void Kill_stops_in_place_or_jumps_to_the_end()
    {
        var t = _obj.Transform;
        t.LocalPosition = Vector3.Zero;
        int completes = 0;
        var a = t.TweenMoveX(10, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        _host.Step(5);
        a.Kill();
        _host.Step(10);
        // Half of the 1 s had run at the kill, so X stays at 5 and OnComplete is not called.
        Assert.Equal(5f, t.LocalPosition.X, 3);
        Assert.Equal(0, completes);

        var b = t.TweenMoveY(7, 1f).OnComplete(() => completes++);
        _host.Step();
        b.Kill(complete: true);
        Assert.Equal(7f, t.LocalPosition.Y);
        Assert.Equal(1, completes);
        // Killing a finished tween again must not run its completion a second time.
        b.Kill(complete: true);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Destroying_the_target_ends_its_tweens_quietly()
    {
        var t = _obj.Transform;
        int updates = 0;
        t.TweenMoveX(10, 1f).OnUpdate(() => updates++);
        t.TweenScale(3f, 1f);
        _host.Step();
        _world.DestroyImmediate(_obj);
        _host.Step(3);
        // Only the frame before the destroy counts as an update. Both tweens must leave the system
        // without an exception and without touching the dead transform.
        Assert.Equal(1, updates);
        Assert.Equal(0, TweenSystem.Of(_world).Count);
        Assert.Equal(0, _world.ExceptionCount);
    }

    [Fact]
    public void Scaled_tweens_wait_for_time_while_real_time_tweens_go_on()
    {
        var t = _obj.Transform;
        t.LocalPosition = Vector3.Zero;
        t.TweenMoveX(1, 0.5f);
        t.TweenMoveY(1, 0.5f).SetIgnoreTimeScale();
        _world.Clock.TimeScale = 0;
        // Six frames are 0.6 s of real time, enough for the 0.5 s tween on Y, while scaled time
        // stands still for X.
        _host.Step(6);
        Assert.Equal(0f, t.LocalPosition.X);
        Assert.Equal(1f, t.LocalPosition.Y);
    }

    [Fact]
    public void A_delay_holds_the_start_value_until_it_passes()
    {
        var t = _obj.Transform;
        t.LocalPosition = Vector3.Zero;
        t.TweenMoveX(10, 0.2f).SetDelay(0.3f).SetEase(Ease.Linear);
        _host.Step(3);
        // Moved just after the delay has run out, to show that the start value is read when motion
        // begins and not when the tween is created. Halfway from 2 to 10 is 6; a start captured at
        // 0 would give 5.
        t.LocalPosition = new Vector3(2, 0, 0);
        _host.Step();
        Assert.Equal(6f, t.LocalPosition.X, 3);
        _host.Step();
        Assert.Equal(10f, t.LocalPosition.X, 3);
    }
}
