using System.Collections;
using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// Small value animations on local position and scale, run as routines of a host component so they read
/// its clock and stop with it. Default easing is an ease-out quad, like the usual tween default.
/// </summary>
public static class LocalTween
{
    public enum Ease { Linear, OutQuad }

    public static float Apply(Ease ease, float t) => ease == Ease.Linear ? t : 1f - (1f - t) * (1f - t);

    public static Routine Move(Component host, Transform target, Vector3 to, float seconds, Action? done = null, Ease ease = Ease.OutQuad) =>
        host.StartRoutine(Run(host, () => target.LocalPosition, v => target.LocalPosition = v, to, seconds, ease, done));

    public static Routine Scale(Component host, Transform target, Vector3 to, float seconds, Action? done = null, Ease ease = Ease.OutQuad) =>
        host.StartRoutine(Run(host, () => target.LocalScale, v => target.LocalScale = v, to, seconds, ease, done));

    private static IEnumerator Run(Component host, Func<Vector3> get, Action<Vector3> set, Vector3 to, float seconds, Ease ease, Action? done)
    {
        var from = get();
        float t = 0;
        while (t < seconds)
        {
            yield return null;
            t += host.Time.DeltaTime;
            set(Vector3.Lerp(from, to, Apply(ease, Math.Clamp(t / seconds, 0f, 1f))));
        }
        set(to);
        done?.Invoke();
    }
}
