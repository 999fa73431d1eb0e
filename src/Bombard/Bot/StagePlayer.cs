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
    float GameSeconds, double WallSeconds, int Exceptions, Replay Replay, float? ClearDelay = null)
{
    /// <summary>A clear whose last block counted soon enough after the winning ball first struck.</summary>
    public const float PromptClear = 1.5f;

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
        _hitFrame = _clearFrame = -1;
        _shotBall = null;
        game.AfterFrame = WatchShot;
        var (cleared, used, lost) = PlayStage(game, rng, replay, balls);
        game.AfterFrame = null;
        float? delay = cleared && _hitFrame >= 0 && _clearFrame >= _hitFrame ? (_clearFrame - _hitFrame) * game.Host.FrameTime : null;
        replay.EndFrame = game.Frame;
        replay.Hash = game.WorldHash();
        replay.Won = cleared;
        float seconds = (replay.EndFrame - replay.StartFrame) * game.Host.FrameTime;
        return new StageAttempt(stage, seed, count, cleared, used, lost, seconds, Stopwatch.GetElapsedTime(t0).TotalSeconds,
            game.World.ExceptionCount, replay, delay);
    }

    // The last ball fired, the velocity it left the muzzle with, and the frames of its first touch and of the clear.
    private SceneObject? _shotBall;
    private Vector3 _launch;
    private int _hitFrame = -1, _clearFrame = -1;

    private void WatchShot(BotGame game)
    {
        if (_clearFrame < 0 && game.Flow?.enemyGroup is { enemys.Count: 0 }) _clearFrame = game.Frame;
        if (_shotBall is not { IsDestroyed: false } ball || _hitFrame >= 0) return;
        var v = ball.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;
        // A ball flies straight at its launch speed until it first touches something.
        if (_launch == Vector3.Zero) _launch = v;
        else if (Vector3.DistanceSquared(v, _launch) > 0.01f * _launch.LengthSquared()) _hitFrame = game.Frame;
    }

    /// <summary>Starts watching the ball just fired for its first touch.</summary>
    private void Fired(BotGame game)
    {
        _shotBall = (game.Flow?.gunControl ?? GameEntry.gameEntry?.gunControl)?.bullets.LastOrDefault();
        _launch = Vector3.Zero;
        _hitFrame = -1;
    }

    /// <summary>Plays the stage already put up in <paramref name="game"/>; returns whether it was cleared, balls used and blocks lost before the first shot.</summary>
    public (bool Cleared, int Used, int LostBeforeFirstShot) PlayStage(BotGame game, Random rng, Replay? replay, int balls)
    {
        int startFrame = game.Frame;
        // The model arrives on a later frame.
        for (int i = 0; i < 30 && game.Flow?.enemyGroup is null; i++) game.Step();
        if (game.Flow?.enemyGroup is not { } group) return (false, 0, 0);
        int lost = 0;
        // A stage already in play (a revive) goes on at once; a fresh one settles before the first shot.
        if (group != _settled)
        {
            _settled = group;
            int total = group.enemys.Count;
            game.StepSeconds(SettleBeforeFirstShot);
            lost = total - group.enemys.Count;
        }

        int used = 0;
        int misses = 0;
        RefusedTaps = 0;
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
                RefusedTaps++;
                // The tap did not fire (too soon, nothing under it): look again shortly.
                misses++;
                game.StepSeconds(0.25f);
                continue;
            }
            misses = 0;
            used++;
            Fired(game);
            if (Trace is { } t && LastTarget is { } target)
            {
                var at = target.Transform.Position;
                var ball = (game.Flow?.gunControl ?? GameEntry.gameEntry?.gunControl)?.bullets.LastOrDefault();
                game.Step(3);
                var v = ball?.GetComponent<RigidBody>()?.Velocity;
                t.WriteLine(FormattableString.Invariant($"  shot {used} at block {target.Owner.Name} {at}; ball at {ball?.Transform.Position} v {v}; block now {target.Transform.Position} v {target.body?.Velocity}"));
            }
            replay?.Taps.Add(new ReplayTap(frame, (frame - startFrame) * game.Host.FrameTime, point));
            WaitToSettle(game, group, MinWait, MaxWait);
        }
        // The last ball may still bring blocks down.
        if (group.enemys.Count > 0) WaitForClear(game, group, LastBallWait);
        // One more frame so the flow books the result before the hash is taken.
        game.Step();
        if (Trace is { } trace)
            foreach (var e in group.enemys)
                if (e is { IsDestroyed: false })
                    trace.WriteLine(FormattableString.Invariant(
                        $"  left: block {e.Owner.Name} at {e.Transform.Position} dead {e.Dead} active {e.Owner.ActiveInHierarchy} sleeping {e.body?.IsSleeping} seen {ChooseTargetFor(game, e)}"));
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

    private EnemyGroup? _settled;

    /// <summary>Taps of the last stage played that fired nothing (too soon after a shot, or the play field covered).</summary>
    public int RefusedTaps { get; private set; }

    /// <summary>Where the bot notes what is left standing after each attempt (null: nowhere).</summary>
    public TextWriter? Trace { get; set; }

    private static bool ChooseTargetFor(BotGame game, EnemyControl e)
    {
        if (game.Camera is not { } cam || game.Physics is not { } physics) return false;
        var screen = cam.WorldToScreenPoint(e.Transform.Position, out float depth);
        return depth > 0 && Sees(cam, physics, screen, e.Owner, out _);
    }

    private readonly List<(Vector2 Point, float Weight, EnemyControl Block)> _candidates = [];

    /// <summary>
    /// A window pixel over a live block that the camera's ray reaches first and that a ball from the muzzle
    /// can reach without clipping the platform's edge, or null when none is in sight. The bot tries the upper
    /// part of a block first (a low ball grazes the platform and skips over flat blocks) and weighs higher
    /// blocks more: knocking the top off brings more down than chipping the base.
    /// </summary>
    /// <summary>The block of the last chosen target.</summary>
    public EnemyControl? LastTarget { get; private set; }

    public Vector2? ChooseTarget(BotGame game, EnemyGroup group, Random rng)
    {
        if (game.Camera is not { } cam || game.Physics is not { } physics) return null;
        _candidates.Clear();
        var muzzle = (game.Flow?.gunControl ?? GameEntry.gameEntry?.gunControl)?.Pos1?.Position;
        float w = game.World.ScreenWidth, h = game.World.ScreenHeight;
        var fallback = new List<(Vector2, float, EnemyControl)>();
        foreach (var e in group.enemys)
        {
            if (e is null || e.IsDestroyed || e.Dead || !e.Owner.ActiveInHierarchy) continue;
            var centre = e.Transform.Position;
            float half = HalfHeight(e);
            foreach (float f in AimHeights)
            {
                var p = centre + new Vector3(0, f * half, 0);
                var screen = cam.WorldToScreenPoint(p, out float depth);
                if (depth <= 0 || screen.X < 0 || screen.Y < 0 || screen.X >= w || screen.Y >= h) continue;
                if (!Sees(cam, physics, screen, e.Owner, out var hitPoint)) continue;
                float weight = 1f + MathF.Max(0, centre.Y);
                if (muzzle is { } m && !Clears(physics, m, hitPoint, e.Owner))
                {
                    fallback.Add((screen, weight, e));
                    continue;
                }
                _candidates.Add((screen, weight, e));
                break;
            }
        }
        if (_candidates.Count == 0) _candidates.AddRange(fallback);
        if (_candidates.Count == 0) return null;
        float sum = 0;
        foreach (var c in _candidates) sum += c.Weight;
        float pick = (float)rng.NextDouble() * sum;
        foreach (var c in _candidates)
        {
            pick -= c.Weight;
            if (pick <= 0)
            {
                LastTarget = c.Block;
                return c.Point;
            }
        }
        LastTarget = _candidates[^1].Block;
        return _candidates[^1].Point;
    }

    /// <summary>Heights tried on a block, as fractions of its half height above its centre.</summary>
    private static readonly float[] AimHeights = [0.75f, 0.45f, 0f];

    /// <summary>Radius of the plain ball, less a little: the bottom of its path must clear what lies under the line.</summary>
    private const float BallClearance = 0.38f;

    // The ball flies straight from the muzzle to the aim point; its lower edge must not meet anything but the
    // target (or another block) on the way.
    private static bool Clears(PhysicsSystem physics, Vector3 muzzle, Vector3 aim, SceneObject block)
    {
        var down = new Vector3(0, BallClearance, 0);
        var from = muzzle - down;
        var to = aim - down;
        var dir = to - from;
        float length = dir.Length();
        if (length < 1e-3f) return true;
        if (!physics.Raycast(from, dir / length, length, out var hit) || hit.Object is not { } o) return true;
        return o == block || o.IsDescendantOf(block) || o.GetComponentInParent<EnemyControl>() is not null;
    }

    /// <summary>Half the world height of a block's collider (its rotation included).</summary>
    internal static float HalfHeight(EnemyControl e)
    {
        var rot = e.Transform.Rotation;
        var scale = e.Transform.LocalScale;
        if (e.GetComponent<BoxCollider>() is { } box)
        {
            var size = box.Size * scale;
            float y = 0;
            y += MathF.Abs(Vector3.Transform(Vector3.UnitX, rot).Y) * size.X;
            y += MathF.Abs(Vector3.Transform(Vector3.UnitY, rot).Y) * size.Y;
            y += MathF.Abs(Vector3.Transform(Vector3.UnitZ, rot).Y) * size.Z;
            return y * 0.5f;
        }
        if (e.GetComponent<CylinderCollider>() is { } cyl)
        {
            float up = MathF.Abs(Vector3.Transform(Vector3.UnitY, rot).Y);
            return cyl.Height * scale.Y * 0.5f * up + cyl.Radius * scale.X * MathF.Sqrt(MathF.Max(0, 1 - up * up));
        }
        if (e.GetComponent<SphereCollider>() is { } sphere) return sphere.Radius * scale.X;
        return 0.3f;
    }

    // The tap's ray must reach this block (or a part of it) before anything else, as the entry's pick will.
    private static bool Sees(Engine.Rendering.Camera cam, PhysicsSystem physics, Vector2 screen, SceneObject block, out Vector3 point)
    {
        var ray = cam.ScreenPointToRay(screen);
        point = default;
        if (!physics.Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, out var hit) || hit.Object is not { } o) return false;
        point = hit.Point;
        return (o == block || o.IsDescendantOf(block)) && GameEntry.AcceptsTap(o);
    }
}
