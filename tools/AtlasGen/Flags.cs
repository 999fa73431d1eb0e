/*
 * Draws small flags from procedural patterns, each a function from a position in 0..1 to a colour.
 * The factory methods return closures, and some take another pattern as background, which is how
 * composite designs are built. Designs keeps the finished patterns in numbered order, and Paint
 * picks one, maps pixels into that range and lets Canvas.Fill clip it to an outlined, rounded
 * rectangle.
 */
using System.Numerics;
using static Bombard.Tools.AtlasGen.Sdf;

namespace Bombard.Tools.AtlasGen;

/// <summary>Thirty simple flags for the rank list, each a distinct pattern and colour set.</summary>
public static class Flags
{
    private delegate Rgba Pattern(Vector2 u); // u in 0..1 across the flag

    private static Rgba C(uint hex) => Rgba.Hex(hex);

    /// <summary>
    /// Uses the same one-pixel ramp as Canvas.Fill, so sdfPixels has to be in pixels; callers scale
    /// their distances first.
    /// </summary>
    private static Rgba Edge(Rgba bg, Rgba fg, float sdfPixels) => Rgba.Lerp(bg, fg, Math.Clamp(0.5f - sdfPixels, 0, 1));

    private static Pattern VTri(uint a, uint b, uint c) => u => u.X < 1 / 3f ? C(a) : u.X < 2 / 3f ? C(b) : C(c);
    private static Pattern HTri(uint a, uint b, uint c) => u => u.Y < 1 / 3f ? C(a) : u.Y < 2 / 3f ? C(b) : C(c);
    private static Pattern HBi(uint a, uint b) => u => u.Y < 0.5f ? C(a) : C(b);
    private static Pattern VBi(uint a, uint b) => u => u.X < 0.5f ? C(a) : C(b);
    private static Pattern Stripes(int n, uint a, uint b) => u => (int)(u.Y * n) % 2 == 0 ? C(a) : C(b);
    /// <summary>
    /// The dividing line runs from 0.85 across at the top, through the centre (0.5 + 0.35), to 0.15
    /// at the bottom.
    /// </summary>
    private static Pattern Diagonal(uint a, uint b) => u => u.X + u.Y * 0.7f < 0.85f ? C(a) : C(b);
    private static Pattern Quarters(uint a, uint b) => u => (u.X < 0.5f) == (u.Y < 0.5f) ? C(a) : C(b);

    /// <summary>
    /// Scaling u.X by 1.43 makes one unit 108 / 1.43 = 75.5 px across against 72 px down, so the
    /// disc comes out nearly round. The factor 76 then turns distances into pixels.
    /// </summary>
    private static Pattern Disc(uint bg, uint fg, float r = 0.28f, float cx = 0.5f) => u =>
        Edge(C(bg), C(fg), (Vector2.Distance(new Vector2(u.X * 1.43f, u.Y), new Vector2(cx * 1.43f, 0.5f)) - r) * 76);

    private static Pattern StarOn(Pattern bg, uint fg, float cx = 0.5f, float cy = 0.5f, float r = 0.3f)
    {
        // Built once per design, outside the returned lambda, so its corners are not recomputed
        // for each pixel.
        var star = Polygon(StarPoints(new Vector2(cx * 1.43f, cy), r, r * 0.42f));
        return u => Edge(bg(u), C(fg), star(new Vector2(u.X * 1.43f, u.Y)) * 76);
    }

    /// <summary>
    /// The bars look equally thick: with t = 0.18 the upright is 0.126 * 108 = 13.6 px wide and the
    /// crossbar 0.18 * 72 = 13 px high. The optional third argument is the upright's position, not
    /// the thickness.
    /// </summary>
    private static Pattern Cross(uint bg, uint fg, float cx = 0.5f, float t = 0.18f) => u =>
        MathF.Abs(u.X - cx) < t * 0.35f || MathF.Abs(u.Y - 0.5f) < t / 2 ? C(fg) : C(bg);

    private static Pattern Nordic(uint bg, uint fg, uint inner) => u =>
    {
        float dx = MathF.Abs(u.X - 0.36f) * 1.43f, dy = MathF.Abs(u.Y - 0.5f);
        // The narrow inner cross must be tested before the wider one that contains it. Passing one
        // colour for both gives a plain cross.
        if (dx < 0.05f || dy < 0.05f) return C(inner);
        if (dx < 0.11f || dy < 0.11f) return C(fg);
        return C(bg);
    };

    private static Pattern Chevron(Pattern bg, uint fg) => u => u.X < 0.45f * (1 - MathF.Abs(u.Y - 0.5f) * 2) ? C(fg) : bg(u);
    private static Pattern Saltire(uint bg, uint fg) => u =>
        MathF.Abs(u.X - u.Y) < 0.1f || MathF.Abs(u.X + u.Y - 1) < 0.1f ? C(fg) : C(bg);
    private static Pattern Border(uint bg, uint fg) => u => u.X < 0.12f || u.X > 0.88f || u.Y < 0.16f || u.Y > 0.84f ? C(fg) : C(bg);
    private static Pattern Crescent(uint bg, uint fg) => u =>
    {
        var p = new Vector2(u.X * 1.43f, u.Y);
        float outer = Vector2.Distance(p, new Vector2(0.62f, 0.5f)) - 0.27f;
        float inner = Vector2.Distance(p, new Vector2(0.72f, 0.46f)) - 0.22f;
        // Keeps the outer disc minus the inner one, which lies further right and sticks out beyond
        // it, so the crescent opens to the right.
        return Edge(C(bg), C(fg), MathF.Max(outer, -inner) * 76);
    };
    /// <summary>
    /// Like Chevron, but cut off at 0.33, so the tip is blunt between about 0.31 and 0.69 of the
    /// height.
    /// </summary>
    private static Pattern Triangle(Pattern bg, uint fg) => u => u.X < 0.5f * (1 - MathF.Abs(u.Y - 0.5f) * 2) + 0.02f && u.X < 0.33f ? C(fg) : bg(u);
    private static Pattern Canton(Pattern bg, uint fg, uint star) =>
        StarOn(u => u.X < 0.42f && u.Y < 0.5f ? C(fg) : bg(u), star, 0.21f, 0.25f, 0.15f);

    /// <summary>
    /// The position is the flag's number minus one, so inserting or reordering changes existing
    /// flags. Catalogue asks for 1 to 30; a further design also needs that loop extended.
    /// </summary>
    private static readonly Pattern[] Designs =
    [
        VTri(0x2E62D9, 0xFFFFFF, 0xE8413A),               // 01
        HTri(0x222222, 0xE8413A, 0xFFCC2E),               // 02
        Disc(0xFFFFFF, 0xE8413A),                         // 03
        StarOn(u => C(0xE8413A), 0xFFCC2E),               // 04
        Nordic(0x2E62D9, 0xFFFFFF, 0xE8413A),             // 05
        HBi(0xFFFFFF, 0xE8413A),                          // 06
        VTri(0x35A852, 0xFFFFFF, 0xF08A24),               // 07
        Stripes(6, 0x2E62D9, 0xFFFFFF),                   // 08
        Diagonal(0x35A852, 0xFFCC2E),                     // 09
        Cross(0xE8413A, 0xFFFFFF),                        // 10
        Crescent(0x1F8F5A, 0xFFFFFF),                     // 11
        Chevron(HTri(0x111111, 0xFFFFFF, 0x35A852), 0xE8413A), // 12
        Saltire(0x2457B8, 0xFFFFFF),                      // 13
        Quarters(0xE8413A, 0xFFFFFF),                     // 14
        Canton(Stripes(5, 0xE8413A, 0xFFFFFF), 0x2457B8, 0xFFFFFF), // 15
        Disc(0x35A852, 0xE8413A, 0.26f, 0.45f),           // 16
        HBi(0x3D8BEB, 0xFFCC2E),                          // 17
        Border(0xFFFFFF, 0x9B3FD1),                       // 18
        Nordic(0xFFCC2E, 0x2E62D9, 0x2E62D9),             // 19
        VTri(0x111111, 0xFFCC2E, 0xE8413A),               // 20
        StarOn(HBi(0x2E62D9, 0x35A852), 0xFFFFFF),        // 21
        Triangle(HTri(0xFFFFFF, 0x2E62D9, 0xE8413A), 0x35A852), // 22
        Stripes(4, 0xFF8A3D, 0x2CC5B5),                   // 23
        Disc(0x2E62D9, 0xFFCC2E, 0.2f),                   // 24
        Cross(0x35A852, 0xFFCC2E, 0.38f),                 // 25
        Diagonal(0x9B3FD1, 0xFFFFFF),                     // 26
        Crescent(0xE8413A, 0xFFFFFF),                     // 27
        VBi(0xFFFFFF, 0x35A852),                          // 28
        StarOn(u => C(0x2CC5B5), 0xFFFFFF, 0.5f, 0.5f, 0.34f), // 29
        HTri(0xFF7EB6, 0xFFFFFF, 0x3D8BEB),               // 30
    ];

    public static void Paint(Canvas c, int number)
    {
        // Numbers start at 1 and wrap past the end, so 31 gives the first design; 0 would give
        // index -1 and throw.
        var pattern = Designs[(number - 1) % Designs.Length];
        const float x = 6, y = 6, w = 108, h = 72;
        c.Fill(RoundRect(x, y + 3, w, h, 10), Rgba.Black.WithAlpha(0.25f));
        // The outline covers the outer 4 px of the pattern, so details placed right at the edge of
        // the 0..1 range do not show.
        c.Fill(RoundRect(x, y, w, h, 10), p => pattern(new Vector2((p.X - x) / w, (p.Y - y) / h)), 4, Rgba.Ink);
        c.Fill(RoundRect(x + 8, y + 7, w - 16, 10, 5), Rgba.White.WithAlpha(0.28f));
    }
}
