/*
 * Turns glyphs of a font held in memory into coverage masks with raylib's font loader and blends
 * them onto a Canvas. Draw measures the text to centre it, then runs Pass repeatedly for the
 * outline and once more for the fill on top. Measuring and drawing both fetch glyphs through
 * Glyph, whose locked cache lets sprites painted in parallel share one painter.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bombard.Tools.AtlasGen;

/// <summary>Rasterises short Latin texts (digits, "NEW", "?") with the game's own Latin font, CPU only.</summary>
public sealed unsafe class TextPainter(byte[] fontFile)
{
    private readonly Dictionary<(int cp, int size), (float[] mask, int w, int h, int ox, int oy, int adv)> _cache = [];
    private readonly Lock _gate = new(); // sprites are painted in parallel

    private (float[] mask, int w, int h, int ox, int oy, int adv) Glyph(int cp, int size)
    {
        lock (_gate) return GlyphLocked(cp, size);
    }

    /// <summary>
    /// Call only with _gate held, since it both reads and fills _cache.
    /// </summary>
    private (float[] mask, int w, int h, int ox, int oy, int adv) GlyphLocked(int cp, int size)
    {
        if (_cache.TryGetValue((cp, size), out var g)) return g;
        GlyphInfo* info;
        int c = cp;
        fixed (byte* p = fontFile) info = LoadFontData(p, fontFile.Length, size, &c, 1, FontType.Default);
        var img = info[0].Image;
        var mask = new float[Math.Max(0, img.Width * img.Height)];
        var data = (byte*)img.Data;
        for (int i = 0; i < mask.Length; i++) mask[i] = data[i] / 255f;
        g = (mask, img.Width, img.Height, info[0].OffsetX, info[0].OffsetY, info[0].AdvanceX);
        // This frees the glyph's image as well, so the mask must be copied out before it.
        UnloadFontData(info, 1);
        _cache[(cp, size)] = g;
        return g;
    }

    /// <summary>
    /// Adds up the same advances Pass steps by, so the centring matches what is drawn; an empty
    /// text measures 0.
    /// </summary>
    public float Measure(string text, int size)
    {
        float w = 0;
        foreach (var ch in text) w += Glyph(ch, size).adv;
        return w;
    }

    /// <summary>Draws text centred on <paramref name="centre"/> with an outline of <paramref name="outline"/> pixels.</summary>
    public void Draw(Canvas canvas, string text, Vector2 centre, int size, Rgba colour, float outline = 0, Rgba? outlineColour = null)
    {
        float w = Measure(text, size);
        float x0 = centre.X - w / 2, top = centre.Y - size * 0.5f;
        if (outline > 0)
        {
            var oc = outlineColour ?? Rgba.Ink;
            int steps = 16;
            // Each whole radius is a ring of 16 shifted copies: an outline of 5 takes 80 passes,
            // and one of 2.5 stops at radius 2.
            for (float r = 1; r <= outline; r += 1)
                for (int k = 0; k < steps; k++)
                {
                    float a = k * MathF.PI * 2 / steps;
                    Pass(canvas, text, x0 + MathF.Cos(a) * r, top + MathF.Sin(a) * r, size, oc);
                }
        }
        Pass(canvas, text, x0, top, size, colour);
    }

    private void Pass(Canvas canvas, string text, float x, float top, int size, Rgba colour)
    {
        foreach (var ch in text)
        {
            var g = Glyph(ch, size);
            // Only the drawn position is rounded to whole pixels; x keeps its fraction for the
            // next glyph.
            canvas.Mask(g.mask, g.w, g.h, (int)MathF.Round(x + g.ox), (int)MathF.Round(top + g.oy), colour);
            x += g.adv;
        }
    }
}
