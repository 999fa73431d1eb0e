using System.Numerics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>The sunlight of a scene skin: applied to the renderer when the environment is shown.</summary>
public sealed class SceneLight : Component
{
    public Vector3 direction = new(-0.45f, -1f, 0.6f);
    public Colour colour = new(240, 236, 224);

    /// <summary>How much of the light colour fills the shadows (0 to 1).</summary>
    public float ambient = 0.45f;

    protected override void OnEnable()
    {
        var rs = RenderSystem.Of(World);
        if (direction.LengthSquared() > 1e-6f) rs.LightDirection = Vector3.Normalize(direction);
        rs.LightColour = colour;
        var c = colour.ToVector4();
        float a = Math.Clamp(ambient, 0f, 1f);
        rs.AmbientSky = Colour.FromVector4(new Vector4(c.X * a, c.Y * a, c.Z * a, 1f));
        rs.AmbientGround = Colour.FromVector4(new Vector4(c.X * a * 0.7f, c.Y * a * 0.65f, c.Z * a * 0.6f, 1f));
    }
}
