using Bombard.App;
using Bombard.Engine.Timing;

namespace Bombard.Config;

/// <summary>The game's one seedable random source once booted; a time-seeded one before (tools, tests).</summary>
internal static class RandomSource
{
    private static readonly GameState<GameRandom?> FallbackState = new();
    private static GameRandom? _fallback
    {
        get => FallbackState.Value;
        set => FallbackState.Value = value;
    }

    public static GameRandom Current => Game.IsBooted ? Game.World.Random : _fallback ??= new GameRandom(Environment.TickCount);
}
