namespace Bombard.Engine.Ui;

/// <summary>How a sprite shows a <see cref="Sprite.FillAmount"/> below 1.</summary>
public enum FillMode
{
    /// <summary>The whole sprite, whatever the amount.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A clock hand sweeping round the centre.</summary>
    Radial360,
}

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, any for radial.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
