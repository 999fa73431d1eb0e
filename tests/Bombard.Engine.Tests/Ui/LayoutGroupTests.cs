/*
 * Checks how Grid and Table place their children. Grid uses cells of a fixed size, a line length
 * and a pivot, while Table sizes columns and rows to their content. Both skip hidden children, and
 * both can be laid out at once with Reposition; a grid can also be flagged to do it in the next
 * layout pass. Grid results are read from local positions, table results from canvas rectangles
 * after a layout.
 */
using System.Numerics;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Engine.Tests.Ui;

public sealed class LayoutGroupTests
{
    /// <summary>
    /// Cells start at 999, a position no expected layout contains, so a cell the grid has not moved
    /// is easy to spot.
    /// </summary>
    private static List<SceneObject> Cells(UiRig rig, SceneObject parent, int n, float w = 50, float h = 50)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < n; i++) list.Add(rig.Add<Sprite>($"c{i}", 999, 999, w, h, parent).Owner);
        return list;
    }

    /// <summary>
    /// In the last case two columns of 100 and two rows of 80 are centred on the origin, which
    /// shifts the first cell to (-50, 40). A line length of 0 means no wrapping.
    /// </summary>
    public static TheoryData<GridArrangement, int, float, float, string> GridCases => new()
    {
        // arrangement, per line, pivot x, pivot y, expected positions of the shown cells (x,y;...)
        { GridArrangement.Horizontal, 2, 0, 1, "0,0;100,0;0,-80;100,-80" },
        { GridArrangement.Vertical, 2, 0, 1, "0,0;0,-80;100,0;100,-80" },
        { GridArrangement.Horizontal, 0, 0, 1, "0,0;100,0;200,0;300,0" },
        { GridArrangement.Horizontal, 2, 0.5f, 0.5f, "-50,40;50,40;-50,-40;50,-40" },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_lays_out_shown_children_in_cells(GridArrangement arrangement, int perLine, float px, float py, string expected)
    {
        var rig = new UiRig();
        var gridObj = rig.Node("grid", 0, 0);
        var cells = Cells(rig, gridObj, 5);
        // The third of five cells is hidden, so the four shown ones must close the gap.
        cells[2].SetActive(false); // hidden children take no cell
        var grid = gridObj.AddComponent(new Grid { Arrangement = arrangement, MaxPerLine = perLine, CellWidth = 100, CellHeight = 80, Pivot = new Vector2(px, py) }).As<Grid>();
        grid.Reposition();
        var shown = cells.Where(c => c.ActiveSelf).Select(c => $"{c.Transform.LocalPosition.X:0.##},{c.Transform.LocalPosition.Y:0.##}");
        Assert.Equal(expected, string.Join(";", shown));
    }

    [Fact]
    public void Grid_reposition_flag_is_applied_at_the_next_layout_pass_only()
    {
        var rig = new UiRig();
        var gridObj = rig.Node("grid", 0, 0);
        var grid = (Grid)gridObj.AddComponent(new Grid { CellWidth = 100 });
        // Runs before the cells exist; otherwise this first layout would place them and the 999
        // check below would fail.
        rig.Host.Step(); // the first layout after start
        var cells = Cells(rig, gridObj, 2);
        Assert.Equal(999, cells[1].Transform.LocalPosition.X);
        grid.RepositionNow = true;
        rig.Host.Step();
        // The pass clears the flag itself, so one request gives one layout.
        Assert.False(grid.RepositionNow);
        Assert.Equal(100, cells[1].Transform.LocalPosition.X);
    }

    [Fact]
    public void Table_sizes_columns_and_rows_to_content_with_padding()
    {
        var rig = new UiRig();
        var tableObj = rig.Node("table", 0, 0);
        var a = rig.Add<Sprite>("a", 0, 0, 40, 20, tableObj);
        var b = rig.Add<Sprite>("b", 0, 0, 60, 30, tableObj);
        var c = rig.Add<Sprite>("c", 0, 0, 80, 10, tableObj);
        var hidden = rig.Add<Sprite>("hidden", 0, 0, 500, 500, tableObj);
        hidden.Owner.SetActive(false);
        var d = rig.Add<Sprite>("d", 0, 0, 10, 50, tableObj);
        tableObj.AddComponent(new Table { Columns = 2, Padding = new Vector2(5, 2) }).As<Table>().Reposition();
        rig.Ui.Layout();

        // Column widths 80+10 and 60+10, row heights 30+4 and 50+4; children top-left in their cells.
        Assert.Equal(new UiRect(5, -22, 40, 20), a.LastCanvasRect);
        // Column one is 90 wide, so x is 90 + 5. The top is 2 below the origin, and a height of 30
        // puts the lower edge at -32.
        Assert.Equal(new UiRect(95, -32, 60, 30), b.LastCanvasRect);
        Assert.Equal(new UiRect(5, -46, 80, 10), c.LastCanvasRect);
        // Row one is 34 high, so this cell's top is at -36 and its lower edge at -86. The hidden
        // 500 x 500 sprite adds nothing.
        Assert.Equal(new UiRect(95, -86, 10, 50), d.LastCanvasRect);
    }
}

internal static class ComponentCast
{
    /// <summary>
    /// A direct cast, so a component of another type throws InvalidCastException here instead of
    /// passing on a null.
    /// </summary>
    public static T As<T>(this Component c) where T : Component => (T)c;
}
