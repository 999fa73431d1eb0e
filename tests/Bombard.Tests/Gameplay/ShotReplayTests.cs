using System.Numerics;
using Bombard.App;
using Bombard.Bot;
using Bombard.Data;
using Bombard.Engine.Rendering;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using Bombard.Tests.Support;

namespace Bombard.Tests.Gameplay;

/// <summary>The winning shot shown again on the grade moment, in the live game.</summary>
public sealed class ShotReplayTests
{
    // What the replay must leave as the play had it: the score, the balls, where the player is, what is saved.
    private static (int Score, int Balls, int Checkpoint, int StageNo, string? Stage, bool SpecialBall, int Charge, string Saved) State(BotGame game)
    {
        var gd = GameData.Instance;
        var ge = GameEntry.gameEntry!;
        GameEntry.gameEntry?.gameDataController?.Flush();
        // The time played goes on counting; everything else saved is compared.
        var save = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(game.DataDir, "saveddata.json")))!.AsObject();
        save.Remove("playtimes");
        string settings = Path.Combine(game.DataDir, DesktopSettings.FileName);
        string saved = save.ToJsonString() + (File.Exists(settings) ? File.ReadAllText(settings) : "") + string.Join(",", DesktopSettings.Current.SeenTips);
        return (gd.score, gd.paodanNum, gd.Checkpoints, gd.startNum, gd.curLevelName, ge.specialBall, ge.mSpecialBallNum, saved);
    }

    // What lies on the platform: every body of the structure and every ball, where it is, how it moves, whether
    // it is there at all, and the stage's hash.
    private static List<string> Platform(BotGame game)
    {
        var flow = game.Flow!;
        var bodies = flow.enemys.Values.Concat(flow.gunControl!.bullets)
            .SelectMany(o => o.GetComponentsInChildren<Bombard.Engine.Physics.RigidBody>(true));
        return [.. bodies.Select(b => $"{b.Owner.Name} {b.Owner.ActiveInHierarchy} {b.Transform.Position} {b.Transform.Rotation} {b.Velocity} {b.AngularVelocity} {b.UseGravity}"),
            $"standing {flow.enemyGroup?.enemys.Count} hash {StageRecorder.StageHash(game.World)}"];
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_replay_of_the_winning_shot_ends_as_the_play_did_and_leaves_the_game_as_it_was(bool special)
    {
        using var dir = new TempFolder();
        using var game = BotGame.Boot(dir.Path, seed: 5);
        var recorder = StageRecorder.Instance!;
        var replay = ShotReplay.Instance!;
        // No first-run tip over the button: a click there would also close the tip, which is the click's doing.
        DesktopSettings.Current.FirstRunTips = false;
        Assert.True(FormDriver.Click(game, "MainForm", "StartGame"));
        game.StepSeconds(1.5f);
        var camera = Camera.Main(game.World)!;
        var look = (camera.Transform.Rotation, camera.FieldOfView);
        // Enough balls that the first stage is cleared; the taps are a player's, at what the camera sees.
        GameData.Instance.paodanNum = 30;
        game.Flow!.FlushLeftPaoDan();
        var play = recorder.Current!;
        var rng = new Random(3);
        var player = new StagePlayer();
        for (int shot = 0; shot < 30 && !play.Won; shot++)
        {
            // Every shot special (the button pressed on a full charge), so the winning one is too.
            if (special) ArmSpecialShot();
            if (game.Flow.enemyGroup is { } group && player.ChooseTarget(game, group, rng) is { } point) game.Input.Press(point);
            for (int i = 0; i < 96 && !play.Won; i++) game.Step();
        }
        Assert.True(play.Won, "the stage was not cleared");
        Assert.Equal(special, play.Taps[^1].Special is not null);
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
        var platform = Platform(game);
        int sent = 0;
        void Count(string name, IReadOnlyDictionary<string, object> _) => sent++;
        Bombard.Analytics.TalkingData_SDKManager.Instance.EventSent += Count;
        Assert.True(UiSystem.Of(game.World)!.TryGetScreenPoint(button.Owner, out Vector2 at));
        // The click in frames of no time: nothing moves on the platform between what was read and the replay's start.
        float frame = game.Host.FrameTime;
        game.Host.FrameTime = 0;
        game.Input.Click(at);
        game.Step(2);
        game.Host.FrameTime = frame;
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
        Bombard.Analytics.TalkingData_SDKManager.Instance.EventSent -= Count;
        Assert.Equal((play.EndFrame, play.Hash), replay.LastEnd);
        // Nothing was sent and the platform is as the clear left it, to the motion of every piece.
        Assert.Equal(0, sent);
        Assert.Equal(platform, Platform(game));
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
        // The camera looks as it did in play: the clear's lean towards the last block does not stay behind.
        Assert.Equal(look, (camera.Transform.Rotation, camera.FieldOfView));
    }

    private static void ArmSpecialShot()
    {
        var ge = GameEntry.gameEntry!;
        ge.mSpecialBallNum = ge.mMaxSpecialBallNum;
        ge.specialBall = true;
        ((Bombard.Ui.MainForm)GameEntry.uIManager.GetUIByName("MainForm")!).SetSpecicalFire();
        Assert.True(GunControl.isFireSpecical);
    }
}
