using Bombard.Engine.Scene;

namespace Bombard.Engine.Hosting;

/// <summary>
/// Runs a world without a window, GPU or audio device: every frame is exactly <see cref="FrameTime"/> long,
/// so a run is the same each time for the same seed and input (asynchronous loads included).
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world)
    {
        World = world;
        // Asynchronous loads land on the next frame every time, however slow the worker.
        world.Assets.WaitForLoads = true;
    }

    public World World { get; }

    public float FrameTime { get; set; } = 1f / 60f;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Input.BeginFrame();
            // No window: fullscreen is only a state, switched the way the window host switches it.
            if (FullscreenKeys.Pressed(World.Input)) World.Fullscreen = !World.Fullscreen;
            if (World.FullscreenWanted is { } wanted)
            {
                World.FullscreenWanted = null;
                World.Fullscreen = wanted;
            }
            World.Frame(FrameTime);
        }
    }

    /// <summary>The headless game loop: runs <paramref name="frames"/> frames (null: until the game quits). Returns frames run.</summary>
    public int Run(int? frames)
    {
        int n = 0;
        while ((frames is null || n < frames) && !World.QuitRequested)
        {
            Step();
            n++;
        }
        return n;
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of game time pass; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        int max = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
