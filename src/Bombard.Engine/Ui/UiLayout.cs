using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Ui;

/// <summary>Measuring for layouts: the space an object's shown widgets take.</summary>
public static class UiLayout
{
    /// <summary>
    /// The union of the rectangles of every shown widget of <paramref name="obj"/> and its descendants, in
    /// <paramref name="obj"/>'s parent space but without its position (so adding its position places it).
    /// Empty (zero size at the origin) when nothing shows.
    /// </summary>
    public static UiRect BoundsOf(SceneObject obj)
    {
        var s = obj.Transform.LocalScale;
        bool any = false;
        var r = default(UiRect);
        Collect(obj, Matrix3x2.CreateScale(s.X, s.Y), ref any, ref r);
        return any ? r : default;
    }

    /// <summary>Like <see cref="BoundsOf"/>, in <paramref name="obj"/>'s own space (no scale, no position).</summary>
    public static UiRect LocalBoundsOf(SceneObject obj)
    {
        bool any = false;
        var r = default(UiRect);
        Collect(obj, Matrix3x2.Identity, ref any, ref r);
        return any ? r : default;
    }

    private static void Collect(SceneObject o, Matrix3x2 m, ref bool any, ref UiRect r)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.Enabled || w.IsDestroyed || w is Panel) continue;
            var b = UiSystem.Bounds(w.LocalRect, m);
            r = any ? r.Union(b) : b;
            any = true;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            var t = c.Transform;
            var local = Matrix3x2.CreateScale(t.LocalScale.X, t.LocalScale.Y);
            local.M31 = t.LocalPosition.X;
            local.M32 = t.LocalPosition.Y;
            Collect(c, local * m, ref any, ref r);
        }
    }
}
