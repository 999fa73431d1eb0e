using System.Runtime.InteropServices;
using Bombard.Engine.Hosting;

namespace Bombard.Engine.Audio;

/// <summary>
/// libasound writes its configuration errors straight to stderr: on a machine without a sound card that is
/// some forty lines ("cannot find card '0'", "Unknown PCM default", ...) before the game says anything. Its
/// error handler is replaced by one that hands them to the log at debug level. The audio back end loads the
/// same library later (a second load of a library is the same library), so the handler holds for it too.
/// </summary>
public static unsafe class AlsaErrors
{
    private static EngineLog? _log;
    private static nint _library;
    private static bool _installed;

    /// <summary>Sends libasound's messages to <paramref name="log"/>. False where there is no libasound (not Linux, or not installed).</summary>
    public static bool Redirect(EngineLog log)
    {
        _log = log;
        if (_installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        // Kept loaded for the whole run: the handler lives in the library's state.
        if (!NativeLibrary.TryLoad("libasound.so.2", out _library)) return false;
        if (!NativeLibrary.TryGetExport(_library, "snd_lib_error_set_handler", out var set)) return false;
        ((delegate* unmanaged<delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnError);
        _installed = true;
        return true;
    }

    // The C handler is variadic (the format's arguments follow). They are left unread, which the C calling
    // convention allows on the Linux targets (x64, arm64): so the line keeps the format, not the filled-in text.
    [UnmanagedCallersOnly]
    private static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt)
    {
        try
        {
            var where = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} {Marshal.PtrToStringUTF8((nint)function)}";
            _log?.Debug(err == 0 ? $"ALSA {where}: {Marshal.PtrToStringUTF8((nint)fmt)}" : $"ALSA {where}: {Marshal.PtrToStringUTF8((nint)fmt)} (error {err})");
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
