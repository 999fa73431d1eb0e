using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// The score pop of one shot, beside the score: a copy of the panel's pop label. Each block the shot brings down
/// kicks it up and it eases back; a moment after the last one, or as soon as the next shot begins its own pop, it
/// floats up and hides, to be shown again for a later shot. The level flow steps its pops once a frame.
/// </summary>
public sealed class ShotPop(SceneObject label)
{
    public const float KickScale = 1.6f;
    public const float KickSeconds = 0.25f;
    public const float FloatSeconds = 0.35f;
    public const float FloatHeight = 40f;

    private double _kickAt;
    private double _holdUntil;
    private bool _released;
    private bool _floating;
    private float _floatTime;
    private Vector3 _floatFrom;

    public SceneObject Label { get; } = label;

    /// <summary>Shown for a shot and not yet hidden again.</summary>
    public bool InPlay { get; private set; }

    /// <summary>Still adding up its shot's blocks (not floating off).</summary>
    public bool Holding => InPlay && !_floating && !_released;

    /// <summary>Shows the pop for a new shot at <paramref name="at"/>, above the pops shown before it.</summary>
    public void Begin(Vector3 at)
    {
        InPlay = true;
        _released = false;
        _floating = false;
        _floatTime = 0;
        Label.SetSiblingIndex(int.MaxValue);
        Label.SetActive(true);
        Label.Transform.LocalPosition = at;
    }

    /// <summary>Another block of its shot came down at <paramref name="now"/>: a kick, and it holds until <paramref name="holdUntil"/>.</summary>
    public void Kick(double now, double holdUntil)
    {
        _kickAt = now;
        _holdUntil = holdUntil;
        Label.Transform.LocalScale = new Vector3(KickScale);
    }

    /// <summary>The next shot began: this pop floats off at its next step.</summary>
    public void Release() => _released = true;

    /// <summary>One frame of the pop's motion at <paramref name="now"/>, <paramref name="dt"/> after the last.</summary>
    public void Step(double now, float dt)
    {
        if (!InPlay) return;
        var t = Label.Transform;
        if (!_floating)
        {
            if (!_released)
            {
                float k = Math.Clamp((float)((now - _kickAt) / KickSeconds), 0f, 1f);
                t.LocalScale = new Vector3(KickScale + (1f - KickScale) * LocalTween.Apply(LocalTween.Ease.OutQuad, k));
                if (now < _holdUntil) return;
            }
            t.LocalScale = Vector3.One;
            _floating = true;
            _floatTime = 0;
            _floatFrom = t.LocalPosition;
            return;
        }
        _floatTime += dt;
        var to = _floatFrom with { Y = _floatFrom.Y + FloatHeight };
        t.LocalPosition = Vector3.Lerp(_floatFrom, to, LocalTween.Apply(LocalTween.Ease.OutQuad, Math.Clamp(_floatTime / FloatSeconds, 0f, 1f)));
        if (_floatTime < FloatSeconds) return;
        t.LocalPosition = to;
        Label.SetActive(false);
        InPlay = false;
    }
}
