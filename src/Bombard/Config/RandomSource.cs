using Bombard.App;
using Bombard.Engine.Timing;

namespace Bombard.Config;

/// <summary>The game's one seedable random source once booted; a time-seeded one before (tools, tests).</summary>
internal static class RandomSource
{
    private static GameRandom? _fallback;

    public static GameRandom Current => Game.IsBooted ? Game.World.Random : _fallback ??= new GameRandom(Environment.TickCount);
}
