using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Ui;

/// <summary>Which way a grid fills its lines.</summary>
public enum GridArrangement
{
    /// <summary>Left to right, then the next row down.</summary>
    Horizontal,
    /// <summary>Top to bottom, then the next column to the right.</summary>
    Vertical,
}

/// <summary>
/// Lays its children out in cells of a fixed size, in hierarchy order, when asked: <see cref="Reposition"/>
/// now, or <see cref="RepositionNow"/> at the next layout pass. With <see cref="HideInactive"/> inactive
/// children take no cell. The first cell's centre is at the origin unless <see cref="Pivot"/> moves the block.
/// </summary>
public sealed class Grid : Component, IUiLayoutHook
{
    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;
    public float CellWidth { get; set; } = 200f;
    public float CellHeight { get; set; } = 200f;

    /// <summary>Cells per line; 0 = one line.</summary>
    public int MaxPerLine { get; set; }

    public bool HideInactive { get; set; } = true;

    /// <summary>Which point of the block of cells sits at the origin: (0, 1) = the first cell (top-left), (0.5, 0.5) = centred.</summary>
    public Vector2 Pivot { get; set; } = new(0, 1);

    /// <summary>Lay out again at the next layout pass (the flag form code sets).</summary>
    public bool RepositionNow { get; set; }

    /// <summary>Lays out once when first shown.</summary>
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
        var children = Owner.Children;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
            if (!HideInactive || children[i].ActiveSelf) count++;
        if (count == 0) return;
        int perLine = MaxPerLine > 0 ? MaxPerLine : count;
        int lines = (count + perLine - 1) / perLine;
        int cols = Arrangement == GridArrangement.Horizontal ? Math.Min(perLine, count) : lines;
        int rows = Arrangement == GridArrangement.Horizontal ? lines : Math.Min(perLine, count);
        float ox = -(cols - 1) * CellWidth * Pivot.X;
        float oy = (rows - 1) * CellHeight * (1 - Pivot.Y);

        int k = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (HideInactive && !c.ActiveSelf) continue;
            int col = Arrangement == GridArrangement.Horizontal ? k % perLine : k / perLine;
            int row = Arrangement == GridArrangement.Horizontal ? k / perLine : k % perLine;
            var p = c.Transform.LocalPosition;
            c.Transform.LocalPosition = new Vector3(ox + col * CellWidth, oy - row * CellHeight, p.Z);
            k++;
        }
    }
}
