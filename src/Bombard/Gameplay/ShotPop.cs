using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// The score pop of one shot, beside the score. Each block the shot brings down kicks it up and it eases back;
/// a moment after the last one, or as soon as the next shot begins its own pop, it floats up and hides, to be
/// shown again for a later shot. It steps itself (after the frame's routines), so pops shown shot after shot
/// make no garbage.
/// </summary>
public sealed class ShotPop : Component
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

    /// <summary>Still adding up its shot's blocks (not floating off, not hidden).</summary>
    public bool Holding => Owner.ActiveSelf && !_floating && !_released;

    /// <summary>Shows the pop for a new shot at <paramref name="at"/>, above the pops shown before it.</summary>
    public void Begin(Vector3 at)
    {
        _released = false;
        _floating = false;
        _floatTime = 0;
        Owner.SetSiblingIndex(int.MaxValue);
        Owner.SetActive(true);
        Transform.LocalPosition = at;
    }

    /// <summary>Another block of its shot came down: a kick, and the pop holds until <paramref name="holdUntil"/>.</summary>
    public void Kick(double holdUntil)
    {
        _kickAt = Time.Time;
        _holdUntil = holdUntil;
        Transform.LocalScale = new Vector3(KickScale);
    }

    /// <summary>The next shot began: this pop floats off at its next step.</summary>
    public void Release() => _released = true;

    protected override void OnLateUpdate()
    {
        if (!_floating)
        {
            if (!_released)
            {
                float t = Math.Clamp((float)((Time.Time - _kickAt) / KickSeconds), 0f, 1f);
                Transform.LocalScale = new Vector3(KickScale + (1f - KickScale) * LocalTween.Apply(LocalTween.Ease.OutQuad, t));
                if (Time.Time < _holdUntil) return;
            }
            Transform.LocalScale = Vector3.One;
            _floating = true;
            _floatTime = 0;
            _floatFrom = Transform.LocalPosition;
            return;
        }
        _floatTime += Time.DeltaTime;
        var to = _floatFrom with { Y = _floatFrom.Y + FloatHeight };
        Transform.LocalPosition = Vector3.Lerp(_floatFrom, to, LocalTween.Apply(LocalTween.Ease.OutQuad, Math.Clamp(_floatTime / FloatSeconds, 0f, 1f)));
        if (_floatTime < FloatSeconds) return;
        Transform.LocalPosition = to;
        Owner.SetActive(false);
    }
}
