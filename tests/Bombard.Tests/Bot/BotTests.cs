/*
 * Tests the bot at two levels. The play tests run stages with fixed seeds in a temporary folder
 * and check the results, the files written and, for replays, the hash of the world at the end. The
 * table tests hand made-up attempts or samples to StageStats and Soak.Growth, so the rules for
 * flags, ball shares and leaks are checked without playing a stage.
 */
using System.Numerics;
using Bombard.App;
using Bombard.Bot;
using Bombard.Tests.Support;

namespace Bombard.Tests.Bot;

public sealed class StageSurveyTests
{
    /// <summary>Three stages of different families, each cleared by the bot within its ball count in a few tries.</summary>
    [Fact]
    public void A_short_run_on_three_stages_wins_each_and_writes_the_report()
    {
        using var dir = new TempFolder();
        var survey = new StageSurvey { Attempts = 3, Seed = 1, OutDir = dir.Path, Only = ["PT1001", "ZD1001", "CS1005"] };

        survey.Run();

        Assert.Equal(["PT1001", "ZD1001", "CS1005"], survey.Results.Select(r => r.Stage.Name));
        foreach (var s in survey.Results)
        {
            // A win is a clear within the stage's ball count; a clear that needed more balls does
            // not count as one.
            Assert.True(s.Wins > 0, $"{s.Stage.Name}: no win within {s.Stage.BallCount} balls: {StageSurvey.Row(s)}");
            Assert.Equal(0, s.Exceptions);
            // An attempt may go on past the ball count, but by no more than 12 balls. For a count
            // of 5 that is 17, the number the made-up failed attempts below use.
            Assert.All(s.Attempts, a => Assert.True(a.BallsUsed <= a.BallCount + 12));
        }
        // Played far faster than the game's own clock.
        Assert.True(survey.SpeedUp > 1, $"speed-up {survey.SpeedUp}");
        string table = File.ReadAllText(dir.File(StageReport.TableFile));
        Assert.Contains("| 1 | PT1001 |", table, StringComparison.Ordinal);
        var png = File.ReadAllBytes(dir.File(StageReport.PlotFile));
        // Looks only at the PNG signature, so it proves the file type and not what is drawn.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.True(File.Exists(Path.Combine(dir.Path, StageReport.ReplayFolder, "PT1001-best.json")));
    }

    /// <summary>
    /// Makes an attempt from the values the statistics tests vary. With the default count of 5, a
    /// clear with used above 5 is a clear but not a win.
    /// </summary>
    private static StageAttempt Attempt(bool cleared, int used, int count = 5, int lost = 0) =>
        new("S", 1, count, cleared, used, lost, 1f, 0.1, 0, new Replay());

    /// <summary>
    /// Pairs attempts with the exact flags expected. In the first row the clear took 9 balls of 5,
    /// so nothing was won; the second has 1 win in 5. The "1x" counts attempts, not balls. In the
    /// last row a win with the fifth of 5 balls still counts and raises no flag.
    /// </summary>
    public static TheoryData<StageAttempt[], string[]> FlagCases() => new()
    {
        { [Attempt(false, 17), Attempt(true, 9)], ["never won"] },
        { [Attempt(true, 3), Attempt(false, 17), Attempt(false, 17), Attempt(false, 17), Attempt(false, 17)], ["almost never won"] },
        { [Attempt(true, 1), Attempt(true, 3)], ["won with the first ball (1x)"] },
        { [Attempt(true, 2, lost: 2), Attempt(true, 3)], ["loses blocks before the first shot (1x)"] },
        { [Attempt(true, 2), Attempt(true, 5)], [] },
    };

    [Theory]
    [MemberData(nameof(FlagCases))]
    public void Flags_name_what_a_designer_must_look_at(StageAttempt[] attempts, string[] flags)
    {
        var stats = new StageStats(new CatalogueStage("S", 0, 5, 1), attempts);
        Assert.Equal(flags, stats.Flags());
    }

    [Fact]
    public void Balls_for_a_share_counts_only_clears()
    {
        var stats = new StageStats(new CatalogueStage("S", 0, 5, 1), [Attempt(true, 4), Attempt(true, 2), Attempt(false, 17), Attempt(true, 7)]);
        // The share is taken of all four attempts, and the clears sorted are 2, 4 and 7. A quarter
        // is one attempt, so 2 balls; half gives 4; three quarters gives 7. The full share would
        // need a fourth clear, so the answer is null.
        Assert.Equal(2, stats.BallsFor(0.25));
        Assert.Equal(4, stats.BallsFor(0.5));
        Assert.Equal(7, stats.BallsFor(0.75));
        Assert.Null(stats.BallsFor(1.0));
        Assert.Equal(4, stats.MedianBalls);
        // Two of four: the clear with 7 balls is over the count of 5 and is no win, although
        // BallsFor does count it.
        Assert.Equal(0.5, stats.WinRate);
    }
}

public sealed class ReplayTests
{
    [Theory]
    [InlineData("PT1004")]
    [InlineData("CS1002")]   // stone: shards from the pool, switched on a few a frame, must come out alike
    public void A_recorded_stage_played_back_ends_with_the_same_world_hash(string stage)
    {
        using var dir = new TempFolder();
        // Each play has a data folder of its own, so nothing saved by the recording can reach the
        // playback.
        var attempt = new StagePlayer { ExtraBalls = 2 }.Play(stage, seed: 77, dir.File("play"));
        Assert.NotEmpty(attempt.Replay.Taps);
        // Going through the JSON text means the playback depends on what a file keeps, not on the
        // object in memory.
        var replay = Replay.Parse(attempt.Replay.ToJson(), out var error);
        Assert.True(replay is not null, error);
        Assert.Equal(attempt.Replay.Taps, replay!.Taps);

        var outcome = replay.Play(dir.File("replay"));
        Assert.True(outcome.Matches, $"hash {outcome.Hash:x16}, recorded {replay.Hash:x16}");
        Assert.Equal(0, outcome.Exceptions);

        // The check is real: the same taps a little to the side end elsewhere.
        var moved = Replay.Parse(attempt.Replay.ToJson(), out _)!;
        var first = moved.Taps[0];
        // The with expression makes a changed copy, so it has to be stored back in the list to
        // have any effect.
        moved.Taps[0] = first with { Point = first.Point + new Vector2(40, 0) };
        Assert.False(moved.Play(dir.File("moved")).Matches);
    }

    /// <summary>
    /// The second value is a part of the expected message; an empty one matches any text, so those
    /// rows ask only for some message. Two taps in the same frame 9 are refused, so tap frames must
    /// strictly rise. A hash that is not hexadecimal and a hash left out are refused alike.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{"seed":1,"stage":"","startFrame":1,"endFrame":5,"hash":"0","taps":[]}""", "no stage")]
    [InlineData("""{"seed":1,"stage":"PT1001","ads":"odd","startFrame":1,"endFrame":5,"hash":"0","taps":[]}""", "unknown ad mode")]
    [InlineData("""{"seed":1,"stage":"PT1001","startFrame":9,"endFrame":5,"hash":"0","taps":[]}""", "frames out of order")]
    [InlineData("""{"seed":1,"stage":"PT1001","startFrame":1,"endFrame":50,"hash":"0","taps":[{"frame":9,"time":0,"x":1,"y":1},{"frame":9,"time":0,"x":1,"y":1}]}""", "out of order")]
    [InlineData("""{"seed":1,"stage":"PT1001","startFrame":1,"endFrame":50,"hash":"zz","taps":[]}""", "")]
    [InlineData("""{"seed":1,"stage":"PT1001","startFrame":1,"endFrame":50,"taps":[]}""", "")]
    public void A_file_that_is_not_a_replay_is_refused_with_a_reason(string json, string reason)
    {
        Assert.Null(Replay.Parse(json, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_plays_a_replay_file_and_refuses_a_broken_one()
    {
        using var dir = new TempFolder();
        var attempt = new StagePlayer { ExtraBalls = 0 }.Play("PT1001", seed: 5, dir.File("play"));
        File.WriteAllText(dir.File("good.json"), attempt.Replay.ToJson());
        File.WriteAllText(dir.File("bad.json"), "{");

        // Goes through the command line parser as a real call does and returns the exit code. A
        // broken file and an absent one both give UsageError.
        int Run(string file) => BotCommand.Run(CommandLine.Parse(["--data-dir", dir.Path, "bot", "--replay", file], out _)!);

        Assert.Equal(0, Run(dir.File("good.json")));
        Assert.Equal(CommandLine.UsageError, Run(dir.File("bad.json")));
        Assert.Equal(CommandLine.UsageError, Run(dir.File("missing.json")));
    }
}

public sealed class SoakTests
{
    [Fact]
    public void Thirty_stages_in_the_random_ad_mode_pass()
    {
        using var dir = new TempFolder();
        var soak = new Soak { Stages = 30, Seed = 3, OutDir = dir.Path };
        var result = soak.Run();

        Assert.True(result.Passed, string.Join("\n", result.Failures));
        Assert.Equal(30, result.Samples.Count);
        Assert.All(result.Samples, s =>
        {
            Assert.True(s.SaveValid);
            Assert.Equal(Soak.LeaderboardSize, s.Leaderboard);
        });
        // Without this, a run that lost every stage could still pass.
        Assert.Contains(result.Samples, s => s.Cleared);
        // The menus are reached through the real buttons: out to the menu, into the shop and back.
        Assert.True(soak.Visits > 0, string.Join("\n", result.Skipped));
        Assert.True(File.Exists(dir.File("soak.csv")));
    }

    /// <summary>
    /// Only the stage number, objects and bodies vary; the rest is fixed, so a growth failure can
    /// come only from those counts.
    /// </summary>
    private static SoakSample Sample(int stage, int objects, int bodies) => new(stage, "S", true, objects, bodies, 0, 0, 0, 0, true, 1001, 0);

    /// <summary>
    /// Each row holds object counts per stage, the warm-up length in stages and the start of the
    /// expected failure, or null for none. A single step from 100 to 180 that holds passes while a
    /// second step to 260 fails, so comparing the last count with the first would not meet these
    /// rows.
    /// </summary>
    public static TheoryData<int[], int, string?> GrowthCases() => new()
    {
        // Level after the warm-up: fine, even with a little jitter.
        { [100, 120, 110, 115, 118, 112, 119, 117, 116, 114, 120, 118, 111, 117, 119, 113, 120, 116], 4, null },
        // One object more every stage: a leak, caught once it passes the slack.
        { [.. Enumerable.Range(0, 40).Select(i => 100 + i)], 4, "scene objects grew" },
        // Two steps up after the warm-up: caught.
        { [.. Enumerable.Repeat(100, 14), .. Enumerable.Repeat(180, 10), .. Enumerable.Repeat(260, 10)], 4, "scene objects grew" },
        // One step that then holds (a form built the first time it opens): noted, not failed.
        { [.. Enumerable.Repeat(100, 14), .. Enumerable.Repeat(180, 20)], 4, null },
        // Shards left by one stage for a while lift single samples, not the floor.
        { [.. Enumerable.Range(0, 40).Select(i => i % 7 == 3 ? 290 : 100)], 4, null },
        // A rise during the warm-up (the shop built once) is part of the baseline.
        { [100, 100, 300, 300, .. Enumerable.Repeat(300, 30)], 4, null },
    };

    [Theory]
    [MemberData(nameof(GrowthCases))]
    public void Growth_after_the_warm_up_fails_the_soak(int[] objects, int warmUp, string? failure)
    {
        // Bodies stay at 20 throughout, so any failure reported here is about the objects.
        var samples = objects.Select((o, i) => Sample(i + 1, o, 20)).ToList();
        var failures = Soak.Growth(samples, warmUp);
        if (failure is null) Assert.Empty(failures);
        else Assert.Contains(failures, f => f.StartsWith(failure, StringComparison.Ordinal));
    }

    [Fact]
    public void Rising_bodies_are_caught_as_well()
    {
        // The mirror case: objects stay at 100 while bodies climb by one a stage, from 20 to 49.
        var samples = Enumerable.Range(0, 30).Select(i => Sample(i + 1, 100, 20 + i)).ToList();
        Assert.Contains(Soak.Growth(samples, 5), f => f.StartsWith("rigid bodies", StringComparison.Ordinal));
    }
}
