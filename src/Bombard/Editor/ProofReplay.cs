using Bombard.App;
using Bombard.Bot;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Gameplay;

namespace Bombard.Editor;

/// <summary>
/// The bot's best try at a player's stage, played again exactly as the bot played it: a headless game of its
/// own, booted with the try's seed, the stage put up the way the proof puts it up, every tap on its frame.
/// It lives beside the player's game in the same process (a game context of its own), so watching it leaves
/// the editor, its stage and its history untouched; the editor draws what it shows.
/// </summary>
public sealed class ProofReplay : IDisposable
{
    private readonly BotGame _game;
    private readonly GameContext _context;
    private readonly Replay _replay;
    private int _nextTap;

    private ProofReplay(BotGame game, GameContext context, Replay replay)
    {
        _game = game;
        _context = context;
        _replay = replay;
    }

    /// <summary>The root the stage's blocks stand under, in the replay's world.</summary>
    public SceneObject? StageRoot { get; private set; }

    /// <summary>The replay's cannon (its balls, its pose).</summary>
    public GunControl? Gun { get; private set; }

    public Camera? Camera => _game.Camera;
    public World World => _game.World;

    /// <summary>Frames played of the try, and how many it has.</summary>
    public int Frame => Math.Min(_game.Frame, _replay.EndFrame) - _replay.StartFrame;
    public int Frames => _replay.EndFrame - _replay.StartFrame;

    /// <summary>Shots fired so far.</summary>
    public int Shots => _nextTap;

    public bool Done => _game.Frame >= _replay.EndFrame;

    /// <summary>Frames played on past the end so what is still falling comes to rest on screen (the hash is the end's).</summary>
    public const int LingerFrames = 150;

    /// <summary>Played out, lingering included.</summary>
    public bool Over => _game.Frame >= _replay.EndFrame + LingerFrames;

    /// <summary>The physics world's hash once the try has been played to its end (null before).</summary>
    public ulong? Hash { get; private set; }

    /// <summary>Ended with the world the bot's own run ended with.</summary>
    public bool Matches => Hash == _replay.Hash;

    /// <summary>Boots the try's game with the stage up (null when it cannot be put up; the log says why).</summary>
    public static ProofReplay? Start(Replay replay, string stageJson, string dataDir)
    {
        var caller = Game.Context;
        BotGame? game = null;
        try
        {
            // The boot drops the current game and starts its own: that must not be the player's.
            Game.Enter(new GameContext());
            game = BotGame.Boot(dataDir, replay.Seed, replay.Ads);
            if (StageRecorder.Instance is { } recorder) recorder.Writes = false;
            if (game.Frame > replay.StartFrame) throw new InvalidOperationException($"the boot runs {game.Frame} frames, past the start frame {replay.StartFrame}");
            game.Step(replay.StartFrame - game.Frame);
            if (!StageProof.PutUp(game, stageJson, replay.Balls ?? StageProof.BallBudget))
            {
                game.Dispose();
                return null;
            }
            var r = new ProofReplay(game, Game.Context, replay)
            {
                StageRoot = game.Flow?.EnemyPos?.Owner,
                Gun = game.Flow?.gunControl ?? GameEntry.gameEntry?.gunControl,
            };
            game = null;
            return r;
        }
        finally
        {
            game?.Dispose();
            Game.Enter(caller);
        }
    }

    /// <summary>Plays the next frame of the try (a tap recorded for frame f is queued just before f runs, as the bot's replays do).</summary>
    public void Step()
    {
        if (Over) return;
        var caller = Game.Context;
        Game.Enter(_context);
        try
        {
            if (_nextTap < _replay.Taps.Count && _replay.Taps[_nextTap].Frame == _game.Frame + 1)
                _game.Input.Press(_replay.Taps[_nextTap++].Point);
            _game.Step();
            if (_game.Frame == _replay.EndFrame) Hash = _game.WorldHash();
        }
        finally
        {
            Game.Enter(caller);
        }
    }

    public void Dispose()
    {
        var caller = Game.Context;
        Game.Enter(_context);
        try
        {
            _game.Dispose();
        }
        finally
        {
            Game.Enter(caller);
        }
    }
}
