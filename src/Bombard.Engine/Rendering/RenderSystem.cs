using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Rendering;

/// <summary>Draws the 3D scene (placeholder until the renderer lands).</summary>
public sealed partial class RenderSystem : IWorldSystem, IDrawSystem
{
    public int DrawOrder => 0;
    public Camera? MainCamera { get; set; }
    public void Draw(World world) { }
}
