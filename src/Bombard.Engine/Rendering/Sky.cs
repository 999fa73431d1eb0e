using Bombard.Engine.Scene;

namespace Bombard.Engine.Rendering;

/// <summary>A scene's sky: a vertical gradient from <see cref="Top"/> through <see cref="Horizon"/> to <see cref="Bottom"/>. The last one enabled wins.</summary>
public sealed class Sky : Component
{
    public Colour Top { get; set; } = new(86, 156, 236);
    public Colour Horizon { get; set; } = new(206, 232, 255);
    public Colour Bottom { get; set; } = new(168, 208, 240);

    protected override void OnEnable() => RenderSystem.Of(World).ActiveSky = this;

    protected override void OnDisable()
    {
        if (Owner.World?.GetSystem<RenderSystem>() is { } rs && rs.ActiveSky == this) rs.ActiveSky = null;
    }
}
