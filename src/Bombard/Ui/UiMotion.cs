using System.Numerics;
using Bombard.App;
using Bombard.Engine.Scene;
using Bombard.Engine.Tweens;

namespace Bombard.Ui;

/// <summary>The small motions of the interface (panels popping in, numbers bumping), skipped under reduced motion.</summary>
public static class UiMotion
{
    private static bool Reduced => Game.IsBooted && DesktopSettings.Current.ReducedMotion;

    /// <summary>A panel that appears grows from 85 % with a slight overshoot.</summary>
    public static void PopIn(SceneObject panel, float seconds = 0.22f)
    {
        var t = panel.Transform;
        if (panel.World is null || Reduced)
        {
            t.LocalScale = Vector3.One;
            return;
        }
        t.KillTweens();
        t.LocalScale = new Vector3(0.85f);
        t.TweenScale(1f, seconds).SetEase(Ease.OutBack).SetIgnoreTimeScale();
    }

    /// <summary>A panel that slides in from <paramref name="offset"/> below (or above) its rest place.</summary>
    public static void SlideIn(SceneObject panel, Vector3 rest, float offset, float seconds = 0.3f)
    {
        var t = panel.Transform;
        if (panel.World is null || Reduced)
        {
            t.LocalPosition = rest;
            return;
        }
        t.KillTweens();
        t.LocalPosition = rest + new Vector3(0, offset, 0);
        t.TweenMove(rest, seconds).SetEase(Ease.OutCubic).SetIgnoreTimeScale();
    }
}
