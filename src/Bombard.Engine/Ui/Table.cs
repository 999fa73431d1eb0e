using System.Numerics;

namespace Bombard.Engine.Ui;

/// <summary>
/// Lays its children out in rows and columns sized to their content (each column as wide as its widest
/// child, each row as tall as its tallest), top-left aligned in each cell with <see cref="Padding"/> around.
/// Like <see cref="Grid"/> it lays out on <see cref="Reposition"/> or at the next pass after <see cref="RepositionNow"/>.
/// </summary>
public sealed class Table : Scene.Component, IUiLayoutHook
{
    /// <summary>Children per row; 0 = all in one row.</summary>
    public int Columns { get; set; }

    public Vector2 Padding { get; set; }
    public bool HideInactive { get; set; } = true;

    /// <summary>Rows go down (default) or up from the origin.</summary>
    public bool RowsUp { get; set; }

    public bool RepositionNow { get; set; }

    protected override void OnStart() => RepositionNow = true;

    void IUiLayoutHook.BeforeLayout()
    {
        if (!RepositionNow) return;
        RepositionNow = false;
        Reposition();
    }

    public void Reposition()
    {
        RepositionNow = false;
        var shown = new List<(Scene.SceneObject obj, UiRect bounds)>();
        foreach (var c in Owner.Children)
            if (!HideInactive || c.ActiveSelf) shown.Add((c, UiLayout.BoundsOf(c)));
        if (shown.Count == 0) return;
        int cols = Columns > 0 ? Math.Min(Columns, shown.Count) : shown.Count;
        int rows = (shown.Count + cols - 1) / cols;
        var widths = new float[cols];
        var heights = new float[rows];
        for (int i = 0; i < shown.Count; i++)
        {
            var b = shown[i].bounds;
            widths[i % cols] = MathF.Max(widths[i % cols], b.Width + 2 * Padding.X);
            heights[i / cols] = MathF.Max(heights[i / cols], b.Height + 2 * Padding.Y);
        }

        float y = 0;
        for (int r = 0; r < rows; r++)
        {
            float x = 0;
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (i >= shown.Count) break;
                var (obj, b) = shown[i];
                var p = obj.Transform.LocalPosition;
                float px = x + Padding.X - b.XMin;
                float py = RowsUp ? y + Padding.Y - b.YMin : -y - Padding.Y - b.YMax;
                obj.Transform.LocalPosition = new Vector3(px, py, p.Z);
                x += widths[c];
            }
            y += heights[r];
        }
    }
}
