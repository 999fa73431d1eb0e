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
    public Vector2 Measure(string text, float size) => Raylib_cs.Raylib.MeasureTextEx(Raylib_cs.Raylib.GetFontDefault(), text, size, size / 10f);

    public void Draw(string text, Vector2 topLeft, float size, Colour colour) =>
        Raylib_cs.Raylib.DrawTextEx(Raylib_cs.Raylib.GetFontDefault(), text, topLeft, size, size / 10f, colour.ToRaylib());
}
