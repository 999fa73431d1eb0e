using System.Numerics;

namespace StageGen;

/// <summary>Faults a recipe can have that the physics would only show as a stage blowing apart at load.</summary>
public static class Checks
{
    /// <summary>Half size of the platform top the stages stand on (x across, z deep).</summary>
    public static readonly Vector2 PlatformHalf = new(5.0f, 3.0f);

    public static IEnumerable<string> Problems(Recipes.Stage stage)
    {
        var b = stage.Blocks;
        for (int i = 0; i < b.Count; i++)
        {
            var (lo, hi) = Bounds(b[i]);
            if (lo.Y < -1e-4f) yield return $"{stage.Name}: block {i} reaches below the platform";
            if (MathF.Abs(lo.X) > PlatformHalf.X || MathF.Abs(hi.X) > PlatformHalf.X || MathF.Abs(lo.Z) > PlatformHalf.Y || MathF.Abs(hi.Z) > PlatformHalf.Y)
                yield return $"{stage.Name}: block {i} hangs over the platform edge";
            for (int j = i + 1; j < b.Count; j++)
            {
                var (lo2, hi2) = Bounds(b[j]);
                var overlap = Vector3.Min(hi, hi2) - Vector3.Max(lo, lo2);
                if (overlap.X > 1e-3f && overlap.Y > 1e-3f && overlap.Z > 1e-3f)
                    yield return $"{stage.Name}: blocks {i} and {j} overlap by {overlap}";
            }
        }
    }

    private static (Vector3 lo, Vector3 hi) Bounds(Block b) => (b.Centre - b.Size / 2f, b.Centre + b.Size / 2f);
}
