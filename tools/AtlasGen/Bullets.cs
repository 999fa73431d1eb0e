/*
 * Paints four bullet icons, each starting with the shared round plate and layering its own shapes
 * over it. Later fills cover earlier ones, so the order of calls is the stacking order. Some
 * positions follow the canvas centre while others are fixed coordinates that suit a centre of (80,
 * 80), so a canvas of another size would pull them apart.
 */
using System.Numerics;
using static Bombard.Tools.AtlasGen.Sdf;

namespace Bombard.Tools.AtlasGen;

/// <summary>Icons of the four special bullets on round plates.</summary>
public static class Bullets
{
    /// <summary>
    /// The darker disc, 5 units lower, shows only as a rim under the plate. The gradient's 10 to
    /// 150 is 80 ± 70, the plate's full height.
    /// </summary>
    private static void Plate(Canvas c, Rgba colour)
    {
        var ctr = c.Centre;
        c.Fill(Circle(ctr + new Vector2(0, 5), 70), colour.Darker(0.45f), 5, Rgba.Ink);
        c.Fill(Circle(ctr, 70), Canvas.Vertical(colour.Lighter(0.45f), colour, 10, 150), 5, Rgba.Ink);
    }

    public static void Rocket(Canvas c)
    {
        Plate(c, Catalogue.Blue);
        c.Fill(Polygon([new(44, 116), new(56, 96), new(66, 104), new(50, 124)], 2), Rgba.Hex(0xFFB020), 3, Rgba.Ink);
        // Painted after the flame to cover its upper end. The red nose that follows reuses this
        // outline's three tip points, so move them together.
        c.Fill(Polygon([new(60, 112), new(100, 56), new(116, 44), new(108, 64), new(52, 104)], 6), Canvas.Vertical(Rgba.White, Rgba.Hex(0xD0D6E0), 44, 112), 4, Rgba.Ink);
        c.Fill(Polygon([new(100, 56), new(116, 44), new(108, 64)], 2), Catalogue.Red, 3, Rgba.Ink);
        c.Fill(Polygon([new(66, 92), new(56, 78), new(76, 76)], 2), Catalogue.Red, 3, Rgba.Ink);
        c.Fill(Polygon([new(66, 92), new(80, 102), new(82, 82)], 2), Catalogue.Red, 3, Rgba.Ink);
        c.Fill(Circle(new Vector2(90, 72), 6), Rgba.Hex(0x7FE0FF), 3, Rgba.Ink);
    }

    public static void Big(Canvas c)
    {
        Plate(c, Catalogue.Orange);
        var ctr = c.Centre;
        c.Fill(Circle(ctr, 44), Canvas.Radial(Rgba.Hex(0x7C8196), Rgba.Hex(0x262A38), ctr + new Vector2(-14, -14), 64), 5, Rgba.Ink);
        c.Fill(Ellipse(ctr + new Vector2(-15, -17), 13, 8), Rgba.White.WithAlpha(0.55f));
    }

    public static void Many(Canvas c)
    {
        Plate(c, Catalogue.Green);
        // The lower two balls are 44 apart, exactly two radii, so they touch; the top one, about
        // 42 from each, overlaps both and comes last.
        foreach (var p in new Vector2[] { new(58, 96), new(102, 96), new(80, 60) })
        {
            c.Fill(Circle(p, 22), Canvas.Radial(Rgba.Hex(0x7C8196), Rgba.Hex(0x262A38), p + new Vector2(-7, -7), 32), 4, Rgba.Ink);
            c.Fill(Ellipse(p + new Vector2(-8, -9), 7, 4), Rgba.White.WithAlpha(0.55f));
        }
    }

    public static void Hole(Canvas c)
    {
        Plate(c, Catalogue.Purple);
        var ctr = c.Centre + new Vector2(0, 6);
        c.Fill(Ellipse(ctr, 54, 30), Rgba.Hex(0x3B1F6B), 4, Rgba.Ink);
        c.Fill(Ellipse(ctr, 40, 21), Rgba.Hex(0x26124A));
        c.Fill(Ellipse(ctr, 24, 12), Rgba.Hex(0x0E0620));
        // Subtracting a smaller ellipse shifted right and down leaves a crescent, 10 units wide at
        // the left and 6 at the top, as a lit rim.
        c.Fill(Subtract(Ellipse(ctr + new Vector2(0, -4), 50, 26), Ellipse(ctr + new Vector2(6, 0), 46, 24)), Rgba.Hex(0xC58BFF, 0.8f));
    }
}
