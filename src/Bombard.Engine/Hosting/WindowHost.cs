using System.Runtime.InteropServices;
using Bombard.Engine.Assets;
using Bombard.Engine.Audio;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;
using Raylib_cs;

namespace Bombard.Engine.Hosting;

/// <summary>The window cannot be opened on this display; the message says why and what to do.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>What the window host needs to know before it opens.</summary>
public sealed class WindowHostOptions
{
    public string Title { get; init; } = "Bombard";

    /// <summary>Where window.json (size and position) lives.</summary>
    public required string DataDir { get; init; }

    public required EngineLog Log { get; init; }

    /// <summary>Run this many frames and stop; null runs until the window is closed or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Frame-rate cap.</summary>
    public int MaxFps { get; init; } = 60;

    /// <summary>PNG (or other raylib-known format) written from the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Stop the world and mute while another window has the focus.</summary>
    public bool PauseWhenUnfocused { get; init; } = true;

    /// <summary>Multisampling: on, off, or null for on except on a software renderer.</summary>
    public bool? Antialiasing { get; init; }

    /// <summary>Checked before each frame: when true, that frame is the last (the start-up bench stops at the main screen).</summary>
    public Func<bool>? StopWhen { get; init; }

    /// <summary>PNG shown as the window's icon (title bar, task bar); null or missing keeps the system's.</summary>
    public string? IconPath { get; init; }

    /// <summary>
    /// Asked for once the window exists, while it is still hidden, and shown instead of <see cref="Title"/>: a
    /// title still being read (a string table on a worker) need not hold up the opening.
    /// </summary>
    public Func<string>? LateTitle { get; init; }

    /// <summary>The caller has just asked <see cref="WindowHost.DisplayProblem"/> itself: <see cref="WindowHost.Open"/> need not ask again.</summary>
    public bool DisplayChecked { get; init; }
}

/// <summary>
/// The desktop window on Raylib: portrait 9:16 at about 85% of the screen's height, resizable down to a
/// minimum, size and position remembered, F11 or Alt+Enter for borderless fullscreen. Esc belongs to the game:
/// only the window manager's close button (or <see cref="World.RequestQuit"/>) ends the loop. While the window
/// is unfocused the world does not advance and sound is muted, but drawing goes on. Everything here runs on
/// the thread that opened the window.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const string NoDisplayMessage =
        "Bombard needs a graphical display, and none was found (DISPLAY is not set, or that display does not answer).\n" +
        "Run it on a desktop, or use --headless, or start it under a virtual display: xvfb-run -a dotnet run --project src/Bombard";

    private readonly WindowHostOptions _options;
    private ScreenRect _windowed;
    private bool _open;
    private bool _mutedForFocus;
    private bool _focused = true;
    private IDrawSystem[] _drawers = [];
    private int _drawersFor = -1;

    public WindowHost(WindowHostOptions options) => _options = options;

    /// <summary>
    /// True when a window can be opened. On Linux GLFW crashes inside InitWindow when DISPLAY is unset or names
    /// a display that does not answer, so both are checked first (the second by opening and closing it).
    /// </summary>
    public static bool HasDisplay() => DisplayProblem() is null;

    public const string NoOpenGlMessage =
        "Bombard needs OpenGL on its display, and this display has none (the X server lacks the GLX extension).\n" +
        "Run it on a desktop with graphics drivers, or use --headless, or start it under a virtual display with GLX: xvfb-run -a dotnet run --project src/Bombard";

    public const string NoWindowMessage =
        "Bombard could not open its window or its OpenGL context on this display.\n" +
        "Run it on a desktop with graphics drivers, or use --headless.";

    /// <summary>
    /// Null when a window can be opened, else what to tell the player. GLFW crashes inside InitWindow when the
    /// display does not answer or has no GLX (no OpenGL), so both are asked of the X server first.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return NoDisplayMessage;
        return X11Problem();
    }

    private static string? X11Problem()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return NoDisplayMessage;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)
                || !NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query)) return NoDisplayMessage;
            unsafe
            {
                var display = ((delegate* unmanaged<nint, nint>)open)(0);
                if (display == 0) return NoDisplayMessage;
                try
                {
                    int opcode, firstEvent, firstError;
                    var name = "GLX\0"u8;
                    fixed (byte* n = name)
                    {
                        int has = ((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(display, n, &opcode, &firstEvent, &firstError);
                        return has != 0 ? null : NoOpenGlMessage;
                    }
                }
                finally
                {
                    ((delegate* unmanaged<nint, int>)close)(display);
                }
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    public RaylibInput Input { get; } = new();
    public RaylibAudio? Audio { get; private set; }
    public int FramesRun { get; private set; }
    public bool ScreenshotWritten { get; private set; }

    public int ScreenWidth => _open ? Raylib.GetScreenWidth() : 0;
    public int ScreenHeight => _open ? Raylib.GetScreenHeight() : 0;

    /// <summary>True once the window shows the game's icon.</summary>
    public bool IconSet { get; private set; }

    /// <summary>
    /// Opens the audio device. It needs no window, so a run can open it first and say in its first log line
    /// whether sound is on; <see cref="Open"/> opens it when this was not called.
    /// </summary>
    public RaylibAudio OpenAudio(AssetStore assets) => Audio ??= new RaylibAudio(assets, _options.Log);

    /// <summary>Opens the window (placed as last time, else the default) and the audio device.</summary>
    public void Open(AssetStore assets)
    {
        if (!_options.DisplayChecked && DisplayProblem() is { } problem) throw new WindowUnavailableException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened at the size it had last time (the placement is checked against the monitors once they are
        // known), so that it need not be resized before its first picture.
        var (width, height) = OpeningSize();
        OpenWithAntialiasing(width, height);
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
        Raylib.SetTargetFPS(_options.MaxFps);
        SetIcon();

        var monitors = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        _windowed = WindowState.Place(_saved, monitors);
        Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
        Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        if (_options.LateTitle is { } title) Raylib.SetWindowTitle(title());
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _options.Log.Info($"window {_windowed.Width}x{_windowed.Height} at {_windowed.X},{_windowed.Y}{(IconSet ? ", icon set" : "")}");
        OpenAudio(assets);
    }

    private void SetIcon()
    {
        if (_options.IconPath is not { } path || !File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (Raylib.IsImageValid(image))
        {
            // GLFW takes 8-bit RGBA and copies the pixels.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
            IconSet = true;
        }
        else
        {
            _options.Log.Warning($"window icon not readable: {path}");
        }
        Raylib.UnloadImage(image);
    }

    private WindowState? _saved;
    private bool _savedRead;

    /// <summary>
    /// The size the window opens at, before <see cref="Open"/> (the game boots for it meanwhile): the size it had
    /// last time when that can be a window's, else the default (<see cref="WindowState.OpeningSize"/>).
    /// </summary>
    public (int Width, int Height) OpeningSize()
    {
        if (!_savedRead)
        {
            _saved = WindowState.Load(_options.DataDir, _options.Log);
            _savedRead = true;
        }
        return WindowState.OpeningSize(_saved);
    }

    /// <summary>The GL renderer the window draws with (null when it could not be read).</summary>
    public string? Renderer { get; private set; }

    /// <summary>Whether the window was opened with multisampling.</summary>
    public bool Multisampled { get; private set; }

    /// <summary>
    /// The renderer is only known once a context exists, and multisampling must be asked for before: left to
    /// itself, the window opens (hidden) without it and is opened again with it unless the renderer is software.
    /// </summary>
    private void OpenWithAntialiasing(int width, int height)
    {
        const ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        bool wanted = _options.Antialiasing ?? false;
        Raylib.SetConfigFlags(wanted ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, _options.Title);
        // The window and its GL context must really exist: every later call would touch them.
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException(NoWindowMessage);
        Multisampled = wanted;
        Renderer = Rendering.GlInfo.Renderer();
        if (_options.Antialiasing is null && Renderer is not null && !Rendering.GlInfo.IsSoftware(Renderer))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, _options.Title);
            if (!Raylib.IsWindowReady()) throw new WindowUnavailableException(NoWindowMessage);
            Multisampled = true;
        }
        _options.Log.Info($"renderer {Renderer ?? "unknown"}, multisampling {(Multisampled ? "on" : "off")}");
    }

    /// <summary>Runs the loop until the window closes, the game quits or the frame count is reached. Returns the exit code.</summary>
    public int Run(World world)
    {
        if (!_open) throw new InvalidOperationException("Open the window first");
        int exit = 0;
        while (true)
        {
            bool last = Raylib.WindowShouldClose() || world.QuitRequested ||
                        (_options.Frames is { } max && FramesRun + 1 >= max) || (_options.StopWhen?.Invoke() ?? false);
            bool focused = Raylib.IsWindowFocused() || !_options.PauseWhenUnfocused;
            Input.BeginFrame();
            UpdateFocus(focused);
            world.SetFocus(focused);
            if (FullscreenKeys.Pressed(Input)) ToggleFullscreen();
            if (world.TitleWanted is { } title)
            {
                world.TitleWanted = null;
                Raylib.SetWindowTitle(title);
            }
            if (world.FullscreenWanted is { } wanted)
            {
                world.FullscreenWanted = null;
                if (wanted != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullscreen();
            }
            world.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

            world.ScreenWidth = Raylib.GetScreenWidth();
            world.ScreenHeight = Raylib.GetScreenHeight();
            if (focused)
            {
                if (FramesRun == 0) FirstFrame(world, Raylib.GetFrameTime());
                else world.Frame(Raylib.GetFrameTime());
                world.Audio.Update();
            }

            Raylib.BeginDrawing();
            var c = world.ClearColor;
            Raylib.ClearBackground(new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255)));
            foreach (var d in Drawers(world))
            {
                try { d.Draw(world); }
                catch (Exception ex) { world.ReportException(ex, null); }
            }
            if (last && _options.ScreenshotPath is { } shot && !Capture(shot)) exit = 1;
            Raylib.EndDrawing();
            if (FramesRun < 2) StartupTrace.Mark(FramesRun == 0 ? "first frame drawn" : "second frame drawn");
            FramesRun++;
            if (last) break;
        }
        return exit;
    }

    /// <summary>
    /// The world's first frame builds the first screen (the game's start-up work), so it runs on a worker, in
    /// this flow's game state, while this thread makes the GPU objects that screen's picture needs; a failure in
    /// either comes out here, as it would have from the frame run on this thread.
    /// </summary>
    private void FirstFrame(World world, float dt)
    {
        var drawers = Drawers(world);
        var frame = Task.Run(() => world.Frame(dt));
        Exception? failed = null;
        foreach (var d in drawers)
        {
            try { d.PrepareGpu(world); }
            catch (Exception ex) { failed ??= ex; }
        }
        frame.GetAwaiter().GetResult();
        if (failed is not null) world.ReportException(failed, null);
    }

    private void UpdateFocus(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        _options.Log.Info(focused ? "window focused: running" : "window lost the focus: paused and muted");
        if (!focused)
        {
            // Only unmute later what we muted ourselves.
            _mutedForFocus = Audio is { Muted: false };
            if (Audio is not null) Audio.Muted = true;
        }
        else if (_mutedForFocus && Audio is not null)
        {
            _mutedForFocus = false;
            Audio.Muted = false;
        }
        // A click that gave the window its focus back is not a shot.
        if (focused) Input.Clear();
    }

    private IDrawSystem[] Drawers(World world)
    {
        if (_drawersFor == world.Systems.Count) return _drawers;
        _drawers = [.. world.Systems.OfType<IDrawSystem>().OrderBy(d => d.DrawOrder)];
        _drawersFor = world.Systems.Count;
        return _drawers;
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) _windowed = CurrentPlacement();
        Raylib.ToggleBorderlessWindowed();
    }

    private static ScreenRect CurrentPlacement()
    {
        var p = Raylib.GetWindowPosition();
        return new ScreenRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Reads the frame being drawn back from the GPU (the batch flushed first, else batched shapes are missing).</summary>
    private bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) { ScreenshotWritten = true; _options.Log.Info($"screenshot written to {full}"); }
            else _options.Log.Error($"screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _options.Log.Error($"screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Remembers the placement, closes audio and the window. Unload GPU objects (world.Shutdown) before this.</summary>
    public void Dispose()
    {
        // The audio device can be open without the window (opened first, then the window failed).
        if (!_open)
        {
            Audio?.Dispose();
            return;
        }
        var place = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? _windowed : CurrentPlacement();
        new WindowState { X = place.X, Y = place.Y, Width = place.Width, Height = place.Height }.Save(_options.DataDir, _options.Log);
        Audio?.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }

}
