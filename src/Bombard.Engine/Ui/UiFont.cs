using System.Numerics;
using System.Text;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bombard.Engine.Ui;

/// <summary>
/// The interface font: the Latin file and the Chinese file merged into one glyph set, rasterised once per
/// process at <see cref="BaseSize"/> (CPU only, so headless runs measure text exactly as the window does).
/// The window host uploads <see cref="AtlasImage"/> as a texture. Without font files, text is measured
/// with rough fixed advances and nothing is drawn.
/// </summary>
public sealed unsafe class UiFont
{
    public const int BaseSize = 64;
    public const int Padding = 4;
    public const string LatinPath = "UI/Fonts/Latin.ttf";
    public const string ChinesePath = "UI/Fonts/Chinese.ttf";

    private static readonly Dictionary<string, UiFont> Cache = [];
    private static readonly Lock Gate = new();

    private readonly Dictionary<int, int> _index = [];
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;

    private UiFont() { }

    /// <summary>Rough fixed-advance metrics, used when no interface is installed (detached labels, no font files).</summary>
    public static UiFont Rough { get; } = new();

    public int GlyphCount { get; private set; }

    /// <summary>The rasterised glyphs (GrayAlpha), or an empty image without font files.</summary>
    internal Image AtlasImage { get; private set; }

    /// <summary>Vertical distance between lines, as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public bool HasGlyphs => GlyphCount > 0;

    /// <summary>The font of the packaged files of <paramref name="assets"/>, loaded on first use and shared.</summary>
    public static UiFont Load(AssetStore assets, EngineLog log)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(assets.Root, out var cached)) return cached;
            var font = new UiFont();
            font.Build(assets, log);
            Cache[assets.Root] = font;
            return font;
        }
    }

    private void Build(AssetStore assets, EngineLog log)
    {
        var latin = assets.Resolve(LatinPath) is { } lp ? File.ReadAllBytes(lp) : null;
        var cjk = assets.Resolve(ChinesePath) is { } cp ? File.ReadAllBytes(cp) : null;
        if (latin is null && cjk is null)
        {
            log.Error($"interface font missing ({LatinPath}, {ChinesePath}): text is measured roughly and not drawn");
            return;
        }
        var latinCps = latin is null ? [] : TrueTypeCmap.ReadCodepoints(latin).Where(c => c >= 32).Order().ToArray();
        // The Chinese file only supplies what the Latin one lacks.
        var latinSet = latinCps.ToHashSet();
        var cjkCps = cjk is null ? [] : TrueTypeCmap.ReadCodepoints(cjk).Where(c => c >= 32 && !latinSet.Contains(c)).Order().ToArray();
        int count = latinCps.Length + cjkCps.Length;
        if (count == 0)
        {
            log.Error("interface font files hold no characters");
            return;
        }

        var glyphs = (GlyphInfo*)MemAlloc((uint)(count * sizeof(GlyphInfo)));
        int n = 0;
        n += Rasterise(latin, latinCps, glyphs + n);
        int cjkCount = Rasterise(cjk, cjkCps, glyphs + n);
        // The Chinese face is a regular weight beside a bold Latin one: thicken its strokes to match.
        for (int i = 0; i < cjkCount; i++) Embolden(glyphs[n + i].Image);
        n += cjkCount;
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, n, BaseSize, Padding, 0);
        _glyphs = glyphs;
        _recs = recs;
        GlyphCount = n;
        AtlasImage = atlas;
        for (int i = 0; i < n; i++) _index.TryAdd(glyphs[i].Value, i);
    }

    private static int Rasterise(byte[]? file, int[] codepoints, GlyphInfo* into)
    {
        if (file is null || codepoints.Length == 0) return 0;
        GlyphInfo* loaded;
        fixed (byte* p = file)
        fixed (int* c = codepoints)
            loaded = LoadFontData(p, file.Length, BaseSize, c, codepoints.Length, FontType.Default);
        if (loaded is null) return 0;
        for (int i = 0; i < codepoints.Length; i++) into[i] = loaded[i];
        MemFree(loaded); // the array only; the glyph bitmaps now belong to the merged set
        return codepoints.Length;
    }

    /// <summary>Grows a one-channel glyph bitmap by under a pixel (a softened maximum of the four neighbours).</summary>
    private static void Embolden(Image img)
    {
        if (img.Data is null || img.Format != PixelFormat.UncompressedGrayscale || img.Width < 3 || img.Height < 3) return;
        int w = img.Width, h = img.Height;
        var src = new ReadOnlySpan<byte>(img.Data, w * h).ToArray();
        var dst = new Span<byte>(img.Data, w * h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int m = src[y * w + x];
            if (x > 0) m = Math.Max(m, src[y * w + x - 1] * 3 / 4);
            if (x < w - 1) m = Math.Max(m, src[y * w + x + 1] * 3 / 4);
            if (y > 0) m = Math.Max(m, src[(y - 1) * w + x] / 2);
            if (y < h - 1) m = Math.Max(m, src[(y + 1) * w + x] / 2);
            dst[y * w + x] = (byte)m;
        }
    }

    public bool HasGlyph(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>Horizontal advance of one character at <paramref name="size"/> canvas units.</summary>
    public float Advance(int codepoint, float size)
    {
        if (GlyphCount == 0) return codepoint < 0x2E80 ? size * 0.55f : size;
        if (!_index.TryGetValue(codepoint, out int i) && !_index.TryGetValue('?', out i)) return size * 0.5f;
        float adv = _glyphs[i].AdvanceX != 0 ? _glyphs[i].AdvanceX : _recs[i].Width;
        return adv * size / BaseSize;
    }

    public float LineHeight(float size) => size * LineSpacing;

    /// <summary>Width of one line of text (no line breaks inside).</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float size, float spacing)
    {
        float w = 0;
        int glyphs = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = NextCodepoint(line, ref i);
            if (cp == '\r') continue;
            w += Advance(cp, size);
            glyphs++;
        }
        return glyphs > 1 ? w + spacing * (glyphs - 1) : w;
    }

    /// <summary>Size of a text that may hold "\n" line breaks, wrapped at <paramref name="maxWidth"/> when it is above 0.</summary>
    public Vector2 Measure(string? text, float size, float spacing = 0, float maxWidth = 0)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float w = 0;
        int lines = 0;
        var span = text.AsSpan();
        int start = 0;
        while (start >= 0)
        {
            start = NextLine(span, start, size, spacing, maxWidth, out _, out _, out float lineWidth);
            w = MathF.Max(w, lineWidth);
            lines++;
        }
        return new Vector2(w, size + (lines - 1) * LineHeight(size));
    }

    /// <summary>
    /// The line starting at <paramref name="start"/>: it ends at a "\n" or, with <paramref name="maxWidth"/>
    /// above 0, at the last space or Chinese character that keeps it within the width (a single long word
    /// still gets a line of its own). Returns where the next line starts, or -1 after the last line.
    /// </summary>
    public int NextLine(ReadOnlySpan<char> text, int start, float size, float spacing, float maxWidth, out int lineStart, out int lineLength, out float width)
    {
        lineStart = start;
        float w = 0;
        int glyphs = 0;
        int breakAt = -1, resumeAt = -1;
        float widthAtBreak = 0;
        for (int i = start; i < text.Length; i++)
        {
            int at = i;
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                lineLength = at - start;
                width = w;
                return i + 1;
            }
            if (cp == '\r') continue;
            float adv = Advance(cp, size) + (glyphs > 0 ? spacing : 0);
            bool wide = IsWideBreakable(cp);
            if (maxWidth > 0 && glyphs > 0 && cp != ' ' && w + adv > maxWidth)
            {
                if (wide)
                {
                    // Chinese text may break before any of its characters.
                    lineLength = at - start;
                    width = w;
                    return at;
                }
                if (breakAt > start)
                {
                    lineLength = breakAt - start;
                    width = widthAtBreak;
                    return resumeAt;
                }
                // One word longer than the width: it keeps its line.
            }
            if (cp == ' ') { breakAt = at; resumeAt = i + 1; widthAtBreak = w; }
            else if (wide) { breakAt = i + 1; resumeAt = i + 1; widthAtBreak = w + adv; }
            w += adv;
            glyphs++;
        }
        lineLength = text.Length - start;
        width = w;
        return -1;
    }

    private static bool IsWideBreakable(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x303F;

    /// <summary>Decodes the character at <paramref name="i"/> (surrogate pairs advance <paramref name="i"/> by one more).</summary>
    public static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    /// <summary>Characters of <paramref name="text"/> this font cannot show (line breaks and spaces aside).</summary>
    public List<int> MissingCodepoints(string text)
    {
        var missing = new List<int>();
        foreach (var r in text.EnumerateRunes())
            if (r.Value > ' ' && !Rune.IsWhiteSpace(r) && !HasGlyph(r.Value) && !missing.Contains(r.Value)) missing.Add(r.Value);
        return missing;
    }

    /// <summary>Draws one character with its top-left line corner at <paramref name="topLeft"/> (pixels).</summary>
    internal void DrawGlyph(Texture2D texture, int codepoint, Vector2 topLeft, float pixelSize, Color tint)
    {
        if (GlyphPlacement(codepoint, topLeft, pixelSize, out var src, out var dst))
            DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Draws one line of text onto a CPU image, its top-left corner at <paramref name="topLeft"/> (pixels), for
    /// pictures made without a window such as reports. Nothing is drawn without font files.
    /// </summary>
    public void DrawText(ref Image target, string text, Vector2 topLeft, float pixelSize, Color tint)
    {
        if (GlyphCount == 0 || string.IsNullOrEmpty(text)) return;
        float x = topLeft.X;
        for (int k = 0; k < text.Length; k++)
        {
            int cp = NextCodepoint(text, ref k);
            if (GlyphPlacement(cp, new Vector2(x, topLeft.Y), pixelSize, out var src, out var dst))
                ImageDraw(ref target, AtlasImage, src, dst, tint);
            x += Advance(cp, pixelSize);
        }
    }

    // Where a character's padded cell lies in the atlas and where it goes on the target.
    private bool GlyphPlacement(int codepoint, Vector2 topLeft, float pixelSize, out Rectangle src, out Rectangle dst)
    {
        src = dst = default;
        if (!_index.TryGetValue(codepoint, out int i) && !_index.TryGetValue('?', out i)) return false;
        var rec = _recs[i];
        if (rec.Width <= 0 || rec.Height <= 0) return false;
        float scale = pixelSize / BaseSize;
        src = new Rectangle(rec.X - Padding, rec.Y - Padding, rec.Width + 2 * Padding, rec.Height + 2 * Padding);
        dst = new Rectangle(topLeft.X + (_glyphs[i].OffsetX - Padding) * scale, topLeft.Y + (_glyphs[i].OffsetY - Padding) * scale,
            src.Width * scale, src.Height * scale);
        return true;
    }
}
