using System.Numerics;
using Bombard.App;
using Bombard.Bot;
using Bombard.Data;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using Bombard.Tests.Support;

namespace Bombard.Tests.Gameplay;

/// <summary>The winning shot shown again on the grade moment, in the live game.</summary>
public sealed class ShotReplayTests
{
    // What the replay must leave as the play had it: the score, the balls, where the player is, what is saved.
    private static (int Score, int Balls, int Checkpoint, int StageNo, string? Stage, string Saved) State(BotGame game)
    {
        var gd = GameData.Instance;
        GameEntry.gameEntry?.gameDataController?.Flush();
        // The time played goes on counting; everything else saved is compared.
        var save = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(game.DataDir, "saveddata.json")))!.AsObject();
        save.Remove("playtimes");
        string settings = Path.Combine(game.DataDir, DesktopSettings.FileName);
        string saved = save.ToJsonString() + (File.Exists(settings) ? File.ReadAllText(settings) : "") + string.Join(",", DesktopSettings.Current.SeenTips);
        return (gd.score, gd.paodanNum, gd.Checkpoints, gd.startNum, gd.curLevelName, saved);
    }

    [Fact]
    public void The_replay_of_the_winning_shot_ends_as_the_play_did_and_leaves_the_game_as_it_was()
    {
        using var dir = new TempFolder();
        using var game = BotGame.Boot(dir.Path, seed: 5);
        var recorder = StageRecorder.Instance!;
        var replay = ShotReplay.Instance!;
        // No first-run tip over the button: a click there would also close the tip, which is the click's doing.
        DesktopSettings.Current.FirstRunTips = false;
        Assert.True(FormDriver.Click(game, "MainForm", "StartGame"));
        game.StepSeconds(1.5f);
        // Enough balls that the first stage is cleared; the taps are a player's, at what the camera sees.
        GameData.Instance.paodanNum = 30;
        game.Flow!.FlushLeftPaoDan();
        var play = recorder.Current!;
        var rng = new Random(3);
        var player = new StagePlayer();
        for (int shot = 0; shot < 30 && !play.Won; shot++)
        {
            if (game.Flow.enemyGroup is { } group && player.ChooseTarget(game, group, rng) is { } point) game.Input.Press(point);
            for (int i = 0; i < 96 && !play.Won; i++) game.Step();
        }
        Assert.True(play.Won, "the stage was not cleared");
        Assert.True(game.Flow.InClearBeat);

        // A clear with the last ball: the loss wait that ball started must end in the clear, replay or not.
        GameData.Instance.paodanNum = 0;
        game.Flow.CheckIsFailed();

        // On the grade moment the button is there; a click on it starts the replay (and is not a skip of the grade).
        game.Step();
        var button = replay.ShownButton;
        Assert.NotNull(button);
        Assert.Equal("Replay", button!.Owner.Find("Text")!.GetComponent<Label>()!.Text);
        var before = State(game);
        Assert.True(UiSystem.Of(game.World)!.TryGetScreenPoint(button.Owner, out Vector2 at));
        game.Input.Click(at);
        game.Step(2);
        Assert.True(replay.Playing);
        int shownFrames = 0;
        while (replay.Playing && shownFrames < 60 * 60)
        {
            game.Step();
            shownFrames++;
            // The grade waits for the replay.
            Assert.True(game.Flow.InClearBeat);
        }
        Assert.False(replay.Playing);
        Assert.Equal((play.EndFrame, play.Hash), replay.LastEnd);
        // The last shot ran at half speed: it took at least twice its frames on screen.
        int lastShot = play.EndFrame - play.Taps[^1].Frame;
        Assert.True(shownFrames >= 2 * lastShot, $"{shownFrames} frames shown for a last shot of {lastShot}");
        var after = State(game);
        Assert.Equal(before with { Saved = "" }, after with { Saved = "" });
        Assert.True(before.Saved == after.Saved, after.Saved[^200..]);
        Assert.Equal(0, game.World.ExceptionCount);
        Assert.False(game.World.Audio.Muted);
        Assert.Same(play, recorder.Current);

        // Then the flow goes on as it would have: the next structure goes up and takes shots.
        Assert.True(game.Host.StepUntil(() => recorder.Current != play && game.Flow.enemyGroup is { enemys.Count: > 0 }, 5f), "the next structure did not go up");
        Assert.Null(replay.ShownButton);
        Assert.False(GameEntry.uIManager.IsOpen("BattleForm"));
        Assert.True(GunControl.CanFire);
        Assert.True(GameData.Instance.isGameing);
    }
}
