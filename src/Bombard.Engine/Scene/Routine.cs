using System.Collections;
using Bombard.Engine.Timing;

namespace Bombard.Engine.Scene;

/// <summary>A stepwise routine owned by a component. Nested IEnumerators run on its own stack.</summary>
public sealed class Routine
{
    // The running enumerator, and the ones it nested into below it: most routines never nest, so the stack is
    // made only when one does (a delayed call per spark or ball is common in a collapse).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    // A routine that is over and out of the runner's list starts again from its first state.
    internal void Restart(IEnumerator body)
    {
        _top = body;
        _below?.Clear();
        IsDone = false;
        WaitUntilTime = double.NegativeInfinity;
        WaitRealTime = false;
        WaitEndOfFrame = false;
        WaitingFor = null;
        WaitCondition = null;
        LastStepFrame = -1;
    }

    /// <summary>In the runner's list: it stays there until the pass after it ends.</summary>
    internal bool Listed;

    /// <summary>Over and out of the runner's list, and <paramref name="owner"/>'s: it may run a body again.</summary>
    internal bool CanRestartFor(Component owner) => IsDone && !Listed && Owner == owner;

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    internal double WaitUntilTime = double.NegativeInfinity;
    internal bool WaitRealTime;
    internal bool WaitEndOfFrame;
    internal Routine? WaitingFor;
    internal Func<bool>? WaitCondition;
    internal long LastStepFrame = -1;

    public void Stop() => IsDone = true;

    internal bool IsReady(Clock clock)
    {
        if (WaitingFor is { } other)
        {
            if (!other.IsDone) return false;
            WaitingFor = null;
        }
        if (WaitCondition is { } cond)
        {
            if (!cond()) return false;
            WaitCondition = null;
        }
        double now = WaitRealTime ? clock.UnscaledTime : clock.Time;
        return now + Clock.TimeEpsilon >= WaitUntilTime;
    }

    /// <summary>Runs the routine until its next yield. Returns false when it has ended.</summary>
    internal void Step(Clock clock, RoutineRunner runner)
    {
        WaitUntilTime = double.NegativeInfinity;
        WaitEndOfFrame = false;
        while (!IsDone)
        {
            var top = _top!;
            if (!top.MoveNext())
            {
                if (_below is not { Count: > 0 }) { _top = null; IsDone = true; return; }
                _top = _below.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds ws:
                    WaitRealTime = ws.RealTime;
                    WaitUntilTime = (ws.RealTime ? clock.UnscaledTime : clock.Time) + ws.Seconds;
                    return;
                case Timing.WaitEndOfFrame:
                    WaitEndOfFrame = true;
                    return;
                case WaitUntil wu:
                    if (wu.Condition()) continue;
                    WaitCondition = wu.Condition;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    WaitingFor = other;
                    return;
                case IEnumerator nested:
                    (_below ??= new()).Push(top);
                    _top = nested;
                    continue;
                default:
                    return; // anything else counts as "next frame"
            }
        }
        _ = runner;
    }
}

/// <summary>Resumes the world's routines once per frame (and once more at the end of the frame for those that asked).</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = [];
    private readonly World _world;

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    /// <summary>Starts <paramref name="body"/>, in <paramref name="reuse"/> when given (over and out of the list).</summary>
    internal Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        Routine r;
        if (reuse is not null) { r = reuse; r.Restart(body); }
        else r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.Owner.IsLiveActive)
        {
            r.Stop();
            _world.Log.Warning($"routine not started: '{owner.Owner.Name}' is inactive");
            return r;
        }
        r.LastStepFrame = _world.Clock.FrameCount;
        Run(r);
        if (!r.IsDone)
        {
            _routines.Add(r);
            r.Listed = true;
        }
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.Owner == obj) r.Stop();
    }

    internal void Tick(bool endOfFrame)
    {
        var clock = _world.Clock;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.WaitEndOfFrame != endOfFrame) continue;
            if (!endOfFrame && r.LastStepFrame == clock.FrameCount) continue;
            if (!r.IsReady(clock)) continue;
            r.LastStepFrame = clock.FrameCount;
            Run(r);
        }
        _routines.RemoveAll(static r =>
        {
            if (!r.IsDone) return false;
            r.Listed = false;
            return true;
        });
    }

    private void Run(Routine r)
    {
        try
        {
            r.Step(_world.Clock, this);
        }
        catch (Exception ex)
        {
            r.Stop();
            _world.ReportException(ex, r.Owner);
        }
    }
}
