namespace Bombard.Engine.Timing;

/// <summary>What a routine may yield. Yielding null waits for the next frame; yielding another routine or an
/// IEnumerator waits until it ends.</summary>
public abstract class WaitInstruction
{
}

public class WaitSeconds(float seconds, bool realTime) : WaitInstruction
{
    public float Seconds { get; private protected set; } = seconds;
    public bool RealTime { get; } = realTime;
}

public sealed class WaitEndOfFrame : WaitInstruction
{
    internal WaitEndOfFrame() { }
}

public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public static class Wait
{
    /// <summary>Yield this (or null) to resume on the next frame.</summary>
    public static readonly object? NextFrame;

    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Scaled seconds: stops while the time scale is 0.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Real seconds: runs on while the game's time is paused.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
