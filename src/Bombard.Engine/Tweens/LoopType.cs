namespace Bombard.Engine.Tweens;

/// <summary>How a looping tween starts its next leg.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play backwards to the start value, then forwards again (back and forth).</summary>
    Yoyo,
}
