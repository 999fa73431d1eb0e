using System.Numerics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Effects;

/// <summary>
/// A small shake of the camera's picture that springs back: the offset decays to zero over the duration. It only
/// moves what is drawn (the camera's shake offset), never the transform, so aiming and tweens are untouched. The
/// amplitude is capped so the picture moves at most <see cref="MaxPixels"/> pixels at <see cref="FocusDistance"/>.
/// Runs on real time, so it also settles while the game is paused.
/// </summary>
public sealed class CameraShake : Component
{
    private float _amplitude;
    private float _duration;
    private float _left;
    private Camera? _camera;

    public float MaxPixels { get; set; } = 10f;
    /// <summary>Distance of what the player watches (the structure), used to turn pixels into world units.</summary>
    public float FocusDistance { get; set; } = 20f;
    /// <summary>Shakes per second.</summary>
    public float Frequency { get; set; } = 30f;

    public bool IsShaking => _left > 0f;

    /// <summary>The shake on the main camera, added on first use; null when there is no camera.</summary>
    public static CameraShake? On(World world)
    {
        var cam = Camera.Main(world);
        return cam?.Owner.GetOrAddComponent<CameraShake>();
    }

    /// <summary>Starts (or restarts, keeping the stronger) a shake of <paramref name="amplitude"/> world units for <paramref name="seconds"/>.</summary>
    public void Shake(float amplitude, float seconds)
    {
        if (!float.IsFinite(amplitude) || !float.IsFinite(seconds) || amplitude <= 0f || seconds <= 0f) return;
        float cap = MaxAmplitude();
        amplitude = MathF.Min(amplitude, cap);
        if (_left > 0f && _amplitude * (_left / _duration) > amplitude) return;
        _amplitude = amplitude;
        _duration = seconds;
        _left = seconds;
    }

    /// <summary>World offset that moves the picture by <see cref="MaxPixels"/> at the focus distance.</summary>
    public float MaxAmplitude()
    {
        var cam = _camera ??= GetComponent<Camera>();
        float fov = cam?.FieldOfView ?? 60f;
        float h = Math.Max(1, Owner.World?.ScreenHeight ?? 1280);
        float unitsPerPixel = 2f * FocusDistance * MathF.Tan(fov * MathF.PI / 360f) / h;
        return MaxPixels * unitsPerPixel;
    }

    /// <summary>The offset at the current moment (camera space).</summary>
    public Vector3 CurrentOffset { get; private set; }

    protected override void OnLateUpdate()
    {
        var cam = _camera ??= GetComponent<Camera>();
        if (_left <= 0f)
        {
            if (CurrentOffset != Vector3.Zero && cam is not null) cam.ShakeOffset = Vector3.Zero;
            CurrentOffset = Vector3.Zero;
            return;
        }
        _left = MathF.Max(0f, _left - Time.UnscaledDeltaTime);
        float envelope = _duration > 0f ? _left / _duration : 0f;
        float phase = (_duration - _left) * Frequency * MathF.Tau;
        // Two detuned waves: irregular enough to read as a shake, and exactly zero at the end.
        CurrentOffset = new Vector3(MathF.Sin(phase), MathF.Sin(phase * 1.37f + 1.1f), 0f) * (_amplitude * envelope * envelope);
        if (cam is not null) cam.ShakeOffset = CurrentOffset;
    }

    protected override void OnDisable()
    {
        _left = 0f;
        CurrentOffset = Vector3.Zero;
        if (_camera is not null) _camera.ShakeOffset = Vector3.Zero;
    }

    protected override void AfterClone()
    {
        _camera = null;
        _left = 0f;
    }
}
