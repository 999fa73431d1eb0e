using System.Numerics;

namespace StageGen;

/// <summary>Faults a recipe can have that the physics would only show as a stage blowing apart at load.</summary>
public static class Checks
{
    /// <summary>The platform top the stages stand on, in stage coordinates (x across, z deep): 9 by 6, half a unit further back.</summary>
    public static readonly Vector2 PlatformMin = new(-4.5f, -2.5f);
    public static readonly Vector2 PlatformMax = new(4.5f, 3.5f);

    /// <summary>The play camera in stage coordinates (the stage root sits 10 in front of it), its downward pitch and vertical field of view.</summary>
    private static readonly Vector3 Eye = new(0, 1f, -20f);
    private const float PitchDegrees = 9f, FovDegrees = 60f;

    /// <summary>Share of the window height, from its top, that the score bar covers (with a little margin).</summary>
    private const float TopBar = 0.18f;

    /// <summary>Where the top front edge of a block appears, as a share of the window height from the top.</summary>
    public static float ScreenTop(Block b)
    {
        var (lo, hi) = Bounds(b);
        float up = MathF.Atan2(hi.Y - Eye.Y, lo.Z - Eye.Z) + PitchDegrees * MathF.PI / 180f;
        return 0.5f - 0.5f * MathF.Tan(up) / MathF.Tan(FovDegrees * MathF.PI / 360f);
    }

    public static IEnumerable<string> Problems(Recipes.Stage stage)
    {
        var b = stage.Blocks;
        for (int i = 0; i < b.Count; i++)
        {
            var (lo, hi) = Bounds(b[i]);
            // A block behind the score bar can be neither seen clearly nor tapped.
            if (ScreenTop(b[i]) < TopBar) yield return $"{stage.Name}: block {i} stands so high that the score bar hides its top";
            if (lo.Y < -1e-4f) yield return $"{stage.Name}: block {i} reaches below the platform";
            if (lo.X < PlatformMin.X || hi.X > PlatformMax.X || lo.Z < PlatformMin.Y || hi.Z > PlatformMax.Y)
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
