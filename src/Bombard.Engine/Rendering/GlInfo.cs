using System.Runtime.InteropServices;

namespace Bombard.Engine.Rendering;

/// <summary>
/// What the GL context runs on, read with glGetString from the system's GL library (raylib does not pass it
/// on). A software renderer draws every sample on the CPU, so multisampling there costs a frame's worth of time.
/// </summary>
public static class GlInfo
{
    private const int GlRenderer = 0x1F01;

    private static readonly string Library = OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    private static bool _loaded;
    private static nint _getString, _colorMask, _clear;

    /// <summary>Entry points of GL 1.0, which every GL library exports by name (raylib's loader keeps its own).</summary>
    private static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (!NativeLibrary.TryLoad(Library, out var handle)) return;
        NativeLibrary.TryGetExport(handle, "glGetString", out _getString);
        NativeLibrary.TryGetExport(handle, "glColorMask", out _colorMask);
        NativeLibrary.TryGetExport(handle, "glClear", out _clear);
    }

    /// <summary>The current context's renderer string, or null when it cannot be read. Call on the window thread after the window opened.</summary>
    public static unsafe string? Renderer()
    {
        Load();
        if (_getString == 0) return null;
        var text = ((delegate* unmanaged<int, byte*>)_getString)(GlRenderer);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>
    /// Starts a depth-only pass into the bound framebuffer: colour writes off and only depth cleared (the shadow
    /// map's colour is never read). False when the entry points are missing: the caller clears everything instead.
    /// </summary>
    internal static unsafe bool BeginDepthOnly()
    {
        Load();
        if (_colorMask == 0 || _clear == 0) return false;
        ((delegate* unmanaged<byte, byte, byte, byte, void>)_colorMask)(0, 0, 0, 0);
        ((delegate* unmanaged<uint, void>)_clear)(0x100); // GL_DEPTH_BUFFER_BIT
        return true;
    }

    internal static unsafe void EndDepthOnly()
    {
        if (_colorMask != 0) ((delegate* unmanaged<byte, byte, byte, byte, void>)_colorMask)(1, 1, 1, 1);
    }

    /// <summary>Whether a renderer string names a CPU rasteriser (Mesa's llvmpipe, softpipe or swrast, Windows' basic renderer, Apple's software one).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in (ReadOnlySpan<string>)["llvmpipe", "softpipe", "swrast", "software rasterizer", "basic render", "gdi generic", "swiftshader", "apple software"])
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
