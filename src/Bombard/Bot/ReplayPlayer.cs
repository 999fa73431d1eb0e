using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Assets;
using Bombard.Engine.Rendering;
using Bombard.Ui;
using Bombard.Gameplay;

namespace Bombard.Bot;

/// <summary>Plays a replay back on a fresh headless boot and tells whether it ends as recorded.</summary>
public static class ReplayPlayer
{
    /// <summary>The outcome of playing a replay back.</summary>
    public readonly record struct Outcome(ulong Hash, bool Matches, int Exceptions, string? Problem = null);

    /// <summary>Boots afresh in <paramref name="dataDir"/>, plays the taps at their frames and compares the end hash.</summary>
    public static Outcome Play(this Replay replay, string dataDir) =>
        replay.IsGameRecording ? PlayRecording(replay, dataDir) : PlayBotRun(replay, dataDir);

    // The bot's own runs: a fresh boot, frames of fixed length, the whole physics world compared.
    private static Outcome PlayBotRun(Replay replay, string dataDir)
    {
        using var game = BotGame.Boot(dataDir, replay.Seed, replay.Ads);
        if (StageRecorder.Instance is { } recorder) recorder.Writes = false;
        if (game.Frame > replay.StartFrame) throw new InvalidOperationException($"the boot runs {game.Frame} frames, past the start frame {replay.StartFrame}");
        game.Step(replay.StartFrame - game.Frame);
        game.StartStage(replay.Stage, replay.Balls);
        int next = 0;
        while (game.Frame < replay.EndFrame)
        {
            // A tap recorded for frame f is queued just before f runs.
            if (next < replay.Taps.Count && replay.Taps[next].Frame == game.Frame + 1)
            {
                game.Input.Press(replay.Taps[next].Point);
                next++;
            }
            game.Step();
        }
        ulong hash = game.WorldHash();
        return new Outcome(hash, hash == replay.Hash, game.World.ExceptionCount);
    }

    // A stage the game recorded, wherever it came in a session: the stage goes up with its own seed, every
    // frame runs as long as it did, and before each tap the state the player's menus changed is restored.
    private static Outcome PlayRecording(Replay replay, string dataDir)
    {
        using var game = BotGame.Boot(dataDir, replay.Seed, replay.Ads);
        if (StageRecorder.Instance is not { } recorder) return new Outcome(0, false, game.World.ExceptionCount, "the game has no stage recorder");
        recorder.Writes = false;
        recorder.NextSeed = replay.StageSeed;
        if (replay.Screen is { } screen) SetScreen(game, screen);
        DressAsRecorded(game, replay);
        game.StartStage(replay.Stage, replay.Balls);

        // The structure goes up in the next frame; it must run the recorded steps after it and leave the same backlog.
        var clock = game.World.Clock;
        var start = replay.Start(clock.FixedDeltaTime);
        clock.TimeScale = start.TimeScale;
        clock.StepBacklog = start.Backlog;
        game.Host.FrameTime = start.FrameTime;
        game.Step();
        if (recorder.Current is not { } current || current.Stage != replay.Stage || recorder.Frame != 0)
            return new Outcome(0, false, game.World.ExceptionCount, "the stage did not go up in the first frame");

        // The first end of this recording counts, even when the flow puts the next stage up in the same frame.
        // A loss, a revive and then the real end each book an end: the one at the recorded frame is compared.
        (int Frame, ulong Hash)? ended = null;
        recorder.Ended += (r, frame, hash) =>
        {
            if (r == current && (ended is null || ended.Value.Frame < replay.EndFrame)) ended = (frame, hash);
        };
        int nextTap = 0, nextScale = start.NextTimeScale;
        for (int frame = 1; frame <= replay.EndFrame; frame++)
        {
            if (nextScale < replay.TimeScales.Count && replay.TimeScales[nextScale].Frame == frame)
                clock.TimeScale = replay.TimeScales[nextScale++].Scale;
            if (nextTap < replay.Taps.Count && replay.Taps[nextTap].Frame == frame)
                Apply(game, replay.Taps[nextTap++]);
            game.Host.FrameTime = replay.FrameTimes[frame];
            game.Step();
        }
        // A run that goes astray may still end a little later: say when, it helps to find out why.
        for (int extra = 0; extra < 120 && (ended is null || ended.Value.Frame < replay.EndFrame); extra++) game.Step();
        if (ended is not { } end)
            return new Outcome(StageRecorder.StageHash(game.World), false, game.World.ExceptionCount, "play did not end");
        if (end.Frame != replay.EndFrame)
            return new Outcome(end.Hash, false, game.World.ExceptionCount, $"play ended at frame {end.Frame}, recorded at {replay.EndFrame}");
        return new Outcome(end.Hash, end.Hash == replay.Hash, game.World.ExceptionCount);
    }

    // The shop's choices: the cannon skin picks the ball, the scene skin the surroundings.
    private static void DressAsRecorded(BotGame game, Replay replay)
    {
        var gd = GameData.Instance;
        if (replay.CannonSkin is { } skin && skin != gd.paoSkin)
        {
            gd.paoSkin = skin;
            GameEntry.gameEntry?.gameEvent?.SendEvent(GameEventType.ChangePaoSkin, GameEventManager.NoArgs);
        }
        if (replay.Scene is { } scene && scene != game.World.SceneName && !scene.Contains('/', StringComparison.Ordinal)
            && game.World.GetService<TemplateStore>()?.Load(MainForm.SceneFolder + scene) is { } template)
            game.World.LoadScene(scene, template);
        game.Step();
    }

    private static void SetScreen(BotGame game, System.Numerics.Vector2 screen)
    {
        game.World.ScreenWidth = Math.Max(1, (int)screen.X);
        game.World.ScreenHeight = Math.Max(1, (int)screen.Y);
    }

    // What the menus did between shots in the recorded run: a resized window, the camera still on its way,
    // balls from a revive (the failure panel then closed), the special shot armed.
    private static void Apply(BotGame game, ReplayTap tap)
    {
        if (tap.Screen is { } screen) SetScreen(game, screen);
        if (Camera.Main(game.World) is { } cam && tap.CameraPosition is { } p && tap.CameraRotation is { } q)
            cam.Transform.SetWorldPose(p, q);
        var gd = GameData.Instance;
        if (tap.Balls is { } balls && balls != gd.paodanNum)
        {
            if (GameEntry.uIManager.IsOpen("BattleForm")) GameEntry.uIManager.CloseUIForm("BattleForm", null);
            gd.paodanNum = balls;
            gd.isGameing = true;
            GunControl.CanFire = true;
            game.Flow?.FlushLeftPaoDan();
        }
        if (tap.RewardBalls is { } reward && gd.CurAchievement is { } grade)
        {
            grade.mRewardNum = reward;
            game.Flow?.FlushLeftPaoDan();
        }
        if (tap.Special is { } special)
        {
            gd.CurrentSuperFireId = special;
            GunControl.isFireSpecical = true;
        }
        game.Input.Press(tap.Point);
    }
}
