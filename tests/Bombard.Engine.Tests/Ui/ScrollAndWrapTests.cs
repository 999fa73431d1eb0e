using System.Numerics;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Engine.Tests.Ui;

public sealed class ScrollAndWrapTests
{
    /// <summary>A 400 x 300 view at the canvas centre with a column of <paramref name="rows"/> 100-unit rows.</summary>
    private static (UiRig rig, ScrollView view, SceneObject content) Column(int rows)
    {
        var rig = new UiRig();
        var viewObj = rig.Node("view", 0, 0);
        viewObj.AddComponent(new Panel { Clip = true, Size = new Vector2(400, 300) });
        var view = viewObj.AddComponent<ScrollView>();
        var content = rig.Node("content", 0, 100, viewObj); // first row's centre 50 below the top edge
        for (int i = 0; i < rows; i++) rig.Add<Sprite>($"row{i}", 0, -i * 100, 380, 100, content);
        return (rig, view, content);
    }

    [Fact]
    public void Scroll_offset_is_clamped_at_both_ends_and_reset_returns_to_the_top()
    {
        var (rig, view, content) = Column(10); // 1000 tall in a 300 view: 700 of travel
        view.MoveBy(new Vector3(0, 250, 0));
        Assert.Equal(350, content.Transform.LocalPosition.Y, 3);
        view.MoveBy(new Vector3(0, 5000, 0));
        Assert.Equal(800, content.Transform.LocalPosition.Y, 3);
        view.MoveBy(new Vector3(0, -9000, 0));
        Assert.Equal(100, content.Transform.LocalPosition.Y, 3);
        view.MoveBy(new Vector3(300, 100, 0)); // vertical only: x never moves
        Assert.Equal(0, content.Transform.LocalPosition.X);

        view.ResetPosition();
        Assert.Equal(100, content.Transform.LocalPosition.Y, 3);
        Assert.Equal(Vector2.Zero, view.Offset);
    }

    [Fact]
    public void Reset_applies_a_pending_grid_layout_before_measuring()
    {
        var (rig, view, content) = Column(0);
        var grid = content.AddComponent(new Grid { CellWidth = 100, CellHeight = 100, MaxPerLine = 1 }).As<Grid>();
        for (int i = 0; i < 9; i++) rig.Add<Sprite>($"cell{i}", 0, 0, 100, 100, content);
        grid.RepositionNow = true;
        view.ResetPosition(); // lays the nine cells out (900 tall), so a later move has room to scroll
        view.MoveBy(new Vector3(0, 10000, 0));
        Assert.Equal(100 + 600, content.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_its_start()
    {
        var (_, view, content) = Column(2);
        view.MoveBy(new Vector3(0, 120, 0));
        Assert.Equal(100, content.Transform.LocalPosition.Y, 3);
        view.MoveBy(new Vector3(0, -120, 0));
        Assert.Equal(100, content.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Drag_moves_content_then_coasts_and_stops_inside_the_limits_and_a_drag_is_no_click()
    {
        var (rig, view, content) = Column(30);
        var button = content.Children[1].AddComponent<Button>();
        var start = rig.ScreenPoint(content.Children[1]);
        rig.Input.Press(start);
        for (int i = 1; i <= 5; i++) rig.Input.DragTo(start - new Vector2(0, 40 * i)); // upwards: content follows the finger
        rig.Input.Release(start - new Vector2(0, 200));
        rig.Host.Step(7);
        float afterDrag = content.Transform.LocalPosition.Y;
        Assert.InRange(afterDrag, 100 + 200, 100 + 260); // the 200 px dragged, plus one frame of coasting
        Assert.Equal(0, button.ClickCount);

        rig.Host.Step(120); // inertia: keeps going for a while, then stops
        float coasted = content.Transform.LocalPosition.Y;
        Assert.True(coasted > afterDrag + 10, $"coasted {coasted} vs {afterDrag}");
        rig.Host.Step(5);
        Assert.Equal(coasted, content.Transform.LocalPosition.Y);
        Assert.InRange(coasted, 100, 100 + 2700);
    }

    [Fact]
    public void Wheel_scrolls_the_view_under_the_pointer()
    {
        var (rig, view, content) = Column(10);
        var at = rig.ScreenPoint(content.Children[0]);
        rig.Input.Scroll(-1, at); // wheel down: further down the list
        rig.Host.Step();
        Assert.Equal(100 + view.WheelStep, content.Transform.LocalPosition.Y, 3);
        rig.Input.Scroll(5, at);
        rig.Host.Step();
        Assert.Equal(100, content.Transform.LocalPosition.Y, 3);
    }

    private sealed record Fill(string Row, int Wrap, int Real);

    [Fact]
    public void Wrap_list_of_1001_entries_recycles_rows_and_ends_on_the_last_entry()
    {
        var (rig, view, content) = Column(5); // five pooled rows for a three-row view
        var list = content.AddComponent<WrapList>();
        list.ItemSize = 100;
        list.SetCount(1001);
        var fills = new List<Fill>();
        list.OnInitializeItem = (row, wrap, real) => fills.Add(new Fill(row.Name, wrap, real));
        rig.Host.Step();

        // At the top: rows 0, -1, ... -4 in pool order.
        Assert.Equal(["row0:0:0", "row1:1:-1", "row2:2:-2", "row3:3:-3", "row4:4:-4"], fills.Select(f => $"{f.Row}:{f.Wrap}:{f.Real}"));
        Assert.Equal(0, list.RealIndexOf(content.Children[0]));

        // One row down: only the top row is recycled to the bottom, as -5.
        fills.Clear();
        view.MoveBy(new Vector3(0, 100, 0));
        Assert.Equal([new Fill("row0", 0, -5)], fills);

        // To the end: the last entry (-1000, i.e. the 1001st) is shown and nothing beyond it is asked for.
        fills.Clear();
        view.ScrollToEnd();
        rig.Host.Step();
        Assert.All(fills, f => Assert.InRange(f.Real, -1000, 0));
        var shown = content.Children.Where(c => c.ActiveSelf).Select(list.RealIndexOf).Order().ToList();
        Assert.Equal([-1000, -999, -998, -997, -996], shown);
        var last = content.Children.Single(c => list.RealIndexOf(c) == -1000);
        Assert.True(rig.Ui.TryGetScreenPoint(last, out var p));
        var viewRect = view.Panel.LastCanvasRect;
        Assert.Equal(viewRect.YMin + 50, rig.Ui.ScreenToCanvas(p).Y, 2); // its bottom edge on the view's bottom edge

        view.ResetPosition();
        Assert.Equal(0, list.RealIndexOf(content.Children.First(c => list.RealIndexOf(c) == 0)));
    }

    [Fact]
    public void Wrap_list_with_fewer_entries_than_rows_hides_the_spare_rows()
    {
        var (rig, _, content) = Column(5);
        var list = content.AddComponent<WrapList>();
        list.SetCount(3);
        var reals = new List<int>();
        list.OnInitializeItem = (_, _, real) => reals.Add(real);
        rig.Host.Step();
        Assert.Equal([0, -1, -2], reals);
        Assert.Equal(3, content.Children.Count(c => c.ActiveSelf));
    }
}
