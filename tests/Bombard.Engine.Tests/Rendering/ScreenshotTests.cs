/*
 * Checks the real picture of ShowcaseScene, which WindowFixture renders in a child process and
 * saves as a PNG. The first test builds the same scene headless, steps it the same number of
 * frames and uses its camera to turn world points into pixels to sample. The second renders the
 * scene twice, instanced and object by object, and compares the pictures pixel by pixel. Both
 * delete their files at the end, even when an assert fails.
 */
using System.Numerics;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Raylib_cs;

namespace Bombard.Engine.Tests.Rendering;

public class ScreenshotTests
{
    [Fact]
    public void The_lit_scene_shows_shadows_glass_a_trail_and_sparks()
    {
        if (!WindowFixture.CanOpenWindow)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") is null, "CI must be able to open a window");
            return;
        }
        string png = Path.Combine(Path.GetTempPath(), $"bombard-showcase-{Environment.ProcessId}.png");
        var (w, h) = WindowFixture.RenderShowcase(png);

        // The same scene headless, stepped alike, tells where things are on screen.
        var world = new World(new WorldOptions { ScreenWidth = w, ScreenHeight = h });
        var camera = ShowcaseScene.Build(world);
        new HeadlessHost(world).Step(ShowcaseScene.Frames);
        // Read after the last step, because the ball moves and the trail is sampled relative to
        // where it ends.
        var ball = world.Find("Ball")!.Transform.Position;

        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(w, image.Width);
            Color At(Vector3 p)
            {
                var s = camera.WorldToScreenPoint(p);
                return Raylib.GetImageColor(image, (int)s.X, (int)s.Y);
            }

            // Not flat: many different colours across the picture.
            var seen = new HashSet<(int, int, int)>();
            // Steps through a coarse grid: at 540 x 960 the steps are 33 and 40 pixels. Dividing
            // each channel by 8 merges near shades, so slight noise does not count as a new
            // colour.
            for (int y = 0; y < h; y += h / 24)
                for (int x = 0; x < w; x += w / 16)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add((c.R / 8, c.G / 8, c.B / 8));
                }
            Assert.True(seen.Count >= 30, $"only {seen.Count} colours: the picture is flat");

            var lit = At(ShowcaseScene.LitGround);
            var shade = At(ShowcaseScene.ShadowedGround);
            // Both points lie on the same ground block, so a difference in brightness comes from
            // the light and not from the surface colour.
            Assert.True(Luma(shade) < 0.75f * Luma(lit), $"no shadow: lit {lit}, shaded {shade}");

            var redOnly = At(ShowcaseScene.GlassCentre + new Vector3(0, 0.75f, 2f));       // top of the red block, above the glass
            // A point on the front face of the glass, which is 0.4 thick. The red block behind
            // must still show, with its blue raised by the glass.
            var throughGlass = At(ShowcaseScene.GlassCentre + new Vector3(0, 0.1f, -0.2f));
            Assert.True(throughGlass.R > 90 && throughGlass.B > redOnly.B + 25, $"glass: red {redOnly}, through glass {throughGlass}");

            var sparks = At(ShowcaseScene.BurstCentre);
            Assert.True(sparks.R > 220 && sparks.B < sparks.R - 40, $"no sparks: {sparks}");

            // The ball flies at 6 units a second, so 0.9 behind it is where it was 0.15 seconds
            // ago, about 0.04 lower. The second sample lies 1.2 below the ball, outside the
            // trail's width.
            var trail = At(ball - new Vector3(0.9f, 0.04f, 0));
            var beside = At(ball - new Vector3(0.9f, 1.2f, 0));
            Assert.True(Luma(trail) > Luma(beside) + 15 && trail.B > 200, $"no trail: {trail} beside {beside}");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(png);
        }
    }

    [Fact]
    public unsafe void Instanced_drawing_gives_the_picture_of_drawing_object_by_object()
    {
        if (!WindowFixture.CanOpenWindow)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") is null, "CI must be able to open a window");
            return;
        }
        string batched = Path.Combine(Path.GetTempPath(), $"bombard-batched-{Environment.ProcessId}.png");
        string single = Path.Combine(Path.GetTempPath(), $"bombard-single-{Environment.ProcessId}.png");
        WindowFixture.RenderShowcase(batched);
        WindowFixture.RenderShowcase(single, perObject: true);
        var a = Raylib.LoadImage(batched);
        var b = Raylib.LoadImage(single);
        try
        {
            // Equal sizes come first, since one index walks both pixel arrays.
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            Color* pa = Raylib.LoadImageColors(a), pb = Raylib.LoadImageColors(b);
            int n = a.Width * a.Height, off = 0;
            long sum = 0;
            for (int i = 0; i < n; i++)
            {
                // Takes the largest difference of the three channels, so a shift in a single
                // colour is not averaged away.
                int d = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
                sum += d;
                if (d > 24) off++;
            }
            // These arrays are native memory that the garbage collector does not free, so they are
            // released before the asserts can throw.
            Raylib.UnloadImageColors(pa);
            Raylib.UnloadImageColors(pb);
            // Rounding in the two vertex stages may move an edge pixel; a wrong colour, normal or pose moves thousands.
            Assert.True(off < n / 500, $"{off} of {n} pixels differ by more than 24");
            Assert.True(sum / (double)n < 1.0, $"mean difference {sum / (double)n:0.00} per pixel");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
            File.Delete(batched);
            File.Delete(single);
        }
    }

    /// <summary>
    /// Weighted brightness from 0 to 255. The weights add up to 1, with green counting most.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
