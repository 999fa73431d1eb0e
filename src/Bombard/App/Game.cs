using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.App;

/// <summary>
/// The running game as the plain managers see it: its world (clock, assets, log, random source), the
/// per-user data folder and the command-line choices, all read from the current <see cref="GameContext"/>.
/// </summary>
/// <remarks>
/// The current game follows the flow of control that booted it (an async-local value): the thread that boots
/// a world and runs its frames, the tasks and threads it starts, all see that world's game, while another
/// test or bot run on another thread sees its own. A host that runs a world's frames from somewhere else calls
/// <see cref="Enter"/> with the world's context first.
/// </remarks>
public static class Game
{
    private static readonly AsyncLocal<GameContext?> Current = new();

    /// <summary>The current game's state; a first use before any boot starts a fresh one for this flow.</summary>
    public static GameContext Context => Current.Value ?? Enter(new GameContext());

    /// <summary>Makes <paramref name="context"/> the current game for this flow of control.</summary>
    public static GameContext Enter(GameContext context)
    {
        Current.Value = context;
        return context;
    }

    /// <summary>The context of a world's game (null for a world the game did not boot).</summary>
    public static GameContext? Of(World world) => world.GetService<GameContext>();

    public static World World
    {
        get => Current.Value?.World ?? throw new InvalidOperationException("the game has not booted");
        set
        {
            var context = Context;
            context.World = value;
            value.SetService(context);
        }
    }

    public static bool IsBooted => Current.Value?.World is not null;

    public static EngineLog Log => World.Log;

    private static readonly GameState<string> DataDirState = new(static () => Path.Combine(Path.GetTempPath(), "bombard-data"));

    /// <summary>The persistent data folder (saves, logs, analytics, settings).</summary>
    public static string DataDir
    {
        get => DataDirState.Value;
        set => DataDirState.Value = value;
    }

    /// <summary>Drops the current game: its services stop and the next use starts a fresh one (in the same data folder).</summary>
    public static void Reset()
    {
        if (Current.Value is not { } context) return;
        string dataDir = DataDir;
        context.RunResets();
        Enter(new GameContext()).CellOf(DataDirState).Value = dataDir;
    }
}
