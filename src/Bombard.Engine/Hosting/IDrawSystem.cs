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

    /// <summary>
    /// Makes ahead the GPU objects its first picture needs (textures, shaders), on the window thread while the
    /// world's first frame runs on a worker: it touches no scene object (the frame owns them) and draws nothing.
    /// </summary>
    void PrepareGpu(World world) { }
}
