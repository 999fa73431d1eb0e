namespace Bombard.Engine.Ui;

/// <summary>
/// Groups widgets: its <see cref="Widget.Depth"/> orders everything below it against other panels, its
/// <see cref="Widget.Alpha"/> fades the whole group, and with <see cref="Clip"/> the children show (and
/// take clicks) only inside its rectangle.
/// </summary>
public sealed class Panel : Widget
{
    public bool Clip { get; set; }

    /// <summary>Canvas rectangle the children are clipped to, as of the last layout pass.</summary>
    public UiRect ClipArea => CanvasRect;
}
