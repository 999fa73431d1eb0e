using Bombard.Bot;
using Bombard.Editor;
using Bombard.Tests.Support;

namespace Bombard.Tests.Editor;

public sealed class ProveTests
{
    /// <summary>
    /// A shipped stage read as a player's file and proved gives the same balls, try for try, as the bot playing
    /// the shipped stage itself with the same seeds: the editor's file is the same stage to the physics.
    /// </summary>
    [Fact]
    public void Prove_on_a_shipped_stage_gives_the_bots_own_figures()
    {
        using var dir = new TempFolder();
        var draft = StageFile.ReadFile(Path.Combine(Bombard.Engine.Assets.AssetStore.DefaultRoot(), "Models", "PT1001.json"), out string error);
        Assert.True(draft is not null, error);
        var progress = new List<(int, int)>();

        var proof = StageProof.Run(draft, tries: 2, share: 0.5, dir.File("work"), (d, t) => progress.Add((d, t)), seed: 3);

        var player = new StagePlayer { ExtraBalls = 0 };
        var direct = new List<int?>();
        List<(int, string)> grades = [];
        for (int a = 0; a < 2; a++)
        {
            using var game = BotGame.Boot(dir.File("direct"), unchecked(3 * 7919 + a));
            grades = StageProof.GradeTable();
            game.StartStage("PT1001", StageProof.BallBudget);
            var (cleared, used, _) = player.PlayStage(game, new Random(3 * 31 + a), null, StageProof.BallBudget);
            direct.Add(cleared ? used : null);
        }
        Assert.Equal([(1, 2), (2, 2)], progress);
        Assert.Equal(direct.Select(u => u ?? 0), proof.BallsUsed);
        Assert.Equal(StageProof.Summarise(direct, 0.5, grades), proof with { Best = null }, new ProofComparer());
        Assert.NotEmpty(grades);
        Assert.NotNull(proof.Balls);
        // The best try is kept as the bot played it: one tap per ball it used, and the world it ended with.
        Assert.Equal(proof.BallsUsed.Where(u => u > 0).Min(), proof.BestShots);
        Assert.NotEqual(0UL, proof.Best!.Hash);
        // The figures survive the trip from the bot's process to the editor.
        Assert.Equal(proof, ProofResult.FromLine(proof.ToLine()), new ProofComparer());
    }

    /// <summary>Plain blocks; glass that breaks into shards; a bomb that goes off; stone that shatters into pieces.</summary>
    [Theory]
    [InlineData("PT1001")]
    [InlineData("BL1002")]
    [InlineData("ZD1001")]
    [InlineData("CS1001")]
    public void Watch_plays_the_best_try_to_the_bots_own_end_and_leaves_the_structure_as_it_was(string stage)
    {
        using var dir = new TempFolder();
        var draft = StageFile.ReadFile(Path.Combine(Bombard.Engine.Assets.AssetStore.DefaultRoot(), "Models", stage + ".json"), out _)!;
        var proof = StageProof.Run(draft, tries: 1, share: 1, dir.File("work"));
        Assert.NotNull(proof.Best);

        using var game = Bombard.Tests.Ui.FormRig.Boot();
        var ed = EditorScreen.Open(game.World, draft);
        game.Step();
        ed.TakeProof(proof);
        int before = ed.Draft.ProvenBalls;
        game.ClickUi(ed.Buttons["UseBalls"]);
        Assert.Equal(proof.Balls, ed.Draft.ProvenBalls);
        Assert.True(ed.Undo());
        Assert.Equal(before, ed.Draft.ProvenBalls);
        // A changed structure is not the one proved: the offer and the best try go, and come back with an undo.
        ed.Place(new System.Numerics.Vector3(-3.5f, 0, 2.5f));
        Assert.False(ed.Buttons["UseBalls"].ActiveSelf || ed.Buttons["Watch"].ActiveSelf);
        Assert.True(ed.Undo());
        Assert.True(ed.Buttons["UseBalls"].ActiveSelf && ed.Buttons["Watch"].ActiveSelf);
        var blocks = ed.Draft.Blocks.ToList();
        var history = (ed.History.UndoCount, ed.History.RedoCount);
        var gun = Bombard.App.GameEntry.gameEntry.gunControl!;
        int ownBalls = gun.bullets.Count;

        game.ClickUi(ed.Buttons["Watch"]);
        Assert.True(ed.Watching);
        Assert.True(ed.WatchTwinsShown >= draft.Blocks.Count);
        var cam = Bombard.Engine.Rendering.Camera.Main(game.World)!;
        var replay = ed.WatchedTry!;
        Assert.True(game.StepUntil(() => replay.Done, replay.Frames / 60f + 2f));
        // The try ended in the very world the bot's run ended in.
        Assert.Equal(proof.Best.Hash, replay.Hash);
        Assert.Equal(proof.BestShots, replay.Shots);
        // Every shot's muzzle flash at least is drawn here too.
        Assert.True(ed.WatchBurstsPlayed >= replay.Shots, $"{ed.WatchBurstsPlayed} bursts for {replay.Shots} shots");
        // The player's click meanwhile places nothing and fires nothing in this game.
        game.ClickScreen(cam.WorldToScreenPoint(ed.StageOrigin + new System.Numerics.Vector3(0, 0.5f, 0)));
        Assert.Equal(ownBalls, gun.bullets.Count);

        game.ClickUi(ed.Buttons["Back"]);
        Assert.Equal(EditorMode.Build, ed.Mode);
        Assert.Null(ed.WatchedTry);
        Assert.Equal(blocks, ed.Draft.Blocks);
        Assert.Equal(history, (ed.History.UndoCount, ed.History.RedoCount));
        Assert.Equal(0, ed.WatchTwinsShown);
    }

    public static TheoryData<int?[], double, int?, double> SummaryCases() => new()
    {
        // Fewest balls that win the share of all tries; a try that never cleared counts against it.
        { [3, 5, 4, 6], 0.5, 4, 0.5 },
        { [3, 5, 4, 6], 1.0, 6, 1.0 },
        { [3, null, null, null], 0.5, null, 0.0 },
        { [2, 2, null, 7], 0.75, 7, 0.75 },
    };

    [Theory]
    [MemberData(nameof(SummaryCases))]
    public void The_ball_count_offered_is_the_fewest_that_win_the_share(int?[] used, double share, int? balls, double rate)
    {
        var r = StageProof.Summarise(used, share, [(1, "Good"), (2, "Great"), (999, "Perfect")]);
        Assert.Equal(balls, r.Balls);
        Assert.Equal(rate, r.WinRate, 6);
        if (balls is not null) Assert.Equal(used.Count(u => u <= balls), r.Grades.Values.Sum());
        // Balls left grade the clear as the level flow does: one left is Good, none left no grade.
        if (balls == 4) Assert.Equal("Good 1, none 1", string.Join(", ", r.Grades.Select(g => $"{g.Key} {g.Value}")));
    }

    private sealed class ProofComparer : IEqualityComparer<ProofResult?>
    {
        public bool Equals(ProofResult? x, ProofResult? y) =>
            x is not null && y is not null && x.Tries == y.Tries && x.Balls == y.Balls && Math.Abs(x.WinRate - y.WinRate) < 1e-9
            && x.BallsUsed.SequenceEqual(y.BallsUsed) && x.GradeSpread == y.GradeSpread
            && (x.Best is null) == (y.Best is null)
            && (x.Best is null || (x.Best.Seed == y.Best!.Seed && x.Best.StartFrame == y.Best.StartFrame && x.Best.EndFrame == y.Best.EndFrame
                && x.Best.Hash == y.Best.Hash && x.Best.Balls == y.Best.Balls
                && x.Best.Taps.Select(t => (t.Frame, t.Point)).SequenceEqual(y.Best.Taps.Select(t => (t.Frame, t.Point)))));

        public int GetHashCode(ProofResult? obj) => 0;
    }
}
