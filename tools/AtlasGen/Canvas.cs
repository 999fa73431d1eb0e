/*
 * Paints sprites in software by sampling signed distance functions once per pixel. Sdf builds and
 * combines closures that give the distance from a point to an edge; Canvas.Fill turns that
 * distance into coverage, asks a colour function for the paint and passes the result to Blend,
 * which writes the pixel. Distances must be in pixels, because the soft edge and the outline width
 * are both measured with them. Paint is layered, so callers work from back to front.
 */
using System.Numerics;

namespace Bombard.Tools.AtlasGen;

/// <summary>An RGBA colour with float channels 0-1 (straight alpha).</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Takes 0xRRGGBB and ignores the top byte; 0xFF8A3D gives R 1, G 138/255 = 0.54 and B 61/255 =
    /// 0.24.
    /// </summary>
    public static Rgba Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
    public Rgba Lighter(float t) => new(R + (1 - R) * t, G + (1 - G) * t, B + (1 - B) * t, A);
    public Rgba Darker(float t) => new(R * (1 - t), G * (1 - t), B * (1 - t), A);
    public Rgba WithAlpha(float a) => new(R, G, B, a);
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Ink = Hex(0x2B2340);
}

/// <summary>A signed distance (pixels, negative inside) at a point.</summary>
public delegate float Shape(Vector2 p);

/// <summary>
/// A sprite being painted: shapes are signed distance functions, so every edge is anti-aliased and outlines
/// are exact at any size. Colours composite "over" what is already there.
/// </summary>
public sealed class Canvas
{
    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        // Array elements are zeroed without running the constructor, so alpha starts at 0 and not
        // at its default of 1: unpainted pixels are transparent.
        Pixels = new Rgba[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Rgba[] Pixels { get; }
    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>Paints a shape with a fill (a colour function of the point) and an optional outline drawn outside the edge inwards.</summary>
    public void Fill(Shape shape, Func<Vector2, Rgba> fill, float outline = 0, Rgba? outlineColour = null)
    {
        var oc = outlineColour ?? Rgba.Ink;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = shape(p);
            if (d > 1f) continue;
            // Falls from 1 at d = -0.5 to 0 at d = 0.5 and is 0.5 on the edge itself, which
            // spreads each edge over one pixel.
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (outline > 0)
            {
                // Outline band [-outline, 0], fill inside it.
                float inner = Math.Clamp(0.5f - (d + outline), 0f, 1f);
                var f = fill(p);
                // Only the colour channels matter here; the next line works out alpha separately,
                // so a fill with alpha 0 leaves a bare outline. With outline 5, d = -2 gives inner
                // 0 (pure outline) and d = -6 gives inner 1 (pure fill).
                var c = Rgba.Lerp(oc, f.WithAlpha(oc.A), inner);
                c = c.WithAlpha((inner * f.A + (1 - inner) * oc.A) * cover);
                Blend(x, y, c);
            }
            else
            {
                var f = fill(p);
                Blend(x, y, f.WithAlpha(f.A * cover));
            }
        }
    }

    public void Fill(Shape shape, Rgba colour, float outline = 0, Rgba? outlineColour = null) => Fill(shape, _ => colour, outline, outlineColour);

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> between two rows.</summary>
    public static Func<Vector2, Rgba> Vertical(Rgba top, Rgba bottom, float y0, float y1) =>
        p => Rgba.Lerp(top, bottom, Math.Clamp((p.Y - y0) / Math.Max(1, y1 - y0), 0, 1));

    public static Func<Vector2, Rgba> Radial(Rgba inner, Rgba outer, Vector2 c, float r) =>
        p => Rgba.Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, c) / r, 0, 1));

    public void Blend(int x, int y, Rgba s)
    {
        // The cast turns a negative coordinate into a huge one, so one comparison per axis clips
        // both sides and shapes or masks may overhang the canvas.
        if ((uint)x >= Width || (uint)y >= Height || s.A <= 0) return;
        ref var d = ref Pixels[y * Width + x];
        float a = s.A + d.A * (1 - s.A);
        if (a <= 0) { d = default; return; }
        // Channels are not premultiplied, so the sum is divided by the new alpha. Half-opaque
        // paint on a half-opaque pixel gives a = 0.75 and supplies 0.5 / 0.75 = 2/3 of the colour.
        d = new Rgba((s.R * s.A + d.R * d.A * (1 - s.A)) / a, (s.G * s.A + d.G * d.A * (1 - s.A)) / a, (s.B * s.A + d.B * d.A * (1 - s.A)) / a, a);
    }

    /// <summary>Paints a coverage mask (0-1 per pixel) at an offset in one colour.</summary>
    public void Mask(float[] mask, int mw, int mh, int ox, int oy, Rgba colour)
    {
        for (int y = 0; y < mh; y++)
        for (int x = 0; x < mw; x++)
        {
            float m = mask[y * mw + x];
            if (m > 0) Blend(ox + x, oy + y, colour.WithAlpha(colour.A * m));
        }
    }
}

/// <summary>Signed distance shapes.</summary>
public static class Sdf
{
    public static Shape Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>
    /// An approximation: zero exactly on the edge, but too small along the longer axis. With radii
    /// 38 and 16, a point 19 px beyond the long end reports 8, so edges are softer and outlines
    /// wider there.
    /// </summary>
    public static Shape Ellipse(Vector2 c, float rx, float ry) => p =>
    {
        var q = (p - c) / new Vector2(rx, ry);
        float k = q.Length();
        return (k - 1) * MathF.Min(rx, ry);
    };

    public static Shape RoundRect(float x, float y, float w, float h, float r) => p =>
    {
        var c = new Vector2(x + w / 2, y + h / 2);
        // Measures from a core rectangle shrunk by r, which is grown back at the end. Keep r
        // within half the shorter side, or the shape no longer fills its box.
        var q = Vector2.Abs(p - c) - new Vector2(w / 2 - r, h / 2 - r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    };

    public static Shape Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0.001f);

    public static Shape Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        // The clamp keeps the nearest point on the segment, and the minimum divisor makes a == b
        // yield a plain circle.
        float t = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(1e-6f, ba.LengthSquared()), 0, 1);
        return Vector2.Distance(pa, ba * t) - r;
    };

    public static Shape Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2;

    /// <summary>A polygon given by its corners (any winding), optionally with rounded corners.</summary>
    public static Shape Polygon(Vector2[] v, float round = 0) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Each edge crossed by a horizontal ray from p flips the sign, so an odd count means
            // inside whichever way the corners run. Neighbouring corners must differ, since the
            // edge length is a divisor above.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d) - round;
    };

    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points = 5, float rotationDeg = -90)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Tips and notches alternate every 180 / points degrees, 36 for five points; -90 puts
            // the first tip at the smallest y.
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    public static Vector2[] RegularPolygon(Vector2 c, float r, int sides, float rotationDeg = -90)
    {
        var v = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDeg + i * 360f / sides) * MathF.PI / 180f;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    public static Shape Union(Shape a, Shape b) => p => MathF.Min(a(p), b(p));
    public static Shape Union(params Shape[] s) => p =>
    {
        float d = float.MaxValue;
        foreach (var x in s) d = MathF.Min(d, x(p));
        return d;
    };
    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));
    public static Shape Offset(Shape a, float by) => p => a(p) - by;
}
