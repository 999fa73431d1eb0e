using System.Numerics;
using static Bombard.Tools.AtlasGen.Sdf;

namespace Bombard.Tools.AtlasGen;

/// <summary>Shop icons of the cannon skins: one cannon shape, ten colourways.</summary>
public static class Cannons
{
    private static readonly (uint barrel, uint band, uint carriage, uint wheel)[] Skins =
    [
        (0x4A4F63, 0xFFCC2E, 0xB0713A, 0x6B4423), // 1 classic iron
        (0xE8413A, 0xFFFFFF, 0x8A2B2B, 0x3A2222), // 2 red
        (0x2E62D9, 0xFFCC2E, 0x1F3F8F, 0x22314F), // 3 navy
        (0x35A852, 0xF7F0C8, 0x8A5A2B, 0x4F3520), // 4 jungle
        (0xFFCC2E, 0xE8413A, 0xB07A1A, 0x6B4A10), // 5 gold
        (0x9B3FD1, 0x7FE0FF, 0x5A2590, 0x2E1450), // 6 purple
        (0xF7F7F7, 0x3D8BEB, 0x9AA0AE, 0x555A66), // 7 snow
        (0x222222, 0xFF5A2E, 0x444444, 0x111111), // 8 shadow
        (0xFF7EB6, 0xFFFFFF, 0xD14F8A, 0x7A2450), // 9 candy
        (0x2CC5B5, 0xFFCC2E, 0x1F7F75, 0x16443F), // 10 teal
    ];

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
        c.Fill(Polygon(body, 10 * s), Canvas.Vertical(barrel.Lighter(0.35f), barrel.Darker(0.2f), pivot.Y - 80 * s, pivot.Y + 30 * s), 5, Rgba.Ink);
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

    public static void Paint(Canvas c, int skin)
    {
        var (barrel, band, carriage, wheel) = Skins[(skin - 1) % Skins.Length];
        float s = 1.35f;
        c.Fill(Ellipse(new Vector2(c.Width / 2f, c.Height - 34), 120, 18), Rgba.Black.WithAlpha(0.18f));
        Draw(c, Rgba.Hex(barrel), Rgba.Hex(band), Rgba.Hex(carriage), Rgba.Hex(wheel), s, new Vector2(112, 190));
        if (skin >= 6)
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
