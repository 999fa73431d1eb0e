using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Ui;

/// <summary>
/// A rectangle of the interface on a scene object. Its object's local position is in canvas units relative
/// to the parent widget (720 x 1280 canvas, origin at the centre, y up); <see cref="Pivot"/> says which
/// point of the rectangle sits at that position ((0.5, 0.5) = the centre). Widgets draw in depth order:
/// the depth of the nearest <see cref="Panel"/>, then <see cref="Depth"/>, then hierarchy order.
/// </summary>
public class Widget : Component
{
    private Vector2 _pivot = new(0.5f, 0.5f);

    /// <summary>Size in canvas units (labels that size themselves report their text size instead).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = new Vector2(Sanitise(value.X, 0.5f), Sanitise(value.Y, 0.5f));
    }

    /// <summary>Order among the widgets of the same panel; higher draws on top.</summary>
    public int Depth { get; set; }

    /// <summary>Takes part in hit testing (blocks the pointer, receives clicks for the button above it).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Opacity of this widget, 0-1.</summary>
    public float Alpha { get; set; } = 1f;

    public float Width
    {
        get => Size.X;
        set => Size = new Vector2(value, Size.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => Size = new Vector2(Size.X, value);
    }

    // ---- computed by the interface's layout pass ----

    /// <summary>Object space to canvas, including visual effects (press, pulse).</summary>
    internal Matrix3x2 CanvasMatrix;
    internal UiRect CanvasRect;
    internal UiRect ClipRect;
    internal bool HasClip;
    internal float DrawAlpha;
    internal long LayoutStamp = -1;

    /// <summary>The size used for layout, hit testing and drawing.</summary>
    public virtual Vector2 LayoutSize => Size;

    /// <summary>The rectangle in the object's own space.</summary>
    public UiRect LocalRect
    {
        get
        {
            var s = LayoutSize;
            return new UiRect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The rectangle on the canvas as of the last layout pass.</summary>
    public UiRect LastCanvasRect => CanvasRect;

    /// <summary>Draws this widget; only called in the window host.</summary>
    internal virtual void Draw(UiDrawContext ctx) { }

    /// <summary>Whether anything of this widget can show (used to skip work).</summary>
    internal virtual bool Draws => false;

    private static float Sanitise(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
