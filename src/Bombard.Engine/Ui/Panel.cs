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

    /// <summary>Runs pending grid, table and list layouts below this panel now instead of at the next pass.</summary>
    public void Refresh() => RunLayoutHooks(Owner);

    private static void RunLayoutHooks(Scene.SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var c in o.Components)
            if (c is IUiLayoutHook hook && hook.IsActiveAndEnabled) hook.BeforeLayout();
        foreach (var child in o.Children) RunLayoutHooks(child);
    }
}
