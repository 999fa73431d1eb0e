using System.Diagnostics;
using System.Numerics;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;
using Bombard.Gameplay;

namespace Bombard.Bot;

/// <summary>The result of one attempt at a stage.</summary>
public sealed record StageAttempt(
    string Stage, int Seed, int BallCount, bool Cleared, int BallsUsed, int LostBeforeFirstShot,
    float GameSeconds, double WallSeconds, int Exceptions, Replay Replay)
{
    /// <summary>Cleared without more balls than the stage gives.</summary>
    public bool WonWithinCount => Cleared && BallsUsed <= BallCount;
}

/// <summary>
/// Plays one stage like a patient player: it looks at the live blocks through the camera, taps one it can
/// see (the ray through the tap must reach that block), waits for the structure to settle, and goes on until
/// the stage is cleared or the balls are spent. Every decision uses the bot's own seeded random source, never
/// the game's, so a replay of the taps alone reproduces the run.
/// </summary>
public sealed class StagePlayer
{
    /// <summary>Game seconds the structure gets to settle after it is put up, before the first shot.</summary>
    public float SettleBeforeFirstShot { get; set; } = 1.5f;

    /// <summary>Shortest and longest wait after a shot before the next one.</summary>
    public float MinWait { get; set; } = 0.7f;
    public float MaxWait { get; set; } = 4f;

    /// <summary>After the last ball, how long a falling block may still clear the stage (the flow's own wait).</summary>
    public float LastBallWait { get; set; } = 5f;

    /// <summary>Balls the bot may spend, beyond the stage's count, to learn how many it needs (0: just the count).</summary>
    public int ExtraBalls { get; set; } = 12;

    /// <summary>Boots a fresh game with <paramref name="seed"/> in <paramref name="dataDir"/> and plays <paramref name="stage"/> once.</summary>
    public StageAttempt Play(string stage, int seed, string dataDir, string ads = "fill")
    {
        long t0 = Stopwatch.GetTimestamp();
        using var game = BotGame.Boot(dataDir, seed, ads);
        int count = BotGame.BallCount(stage) ?? 0;
        int balls = count + ExtraBalls;
        var replay = new Replay { Seed = seed, Ads = ads, Stage = stage, Balls = balls, StartFrame = game.Frame };
        game.StartStage(stage, balls);
        var rng = new Random(seed);
        var (cleared, used, lost) = PlayStage(game, rng, replay, balls);
        replay.EndFrame = game.Frame;
        replay.Hash = game.WorldHash();
        replay.Won = cleared;
        float seconds = (replay.EndFrame - replay.StartFrame) * game.Host.FrameTime;
        return new StageAttempt(stage, seed, count, cleared, used, lost, seconds, Stopwatch.GetElapsedTime(t0).TotalSeconds,
            game.World.ExceptionCount, replay);
    }

    /// <summary>Plays the stage already put up in <paramref name="game"/>; returns whether it was cleared, balls used and blocks lost before the first shot.</summary>
    public (bool Cleared, int Used, int LostBeforeFirstShot) PlayStage(BotGame game, Random rng, Replay? replay, int balls)
    {
        int startFrame = game.Frame;
        // The model arrives on a later frame.
        for (int i = 0; i < 30 && game.Flow?.enemyGroup is null; i++) game.Step();
        if (game.Flow?.enemyGroup is not { } group) return (false, 0, 0);
        int total = group.enemys.Count;
        game.StepSeconds(SettleBeforeFirstShot);
        int lost = total - group.enemys.Count;

        int used = 0;
        int misses = 0;
        while (group.enemys.Count > 0 && used < balls && misses < 20)
        {
            if (ChooseTarget(game, group, rng) is not { } point)
            {
                // Nothing in sight: let the structure move a little and look again.
                misses++;
                game.StepSeconds(0.5f);
                continue;
            }
            int before = GameData.Instance.paodanNum;
            int frame = game.Tap(point);
            if (GameData.Instance.paodanNum >= before)
            {
                // The tap did not fire (too soon, nothing under it): look again shortly.
                misses++;
                game.StepSeconds(0.25f);
                continue;
            }
            misses = 0;
            used++;
            replay?.Taps.Add(new ReplayTap(frame, (frame - startFrame) * game.Host.FrameTime, point));
            WaitToSettle(game, group, MinWait, MaxWait);
        }
        // The last ball may still bring blocks down.
        if (group.enemys.Count > 0) WaitForClear(game, group, LastBallWait);
        // One more frame so the flow books the result before the hash is taken.
        game.Step();
        return (group.enemys.Count == 0, used, lost);
    }

    private static void WaitForClear(BotGame game, EnemyGroup group, float seconds)
    {
        int frames = (int)(seconds / game.Host.FrameTime);
        for (int i = 0; i < frames && group.enemys.Count > 0; i++) game.Step();
    }

    /// <summary>Steps at least <paramref name="min"/> seconds, then until every live block and ball is at rest (at most <paramref name="max"/>).</summary>
    public static void WaitToSettle(BotGame game, EnemyGroup group, float min, float max)
    {
        game.StepSeconds(min);
        int frames = (int)((max - min) / game.Host.FrameTime);
        for (int i = 0; i < frames && group.enemys.Count > 0; i++)
        {
            if (AtRest(game, group)) return;
            game.Step();
        }
    }

    private static bool AtRest(BotGame game, EnemyGroup group)
    {
        foreach (var e in group.enemys)
            if (e is { IsDestroyed: false, body: { } b } && !b.IsSleeping && b.Velocity.LengthSquared() > 0.04f) return false;
        if ((game.Flow?.gunControl ?? GameEntry.gameEntry?.gunControl) is { } gun)
            foreach (var ball in gun.bullets)
                if (!ball.IsDestroyed && ball.ActiveInHierarchy && ball.GetComponent<RigidBody>() is { IsSleeping: false } rb
                    && rb.Velocity.LengthSquared() > 1f && ball.Transform.Position.Y > EnemyControl.FallHeight)
                    return false;
        return true;
    }

    private readonly List<(Vector2 Point, float Weight)> _candidates = [];

    /// <summary>
    /// A window pixel over a live block that the camera's ray reaches first, or null when none is in sight.
    /// Higher blocks weigh more: knocking the top off brings more down than chipping the base.
    /// </summary>
    public Vector2? ChooseTarget(BotGame game, EnemyGroup group, Random rng)
    {
        if (game.Camera is not { } cam || game.Physics is not { } physics) return null;
        _candidates.Clear();
        float w = game.World.ScreenWidth, h = game.World.ScreenHeight;
        foreach (var e in group.enemys)
        {
            if (e is null || e.IsDestroyed || e.Dead || !e.Owner.ActiveInHierarchy) continue;
            var p = e.Transform.Position;
            var screen = cam.WorldToScreenPoint(p, out float depth);
            if (depth <= 0 || screen.X < 0 || screen.Y < 0 || screen.X >= w || screen.Y >= h) continue;
            if (!Sees(cam, physics, screen, e.Owner)) continue;
            _candidates.Add((screen, 1f + MathF.Max(0, p.Y)));
        }
        if (_candidates.Count == 0) return null;
        float sum = 0;
        foreach (var c in _candidates) sum += c.Weight;
        float pick = (float)rng.NextDouble() * sum;
        foreach (var c in _candidates)
        {
            pick -= c.Weight;
            if (pick <= 0) return c.Point;
        }
        return _candidates[^1].Point;
    }

    // The tap's ray must reach this block (or a part of it) before anything else, as the entry's pick will.
    private static bool Sees(Engine.Rendering.Camera cam, PhysicsSystem physics, Vector2 screen, SceneObject block)
    {
        var ray = cam.ScreenPointToRay(screen);
        if (!physics.Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, out var hit) || hit.Object is not { } o) return false;
        return (o == block || o.IsDescendantOf(block)) && GameEntry.AcceptsTap(o);
    }
}
