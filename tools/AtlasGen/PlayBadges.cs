using System.Numerics;
using static Bombard.Tools.AtlasGen.Sdf;

namespace Bombard.Tools.AtlasGen;

/// <summary>
/// The sprites of a stage in play: the grade badges of a cleared stage, the stage markers of the score bar
/// and the small icons beside the ball counter.
/// </summary>
public static class PlayBadges
{
    private static Rgba Ink => Catalogue.Ink;

    // Grade 1 (Good) is the lowest, grade 5 (Perfect) the best: the plate grows, its metal warms and
    // one more of the five stars lights up with each grade, so the rank reads without any words.
    private static readonly Rgba[] GradeMetal =
    [
        Rgba.Hex(0xC07A45), // bronze
        Rgba.Hex(0xB9C4D2), // silver
        Rgba.Hex(0x2CC5B5), // jade
        Rgba.Hex(0x9B6BE8), // amethyst
        Rgba.Hex(0xFFC42E), // gold
    ];

    public static IEnumerable<SpriteDef> Grades()
    {
        for (int g = 1; g <= 5; g++)
        {
            int k = g;
            yield return new($"grade_{g}", 440 + 40 * (g - 1), 240 + 16 * (g - 1), null, c => Grade(c, k));
        }
    }

    /// <summary>Stage markers: reached (gold, a white star), ahead (grey, a dot), and the ring round the current one.</summary>
    public static IEnumerable<SpriteDef> Markers()
    {
        yield return new("Interface_guankashu_1", 64, 64, null, c => Marker(c, reached: true));
        yield return new("Interface_guankashu_2", 64, 64, null, c => Marker(c, reached: false));
        yield return new("marker_ring", 88, 88, null, MarkerRing);
    }

    /// <summary>The double-shot icon: two balls side by side.</summary>
    public static IEnumerable<SpriteDef> Icons()
    {
        yield return new("icon_double", 112, 96, null, DoubleBall);
        yield return new("tip_pointer", 128, 128, null, Pointer);
    }

    private static void Grade(Canvas c, int grade)
    {
        var metal = GradeMetal[grade - 1];
        float w = c.Width, h = c.Height;
        if (grade == 5)
        {
            // The best grade shines: soft rays behind the plate.
            var ctr = c.Centre;
            for (int i = 0; i < 16; i++)
            {
                float a0 = i * MathF.PI / 8, a1 = a0 + MathF.PI / 18;
                float r = w * 0.6f;
                c.Fill(Polygon([ctr, ctr + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r, ctr + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r]),
                    Rgba.Hex(0xFFF0A0, 0.35f));
            }
        }
        float px = 18, py = 30, pw = w - 36, ph = h - 52, round = ph * 0.32f;
        // Ribbon tails under the plate.
        var tail = metal.Darker(0.35f);
        c.Fill(Polygon([new(px + 10, py + ph * 0.55f), new(px - 8, py + ph + 16), new(px + 34, py + ph + 4), new(px + 46, py + ph * 0.6f)], 4), tail, 4, Ink);
        c.Fill(Polygon([new(px + pw - 10, py + ph * 0.55f), new(px + pw + 8, py + ph + 16), new(px + pw - 34, py + ph + 4), new(px + pw - 46, py + ph * 0.6f)], 4), tail, 4, Ink);
        c.Fill(RoundRect(px, py + 8, pw, ph, round), metal.Darker(0.5f), 5, Ink);
        c.Fill(RoundRect(px, py, pw, ph, round), Canvas.Vertical(metal.Lighter(0.5f), metal.Darker(0.08f), py, py + ph), 5, Ink);
        c.Fill(RoundRect(px + 14, py + 12, pw - 28, ph - 24, round * 0.7f), Rgba.White.WithAlpha(0f), 3, Rgba.White.WithAlpha(0.55f));
        c.Fill(RoundRect(px + 26, py + 16, pw - 52, ph * 0.26f, ph * 0.12f), Rgba.White.WithAlpha(0.28f));

        // Five star slots, the first `grade` of them lit.
        float slot = (pw - 60) / 5f;
        float outer = MathF.Min(slot * 0.5f, ph * 0.3f), inner = outer * 0.48f;
        var lit = Rgba.Hex(0xFFE45C);
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector2(px + 30 + slot * (i + 0.5f), py + ph * 0.54f);
            if (i < grade)
            {
                c.Fill(Polygon(StarPoints(at, outer, inner), 2), Canvas.Vertical(Rgba.White, lit, at.Y - outer, at.Y + outer), 4, Ink);
            }
            else
            {
                c.Fill(Polygon(StarPoints(at, outer * 0.8f, inner * 0.8f), 2), Ink.WithAlpha(0.35f));
            }
        }
    }

    private static void Marker(Canvas c, bool reached)
    {
        var ctr = c.Centre;
        if (reached)
        {
            c.Fill(Circle(ctr, 27), Canvas.Vertical(Catalogue.Gold.Lighter(0.4f), Catalogue.Orange, 6, 58), 4, Ink);
            c.Fill(Polygon(StarPoints(ctr + new Vector2(0, 1), 16, 7)), Rgba.White);
        }
        else
        {
            c.Fill(Circle(ctr, 24), Rgba.Hex(0x4A5068), 4, Ink);
            c.Fill(Circle(ctr, 7), Rgba.Hex(0x8A90A2));
        }
    }

    private static void MarkerRing(Canvas c)
    {
        var ctr = c.Centre;
        c.Fill(Ring(ctr, 36, 8), Rgba.White, 3, Ink);
        c.Fill(Ring(ctr, 36, 3), Rgba.Hex(0x7FE0FF));
    }

    private static void DoubleBall(Canvas c)
    {
        foreach (var x in new[] { 72f, 40f })
        {
            var ctr = new Vector2(x, 50);
            c.Fill(Circle(ctr, 30), Canvas.Radial(Rgba.Hex(0xFFE680), Rgba.Hex(0xE08A1E), ctr + new Vector2(-10, -10), 44), 4, Ink);
            c.Fill(Ellipse(ctr + new Vector2(-10, -11), 9, 6), Rgba.White.WithAlpha(0.6f));
        }
    }

    // A hand-free pointer: a fat arrow pointing down-left at the spot to click, with a tap ring.
    private static void Pointer(Canvas c)
    {
        c.Fill(Ring(new Vector2(34, 94), 22, 6), Rgba.White.WithAlpha(0.9f), 3, Ink);
        Vector2[] arrow = [new(30, 90), new(42, 46), new(56, 60), new(96, 20), new(110, 34), new(70, 74), new(84, 88)];
        c.Fill(Polygon(arrow, 4), Canvas.Vertical(Rgba.White, Rgba.Hex(0xFFE45C), 20, 90), 5, Ink);
    }
}
