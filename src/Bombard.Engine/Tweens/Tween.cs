using System.Numerics;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;

namespace Bombard.Engine.Tweens;

/// <summary>
/// One value animation: from the value found when it starts (after any delay) to <see cref="End"/> over
/// <see cref="Duration"/> seconds, eased, optionally looping. Runs in the world's late frame step (after the
/// per-frame steps and routines), on the main thread. Killed silently when its target object is destroyed.
/// Settings return the tween so they chain: <c>t.TweenMove(p, 1).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)</c>.
/// </summary>
public sealed class Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private Vector3 _start;
    private bool _started;
    private double _elapsed;
    private float _delayLeft;
    private int _legsDone;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onLoop;

    internal Tween(SceneObject? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    {
        Target = target;
        _get = get;
        _set = set;
        End = end;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The object this tween animates (null for free value tweens).</summary>
    public SceneObject? Target { get; }
    public Vector3 End { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.Default;

    /// <summary>Number of legs to play; -1 plays for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Runs on real time, unaffected by the time scale (menus while the game is paused).</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Still running: neither completed nor killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetDelay(float seconds) { _delayLeft = Math.Max(0f, seconds); return this; }

    public Tween SetIgnoreTimeScale(bool ignore = true) { IgnoreTimeScale = ignore; return this; }

    /// <summary>Called after every value change.</summary>
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }

    /// <summary>Called once after the last leg; never for an endless tween.</summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Called at the end of each leg but the last.</summary>
    public Tween OnLoop(Action action) { _onLoop += action; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to its final value and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_started) { _start = _get(); _started = true; }
            _set(FinalValue());
            Finish();
            return;
        }
        IsActive = false;
    }

    private Vector3 FinalValue() =>
        LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? _start : End;

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds. False once the tween is over.</summary>
    internal bool Tick(float dt)
    {
        if (!IsActive) return false;
        if (Target is { IsDestroyed: true }) { IsActive = false; return false; }
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return true;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (!_started)
        {
            _start = _get();
            _started = true;
        }
        _elapsed += dt;

        if (Duration <= 0f || (Loops > 0 && _elapsed + Clock.TimeEpsilon >= Duration * (double)Loops))
        {
            _set(FinalValue());
            _onUpdate?.Invoke();
            Finish();
            return false;
        }

        int leg = (int)((_elapsed + Clock.TimeEpsilon) / Duration);
        float t = (float)Math.Max(0, (_elapsed - leg * (double)Duration) / Duration);
        bool forward = LoopType == LoopType.Restart || leg % 2 == 0;
        float p = Easing.Apply(Ease, forward ? t : 1f - t);
        _set(Vector3.Lerp(_start, End, p));
        _onUpdate?.Invoke();
        while (_legsDone < leg && IsActive)
        {
            _legsDone++;
            _onLoop?.Invoke();
        }
        return IsActive;
    }
}
