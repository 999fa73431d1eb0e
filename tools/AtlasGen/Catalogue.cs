/*
 * Describes each atlas sprite as a size, optional stretch borders and a painter that runs only
 * when its Paint delegate is invoked. All yields the definitions lazily, taking some groups from
 * other classes, and the private painters below build their pictures with Canvas.Fill and the Sdf
 * shapes. Painters layer from back to front: a dark lower copy for thickness, the lit face, then
 * symbol or gloss. Many use fixed coordinates, so a sprite's size in All and the numbers in its
 * painter have to change together. Text and BuildRes are static inputs to be set before they are
 * used.
 */
using System.Numerics;
using static Bombard.Tools.AtlasGen.Sdf;

namespace Bombard.Tools.AtlasGen;

/// <summary>One sprite of the atlas: its name, pixel size, nine-slice borders (left, top, right, bottom) and painter.</summary>
public sealed record SpriteDef(string Name, int Width, int Height, int[]? Border, Action<Canvas> Paint);

/// <summary>
/// Every sprite the game draws. One style throughout: rounded shapes, a dark ink outline, bright colours
/// with a lighter top and a gloss highlight. The atlas holds two pixels per canvas unit. To add a sprite,
/// add a line to <see cref="All"/>.
/// </summary>
public static class Catalogue
{
    public static readonly Rgba Ink = Rgba.Ink;
    public static readonly Rgba Green = Rgba.Hex(0x4CC94C), Yellow = Rgba.Hex(0xFFC42E), Blue = Rgba.Hex(0x3E9BF0), Red = Rgba.Hex(0xF0524A),
        Grey = Rgba.Hex(0xA4A9B6), Gold = Rgba.Hex(0xFFCF3A), Silver = Rgba.Hex(0xCFD8E3), Bronze = Rgba.Hex(0xE09452), Purple = Rgba.Hex(0x9B6BE8),
        Orange = Rgba.Hex(0xFF8A3D), Cream = Rgba.Hex(0xFFF4DC), Navy = Rgba.Hex(0x28304F), Teal = Rgba.Hex(0x2CC5B5), Pink = Rgba.Hex(0xFF7EB6);

    /// <summary>
    /// Medal uses this while it paints, not while All is enumerated, so it must be set before the
    /// first medal's Paint is invoked. The null! only quiets the compiler.
    /// </summary>
    public static TextPainter Text { get; set; } = null!;

    /// <summary>The game's packaged assets: the shop icons are painted from its tables, materials and scenes.</summary>
    public static string BuildRes { get; set; } = null!;

    /// <summary>
    /// An iterator: the body advances as the caller enumerates, and a second enumeration runs it
    /// again and creates new definitions. Painters are closures, so drawing may happen long after
    /// the yield.
    /// </summary>
    public static IEnumerable<SpriteDef> All()
    {
        // Buttons and panels: nine-slice, so one small sprite serves every size.
        yield return new("btn_green", 112, 112, [40, 36, 40, 46], c => Button(c, Green));
        yield return new("btn_yellow", 112, 112, [40, 36, 40, 46], c => Button(c, Yellow));
        yield return new("btn_blue", 112, 112, [40, 36, 40, 46], c => Button(c, Blue));
        yield return new("btn_red", 112, 112, [40, 36, 40, 46], c => Button(c, Red));
        yield return new("btn_grey", 112, 112, [40, 36, 40, 46], c => Button(c, Grey));
        yield return new("btn_round", 144, 144, null, c => RoundButton(c, Yellow));
        yield return new("panel", 128, 128, [48, 48, 48, 48], c => PanelBox(c, Cream, Rgba.Hex(0x8A5A2B)));
        yield return new("panel_dark", 128, 128, [48, 48, 48, 48], c => PanelBox(c, Navy.WithAlpha(0.92f), Rgba.Hex(0x141828)));
        yield return new("frame", 128, 128, [44, 44, 44, 44], Frame);
        yield return new("tip_box", 128, 128, [48, 48, 48, 48], c => PanelBox(c, Rgba.Hex(0xFFFFFF), Rgba.Hex(0x3E9BF0)));
        yield return new("bar_bg", 96, 48, [22, 22, 22, 22], c => Bar(c, Rgba.Hex(0x3A3350), Rgba.Hex(0x2A2440)));
        yield return new("bar_fill", 96, 48, [22, 22, 22, 22], c => Bar(c, Rgba.Hex(0xB6F25A), Rgba.Hex(0x52C43A)));
        yield return new("gauge_ring", 192, 192, null, GaugeRing);
        // Covers the canvas completely: the outermost pixel centres lie 0.5 px inside the
        // rectangle, which already gives coverage 1, so no border pixel is half transparent.
        yield return new("dim", 16, 16, null, c => c.Fill(Rect(0, 0, 16, 16), Rgba.White));
        yield return new("red_point", 44, 44, null, c => c.Fill(Circle(c.Centre, 19), Canvas.Vertical(Red.Lighter(0.3f), Red, 4, 40), 4, Rgba.White));
        yield return new("light_rays", 256, 256, null, LightRays);

        // Level markers and stars.
        foreach (var d in PlayBadges.Markers()) yield return d;
        yield return new("star_on", 112, 112, null, c => Star(c, Gold));
        yield return new("star_off", 112, 112, null, c => Star(c, Rgba.Hex(0x7A7F8F)));

        // Small icons (96 px = 48 units).
        yield return new("icon_diamond", 96, 96, null, Diamond);
        yield return new("icon_ball", 96, 96, null, Ball);
        yield return new("check", 96, 96, null, Check);
        yield return new("close", 96, 96, null, Close);
        // The second argument scales only the outline widths; the padlock's geometry follows the
        // canvas size, so the same painter serves 56 and 128 px.
        yield return new("lock_small", 56, 56, null, c => Padlock(c, 0.5f));
        yield return new("arrow_left", 96, 96, null, c => Arrow(c, false));
        yield return new("arrow_right", 96, 96, null, c => Arrow(c, true));
        yield return new("new_tag", 128, 64, null, NewTag);

        // Round toolbar icons (128 px).
        yield return new("icon_shop", 128, 128, null, Shop);
        yield return new("icon_lock", 128, 128, null, c => Padlock(c, 1f));
        yield return new("settings", 128, 128, null, Gear);
        yield return new("home", 128, 128, null, Home);
        yield return new("retry", 128, 128, null, Retry);
        yield return new("rank", 128, 128, null, Trophy);
        yield return new("video", 128, 128, null, Video);
        yield return new("sound_on", 128, 128, null, c => Speaker(c, true));
        yield return new("sound_off", 128, 128, null, c => Speaker(c, false));
        yield return new("vibrate_on", 128, 128, null, c => Phone(c, true));
        yield return new("vibrate_off", 128, 128, null, c => Phone(c, false));
        foreach (var icon in SettingIcons.All()) yield return icon;

        // Claim buttons of the new-item offer: free, or by video.
        yield return new("Receive", 320, 112, null, c => ClaimButton(c, Green, false));
        yield return new("unlock", 320, 112, null, c => ClaimButton(c, Orange, true));

        // Rank medals and flags.
        yield return new("icon_1", 112, 112, null, c => Medal(c, Gold, "1"));
        yield return new("icon_2", 112, 112, null, c => Medal(c, Silver, "2"));
        yield return new("icon_3", 112, 112, null, c => Medal(c, Bronze, "3"));
        for (int i = 1; i <= 30; i++)
        {
            // The lambda needs its own copy. It would otherwise share the loop variable, and if
            // the definitions were collected before painting, each would see 31, which Flags.Paint
            // wraps round to design 1.
            int k = i;
            yield return new($"qizhi_{i:00}", 120, 84, null, c => Flags.Paint(c, k));
        }

        // Grades of a cleared stage, lowest (Good) first; markers and icons of the in-level display.
        foreach (var d in PlayBadges.Grades()) yield return d;
        foreach (var d in PlayBadges.Icons()) yield return d;

        // Shop icons: cannons (100 x 100 units when locked, 155 x 150 shown), scenes, special bullets.
        yield return new("Interface_paoying_2", 200, 200, null, c => Cannons.Silhouette(c));
        // BuildRes is read at this point of the enumeration, so it must be set before the caller
        // gets this far, even if nothing is painted yet.
        foreach (var icon in ShopIcons.All(BuildRes)) yield return icon;
        yield return new("bullet_1", 160, 160, null, Bullets.Rocket);
        yield return new("bullet_2", 160, 160, null, Bullets.Big);
        yield return new("bullet_3", 160, 160, null, Bullets.Many);
        yield return new("bullet_4", 160, 160, null, Bullets.Hole);

        // The reward box.
        yield return new("box_closed", 220, 200, null, c => Box(c, false));
        yield return new("box_open", 220, 200, null, c => Box(c, true));
    }

    // ---- shared pieces ----

    public static void Button(Canvas c, Rgba colour)
    {
        float w = c.Width, h = c.Height;
        // The dark copy ends at y 108 and the face at y 98 on a 112 px canvas, so 10 px stay
        // visible below as the button's thickness. It has to be painted first, or it would cover
        // the face.
        c.Fill(RoundRect(4, 12, w - 8, h - 16, 30), colour.Darker(0.45f), 5, Ink);
        // The lower corners of the face start at 98 - 30 = 68. The bottom border of 46 given in
        // All starts at 112 - 46 = 66, so stretching the middle leaves the corners intact; a
        // larger radius needs larger borders.
        c.Fill(RoundRect(4, 4, w - 8, h - 18, 30), Canvas.Vertical(colour.Lighter(0.35f), colour, 8, h - 20), 5, Ink);
        // At 112 px the gloss is 94 * 0.32 = 30 px high, just over the 28 that its corner radius
        // of 14 requires. A canvas lower than about 106 px needs a smaller radius.
        c.Fill(RoundRect(18, 14, w - 36, (h - 18) * 0.32f, 14), Rgba.White.WithAlpha(0.35f));
    }

    private static void RoundButton(Canvas c, Rgba colour)
    {
        var ctr = c.Centre;
        // Shifted down 6 px, this disc shows as a crescent under the face. Its lowest point is 72
        // + 6 + 64 = 142, which just fits the 144 px canvas.
        c.Fill(Circle(ctr + new Vector2(0, 6), 64), colour.Darker(0.45f), 5, Ink);
        c.Fill(Circle(ctr, 64), Canvas.Vertical(colour.Lighter(0.35f), colour, 8, 130), 5, Ink);
        c.Fill(Ellipse(ctr + new Vector2(0, -30), 38, 16), Rgba.White.WithAlpha(0.35f));
    }

    private static void PanelBox(Canvas c, Rgba fill, Rgba edge)
    {
        float w = c.Width, h = c.Height;
        // The shadow reaches 4 px below the body. Where the fill is translucent it also shows
        // through: 0.92 over 0.25 gives a total alpha of 0.92 + 0.25 * 0.08 = 0.94.
        c.Fill(RoundRect(4, 8, w - 8, h - 10, 36), Rgba.Black.WithAlpha(0.25f));
        c.Fill(RoundRect(4, 4, w - 8, h - 10, 36), Canvas.Vertical(fill.Lighter(0.15f), fill, 4, h), 6, edge);
        // The fill has alpha 0, so this call adds only a 2 px inner rim, at 60% in a lighter tone
        // of the panel, and leaves the middle as it was.
        c.Fill(RoundRect(14, 14, w - 28, h - 30, 26), Rgba.White.WithAlpha(0f), 2, fill.Lighter(0.5f).WithAlpha(0.6f));
    }

    private static void Frame(Canvas c)
    {
        float w = c.Width, h = c.Height;
        // Cutting the inner rectangle out leaves a band 14 px wide on the straight sides and a
        // transparent middle. The outline runs along both edges of the band, so 14 - 2 * 4 = 6 px
        // of gold remain.
        var ring = Subtract(RoundRect(4, 4, w - 8, h - 8, 34), RoundRect(18, 18, w - 36, h - 36, 22));
        c.Fill(ring, Canvas.Vertical(Gold.Lighter(0.4f), Gold.Darker(0.15f), 4, h), 4, Ink);
    }

    private static void Bar(Canvas c, Rgba top, Rgba bottom)
    {
        c.Fill(RoundRect(3, 3, c.Width - 6, c.Height - 6, 20), Canvas.Vertical(top, bottom, 3, c.Height - 3), 4, Ink);
        c.Fill(RoundRect(12, 9, c.Width - 24, 8, 4), Rgba.White.WithAlpha(0.3f));
    }

    private static void GaugeRing(Canvas c)
    {
        var ctr = c.Centre;
        // The ring covers radii 69 to 91, but the gradient starts at the centre, so the band only
        // shows its part from 69/96 = 0.72 to 91/96 = 0.95, close to orange.
        c.Fill(Ring(ctr, 80, 22), Canvas.Radial(Rgba.Hex(0xFFE07A), Orange, ctr, 96), 4, Ink);
    }

    private static void LightRays(Canvas c)
    {
        var ctr = c.Centre;
        for (int i = 0; i < 12; i++)
        {
            // Rays start every 30 degrees and are 180 / 14 = 12.9 degrees wide, which leaves gaps
            // of about 17 degrees.
            float a0 = i * MathF.PI / 6, a1 = a0 + MathF.PI / 14;
            var tri = Polygon([ctr, ctr + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 128, ctr + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 128]);
            // Alpha reaches 0 at radius 128, the distance from the centre to the canvas sides, so
            // the straight outer ends of the rays fade out without a visible cut.
            c.Fill(tri, Canvas.Radial(Rgba.Hex(0xFFF6B0, 0.85f), Rgba.Hex(0xFFD84A, 0f), ctr, 128));
        }
        c.Fill(Circle(ctr, 40), Canvas.Radial(Rgba.Hex(0xFFFFFF, 0.9f), Rgba.Hex(0xFFF0A0, 0f), ctr, 40));
    }


    public static void Star(Canvas c, Rgba colour)
    {
        // A five-pointed star reaches its full radius upwards but only 0.81 of it downwards.
        // Moving the centre down 4 px evens the margins: with the rounding of 3, the star spans y
        // 7 to about 103 on a 112 px canvas.
        var ctr = c.Centre + new Vector2(0, 4);
        c.Fill(Polygon(StarPoints(ctr, 50, 24), 3), Canvas.Vertical(colour.Lighter(0.45f), colour.Darker(0.1f), 8, 104), 5, Ink);
        c.Fill(Polygon(StarPoints(ctr + new Vector2(-4, -6), 20, 10)), Rgba.White.WithAlpha(0.35f));
    }

    private static void Diamond(Canvas c)
    {
        Vector2[] outline = [new(20, 34), new(34, 16), new(62, 16), new(76, 34), new(48, 82)];
        c.Fill(Polygon(outline, 1), Canvas.Vertical(Rgba.Hex(0xB8F4FF), Rgba.Hex(0x2FA8F5), 16, 82), 4, Ink);
        // The facets are painted over the finished gem without outlines: a light one on the left,
        // a dark one on the right, then the line across the widest part to cover where they meet.
        c.Fill(Polygon([new(34, 18), new(48, 34), new(28, 34)]), Rgba.White.WithAlpha(0.6f));
        c.Fill(Polygon([new(48, 34), new(70, 34), new(48, 78)]), Rgba.Hex(0x1E7CD0, 0.45f));
        c.Fill(Capsule(new(22, 34), new(74, 34), 1.5f), Ink.WithAlpha(0.6f));
    }

    private static void Ball(Canvas c)
    {
        var ctr = c.Centre;
        // The gradient's centre sits up and to the left of the ball's, as if lit from there. The
        // opposite rim is 17 + 38 = 55 px away, so a radius of 56 makes it almost the darkest
        // colour.
        c.Fill(Circle(ctr, 38), Canvas.Radial(Rgba.Hex(0x7C8196), Rgba.Hex(0x262A38), ctr + new Vector2(-12, -12), 56), 4, Ink);
        c.Fill(Ellipse(ctr + new Vector2(-13, -14), 11, 7), Rgba.White.WithAlpha(0.55f));
    }

    private static void Check(Canvas c)
    {
        // Both strokes share the point (40, 68) and are joined before filling, so a single outline
        // runs round the tick with no line across the bend.
        var s = Union(Capsule(new(22, 50), new(40, 68), 9), Capsule(new(40, 68), new(74, 28), 9));
        c.Fill(s, Canvas.Vertical(Green.Lighter(0.4f), Green, 20, 76), 4, Ink);
    }

    private static void Close(Canvas c)
    {
        var ctr = c.Centre;
        c.Fill(Circle(ctr, 40), Canvas.Vertical(Red.Lighter(0.35f), Red, 8, 88), 5, Ink);
        var x = Union(Capsule(ctr + new Vector2(-14, -14), ctr + new Vector2(14, 14), 6), Capsule(ctr + new Vector2(14, -14), ctr + new Vector2(-14, 14), 6));
        c.Fill(x, Rgba.White);
    }

    private static void Padlock(Canvas c, float s)
    {
        float w = c.Width, h = c.Height;
        var shackle = Ring(new Vector2(w / 2, h * 0.42f), w * 0.2f, w * 0.09f);
        // Keeps the upper part of the ring. The cut at 0.46 of the height lies below the body's
        // top at 0.42, and the body is painted afterwards, so it hides the cut ends.
        var shackleTop = Intersect(shackle, Rect(0, 0, w, h * 0.46f));
        c.Fill(shackleTop, Rgba.Hex(0xC9CFDA), 3 * s + 1, Ink);
        c.Fill(RoundRect(w * 0.18f, h * 0.42f, w * 0.64f, h * 0.48f, w * 0.1f), Canvas.Vertical(Gold.Lighter(0.3f), Orange, h * 0.42f, h * 0.9f), 4 * s + 1, Ink);
        c.Fill(Union(Circle(new Vector2(w / 2, h * 0.6f), w * 0.065f), Capsule(new(w / 2, h * 0.6f), new(w / 2, h * 0.74f), w * 0.035f)), Ink);
    }

    private static void Arrow(Canvas c, bool right)
    {
        // The left arrow mirrors the right one about x = 48: 26 becomes 70 and 76 becomes 20.
        // Rounding by 6 also grows the shape by 6 px on each side, so the points stay well clear
        // of the canvas edge.
        Vector2[] pts = right ? [new(26, 18), new(76, 48), new(26, 78)] : [new(70, 18), new(20, 48), new(70, 78)];
        c.Fill(Polygon(pts, 6), Canvas.Vertical(Yellow.Lighter(0.35f), Yellow, 18, 78), 5, Ink);
    }

    // The word on the tag is a label of the form, so that it follows the language.
    private static void NewTag(Canvas c) =>
        c.Fill(RoundRect(4, 6, 120, 52, 20), Canvas.Vertical(Red.Lighter(0.3f), Red, 6, 58), 4, Ink);

    /// <summary>
    /// The round backing of the toolbar icons, with a fixed radius of 58 for a 128 px canvas. Call
    /// it before painting the symbol, because it covers the middle of the canvas.
    /// </summary>
    internal static void Plate(Canvas c, Rgba colour)
    {
        var ctr = c.Centre;
        c.Fill(Circle(ctr + new Vector2(0, 4), 58), colour.Darker(0.45f), 5, Ink);
        c.Fill(Circle(ctr, 58), Canvas.Vertical(colour.Lighter(0.4f), colour, 8, 118), 5, Ink);
        c.Fill(Ellipse(ctr + new Vector2(0, -30), 34, 14), Rgba.White.WithAlpha(0.3f));
    }

    private static void Shop(Canvas c)
    {
        Plate(c, Purple);
        c.Fill(RoundRect(36, 52, 56, 44, 8), Rgba.White, 4, Ink);
        // The rectangle removes everything from y 52 down, leaving half a ring as the handle; its
        // ends meet the top edge of the bag.
        c.Fill(Subtract(Ring(new Vector2(64, 52), 14, 6), Rect(0, 52, 128, 76)), Rgba.White, 3, Ink);
        c.Fill(Circle(new Vector2(64, 74), 6), Gold, 3, Ink);
    }

    private static void Gear(Canvas c)
    {
        Plate(c, Grey);
        var ctr = c.Centre;
        var teeth = new List<Shape> { Circle(ctr, 28) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            teeth.Add(Capsule(ctr + d * 26, ctr + d * 36, 7));
        }
        // Hub and teeth are merged before the hole is cut, so one fill outlines the whole
        // silhouette and the hole. Filling tooth by tooth would draw ink lines across the hub.
        c.Fill(Subtract(Union([.. teeth]), Circle(ctr, 11)), Rgba.White, 4, Ink);
    }

    private static void Home(Canvas c)
    {
        Plate(c, Blue);
        // The walls start at y 58 while the rounded roof reaches down to 63. That overlap lets the
        // union merge them without a seam.
        c.Fill(Union(Polygon([new(64, 30), new(98, 60), new(30, 60)], 3), Rect(40, 58, 48, 38)), Rgba.White, 4, Ink);
        c.Fill(RoundRect(56, 72, 16, 24, 3), Orange, 3, Ink);
    }

    private static void Retry(Canvas c)
    {
        Plate(c, Green);
        var ctr = c.Centre;
        // The wedge from the centre to the right side opens the ring between about 21 and 45
        // degrees above the horizontal. The arrow head painted next covers that gap, so the two
        // must move together.
        var arc = Subtract(Ring(ctr, 26, 11), Polygon([ctr, new(128, 0), new(128, 40)]));
        c.Fill(arc, Rgba.White, 4, Ink);
        c.Fill(Polygon([new(84, 26), new(104, 52), new(74, 54)], 2), Rgba.White, 4, Ink);
    }

    private static void Trophy(Canvas c)
    {
        Plate(c, Orange);
        // The handles are full rings; the cup is painted over their inner halves, so they have to
        // come first.
        c.Fill(Union(Ring(new Vector2(42, 52), 10, 6), Ring(new Vector2(86, 52), 10, 6)), Gold, 3, Ink);
        c.Fill(Polygon([new(40, 36), new(88, 36), new(80, 66), new(64, 76), new(48, 66)], 4), Canvas.Vertical(Gold.Lighter(0.4f), Gold, 36, 76), 4, Ink);
        c.Fill(RoundRect(58, 74, 12, 12, 2), Gold, 3, Ink);
        c.Fill(RoundRect(44, 84, 40, 12, 4), Rgba.Hex(0x8A5A2B), 3, Ink);
    }

    private static void Video(Canvas c)
    {
        Plate(c, Red);
        c.Fill(RoundRect(30, 42, 52, 44, 10), Rgba.White, 4, Ink);
        c.Fill(Polygon([new(80, 58), new(100, 46), new(100, 82), new(80, 70)], 2), Rgba.White, 4, Ink);
        // The play mark has no outline and uses the plate's base red, so it reads like a hole in
        // the white camera body.
        c.Fill(Polygon([new(48, 52), new(66, 64), new(48, 76)], 2), Red);
    }

    private static void Speaker(Canvas c, bool on)
    {
        Plate(c, on ? Teal : Grey);
        c.Fill(Polygon([new(32, 52), new(46, 52), new(64, 36), new(64, 92), new(46, 76), new(32, 76)], 3), Rgba.White, 4, Ink);
        if (on)
        {
            // Two rings around one centre are clipped to x 70 and beyond, which leaves arcs on the
            // right only and keeps them 3 px clear of the cone, whose rounded edge ends at 67.
            var waves = Intersect(Union(Ring(new Vector2(62, 64), 16, 6), Ring(new Vector2(62, 64), 30, 6)), Rect(70, 0, 58, 128));
            c.Fill(waves, Rgba.White, 3, Ink);
        }
        else c.Fill(Union(Capsule(new(76, 52), new(96, 76), 5), Capsule(new(96, 52), new(76, 76), 5)), Red, 3, Ink);
    }

    private static void Phone(Canvas c, bool on)
    {
        Plate(c, on ? Pink : Grey);
        c.Fill(RoundRect(48, 30, 32, 68, 8), Rgba.White, 4, Ink);
        c.Fill(RoundRect(54, 40, 20, 42, 3), on ? Blue.Lighter(0.3f) : Grey.Lighter(0.3f));
        if (on)
        {
            c.Fill(Union(Capsule(new(34, 48), new(30, 58), 3.5f), Capsule(new(30, 58), new(34, 68), 3.5f), Capsule(new(34, 68), new(30, 78), 3.5f)), Rgba.White, 2, Ink);
            // Mirrors the left zigzag about x = 64: 34 becomes 94 and 30 becomes 98.
            c.Fill(Union(Capsule(new(94, 48), new(98, 58), 3.5f), Capsule(new(98, 58), new(94, 68), 3.5f), Capsule(new(94, 68), new(98, 78), 3.5f)), Rgba.White, 2, Ink);
        }
        else c.Fill(Capsule(new(32, 96), new(96, 32), 5), Red, 3, Ink);
    }

    private static void ClaimButton(Canvas c, Rgba colour, bool video)
    {
        float w = c.Width, h = c.Height;
        // This copy ends at y 108 and the face at y 96, so 12 px remain visible below.
        c.Fill(RoundRect(4, 14, w - 8, h - 18, 40), colour.Darker(0.45f), 5, Ink);
        c.Fill(RoundRect(4, 4, w - 8, h - 20, 40), Canvas.Vertical(colour.Lighter(0.35f), colour, 8, h - 20), 5, Ink);
        c.Fill(RoundRect(26, 14, w - 52, 24, 12), Rgba.White.WithAlpha(0.35f));
        var icon = new Vector2(52, h / 2 - 4);
        if (video)
        {
            // The camera spans 24 px to either side of the icon point: the body from -24 to 10,
            // the lens from 10 to 24. The tick of the other branch uses the same point, so the two
            // buttons line up.
            c.Fill(RoundRect(icon.X - 24, icon.Y - 16, 34, 32, 7), Rgba.White, 3, Ink);
            c.Fill(Polygon([icon + new Vector2(10, -4), icon + new Vector2(24, -14), icon + new Vector2(24, 14), icon + new Vector2(10, 4)]), Rgba.White, 3, Ink);
        }
        else
        {
            c.Fill(Union(Capsule(icon + new Vector2(-16, 0), icon + new Vector2(-4, 12), 6), Capsule(icon + new Vector2(-4, 12), icon + new Vector2(18, -14), 6)), Rgba.White, 3, Ink);
        }
    }

    private static void Medal(Canvas c, Rgba colour, string digit)
    {
        c.Fill(Polygon([new(30, 4), new(50, 4), new(60, 40), new(40, 44)]), Red, 3, Ink);
        c.Fill(Polygon([new(82, 4), new(62, 4), new(52, 40), new(72, 44)]), Blue, 3, Ink);
        var ctr = new Vector2(56, 68);
        // Twelve tips with radii 42 and 34 make a scalloped rim. It goes over the ribbons to hide
        // their lower ends, and the disc and digit follow on top.
        c.Fill(Polygon(StarPoints(ctr, 42, 34, 12, -90), 2), colour.Darker(0.2f), 4, Ink);
        c.Fill(Circle(ctr, 30), Canvas.Vertical(colour.Lighter(0.45f), colour, 40, 98), 4, Ink);
        Text.Draw(c, digit, ctr + new Vector2(0, 1), 40, Rgba.White, 3, colour.Darker(0.55f));
    }


    private static void Box(Canvas c, bool open)
    {
        var wood = Rgba.Hex(0xC9783A);
        c.Fill(RoundRect(24, 92, 172, 96, 14), Canvas.Vertical(wood.Lighter(0.2f), wood.Darker(0.2f), 92, 188), 5, Ink);
        c.Fill(RoundRect(96, 92, 28, 96, 4), Gold, 4, Ink);
        if (open)
        {
            // The pale opening covers the box's upper outline, so it must follow the body; the
            // gems come after the raised lid so that they lie in front of both.
            c.Fill(Ellipse(new Vector2(110, 92), 76, 14), Rgba.Hex(0xFFE680), 0);
            c.Fill(Polygon([new(30, 70), new(190, 70), new(176, 14), new(44, 14)], 8), Canvas.Vertical(wood.Lighter(0.35f), wood, 14, 70), 5, Ink);
            foreach (var p in new Vector2[] { new(70, 86), new(108, 80), new(146, 88) })
                c.Fill(Polygon([p + new Vector2(-12, 0), p + new Vector2(0, -12), p + new Vector2(12, 0), p + new Vector2(0, 14)]), Rgba.Hex(0x7FE0FF), 3, Ink);
        }
        else
        {
            // The lid reaches y 102 while the body starts at 92. The 10 px overlap hides the
            // body's top outline, and the clasp from y 88 to 114 is then painted across the joint.
            c.Fill(RoundRect(18, 52, 184, 50, 18), Canvas.Vertical(wood.Lighter(0.35f), wood, 52, 102), 5, Ink);
            c.Fill(RoundRect(94, 52, 32, 50, 4), Gold, 4, Ink);
            c.Fill(RoundRect(98, 88, 24, 26, 6), Gold.Lighter(0.2f), 4, Ink);
        }
    }
}
