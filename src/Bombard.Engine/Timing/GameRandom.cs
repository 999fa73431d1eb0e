namespace Bombard.Engine.Timing;

/// <summary>The one seedable random source of a run: the same seed and inputs give the same game.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="max"/>; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float from <paramref name="min"/> (inclusive) to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    public double NextDouble() => _random.NextDouble();
}
