using System.Numerics;

namespace Bombard.Engine.Rendering;

/// <summary>The font world labels are drawn with; swap <see cref="RenderSystem.LabelFont"/> for the game's own (Latin and Chinese).</summary>
public interface ILabelFont
{
    Vector2 Measure(string text, float size);
    /// <summary>Draws on the window, <paramref name="topLeft"/> in pixels. Window thread only.</summary>
    void Draw(string text, Vector2 topLeft, float size, Colour colour);
}

/// <summary>Raylib's built-in font (Latin only).</summary>
public sealed class DefaultLabelFont : ILabelFont
{
    private bool _smoothed;

    public Vector2 Measure(string text, float size) => Raylib_cs.Raylib.MeasureTextEx(Raylib_cs.Raylib.GetFontDefault(), text, size, size / 10f);

    public void Draw(string text, Vector2 topLeft, float size, Colour colour)
    {
        var font = Raylib_cs.Raylib.GetFontDefault();
        if (!_smoothed)
        {
            // The built-in font is a small bitmap; filtered, it scales up without hard pixel steps.
            Raylib_cs.Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
            _smoothed = true;
        }
        Raylib_cs.Raylib.DrawTextEx(font, text, topLeft, size, size / 10f, colour.ToRaylib());
    }
}
