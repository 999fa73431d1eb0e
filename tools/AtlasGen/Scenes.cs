/*
 * Paints the shop icons of the scene skins from distance shapes filled onto a Canvas. Paint picks
 * the landmarks by the scene's name and hands them, with a sky gradient, to Framed, which lays
 * down shadow, sky, trimmed landmarks, border and gloss in that order. Random draws its card by
 * itself and needs Catalogue.Text to be set beforehand. The landmarks sit at fixed coordinates
 * that suit the 220 by 220 canvas ShopIcons asks for, while the frame and the card follow the
 * canvas size.
 */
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
        // The landmarks go onto a separate layer because hills and sea reach past the frame, and
        // they could not be trimmed once mixed with the sky and shadow.
        var layer = new Canvas(c.Width, c.Height);
        details(layer);
        // Keep the details inside the frame.
        for (int y = 0; y < c.Height; y++)
        for (int x = 0; x < c.Width; x++)
        {
            // The shape gives the distance to the frame's edge, negative inside, taken here at the
            // pixel's centre. Coverage is 1 from half a pixel inside, 0.5 on the edge and 0 from
            // half a pixel outside, so a pixel 0.2 outside keeps 0.3 of its alpha and the cut
            // stays smooth.
            float cover = Math.Clamp(0.5f - frame(new Vector2(x + 0.5f, y + 0.5f)), 0, 1);
            var p = layer.Pixels[y * c.Width + x];
            if (p.A > 0 && cover > 0) c.Blend(x, y, p.WithAlpha(p.A * cover));
        }
        // The fill is fully transparent, so only the outline paints; it comes after the landmarks
        // to cover their cut edges.
        c.Fill(frame, Rgba.White.WithAlpha(0f), 6, Rgba.Ink);
        c.Fill(RoundRect(22, 18, w - 44, 14, 7), Rgba.White.WithAlpha(0.3f));
    }

    /// <summary>
    /// The centre lies one radius below top, so top is the y of the summit: Hill(40, 140, 140) is a
    /// circle round (40, 280) that peaks at y 140.
    /// </summary>
    private static Shape Hill(float cx, float top, float r) => Circle(new Vector2(cx, top + r), r);

    /// <summary>A scene's icon in its own sky and ground colours, with the landmarks of its kind.</summary>
    public static void Paint(Canvas c, ShopIcons.SceneLook look)
    {
        // Flat sky colour over the top, easing into the horizon colour lower down: the top is what the
        // player sees above the structure in that scene.
        var sky = (Func<Vector2, Rgba>)(p => p.Y < 96 ? look.SkyTop : Rgba.Lerp(look.SkyTop, look.Horizon, Math.Clamp((p.Y - 96) / 80f, 0, 1)));
        var ground = look.Ground;
        switch (look.Name)
        {
            case "Scene_shamo": // desert
                Framed(c, sky, l =>
                {
                    l.Fill(Circle(new Vector2(150, 70), 28), Rgba.Hex(0xFFF3B0));
                    l.Fill(Hill(40, 140, 140), ground, 4, Rgba.Ink);
                    l.Fill(Hill(190, 150, 120), ground.Darker(0.12f), 4, Rgba.Ink);
                    // One union gets a single outline round trunk and arm; separate fills would
                    // draw ink lines across the joints.
                    l.Fill(Union(Capsule(new(70, 160), new(70, 110), 9), Capsule(new(70, 140), new(54, 124), 6), Capsule(new(54, 124), new(54, 112), 6)), Rgba.Hex(0x3FA34D), 3, Rgba.Ink);
                });
                break;
            case "Scene_xueshan": // snowy mountains
                Framed(c, sky, l =>
                {
                    l.Fill(Polygon([new(20, 170), new(90, 60), new(160, 170)], 4), Rgba.Hex(0x8FA8C8), 4, Rgba.Ink);
                    // The snow cap follows the slopes: the peak's sides spread 70 pixels over a
                    // drop of 110, which is about 22 over the cap's 35.
                    l.Fill(Polygon([new(90, 60), new(112, 95), new(68, 95)], 2), Rgba.White);
                    l.Fill(Polygon([new(110, 180), new(170, 90), new(230, 180)], 4), Rgba.Hex(0xB6C9E0), 4, Rgba.Ink);
                    l.Fill(Hill(110, 168, 200), ground, 4, Rgba.Ink);
                });
                break;
            case "Scene_haidao": // island in the sea
                Framed(c, sky, l =>
                {
                    l.Fill(Circle(new Vector2(170, 58), 20), Rgba.Hex(0xFFE14A), 3, Rgba.Hex(0xF0A020));
                    l.Fill(Rect(0, 130, 220, 90), Canvas.Vertical(ground.Lighter(0.25f), ground, 130, 220));
                    l.Fill(Ellipse(new Vector2(100, 150), 62, 20), Rgba.Hex(0xF7DC8C), 4, Rgba.Ink);
                    l.Fill(Capsule(new(96, 146), new(108, 92), 5), Rgba.Hex(0x9A6B3C), 3, Rgba.Ink);
                    foreach (var (dx, dy) in new[] { (-26f, 6f), (26f, 8f), (-14f, -12f), (16f, -12f) })
                        l.Fill(Ellipse(new Vector2(108 + dx, 92 + dy), 20, 7), Rgba.Hex(0x3FA34D), 3, Rgba.Ink);
                    for (int i = 0; i < 3; i++) l.Fill(Capsule(new(20 + i * 60, 190), new(44 + i * 60, 190), 3), Rgba.White.WithAlpha(0.8f));
                });
                break;
            case "Scene_yewan": // night
                Framed(c, sky, l =>
                {
                    // The second circle's centre is about 14 pixels up and to the right, so its
                    // cut breaks through that rim and leaves a crescent about 18 pixels thick at
                    // the lower left.
                    l.Fill(Subtract(Circle(new Vector2(150, 64), 26), Circle(new Vector2(162, 56), 22)), Rgba.Hex(0xFFF3B0));
                    foreach (var s in new Vector2[] { new(50, 50), new(90, 80), new(120, 40), new(70, 110), new(180, 110) })
                        l.Fill(Polygon(StarPoints(s, 7, 3)), Rgba.White);
                    l.Fill(Hill(110, 150, 160), ground.Lighter(0.15f), 4, Rgba.Ink);
                });
                break;
            default: // meadow, and any other green land
                Framed(c, sky, l =>
                {
                    l.Fill(Circle(new Vector2(160, 60), 24), Rgba.Hex(0xFFE14A), 3, Rgba.Hex(0xF0A020));
                    l.Fill(Ellipse(new Vector2(70, 64), 30, 12), Rgba.White);
                    l.Fill(Hill(60, 130, 120), ground.Lighter(0.15f), 4, Rgba.Ink);
                    l.Fill(Hill(180, 140, 110), ground, 4, Rgba.Ink);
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
