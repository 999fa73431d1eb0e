using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.App;

/// <summary>
/// The running game as the plain managers see it: its world (clock, assets, log, random source), the
/// per-user data folder and the command-line choices. Set by the boot before any manager is touched.
/// </summary>
public static class Game
{
    private static World? _world;

    public static World World
    {
        get => _world ?? throw new InvalidOperationException("the game has not booted");
        set => _world = value;
    }

    public static bool IsBooted => _world is not null;

    public static EngineLog Log => World.Log;

    /// <summary>The persistent data folder (saves, logs, analytics, settings).</summary>
    public static string DataDir { get; set; } = Path.Combine(Path.GetTempPath(), "bombard-data");

    /// <summary>Forgets the world and every singleton (tests boot several games one after the other).</summary>
    public static void Reset()
    {
        SingletonRegistry.ResetAll();
        _world = null;
    }
}
