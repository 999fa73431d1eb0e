using Bombard.App;

namespace Bombard.Analytics;

/// <summary>Vibration through the platform. On the desktop the platform side is a short, small camera shake.</summary>
public sealed class XFlurryAgent : Singleton<XFlurryAgent>
{
    private static readonly GameState<object?> AndroidBridgeState = new();
    private static object? _androidBridge
    {
        get => AndroidBridgeState.Value;
        set => AndroidBridgeState.Value = value;
    }

    private static readonly GameState<Action<int, int>?> VibratorState = new();
    /// <summary>What "vibrator" does on this platform (set by the boot; the camera shake).</summary>
    public static Action<int, int>? Vibrator
    {
        get => VibratorState.Value;
        set => VibratorState.Value = value;
    }

    public static void initializeClass() => _androidBridge ??= new object();

    public static void OnSetVibrator(int milliseconds, int amplitude)
    {
        initializeClass();
        Vibrator?.Invoke(milliseconds, amplitude);
    }
}
