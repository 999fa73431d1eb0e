using System.Numerics;
using Bombard.Engine.Ui;

namespace Bombard.Engine.Tests.Ui;

public sealed class UiLayoutTests
{
    // The canvas keeps its 9:16 shape: the smaller of the two ratios wins, the rest becomes bars.
    [Theory]
    [InlineData(720, 1280, 1.0f, 0f, 0f)]            // portrait, exact
    [InlineData(720, 1600, 1.0f, 0f, 160f)]          // tall portrait: bars top and bottom
    [InlineData(1920, 1080, 0.84375f, 656.25f, 0f)]  // landscape: bars left and right
    [InlineData(180, 200, 0.15625f, 33.75f, 0f)]     // tiny
    public void Canvas_fits_the_window_and_widgets_land_where_expected(int w, int h, float scale, float barX, float barY)
    {
        var rig = new UiRig(w, h);
        var box = rig.Add<Sprite>("box", 100, 200, 80, 40);
        var corner = rig.Add<Sprite>("corner", -360, 640, 10, 10);
        corner.Pivot = new Vector2(0, 1);
        rig.Host.Step();

        Assert.Equal(scale, rig.Ui.Scale, 4);
        var (cx, cy, cw, ch) = rig.Ui.CanvasInWindow;
        Assert.Equal(barX, cx, 2);
        Assert.Equal(720 * scale, cw, 2);
        Assert.Equal(1280 * scale, ch, 2);
        Assert.Equal(barY, cy, 2);

        // Centre of the box: canvas (100, 200) → window, y down.
        var p = rig.ScreenPoint(box.Owner);
        Assert.Equal(w / 2f + 100 * scale, p.X, 2);
        Assert.Equal(h / 2f - 200 * scale, p.Y, 2);

        // The top-left corner of the canvas is the top-left corner of the canvas area in the window.
        var topLeft = rig.Ui.CanvasToScreen(new Vector2(corner.LastCanvasRect.XMin, corner.LastCanvasRect.YMax));
        Assert.Equal(cx, topLeft.X, 2);
        Assert.Equal(cy, topLeft.Y, 2);
        Assert.Equal(new Vector2(100, 200), rig.Ui.ScreenToCanvas(p), new Vector2Comparer(0.01f));
    }

    [Fact]
    public void Positions_scale_and_pivot_compose_down_the_tree()
    {
        var rig = new UiRig();
        var parent = rig.Node("parent", 100, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = rig.Add<Sprite>("child", 10, 20, 30, 40, parent);
        child.Pivot = new Vector2(0, 0);
        rig.Ui.Layout();
        Assert.Equal(new UiRect(120, 40, 60, 80), child.LastCanvasRect);
    }

    [Fact]
    public void Inactive_and_destroyed_objects_have_no_screen_point()
    {
        var rig = new UiRig();
        var a = rig.Add<Sprite>("a", 0, 0, 10, 10);
        var holder = rig.Node("holder", 0, 0);
        var b = rig.Add<Sprite>("b", 0, 0, 10, 10, holder);
        holder.SetActive(false);
        Assert.True(rig.Ui.TryGetScreenPoint(a.Owner, out _));
        Assert.False(rig.Ui.TryGetScreenPoint(b.Owner, out _));
        rig.World.DestroyImmediate(a.Owner);
        Assert.False(rig.Ui.TryGetScreenPoint(a.Owner, out _));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;
        public int GetHashCode(Vector2 obj) => 0;
    }
}
