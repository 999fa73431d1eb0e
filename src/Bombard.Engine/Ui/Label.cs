using System.Numerics;
using Raylib_cs;

namespace Bombard.Engine.Ui;

/// <summary>
/// A text widget: Latin and Chinese text, "\n" line breaks, a font size in canvas units, a colour, an
/// outline or a drop shadow, alignment inside its rectangle. With <see cref="AutoSize"/> (the default) its
/// rectangle is the measured size of the text, so layouts and hit tests follow the text.
/// </summary>
public sealed class Label : Widget
{
    private string _text = "";
    private string? _measuredText;
    private float _measuredSize = -1, _measuredSpacing, _measuredMax;
    private Vector2 _measured;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    private float _fontSize = 32f;

    /// <summary>Text height in canvas units (not a number or negative counts as 0: nothing shows).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0 ? value : 0f;
    }
    public UiColour Colour { get; set; } = UiColour.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Centre;

    /// <summary>Extra space between characters, canvas units.</summary>
    public float Spacing { get; set; }

    public bool Outline { get; set; }
    public UiColour OutlineColour { get; set; } = new(40, 40, 60);
    public float OutlineWidth { get; set; } = 2f;

    public bool Shadow { get; set; }
    public UiColour ShadowColour { get; set; } = new(0, 0, 0, 140);
    public Vector2 ShadowOffset { get; set; } = new(2, -3);

    /// <summary>The rectangle follows the text; turn off to align text inside a fixed <see cref="Widget.Size"/>.</summary>
    public bool AutoSize { get; set; } = true;

    /// <summary>Lines longer than this (canvas units) wrap at a space or between Chinese characters; 0 = no wrapping.</summary>
    public float MaxWidth { get; set; }

    /// <summary>Size of the text in canvas units (measured with the interface font).</summary>
    public Vector2 MeasuredSize
    {
        get
        {
            if (!ReferenceEquals(_measuredText, _text) || _measuredSize != FontSize || _measuredSpacing != Spacing || _measuredMax != MaxWidth)
            {
                _measured = FontOf().Measure(_text, FontSize, Spacing, MaxWidth);
                _measuredText = _text;
                _measuredSize = FontSize;
                _measuredSpacing = Spacing;
                _measuredMax = MaxWidth;
            }
            return _measured;
        }
    }

    public override Vector2 LayoutSize => AutoSize ? MeasuredSize : Size;

    internal override bool Draws => _text.Length > 0;

    private UiFont FontOf() => Owner?.World is { } w && UiSystem.Of(w) is { } ui ? ui.Font : UiFont.Rough;

    protected override void AfterClone() => _measuredText = null;

    internal override void Draw(UiDrawContext ctx)
    {
        if (_text.Length == 0 || ctx.FontTexture.Id == 0) return;
        var font = ctx.Font;
        var m = CanvasMatrix;
        float sy = new Vector2(m.M21, m.M22).Length();
        if (sy <= 0 || FontSize <= 0) return;
        var rect = CanvasRect;
        var block = MeasuredSize * sy;
        float lineH = font.LineHeight(FontSize) * sy;
        int h = (int)Alignment % 3; // 0 left, 1 centre, 2 right
        int v = (int)Alignment / 3; // 0 top, 1 middle, 2 bottom
        float top = v switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height * 0.5f + block.Y * 0.5f,
            _ => rect.Y + block.Y,
        };

        float alpha = DrawAlpha;
        if (Shadow) DrawLines(ctx, rect, top, h, lineH, sy, ShadowOffset * sy, ShadowColour.WithAlpha(alpha));
        if (Outline && OutlineWidth > 0)
        {
            float o = OutlineWidth * sy;
            var oc = OutlineColour.WithAlpha(alpha);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                DrawLines(ctx, rect, top, h, lineH, sy, new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), oc);
            }
        }
        DrawLines(ctx, rect, top, h, lineH, sy, Vector2.Zero, Colour.WithAlpha(alpha));
    }

    private void DrawLines(UiDrawContext ctx, UiRect rect, float top, int h, float lineH, float sy, Vector2 offset, UiColour colour)
    {
        if (colour.A == 0) return;
        var font = ctx.Font;
        var tint = new Color(colour.R, colour.G, colour.B, colour.A);
        float size = FontSize * sy;
        float pixelSize = ctx.ToPixels(size);
        var span = _text.AsSpan();
        float y = top;
        int next = 0;
        while (next >= 0)
        {
            next = font.NextLine(span, next, FontSize, Spacing, MaxWidth, out int start, out int length, out float lineWidth);
            var line = span.Slice(start, length).TrimEnd(' ');
            float w = lineWidth * sy;
            float x = h switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.XMax - w,
            };
            var pen = ctx.ToScreen(new Vector2(x + offset.X, y + offset.Y));
            if (offset == Vector2.Zero) pen = new Vector2(MathF.Round(pen.X), MathF.Round(pen.Y)); // whole pixels: crisper glyphs
            for (int i = 0; i < line.Length; i++)
            {
                int cp = UiFont.NextCodepoint(line, ref i);
                if (cp == '\r') continue;
                if (cp != ' ') font.DrawGlyph(ctx.FontTexture, cp, pen, pixelSize, tint);
                pen.X += ctx.ToPixels((font.Advance(cp, FontSize) + Spacing) * sy);
            }
            y -= lineH;
        }
    }
}
