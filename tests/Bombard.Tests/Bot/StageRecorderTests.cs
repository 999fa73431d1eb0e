using Bombard.App;
using Bombard.Bot;
using Bombard.Tests.Support;

namespace Bombard.Tests.Bot;

/// <summary>The game's own recordings: a stage met in the middle of a session, with uneven frames as a window gives them.</summary>
public sealed class StageRecorderTests
{
    // Frame lengths of a busy window: the fixed steps per frame go 0, 1 and 2.
    private static readonly float[] Uneven = [1 / 60f, 1 / 45f, 1 / 90f, 1 / 30f, 1 / 75f, 1 / 60f, 1 / 50f];

    private static void StepUneven(BotGame game, ref int n, float seconds)
    {
        for (float t = 0; t < seconds; n++)
        {
            game.Host.FrameTime = Uneven[n % Uneven.Length];
            t += game.Host.FrameTime;
            game.Step();
        }
    }

    /// <summary>Shoots at what the camera sees until the recorder books the end of play or the shots run out; returns the recording.</summary>
    private static Replay Shoot(BotGame game, ref int n, int shots, int seed)
    {
        var rng = new Random(seed);
        var player = new StagePlayer();
        var recorder = StageRecorder.Instance!;
        var recording = recorder.Current!;
        bool Ended() => recorder.Current != recording || recorder.LastEnd is not null;
        for (int i = 0; i < shots && !Ended(); i++)
        {
            if (game.Flow?.enemyGroup is not { } group || player.ChooseTarget(game, group, rng) is not { } point) { StepUneven(game, ref n, 0.5f); continue; }
            game.Input.Press(point);
            StepUneven(game, ref n, 1.6f);
        }
        for (int i = 0; i < 60 * 8 && !Ended(); i++) StepUneven(game, ref n, 0.02f);
        return recording;
    }

    [Fact]
    public void A_stage_recorded_late_in_a_session_plays_back_to_the_same_end_on_a_fresh_boot()
    {
        using var dir = new TempFolder();
        Replay recorded;
        string file;
        using (var game = BotGame.Boot(dir.File("session"), seed: 21))
        {
            int n = 0;
            var recorder = StageRecorder.Instance!;
            // The first stage stands behind the menu from the boot on; the start button starts play on it.
            Assert.True(FormDriver.Click(game, "MainForm", "StartGame"));
            StepUneven(game, ref n, 1.5f);
            var firstStage = Shoot(game, ref n, 12, seed: 4);
            Assert.True(firstStage.EndFrame > 0);
            // The next stage (cleared) or the same again (the failure panel's retry) goes up in a world that
            // has had balls, pieces and a structure come and go: that is the one checked.
            for (int i = 0; i < 60 * 20 && recorder.Current == firstStage; i++)
            {
                if (i % 60 == 30) FormDriver.Click(game, "BattleForm", "ReStart");
                StepUneven(game, ref n, 0.02f);
            }
            Assert.NotSame(firstStage, recorder.Current);
            StepUneven(game, ref n, 1.5f);
            recorded = Shoot(game, ref n, 12, seed: 8);
            Assert.True(recorded.EndFrame > 0, $"play of {recorded.Stage} did not end: {recorded.Taps.Count} taps, {recorder.Frame} frames");
            Assert.NotEmpty(recorded.Taps);
            file = recorder.LastWritten!;
            // Strong hits held the bodies still for a moment during play: the replay below must do the same at the same steps.
            Assert.True(Bombard.Gameplay.PlayFeel.Instance!.HitStops > 0, "no hit-stop during the recorded play");
        }

        // The game wrote it under the data folder, and it reads back whole.
        var replay = Replay.Parse(File.ReadAllText(file), out var error);
        Assert.True(replay is not null, error);
        Assert.True(replay!.IsGameRecording);
        Assert.Equal(recorded.Taps, replay.Taps);
        Assert.Equal(recorded.FrameTimes, replay.FrameTimes);

        var outcome = replay.Play(dir.File("fresh"));
        Assert.True(outcome.Matches, $"{outcome.Problem} hash {outcome.Hash:x16}, recorded {replay.Hash:x16}");
        Assert.Equal(0, outcome.Exceptions);

        // The check is real: one tap a little to the side ends elsewhere.
        var moved = Replay.Parse(File.ReadAllText(file), out _)!;
        var first = moved.Taps[0];
        moved.Taps[0] = first with { Point = first.Point + new System.Numerics.Vector2(30, 0) };
        Assert.False(moved.Play(dir.File("moved")).Matches);
    }

    [Fact]
    public void Only_the_newest_recordings_are_kept()
    {
        using var dir = new TempFolder();
        using var game = BotGame.Boot(dir.Path, seed: 2);
        var recorder = StageRecorder.Instance!;
        for (int i = 0; i < StageRecorder.KeptFiles + 5; i++)
        {
            recorder.BeginStage("PT1001");
            game.Step(2);
            recorder.EndStage(won: false);
            // A second end of the same stage (a revive, then a loss again) rewrites its file.
            recorder.EndStage(won: false);
        }
        var files = Directory.GetFiles(Path.Combine(dir.Path, StageRecorder.Folder), "*.json");
        Assert.Equal(StageRecorder.KeptFiles, files.Length);
        Assert.Contains(recorder.FilePath, files);
        Assert.All(files, f => Assert.NotNull(Replay.Parse(File.ReadAllText(f), out _)));
    }

    /// <summary>
    /// The first frame of a playback (the bot's and the winning shot's alike): its scale and length, and the
    /// backlog left before it so that it runs the recorded steps and leaves the recorded backlog.
    /// </summary>
    [Theory]
    [InlineData("", 1 / 60f, 1, 0.005, 1f, 1 / 60f, 0.005, 0)]
    [InlineData("", 1 / 60f, 0, 0.002, 1f, 0.002f, 0.0, 0)]
    [InlineData("0:0.5", 1 / 30f, 1, 0.0, 0.5f, 1 / 30f, 0.0, 1)]
    [InlineData("0:0", 1 / 60f, 0, 0.01, 0f, 1 / 60f, 0.01, 1)]
    [InlineData("0:1", 1 / 60f, 1, 0.0, 1f, 1 / 60f, 0.0, 1)]
    [InlineData("5:0.3", 1 / 60f, 2, 0.001, 1f, 1 / 60f, 1 / 60.0 + 0.001, 0)]
    public void A_playback_starts_with_the_recorded_steps_and_backlog(string scales, float length, int steps, double backlog,
        float scale, float frameTime, double before, int next)
    {
        var rec = new Replay { FirstFrameSteps = steps, FirstFrameBacklog = backlog };
        rec.FrameTimes.Add(length);
        foreach (var part in scales.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var fs = part.Split(':');
            rec.TimeScales.Add((int.Parse(fs[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(fs[1], System.Globalization.CultureInfo.InvariantCulture)));
        }
        var start = rec.Start(1 / 60f);
        Assert.Equal(scale, start.TimeScale);
        Assert.Equal(frameTime, start.FrameTime, 1e-6f);
        Assert.Equal(before, start.Backlog, 1e-6);
        Assert.Equal(next, start.NextTimeScale);
    }
}
