/*
 * Mutates one valid stage file and checks that the reader either refuses the result with a message
 * or returns a draft within the limits of StageFile. A small draft is written out to get the seed
 * bytes, which a Mutator then damages in a loop. Each accepted draft is also written and read
 * again, and NearlySame compares the two within a tolerance, as the file format rounds numbers.
 */
using System.Numerics;
using Bombard.Editor;
using Bombard.Tests.Support;

namespace Bombard.Tests.Robustness;

/// <summary>Generated broken stage files never make the reader throw, and what it accepts is a stage the game can hold.</summary>
public sealed class StageFileFuzzTests
{
    /// <summary>
    /// Besides broken syntax the list holds valid kind names, shape names and angles, so some
    /// mutations stay well-formed and reach the checks on values.
    /// </summary>
    private static readonly string[] Tokens =
        ["{", "}", "[", "]", ",", ":", "\"", "null", "true", "-", "2147483648", "1e39", "1e-45", "NaN", "[[[[[[", "\\u0000", "\u00ff", "\"Boom\"", "\"Cylinder\"", "90", "45"];

    [Fact]
    public void Stage_files_never_throw_and_what_reads_stays_in_bounds()
    {
        var draft = new StageDraft { Title = "Fuzz", ProvenBalls = 3 };
        // Each centre lies half the height plus 0.002 above zero, here 0.9 / 2 + 0.002 = 0.452, so
        // the blocks start just clear of the ground plane.
        draft.Blocks.Add(new EditorBlock(BlockKind.Plain, new Vector3(0, 0.452f, 0), new Vector3(0.9f, 0.9f, 0.9f)));
        draft.Blocks.Add(new EditorBlock(BlockKind.Glass, new Vector3(1, 0.302f, 0), new Vector3(1.0f, 0.6f, 0.8f)));
        draft.Blocks.Add(new EditorBlock(BlockKind.Bomb, new Vector3(-1, 0.477f, 0), new Vector3(0.84f, 0.95f, 0.84f), Barrel: true));
        var seed = System.Text.Encoding.UTF8.GetBytes(StageFile.Write(draft));
        var mutator = new Mutator(83, Tokens);
        int accepted = 0;
        for (int i = 0, n = FuzzBudget.Inputs(10_000); i < n; i++)
        {
            var d = StageFile.Read(mutator.Mutate(seed), out string error);
            if (d is null)
            {
                // A refusal without a reason would leave the caller with nothing to show.
                Assert.NotEqual("", error);
                continue;
            }
            accepted++;
            Assert.InRange(d.Blocks.Count, 1, StageFile.MaxBlocks);
            Assert.InRange(d.ProvenBalls, 0, 99);
            Assert.InRange(d.Title.Length, 1, StageInfo.MaxTitle);
            foreach (var b in d.Blocks)
            {
                // Length is NaN if a coordinate is, and a comparison with NaN is false, so this
                // also catches such values.
                Assert.True(b.Centre.Length() <= StageFile.MaxReach, $"{b}");
                Assert.True(b.Size.X >= StageFile.MinEdge && b.Size.Y >= StageFile.MinEdge && b.Size.Z >= StageFile.MinEdge && b.Size.X <= StageFile.MaxEdge
                    && b.Size.Y <= StageFile.MaxEdge && b.Size.Z <= StageFile.MaxEdge, $"{b}");
            }
            // Whatever reads writes out again and reads back the same.
            Assert.True(StageFile.Read(StageFile.Write(d), out _) is { } again && NearlySame(d, again));
        }
        // If nothing were accepted, the bounds above would never have been checked.
        Assert.True(accepted > 0);
    }

    // The file keeps four decimals; a fuzzed number may carry more.
    private static bool NearlySame(StageDraft a, StageDraft b) =>
        a.Blocks.Count == b.Blocks.Count && a.Title == b.Title && a.Blocks.Zip(b.Blocks).All(p =>
            p.First.Kind == p.Second.Kind && Vector3.Distance(p.First.Centre, p.Second.Centre) < 1e-3f && Vector3.Distance(p.First.Size, p.Second.Size) < 1e-3f);
}
