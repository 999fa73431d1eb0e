namespace Bombard.Engine.Ui;

/// <summary>Where a label's text sits inside its rectangle; lines are aligned the same way horizontally.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Centre,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
