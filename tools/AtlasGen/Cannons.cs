using System.Numerics;
using static Bombard.Tools.AtlasGen.Sdf;

namespace Bombard.Tools.AtlasGen;

/// <summary>Shop icons of the cannon skins: one cannon shape in the colour of the material the skin puts on the cannon.</summary>
public static class Cannons
{
    private static Vector2[] Barrel(Vector2 pivot, float length, float r0, float r1, float angleDeg)
    {
        float a = angleDeg * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        var n = new Vector2(-d.Y, d.X);
        return [pivot + n * r0, pivot + d * length + n * r1, pivot + d * length - n * r1, pivot - n * r0];
    }

    private static void Draw(Canvas c, Rgba barrel, Rgba band, Rgba carriage, Rgba wheel, float s, Vector2 origin)
    {
        Vector2 P(float x, float y) => origin + new Vector2(x, y) * s;
        var pivot = P(0, 0);
        var body = Barrel(pivot, 130 * s, 34 * s, 26 * s, 32);
        // The barrel is the skin's colour itself (flat), so the icon reads as the cannon the player gets.
        c.Fill(Polygon(body, 10 * s), barrel, 5, Rgba.Ink);
        float a = 32 * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        var n = new Vector2(-d.Y, d.X);
        var muzzle = pivot + d * 128 * s;
        c.Fill(Capsule(muzzle + n * 30 * s, muzzle - n * 30 * s, 9 * s), band, 4, Rgba.Ink);
        var mid = pivot + d * 62 * s;
        c.Fill(Capsule(mid + n * 31 * s, mid - n * 31 * s, 6 * s), band, 4, Rgba.Ink);
        c.Fill(Polygon([P(-62, 18), P(46, 18), P(30, -22), P(-40, -22)], 8 * s), Canvas.Vertical(carriage.Lighter(0.3f), carriage, origin.Y - 22 * s, origin.Y + 18 * s), 5, Rgba.Ink);
        foreach (var wx in new[] { -36f, 24f })
        {
            var wc = P(wx, 26);
            c.Fill(Circle(wc, 26 * s), Canvas.Radial(wheel.Lighter(0.35f), wheel, wc, 26 * s), 5, Rgba.Ink);
            c.Fill(Circle(wc, 9 * s), band, 3, Rgba.Ink);
        }
        c.Fill(Ellipse(pivot + d * 70 * s + n * -16 * s, 40 * s, 6 * s), Rgba.White.WithAlpha(0.3f));
    }

    /// <param name="colour">The colour of the skin's material.</param>
    /// <param name="fancy">The dearer skins carry a star.</param>
    public static void Paint(Canvas c, Rgba colour, bool fancy)
    {
        // Gold bands on every cannon but a gold-ish one, which gets dark iron bands.
        bool goldish = colour.R > 0.75f && colour.G > 0.55f && colour.B < 0.4f;
        var band = goldish ? Rgba.Hex(0x4A4F63) : Rgba.Hex(0xFFCC2E);
        float s = 1.35f;
        c.Fill(Ellipse(new Vector2(c.Width / 2f, c.Height - 34), 120, 18), Rgba.Black.WithAlpha(0.18f));
        Draw(c, colour, band, colour.Darker(0.35f), Rgba.Hex(0x3A3A44), s, new Vector2(112, 190));
        if (fancy)
            c.Fill(Polygon(Sdf.StarPoints(new Vector2(262, 50), 26, 11)), Rgba.Hex(0xFFE680), 3, Rgba.Ink);
    }

    /// <summary>The locked cannon: a dark silhouette with a question mark.</summary>
    public static void Silhouette(Canvas c)
    {
        var shade = Rgba.Hex(0x4B4F63);
        c.Fill(Ellipse(new Vector2(100, 172), 80, 12), Rgba.Black.WithAlpha(0.15f));
        Draw(c, shade, shade.Lighter(0.1f), shade, shade.Darker(0.1f), 0.85f, new Vector2(72, 128));
        Catalogue.Text.Draw(c, "?", new Vector2(150, 52), 64, Rgba.White, 4, Rgba.Ink);
    }
}
