using System.Numerics;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Effects;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// The weight of a hit: a strong impact or a blast holds the world still for a moment (hit-stop) and kicks
/// the camera a little; the last block of a stage goes over the edge in slow motion while the camera leans
/// towards it, until it counts, a second has passed or the player clicks. It owns the clock's time scale only
/// while it has set it: an ad that froze the game keeps its own.
/// </summary>
public sealed class PlayFeel : Component
{
    /// <summary>Real seconds the world stands still after a strong impact.</summary>
    public const float HitStopSeconds = 0.05f;

    /// <summary>Time scale during a hit-stop (the world frozen).</summary>
    public const float HitStopScale = 0f;

    /// <summary>Time scale while the last block falls, and for how many real seconds at most.</summary>
    public const float SlowScale = 0.3f;
    public const float SlowSeconds = 1.0f;

    /// <summary>Closing speed of a ball on a block from which the hit counts as strong.</summary>
    public const float StrongHitSpeed = 18f;

    /// <summary>The camera kick of a strong impact: world units and seconds.</summary>
    public const float KickAmplitude = 0.1f;
    public const float KickSeconds = 0.12f;

    /// <summary>Share of the way from the camera to the falling block that the camera leans in slow motion.</summary>
    public const float LeanShare = 0.15f;

    /// <summary>Real seconds the camera takes to lean in and to come back.</summary>
    private const float LeanSeconds = 0.35f;

    /// <summary>The last block counts as going when its centre is this far under the platform top, or it moves this fast.</summary>
    private const float GoingBelow = -0.2f;

    public static PlayFeel? Instance { get; private set; }

    public bool InHitStop => _stopLeft > 0f;
    public bool InSlowMotion => _slowLeft > 0f;

    /// <summary>Hit-stops and slow motions started since the boot (tests read them).</summary>
    public int HitStops { get; private set; }
    public int SlowMotions { get; private set; }

    private float _stopLeft, _slowLeft;
    private float _ownScale = -1f;
    private EnemyGroup? _slowedGroup;
    private EnemyControl? _target;
    private Vector3 _lean, _leanGoal;

    protected override void OnCreate()
    {
        Instance = this;
        SingletonRegistry.Track(static () => Instance = null);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static bool Reduced => Game.IsBooted && DesktopSettings.Current.ReducedMotion;

    /// <summary>A strong ball impact or a blast at <paramref name="at"/>: hit-stop and camera kick, none under reduced motion.</summary>
    public static void Impact(World world, Vector3 at)
    {
        if (Instance is not { } feel || feel.World != world || Reduced) return;
        feel.HitStop();
        CameraShake.On(world)?.Shake(KickAmplitude, KickSeconds);
    }

    /// <summary>Holds the world still for <see cref="HitStopSeconds"/> (not during slow motion, nor over a time scale someone else set).</summary>
    public void HitStop()
    {
        if (InSlowMotion || InHitStop) return;
        if (!Owns && Time.TimeScale != 1f) return;
        _stopLeft = HitStopSeconds;
        HitStops++;
        SetScale(HitStopScale);
    }

    private bool Owns => _ownScale >= 0f && Time.TimeScale == _ownScale;

    private void SetScale(float scale)
    {
        World.Clock.TimeScale = scale;
        _ownScale = scale;
    }

    private void Release()
    {
        if (Owns) World.Clock.TimeScale = 1f;
        _ownScale = -1f;
    }

    protected override void OnUpdate()
    {
        float real = Time.UnscaledDeltaTime;
        if (_ownScale >= 0f && !Owns)
        {
            // Someone else (an ad) took the clock: drop what we were doing.
            _stopLeft = _slowLeft = 0f;
            _ownScale = -1f;
            _leanGoal = Vector3.Zero;
        }
        if (InHitStop)
        {
            _stopLeft -= real;
            if (_stopLeft <= 0f)
            {
                _stopLeft = 0f;
                Release();
            }
        }
        if (InSlowMotion)
        {
            _slowLeft -= real;
            bool skipped = World.Input?.PointerPressed == true;
            if (_slowLeft <= 0f || skipped || _target is null || _target.Dead || _target.IsDestroyed) EndSlowMotion();
        }
        else if (!InHitStop) WatchLastBlock();
        Lean(real);
    }

    // The last block of the stage, once it is on its way off the platform, falls in slow motion.
    private void WatchLastBlock()
    {
        if (GameControl.Instance?.enemyGroup is not { } group || group == _slowedGroup) return;
        if (group.enemys.Count != 1 || !GameData.Instance.isGameing) return;
        var last = group.enemys[0];
        if (last is null || last.IsDestroyed || last.Dead) return;
        if (last.Transform.Position.Y > GoingBelow) return;
        if (last.body is not { IsKinematic: false } b || b.Velocity.Y > -0.5f) return;
        if (Time.TimeScale != 1f) return;
        _slowedGroup = group;
        _target = last;
        _slowLeft = SlowSeconds;
        SlowMotions++;
        SetScale(SlowScale);
        if (!Reduced && Camera.Main(World) is { } cam)
            _leanGoal = (last.Transform.Position - cam.Transform.Position) * LeanShare;
    }

    private void EndSlowMotion()
    {
        _slowLeft = 0f;
        _target = null;
        _leanGoal = Vector3.Zero;
        Release();
    }

    // The camera leans by an offset it adds and takes away itself, so it never fights whoever else moves it.
    private void Lean(float real)
    {
        if (_lean == _leanGoal || Camera.Main(World) is not { } cam) return;
        var step = _leanGoal - _lean;
        float max = real / LeanSeconds * MathF.Max(_leanGoal.Length(), _lean.Length());
        if (step.Length() > max && max > 0f) step = Vector3.Normalize(step) * max;
        cam.Transform.Position += step;
        _lean += step;
    }
}
