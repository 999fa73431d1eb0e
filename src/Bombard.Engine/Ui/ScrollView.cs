using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Ui;

/// <summary>
/// Scrolls its <see cref="Content"/> (by default the first child) inside the clipping <see cref="Panel"/>
/// on the same object: dragging with inertia, the mouse wheel, <see cref="MoveBy"/>. The offset is always
/// clamped so the content never leaves the view (content shorter than the view stays at its start).
/// <see cref="ResetPosition"/> returns to the start: the content's top (or left) edge at the view's.
/// </summary>
public sealed class ScrollView : Component, IUiScrollable
{
    private Vector3 _origin;
    private bool _hasOrigin;
    private Vector2 _offset;
    private Vector2 _velocity;
    private bool _dragging;

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    public SceneObject? Content { get; set; }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 90f;

    /// <summary>How fast a flick slows down (per second).</summary>
    public float Deceleration { get; set; } = 6f;

    /// <summary>Current offset of the content from its start position, in the view's space.</summary>
    public Vector2 Offset => _offset;

    public bool IsDragging => _dragging;

    /// <summary>The clipping panel (added on creation if the object has none).</summary>
    public Panel Panel => Owner.GetComponent<Panel>() ?? (Panel)Owner.AddComponent(new Panel { Clip = true, Size = new Vector2(400, 600) });

    protected override void OnCreate() => _ = Panel;

    protected override void AfterClone()
    {
        _hasOrigin = false;
        _offset = _velocity = Vector2.Zero;
        _dragging = false;
    }

    private SceneObject? ContentObject => Content is { IsDestroyed: false } c ? c : Owner.Children.Count > 0 ? Owner.Children[0] : null;

    private bool CaptureOrigin(out SceneObject content)
    {
        content = ContentObject!;
        if (content is null) return false;
        if (!_hasOrigin)
        {
            _origin = content.Transform.LocalPosition - new Vector3(_offset, 0);
            _hasOrigin = true;
        }
        return true;
    }

    /// <summary>Back to the start (pending grid and table layouts inside are applied first), velocity dropped.</summary>
    public void ResetPosition()
    {
        Panel.Refresh();
        _velocity = Vector2.Zero;
        _dragging = false;
        if (!CaptureOrigin(out _)) return;
        _offset = new Vector2(Horizontal ? StartX() : 0, Vertical ? StartY() : 0);
        Apply();
    }

    /// <summary>Moves the content by an offset in the view's space (then clamps). A zero move just re-applies the limits.</summary>
    public void MoveBy(Vector3 offset)
    {
        if (!CaptureOrigin(out _)) return;
        _offset += new Vector2(Horizontal ? offset.X : 0, Vertical ? offset.Y : 0);
        Clamp();
        Apply();
    }

    /// <summary>Scrolls to the far end (bottom, or right).</summary>
    public void ScrollToEnd()
    {
        if (!CaptureOrigin(out _)) return;
        var (min, max) = Limits();
        _offset = new Vector2(Horizontal ? min.X : _offset.X, Vertical ? max.Y : _offset.Y);
        _velocity = Vector2.Zero;
        Apply();
    }

    // Offsets move the content: +y shows what is further down, -x what is further right.
    private (Vector2 min, Vector2 max) Limits()
    {
        var view = Panel.LocalRect;
        var b = ContentBoundsInView();
        float startY = view.YMax - b.YMax;
        float endY = MathF.Max(startY, view.YMin - b.YMin);
        float startX = view.XMin - b.XMin;
        float endX = MathF.Min(startX, view.XMax - b.XMax);
        return (new Vector2(endX, startY), new Vector2(startX, endY));
    }

    private float StartY() => Limits().min.Y;
    private float StartX() => Limits().max.X;

    /// <summary>Content extent in the view's space with no offset applied.</summary>
    private UiRect ContentBoundsInView()
    {
        var content = ContentObject;
        if (content is null) return Panel.LocalRect;
        UiRect local = default;
        bool found = false;
        foreach (var c in content.Components)
            if (c is IScrollContent sc && c.Enabled)
            {
                local = sc.ContentBounds;
                found = true;
                break;
            }
        if (!found) local = UiLayout.LocalBoundsOf(content);
        if (local.Width <= 0 && local.Height <= 0) return new UiRect(Panel.LocalRect.X, Panel.LocalRect.YMax, 0, 0);
        var s = content.Transform.LocalScale;
        var scaled = UiRect.FromMinMax(local.XMin * s.X, local.YMin * s.Y, local.XMax * s.X, local.YMax * s.Y);
        return new UiRect(scaled.X + _origin.X, scaled.Y + _origin.Y, scaled.Width, scaled.Height);
    }

    private bool Clamp()
    {
        var (min, max) = Limits();
        var clamped = new Vector2(Horizontal ? Math.Clamp(_offset.X, min.X, max.X) : 0, Vertical ? Math.Clamp(_offset.Y, min.Y, max.Y) : 0);
        bool hit = clamped != _offset;
        _offset = clamped;
        return hit;
    }

    private void Apply()
    {
        var content = ContentObject;
        if (content is null) return;
        var p = _origin + new Vector3(_offset, 0);
        if (content.Transform.LocalPosition == p) return;
        content.Transform.LocalPosition = p;
        // Recycled rows follow at once, so code that reads them after a move sees the new rows.
        if (content.GetComponent<WrapList>() is { IsActiveAndEnabled: true } list) list.UpdateRows();
    }

    protected override void OnUpdate()
    {
        if (_dragging || _velocity == Vector2.Zero) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0 || !CaptureOrigin(out _)) return;
        _offset += _velocity * dt;
        _velocity *= MathF.Exp(-Deceleration * dt);
        if (Clamp() || _velocity.Length() < 5f) _velocity = Vector2.Zero;
        Apply();
    }

    void IUiScrollable.BeginDrag()
    {
        if (!CaptureOrigin(out _)) return;
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    void IUiScrollable.DragBy(Vector2 canvasDelta, float dt)
    {
        if (!_dragging) return;
        var s = Panel.CanvasMatrix;
        float sx = new Vector2(s.M11, s.M12).Length(), sy = new Vector2(s.M21, s.M22).Length();
        var d = new Vector2(Horizontal && sx > 0 ? canvasDelta.X / sx : 0, Vertical && sy > 0 ? canvasDelta.Y / sy : 0);
        _offset += d;
        Clamp();
        Apply();
        if (dt > 0) _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    void IUiScrollable.EndDrag() => _dragging = false;

    void IUiScrollable.Scroll(float notches)
    {
        // Wheel up (+1) shows what is above: the content moves down.
        MoveBy(Vertical ? new Vector3(0, -notches * WheelStep, 0) : new Vector3(notches * WheelStep, 0, 0));
        _velocity = Vector2.Zero;
    }
}
