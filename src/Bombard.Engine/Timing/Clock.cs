namespace Bombard.Engine.Timing;

/// <summary>
/// The world's time. The host advances it once per frame with the real elapsed time; everything that waits
/// (routines, tweens, delayed calls, destroys) reads its owner's clock, never a static one.
/// </summary>
public sealed class Clock
{
    private float _deltaTime;
    private double _accumulator;

    /// <summary>
    /// Slack for "is it time yet": float frame lengths add up with rounding, and a wait of exactly three 0.1 s
    /// frames must not slip to a fourth.
    /// </summary>
    public const double TimeEpsilon = 1e-5;

    /// <summary>Length of one physics step in seconds (60 Hz).</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Catch-up cap: at most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 4;

    /// <summary>Longest real frame the clock accepts (a debugger pause or a drag of the window must not teleport things).</summary>
    public float MaxFrameDelta { get; set; } = 0.25f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    public long FixedStepCount { get; private set; }

    /// <summary>Fixed steps the current frame runs (set when the frame starts).</summary>
    public int StepsThisFrame { get; private set; }

    /// <summary>
    /// Step time owed but not yet run. A replay sets it before the frame it starts on, so that frame and every
    /// one after it run the same fixed steps as the recorded run did.
    /// </summary>
    public double StepBacklog
    {
        get => _accumulator;
        set => _accumulator = double.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>Steps dropped by the catch-up cap since start.</summary>
    public long DroppedSteps { get; private set; }

    /// <summary>
    /// Slows the fixed steps alone (slow motion of the bodies) while frames, routines and tweens keep their pace;
    /// 1 is normal. It multiplies <see cref="TimeScale"/> for the steps.
    /// </summary>
    public float PhysicsTimeScale { get; set; } = 1f;

    /// <summary>
    /// The time scale this frame was advanced with. <see cref="TimeScale"/> may change during the frame (a hit
    /// that stops time, an ad); the change only tells from the next frame on, and this says what the current one ran at.
    /// </summary>
    public float FrameTimeScale { get; private set; } = 1f;

    /// <summary>Moves time on by one frame and returns how many fixed steps the frame owes.</summary>
    public int Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        if (realDelta > MaxFrameDelta) realDelta = MaxFrameDelta;
        UnscaledDeltaTime = realDelta;
        FrameTimeScale = Math.Max(0f, TimeScale);
        _deltaTime = realDelta * FrameTimeScale;
        UnscaledTime += realDelta;
        Time += _deltaTime;
        FrameCount++;

        _accumulator += _deltaTime * Math.Max(0f, PhysicsTimeScale);
        int steps = (int)(_accumulator / FixedDeltaTime + 1e-6);
        if (steps > MaxStepsPerFrame)
        {
            DroppedSteps += steps - MaxStepsPerFrame;
            steps = MaxStepsPerFrame;
            _accumulator = 0;
        }
        else
        {
            _accumulator -= steps * (double)FixedDeltaTime;
            if (_accumulator < 0) _accumulator = 0;
        }
        FixedStepCount += steps;
        StepsThisFrame = steps;
        return steps;
    }
}
