using System.Diagnostics;
using System.Globalization;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Raylib_cs;

namespace Bombard.Engine.Tests.Rendering;

/// <summary>
/// Runs a scene in a real window in a child process (a native crash there cannot take the test run down, and
/// every run gets a fresh window). Without a display it uses xvfb-run when the machine has it.
/// </summary>
internal static class WindowFixture
{
    public const string Argument = "--render-showcase";
    public const string PerObject = "--per-object";

    /// <summary>True when a window can be opened here, directly or through xvfb-run.</summary>
    public static bool CanOpenWindow => WindowHost.HasDisplay() || File.Exists("/usr/bin/xvfb-run");

    /// <summary>Renders the showcase into <paramref name="png"/> (object by object when <paramref name="perObject"/>); returns the window size.</summary>
    public static (int Width, int Height) RenderShowcase(string png, bool perObject = false)
    {
        string assembly = typeof(WindowFixture).Assembly.Location;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (WindowHost.HasDisplay()) psi.FileName = "dotnet";
        else
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1080x1920x24 -noreset", "dotnet" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in new[] { "exec", assembly, Argument, png }) psi.ArgumentList.Add(a);
        if (perObject) psi.ArgumentList.Add(PerObject);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("window child timed out"); }
        string output = stdout.Result;
        Assert.True(p.ExitCode == 0, $"window child failed ({p.ExitCode}): {output} {stderr.Result}");
        var size = output.Trim().Split('\n')[^1].Split('x');
        return (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
    }

    public const int Width = 540;
    public const int Height = 960;

    /// <summary>
    /// The child's side: a window of <see cref="Width"/> x <see cref="Height"/>, the showcase stepped at a fixed 60 Hz
    /// (the picture must not depend on how fast this machine draws), then the screenshot. Prints "WxH".
    /// </summary>
    public static unsafe int ChildMain(string png, bool perObject = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "showcase");
        var world = new World(new WorldOptions { HasGraphics = true, ScreenWidth = Raylib.GetScreenWidth(), ScreenHeight = Raylib.GetScreenHeight() });
        ShowcaseScene.Build(world);
        Engine.Rendering.RenderSystem.Of(world).Instancing = !perObject;
        bool written = false;
        for (int frame = 1; frame <= ShowcaseScene.Frames; frame++)
        {
            world.Frame(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            foreach (var s in world.Systems)
                if (s is IDrawSystem { DrawOrder: < 100 } d) d.Draw(world);
            if (frame == ShowcaseScene.Frames)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                written = Raylib.ExportImage(image, png);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }
        int w = world.ScreenWidth, h = world.ScreenHeight;
        world.Shutdown();
        Raylib.CloseWindow();
        Console.WriteLine($"{w}x{h}");
        return written && world.ExceptionCount == 0 ? 0 : 1;
    }
}
