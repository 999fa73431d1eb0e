using System.Numerics;
using static Bombard.Tools.AtlasGen.Sdf;

namespace Bombard.Tools.AtlasGen;

/// <summary>
/// The application icon: a rounded sky tile with a toy-block tower on a green hill, a cannon aiming at it and
/// a ball on its way, in the atlas's style (ink outlines, lighter tops, a gloss highlight). Laid out on a 256
/// unit square and painted at each size, so every size has sharp edges; the smallest sizes drop the details
/// that would only blur.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes written as PNG files (the window, Linux menus, the .ico and the .icns all take theirs from here).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    private static readonly Rgba SkyTop = Rgba.Hex(0x9BE1FF), SkyBottom = Rgba.Hex(0x3E9BF0), Hill = Rgba.Hex(0x4CC94C);

    public static void Paint(Canvas c)
    {
        float s = c.Width / 256f;
        bool small = c.Width <= 32;
        // Outlines keep a visible pixel at the smallest sizes.
        float ink = MathF.Max(1.2f, 7 * s);
        var tile = RoundRect(8 * s, 8 * s, 240 * s, 240 * s, 54 * s);
        Backdrop(c, s, tile, ink, small);
        if (c.Width <= 16)
        {
            Tiny(c, s, ink);
            return;
        }
        Tower(c, s, ink, small);
        if (!small) Flight(c, s);
        Ball(c, s, ink);
        Cannon(c, s, ink);
        Gloss(c, s, tile);
    }

    /// <summary>The tile: a sky gradient with sun rays, and the hill the tower and the cannon stand on.</summary>
    private static void Backdrop(Canvas c, float s, Shape tile, float ink, bool small)
    {
        c.Fill(Offset(tile, 2 * s), Rgba.Black.WithAlpha(0.25f));
        c.Fill(tile, Canvas.Vertical(SkyTop, SkyBottom, 8 * s, 248 * s), ink, Rgba.Ink);
        var inside = Offset(tile, -ink);
        if (!small)
        {
            var sun = new Vector2(196, 62) * s;
            for (int i = 0; i < 10; i++)
            {
                float a0 = i * MathF.PI / 5, a1 = a0 + MathF.PI / 12;
                var ray = Polygon([sun, sun + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 190 * s, sun + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 190 * s]);
                c.Fill(Intersect(ray, inside), Canvas.Radial(Rgba.White.WithAlpha(0.3f), Rgba.White.WithAlpha(0f), sun, 190 * s));
            }
        }
        var hillCentre = new Vector2(150, 318) * s;
        c.Fill(Intersect(Ellipse(hillCentre, 230 * s, 120 * s), inside), Canvas.Vertical(Hill.Lighter(0.3f), Hill.Darker(0.25f), 198 * s, 248 * s));
        // The hill's edge in ink, as the atlas outlines its shapes.
        var edge = Subtract(Ellipse(hillCentre, 230 * s, 120 * s), Ellipse(hillCentre, 230 * s - ink * 0.8f, 120 * s - ink * 0.8f));
        c.Fill(Intersect(edge, inside), Rgba.Ink);
    }

    /// <summary>Three blocks in the warm palette of the plain blocks: two side by side, one on top, that one hit.</summary>
    private static void Tower(Canvas c, float s, float ink, bool small)
    {
        Block(c, s, ink, 146, 156, 46, 44, Rgba.Hex(0xFF8A3D));
        Block(c, s, ink, 192, 156, 46, 44, Rgba.Hex(0xF0524A));
        // The top block tips over where the ball strikes it.
        Block(c, s, ink, 166, 110, 52, 46, Rgba.Hex(0xFFC42E), rotationDeg: 12);
        if (small) return;
        var hit = new Vector2(166, 116) * s;
        c.Fill(Polygon(StarPoints(hit, 24 * s, 11 * s, 7, -70), 1.5f * s), Canvas.Radial(Rgba.White, Rgba.Hex(0xFFE07A), hit, 24 * s), ink * 0.6f, Rgba.Ink);
    }

    private static void Block(Canvas c, float s, float ink, float x, float y, float w, float h, Rgba colour, float rotationDeg = 0)
    {
        var centre = new Vector2(x + w / 2, y + h / 2) * s;
        float a = rotationDeg * MathF.PI / 180;
        Shape Turned(Shape shape) => p =>
        {
            var d = p - centre;
            var q = new Vector2(d.X * MathF.Cos(a) + d.Y * MathF.Sin(a), -d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
            return shape(centre + q);
        };
        var body = Turned(RoundRect(x * s, y * s, w * s, h * s, 9 * s));
        c.Fill(body, TurnedFill(colour, x, y, h, s, centre, a), ink, Rgba.Ink);
        c.Fill(Turned(RoundRect((x + 8) * s, (y + 6) * s, (w - 16) * s, 8 * s, 4 * s)), Rgba.White.WithAlpha(0.4f));
    }

    private static Func<Vector2, Rgba> TurnedFill(Rgba colour, float x, float y, float h, float s, Vector2 centre, float a)
    {
        var gradient = Canvas.Vertical(colour.Lighter(0.35f), colour.Darker(0.1f), y * s, (y + h) * s);
        return p =>
        {
            var d = p - centre;
            return gradient(centre + new Vector2(d.X * MathF.Cos(a) + d.Y * MathF.Sin(a), -d.X * MathF.Sin(a) + d.Y * MathF.Cos(a)));
        };
    }

    /// <summary>Speed streaks behind the ball.</summary>
    private static void Flight(Canvas c, float s)
    {
        var streak = Rgba.White.WithAlpha(0.75f);
        c.Fill(Capsule(new Vector2(92, 136) * s, new Vector2(118, 126) * s, 4 * s), streak);
        c.Fill(Capsule(new Vector2(96, 154) * s, new Vector2(122, 144) * s, 3.5f * s), streak);
        c.Fill(Capsule(new Vector2(108, 116) * s, new Vector2(126, 110) * s, 3 * s), streak);
    }

    /// <summary>The cannonball, dark with a highlight, like the ball icon of the interface.</summary>
    private static void Ball(Canvas c, float s, float ink)
    {
        var centre = new Vector2(142, 128) * s;
        c.Fill(Circle(centre, 19 * s), Canvas.Radial(Rgba.Hex(0x7C8196), Rgba.Hex(0x262A38), centre + new Vector2(-6, -6) * s, 28 * s), ink * 0.8f, Rgba.Ink);
        c.Fill(Ellipse(centre + new Vector2(-6, -7) * s, 6 * s, 4 * s), Rgba.White.WithAlpha(0.6f));
    }

    /// <summary>The classic iron cannon of the shop: a tapered barrel with gold bands on a wooden carriage.</summary>
    private static void Cannon(Canvas c, float s, float ink)
    {
        Rgba barrel = Rgba.Hex(0x4A4F63), band = Rgba.Hex(0xFFCC2E), carriage = Rgba.Hex(0xB0713A), wheel = Rgba.Hex(0x6B4423);
        var pivot = new Vector2(58, 186) * s;
        float a = 28 * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        var n = new Vector2(-d.Y, d.X);
        float length = 62 * s;
        Vector2[] body = [pivot + n * 18 * s, pivot + d * length + n * 13 * s, pivot + d * length - n * 13 * s, pivot - n * 18 * s];
        c.Fill(Polygon(body, 6 * s), Canvas.Vertical(barrel.Lighter(0.35f), barrel.Darker(0.2f), pivot.Y - 60 * s, pivot.Y + 20 * s), ink, Rgba.Ink);
        var muzzle = pivot + d * (length - 2 * s);
        c.Fill(Capsule(muzzle + n * 16 * s, muzzle - n * 16 * s, 5 * s), band, ink * 0.7f, Rgba.Ink);
        var mid = pivot + d * 28 * s;
        c.Fill(Capsule(mid + n * 17 * s, mid - n * 17 * s, 3.5f * s), band, ink * 0.7f, Rgba.Ink);
        c.Fill(Ellipse(pivot + d * 34 * s - n * 8 * s, 20 * s, 3.5f * s), Rgba.White.WithAlpha(0.3f));
        var foot = pivot + new Vector2(0, 12) * s;
        Vector2 P(float x, float y) => foot + new Vector2(x, y) * s;
        c.Fill(Polygon([P(-30, 12), P(28, 12), P(18, -12), P(-20, -12)], 5 * s),
            Canvas.Vertical(carriage.Lighter(0.3f), carriage, foot.Y - 12 * s, foot.Y + 12 * s), ink, Rgba.Ink);
        var hub = P(0, 16);
        c.Fill(Circle(hub, 17 * s), Canvas.Radial(wheel.Lighter(0.35f), wheel, hub, 17 * s), ink, Rgba.Ink);
        c.Fill(Circle(hub, 6 * s), band, ink * 0.5f, Rgba.Ink);
    }

    /// <summary>At 16 pixels only big shapes read: a ball flying at two stacked blocks.</summary>
    private static void Tiny(Canvas c, float s, float ink)
    {
        // A thinner line than the tile's, or the ink swallows the colours.
        ink *= 0.7f;
        Block(c, s, ink, 132, 132, 84, 76, Rgba.Hex(0xFF8A3D));
        Block(c, s, ink, 140, 56, 72, 76, Rgba.Hex(0xFFC42E), rotationDeg: 10);
        var centre = new Vector2(78, 118) * s;
        c.Fill(Circle(centre, 40 * s), Canvas.Radial(Rgba.Hex(0x7C8196), Rgba.Hex(0x262A38), centre + new Vector2(-12, -12) * s, 56 * s), ink, Rgba.Ink);
    }

    /// <summary>The tile's glassy top.</summary>
    private static void Gloss(Canvas c, float s, Shape tile)
    {
        var top = Intersect(Offset(tile, -12 * s), Ellipse(new Vector2(112, 8) * s, 170 * s, 70 * s));
        c.Fill(top, Canvas.Vertical(Rgba.White.WithAlpha(0.28f), Rgba.White.WithAlpha(0f), 16 * s, 78 * s));
    }
}
