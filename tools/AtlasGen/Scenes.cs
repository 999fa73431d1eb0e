using System.Numerics;
using static Bombard.Tools.AtlasGen.Sdf;

namespace Bombard.Tools.AtlasGen;

/// <summary>Shop icons of the scene skins: small landscapes in a rounded frame.</summary>
public static class Scenes
{
    private static void Framed(Canvas c, Func<Vector2, Rgba> sky, Action<Canvas> details)
    {
        float w = c.Width, h = c.Height;
        var frame = RoundRect(8, 8, w - 16, h - 16, 30);
        c.Fill(RoundRect(8, 12, w - 16, h - 16, 30), Rgba.Black.WithAlpha(0.25f));
        c.Fill(frame, sky, 0);
        var layer = new Canvas(c.Width, c.Height);
        details(layer);
        // Keep the details inside the frame.
        for (int y = 0; y < c.Height; y++)
        for (int x = 0; x < c.Width; x++)
        {
            float cover = Math.Clamp(0.5f - frame(new Vector2(x + 0.5f, y + 0.5f)), 0, 1);
            var p = layer.Pixels[y * c.Width + x];
            if (p.A > 0 && cover > 0) c.Blend(x, y, p.WithAlpha(p.A * cover));
        }
        c.Fill(frame, Rgba.White.WithAlpha(0f), 6, Rgba.Ink);
        c.Fill(RoundRect(22, 18, w - 44, 14, 7), Rgba.White.WithAlpha(0.3f));
    }

    private static Shape Hill(float cx, float top, float r) => Circle(new Vector2(cx, top + r), r);

    public static void Paint(Canvas c, int scene)
    {
        switch ((scene - 1) % 6)
        {
            case 0: // meadow
                Framed(c, Canvas.Vertical(Rgba.Hex(0x7CCBFF), Rgba.Hex(0xD8F2FF), 8, 150), l =>
                {
                    l.Fill(Circle(new Vector2(160, 60), 24), Rgba.Hex(0xFFE14A), 3, Rgba.Hex(0xF0A020));
                    l.Fill(Ellipse(new Vector2(70, 64), 30, 12), Rgba.White);
                    l.Fill(Hill(60, 130, 120), Rgba.Hex(0x6FD15A), 4, Rgba.Ink);
                    l.Fill(Hill(180, 140, 110), Rgba.Hex(0x49B548), 4, Rgba.Ink);
                });
                break;
            case 1: // desert
                Framed(c, Canvas.Vertical(Rgba.Hex(0xFFB45A), Rgba.Hex(0xFFE6A8), 8, 150), l =>
                {
                    l.Fill(Circle(new Vector2(150, 70), 28), Rgba.Hex(0xFFF3B0));
                    l.Fill(Hill(40, 140, 140), Rgba.Hex(0xF2C46A), 4, Rgba.Ink);
                    l.Fill(Hill(190, 150, 120), Rgba.Hex(0xE0A54A), 4, Rgba.Ink);
                    l.Fill(Union(Capsule(new(70, 160), new(70, 110), 9), Capsule(new(70, 140), new(54, 124), 6), Capsule(new(54, 124), new(54, 112), 6)), Rgba.Hex(0x3FA34D), 3, Rgba.Ink);
                });
                break;
            case 2: // snow
                Framed(c, Canvas.Vertical(Rgba.Hex(0xA9D8F5), Rgba.Hex(0xF2FAFF), 8, 150), l =>
                {
                    l.Fill(Polygon([new(20, 170), new(90, 60), new(160, 170)], 4), Rgba.Hex(0x8FA8C8), 4, Rgba.Ink);
                    l.Fill(Polygon([new(90, 60), new(112, 95), new(68, 95)], 2), Rgba.White);
                    l.Fill(Polygon([new(110, 180), new(170, 90), new(230, 180)], 4), Rgba.Hex(0xB6C9E0), 4, Rgba.Ink);
                    l.Fill(Hill(110, 168, 200), Rgba.White, 4, Rgba.Ink);
                });
                break;
            case 3: // night
                Framed(c, Canvas.Vertical(Rgba.Hex(0x1B2350), Rgba.Hex(0x4A3C8C), 8, 170), l =>
                {
                    l.Fill(Subtract(Circle(new Vector2(150, 64), 26), Circle(new Vector2(162, 56), 22)), Rgba.Hex(0xFFF3B0));
                    foreach (var s in new Vector2[] { new(50, 50), new(90, 80), new(120, 40), new(70, 110), new(180, 110) })
                        l.Fill(Polygon(StarPoints(s, 7, 3)), Rgba.White);
                    l.Fill(Hill(110, 150, 160), Rgba.Hex(0x2B3A6E), 4, Rgba.Ink);
                });
                break;
            case 4: // volcano
                Framed(c, Canvas.Vertical(Rgba.Hex(0x5A2338), Rgba.Hex(0xFF7A3D), 8, 160), l =>
                {
                    l.Fill(Polygon([new(30, 190), new(92, 80), new(128, 80), new(190, 190)], 5), Rgba.Hex(0x5A4550), 4, Rgba.Ink);
                    l.Fill(Polygon([new(92, 80), new(128, 80), new(122, 110), new(112, 96), new(100, 116)], 3), Rgba.Hex(0xFF5A2E));
                    l.Fill(Circle(new Vector2(110, 56), 16), Rgba.Hex(0x8A7A80, 0.8f));
                    l.Fill(Circle(new Vector2(128, 38), 12), Rgba.Hex(0x8A7A80, 0.6f));
                });
                break;
            default: // sea
                Framed(c, Canvas.Vertical(Rgba.Hex(0x5CC8FF), Rgba.Hex(0xCFF1FF), 8, 120), l =>
                {
                    l.Fill(Circle(new Vector2(60, 60), 22), Rgba.Hex(0xFFE14A), 3, Rgba.Hex(0xF0A020));
                    l.Fill(Rect(0, 120, 220, 100), Canvas.Vertical(Rgba.Hex(0x2CA8E0), Rgba.Hex(0x1466B8), 120, 220));
                    l.Fill(Hill(180, 150, 90), Rgba.Hex(0xF7DC8C), 4, Rgba.Ink);
                    for (int i = 0; i < 3; i++) l.Fill(Capsule(new(30 + i * 40, 140 + i * 14), new(52 + i * 40, 140 + i * 14), 3), Rgba.White.WithAlpha(0.8f));
                });
                break;
        }
    }

    /// <summary>The random scene: a question mark on a purple card.</summary>
    public static void Random(Canvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(RoundRect(8, 12, w - 16, h - 16, 26), Rgba.Black.WithAlpha(0.25f));
        c.Fill(RoundRect(8, 8, w - 16, h - 16, 26), Canvas.Vertical(Catalogue.Purple.Lighter(0.35f), Catalogue.Purple, 8, h), 6, Rgba.Ink);
        Catalogue.Text.Draw(c, "?", new Vector2(w / 2, h / 2 + 2), 96, Rgba.White, 5, Rgba.Ink);
    }
}
