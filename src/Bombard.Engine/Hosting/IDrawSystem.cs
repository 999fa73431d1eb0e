using Bombard.Engine.Scene;

namespace Bombard.Engine.Hosting;

/// <summary>
/// A system that draws in the window host, after the frame has run. Lower orders draw first:
/// 0 the 3D scene, 100 the interface, 200 full-window overlays. Never called headless.
/// </summary>
public interface IDrawSystem
{
    int DrawOrder { get; }
    void Draw(World world);
}
