using System.Runtime.InteropServices;

namespace Bombard.App;

/// <summary>
/// The Windows release is a windowed program, so double-clicking it opens no console window. Started from a
/// console, it attaches to that one, so --help, --version and command-line errors still show there.
/// </summary>
public static unsafe class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (!NativeLibrary.TryLoad("kernel32.dll", out var kernel)) return;
        // Fails harmlessly when the program already has a console (the Exe build) or was not started from one.
        if (NativeLibrary.TryGetExport(kernel, "AttachConsole", out var attach)) ((delegate* unmanaged<int, int>)attach)(ParentProcess);
    }
}
