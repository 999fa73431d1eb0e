using System.Numerics;
using Bombard.Engine.Rendering;
using Raylib_cs;

namespace Bombard.Engine.Ui;

/// <summary>
/// The interface font (Latin and Chinese) for labels placed in the 3D world. The interface hands it to the
/// rendering system in the window, so world labels show the same characters as the widgets.
/// </summary>
public sealed class UiLabelFont(UiSystem ui) : ILabelFont
{
    public Vector2 Measure(string text, float size) => ui.Font.Measure(text, size);

    public void Draw(string text, Vector2 topLeft, float size, Colour colour)
    {
        if (string.IsNullOrEmpty(text) || !ui.EnsureGpu()) return;
        var font = ui.Font;
        var tint = new Color(colour.R, colour.G, colour.B, colour.A);
        var span = text.AsSpan();
        float y = topLeft.Y;
        while (true)
        {
            int nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            var pen = new Vector2(topLeft.X, y);
            for (int i = 0; i < line.Length; i++)
            {
                int cp = UiFont.NextCodepoint(line, ref i);
                if (cp != ' ' && cp != '\r') font.DrawGlyph(ui.FontTexture, cp, pen, size, tint);
                pen.X += font.Advance(cp, size);
            }
            y += font.LineHeight(size);
            if (nl < 0) break;
            span = span[(nl + 1)..];
        }
    }
}
