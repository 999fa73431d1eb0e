namespace Bombard.Engine.Ui;

/// <summary>Content that knows its own extent (a wrap-around list is longer than its pooled rows).</summary>
internal interface IScrollContent
{
    /// <summary>The content's extent in its own space.</summary>
    UiRect ContentBounds { get; }
}
