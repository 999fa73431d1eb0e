using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tweens;

/// <summary>Which local axis a one-axis move drives.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}

/// <summary>Tweens on a transform's local values, run by the world's <see cref="TweenSystem"/>.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float seconds) =>
        System(t).To(t.Owner, () => t.LocalPosition, v => t.LocalPosition = v, to, seconds);

    /// <summary>Moves one local coordinate to <paramref name="to"/>, leaving the other two free.</summary>
    public static Tween TweenMove(this Transform t, Axis axis, float to, float seconds)
    {
        int a = (int)axis;
        return System(t).To(t.Owner, () => new Vector3(t.LocalPosition[a], 0, 0), v =>
        {
            var p = t.LocalPosition;
            p[a] = v.X;
            t.LocalPosition = p;
        }, new Vector3(to, 0, 0), seconds);
    }

    public static Tween TweenMoveX(this Transform t, float to, float seconds) => t.TweenMove(Axis.X, to, seconds);
    public static Tween TweenMoveY(this Transform t, float to, float seconds) => t.TweenMove(Axis.Y, to, seconds);
    public static Tween TweenMoveZ(this Transform t, float to, float seconds) => t.TweenMove(Axis.Z, to, seconds);

    /// <summary>Scales locally to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float seconds) =>
        System(t).To(t.Owner, () => t.LocalScale, v => t.LocalScale = v, to, seconds);

    public static Tween TweenScale(this Transform t, float to, float seconds) => t.TweenScale(new Vector3(to), seconds);

    /// <summary>Kills every tween on this object.</summary>
    public static int KillTweens(this Transform t, bool complete = false) =>
        t.Owner.World is { } w && w.GetSystem<TweenSystem>() is { } s ? s.KillAll(t.Owner, complete) : 0;

    private static TweenSystem System(Transform t) =>
        TweenSystem.Of(t.Owner.World ?? throw new InvalidOperationException($"'{t.Owner.Name}' is not in a world: tweens need its clock"));
}
