using System.Numerics;

namespace Bombard.Editor;

/// <summary>A fault of a stage: which rule, which blocks, and the line the player reads.</summary>
public sealed record StageProblem(StageRule Rule, int Block, int Other, string Text);

public enum StageRule
{
    Overlap,
    Overhang,
    BelowPlatform,
    ScoreBar,
    Empty,
}

/// <summary>
/// The rules every stage keeps, the same ones the stage generator checks its recipes with: blocks do not
/// overlap, nothing hangs over the platform's edge or reaches below its top, and no block stands so high
/// that the score bar hides it. The physics would only show these as a stage blowing apart at load.
/// </summary>
public static class StageChecks
{
    /// <summary>The platform top, in stage coordinates (x across, z deep): 9 by 6, half a unit further back.</summary>
    public static readonly Vector2 PlatformMin = new(-4.5f, -2.5f);
    public static readonly Vector2 PlatformMax = new(4.5f, 3.5f);

    // The play camera in stage coordinates (the stage root sits 10 in front of it), its pitch and vertical field of view.
    private static readonly Vector3 Eye = new(0, 1f, -20f);
    private const float PitchDegrees = 9f, FovDegrees = 60f;

    /// <summary>Share of the window height, from its top, that the score bar covers (with a little margin).</summary>
    public const float TopBar = 0.18f;

    /// <summary>Overlaps thinner than this are the gaps stacking leaves, not faults.</summary>
    private const float Slack = 1e-3f;

    /// <summary>Where the top front edge of a block appears, as a share of the window height from the top.</summary>
    public static float ScreenTop(EditorBlock b)
    {
        float up = MathF.Atan2(b.Max.Y - Eye.Y, b.Min.Z - Eye.Z) + PitchDegrees * MathF.PI / 180f;
        return 0.5f - 0.5f * MathF.Tan(up) / MathF.Tan(FovDegrees * MathF.PI / 360f);
    }

    public static List<StageProblem> Problems(IReadOnlyList<EditorBlock> b)
    {
        var list = new List<StageProblem>();
        if (b.Count == 0) list.Add(new StageProblem(StageRule.Empty, -1, -1, EditorTexts.ProblemEmpty));
        for (int i = 0; i < b.Count; i++)
        {
            var (lo, hi) = (b[i].Min, b[i].Max);
            if (ScreenTop(b[i]) < TopBar) list.Add(new StageProblem(StageRule.ScoreBar, i, -1, EditorTexts.ProblemScoreBar(i)));
            if (lo.Y < -1e-4f) list.Add(new StageProblem(StageRule.BelowPlatform, i, -1, EditorTexts.ProblemBelow(i)));
            if (lo.X < PlatformMin.X - Slack || hi.X > PlatformMax.X + Slack || lo.Z < PlatformMin.Y - Slack || hi.Z > PlatformMax.Y + Slack)
                list.Add(new StageProblem(StageRule.Overhang, i, -1, EditorTexts.ProblemOverhang(i)));
            for (int j = i + 1; j < b.Count; j++)
            {
                var overlap = Vector3.Min(hi, b[j].Max) - Vector3.Max(lo, b[j].Min);
                if (overlap.X > Slack && overlap.Y > Slack && overlap.Z > Slack)
                    list.Add(new StageProblem(StageRule.Overlap, i, j, EditorTexts.ProblemOverlap(i, j)));
            }
        }
        return list;
    }

    /// <summary>The blocks any problem names (the editor marks them).</summary>
    public static HashSet<int> Offenders(IEnumerable<StageProblem> problems)
    {
        var set = new HashSet<int>();
        foreach (var p in problems)
        {
            if (p.Block >= 0) set.Add(p.Block);
            if (p.Other >= 0) set.Add(p.Other);
        }
        return set;
    }

    /// <summary>Height of the top of whatever lies under a footprint (0: the platform), ignoring <paramref name="skip"/>.</summary>
    public static float SupportHeight(IReadOnlyList<EditorBlock> blocks, Vector3 centre, Vector3 size, ICollection<int>? skip = null)
    {
        float top = 0;
        var lo = new Vector2(centre.X - size.X / 2f, centre.Z - size.Z / 2f);
        var hi = new Vector2(centre.X + size.X / 2f, centre.Z + size.Z / 2f);
        for (int i = 0; i < blocks.Count; i++)
        {
            if (skip?.Contains(i) == true) continue;
            var b = blocks[i];
            if (b.Max.X - Slack > lo.X && b.Min.X + Slack < hi.X && b.Max.Z - Slack > lo.Y && b.Min.Z + Slack < hi.Y) top = MathF.Max(top, b.Top);
        }
        return top;
    }
}
