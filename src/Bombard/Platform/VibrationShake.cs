using Bombard.Analytics;
using Bombard.App;
using Bombard.Engine.Effects;

namespace Bombard.Platform;

/// <summary>
/// The desktop's vibrator: a short, small shake of the main camera of the requested length, none when the
/// player asked for reduced motion. Amplitudes follow the phone's 1–255 scale and stay well under ten pixels.
/// </summary>
public static class VibrationShake
{
    /// <summary>Shake of the strongest request, in world units at the camera.</summary>
    public const float MaxAmplitude = 0.12f;

    /// <summary>Longest shake, whatever is asked (seconds).</summary>
    public const float MaxSeconds = 0.3f;

    private static readonly GameState<Action<float, float>?> ShakeOverrideState = new();
    /// <summary>Replaces the camera shake (tests); receives amplitude and seconds.</summary>
    internal static Action<float, float>? ShakeOverride
    {
        get => ShakeOverrideState.Value;
        set => ShakeOverrideState.Value = value;
    }

    private static readonly GameState<int> ShakesState = new();
    /// <summary>Shakes started since the install (tests read it).</summary>
    public static int Shakes
    {
        get => ShakesState.Value;
        private set => ShakesState.Value = value;
    }

    public static void Install()
    {
        XFlurryAgent.Vibrator = Vibrate;
        SingletonRegistry.Track(static () =>
        {
            XFlurryAgent.Vibrator = null;
            ShakeOverride = null;
            Shakes = 0;
        });
    }

    internal static (float amplitude, float seconds) ShapeOf(int milliseconds, int amplitude)
    {
        float seconds = Math.Clamp(milliseconds / 1000f, 0f, MaxSeconds);
        float strength = Math.Clamp(amplitude, 0, 255) / 255f;
        // Even the faint amplitude the game asks for (5) must be visible, so start from a floor.
        return (MaxAmplitude * (0.3f + 0.7f * strength), seconds);
    }

    private static void Vibrate(int milliseconds, int amplitude)
    {
        if (milliseconds <= 0 || amplitude <= 0) return;
        if (DesktopSettings.Current.ReducedMotion) return;
        var (a, s) = ShapeOf(milliseconds, amplitude);
        Shakes++;
        if (ShakeOverride is { } custom) { custom(a, s); return; }
        ShakeCamera(a, s);
    }

    private static void ShakeCamera(float amplitude, float seconds)
    {
        if (Game.IsBooted) CameraShake.On(Game.World)?.Shake(amplitude, seconds);
    }
}
