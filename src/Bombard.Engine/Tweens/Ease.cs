/*
 * Maps a tween's linear progress to eased progress through a stateless switch. Tween.Tick passes 1
 * - t on a backward yoyo leg, so the same curve is retraced, and uses the result as the
 * Vector3.Lerp weight.
 */
namespace Bombard.Engine.Tweens;

/// <summary>Easing curves. <see cref="Default"/> (a quadratic ease-out) is what a tween uses unless told otherwise.</summary>
public enum Ease
{
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InOutSine,
    OutBack,
    OutBounce,
}

/// <summary>The curves themselves: progress 0..1 in, eased progress out (0 → 0 and 1 → 1 exactly).</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        // Out-of-range progress is clamped here, and both ends skip the float arithmetic below,
        // which might miss 0 or 1 slightly.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.Default:
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The halves meet at 0.5; t = 0.75 gives 1 - 0.5² / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // Overshoots: peaks near 1.1 at t ≈ 0.58, then settles back to 1.
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            case Ease.OutBounce:
                const float n1 = 7.5625f, d1 = 2.75f;
                if (t < 1f / d1) return n1 * t * t;
                // Shifting t centres this parabola on its low point, 0.75; it touches 1 at both
                // ends.
                if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                t -= 2.625f / d1;
                return n1 * t * t + 0.984375f;
            default: return t;
        }
    }
}
