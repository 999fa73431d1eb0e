using Raylib_cs;

namespace Bombard.Engine.Hosting;

/// <summary>
/// The first picture of a window run, drawn the moment the window is open and before anything is loaded: the
/// sky and the title, so the window never stands empty while the game builds its first screen.
/// </summary>
public static class Splash
{
    /// <summary>Draws the picture, then puts the frame-rate cap back to <paramref name="targetFps"/>.</summary>
    public static void Draw(string title, int targetFps)
    {
        // A window resized before it showed takes in its new size at the first swap (polling alone left the old
        // viewport): the picture is then drawn again at the real size. Neither waits for the frame rate's tick.
        Raylib.SetTargetFPS(0);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        DrawOnce(title);
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) DrawOnce(title);
        Raylib.SetTargetFPS(targetFps);
    }

    private static void DrawOnce(string title)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.DrawRectangleGradientV(0, 0, w, h / 2, new Color(86, 156, 236, 255), new Color(206, 232, 255, 255));
        Raylib.DrawRectangleGradientV(0, h / 2, w, h - h / 2, new Color(206, 232, 255, 255), new Color(150, 214, 120, 255));
        // raylib's own font is drawn from 10-pixel glyphs: whole multiples of 10 keep it crisp.
        int size = Math.Max(20, (int)MathF.Round(w / 90f) * 10);
        int tw = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (w - tw) / 2 + size / 20, h / 5 + size / 20, size, new Color(40, 44, 70, 255));
        Raylib.DrawText(title, (w - tw) / 2, h / 5, size, new Color(255, 206, 64, 255));
        Raylib.EndDrawing();
    }
}
