using System.Numerics;
using Bombard.App;
using Bombard.Engine.Effects;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// The weight of a hit: a strong impact or a blast holds the world still for a moment (hit-stop) and kicks
/// the camera a little; when the last block of a stage counts, the bodies go on in slow motion for a second
/// while the camera leans towards where it went, unless the player clicks. Both act on the physics steps only
/// (the clock's physics time scale), so the clear's beat, the grade, the score pops and an ad's own freeze keep
/// their pace; and since they follow from the physics alone, a replay of the stage does the same at the same step.
/// All of it is off under reduced motion.
/// </summary>
public sealed class PlayFeel : Component
{
    /// <summary>Real seconds the world stands still after a strong impact.</summary>
    public const float HitStopSeconds = 0.05f;

    /// <summary>Physics time scale during a hit-stop (the bodies frozen).</summary>
    public const float HitStopScale = 0f;

    /// <summary>Physics time scale after the last block counts, and for how many real seconds at most.</summary>
    public const float SlowScale = 0.3f;
    public const float SlowSeconds = 1.0f;

    /// <summary>Closing speed of a ball on a block from which the hit counts as strong.</summary>
    public const float StrongHitSpeed = 18f;

    /// <summary>The camera kick of a strong impact: world units and seconds.</summary>
    public const float KickAmplitude = 0.1f;
    public const float KickSeconds = 0.12f;

    /// <summary>Share of the turn towards the falling block the camera makes in slow motion, and how much it narrows its view.</summary>
    public const float LeanShare = 0.3f;
    public const float LeanZoom = 0.12f;

    /// <summary>Real seconds the camera takes to lean in and to come back.</summary>
    private const float LeanSeconds = 0.35f;

    private static readonly GameState<PlayFeel?> InstanceState = new();
    public static PlayFeel? Instance
    {
        get => InstanceState.Value;
        private set => InstanceState.Value = value;
    }

    public bool InHitStop => _stopLeft > 0f;
    public bool InSlowMotion => _slowLeft > 0f;

    /// <summary>Hit-stops and slow motions started since the boot (tests read them).</summary>
    public int HitStops { get; private set; }
    public int SlowMotions { get; private set; }

    private float _stopLeft, _slowLeft;
    private EnemyGroup? _slowedGroup, _watched;
    private EnemyControl? _last;
    private Vector3 _lastAt;
    // How far the camera has leaned (0 to 1) and where it is going; what it looked like before it leaned.
    private float _lean, _leanGoal;
    private Quaternion _baseRotation, _lookRotation;
    private float _baseFov;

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

    /// <summary>Holds the bodies still for <see cref="HitStopSeconds"/> (not during slow motion).</summary>
    public void HitStop()
    {
        if (InSlowMotion || InHitStop) return;
        _stopLeft = HitStopSeconds;
        HitStops++;
        World.Clock.PhysicsTimeScale = HitStopScale;
    }

    protected override void OnUpdate()
    {
        float real = Time.UnscaledDeltaTime;
        if (InHitStop)
        {
            _stopLeft -= real;
            if (_stopLeft <= 0f)
            {
                _stopLeft = 0f;
                World.Clock.PhysicsTimeScale = 1f;
            }
        }
        if (InSlowMotion)
        {
            _slowLeft -= real;
            bool skipped = World.Input?.PointerPressed == true;
            if (_slowLeft <= 0f || skipped) EndSlowMotion();
        }
        else if (!InHitStop) WatchLastBlock();
        Lean(real);
    }

    // The block that clears the stage goes on falling (or flying apart) in slow motion once it has counted.
    private void WatchLastBlock()
    {
        if (GameControl.Instance?.enemyGroup is not { } group) return;
        if (group != _watched)
        {
            _watched = group;
            _last = null;
        }
        if (group.enemys.Count == 1 && group.enemys[0] is { IsDestroyed: false } one)
        {
            _last = one;
            _lastAt = one.Transform.Position;
            return;
        }
        if (group.enemys.Count != 0 || _last is null || group == _slowedGroup) return;
        var at = _last is { IsDestroyed: false } l ? l.Transform.Position : _lastAt;
        _last = null;
        _slowedGroup = group;
        if (Reduced) return;
        _slowLeft = SlowSeconds;
        SlowMotions++;
        World.Clock.PhysicsTimeScale = SlowScale;
        _slowing = true;
        if (Camera.Main(World) is { } cam)
        {
            if (_lean == 0f)
            {
                _baseRotation = cam.Transform.Rotation;
                _baseFov = cam.FieldOfView;
            }
            var towards = at - cam.Transform.Position;
            _lookRotation = towards.LengthSquared() > 1e-4f ? MathUtil.LookRotation(Vector3.Normalize(towards), Vector3.UnitY) : _baseRotation;
            _leanGoal = 1f;
        }
    }

    /// <summary>The next structure goes up: no hit-stop or slow motion of the last one carries over into it.</summary>
    public void Settle()
    {
        EndSlowMotion();
        if (!InHitStop) return;
        _stopLeft = 0f;
        World.Clock.PhysicsTimeScale = 1f;
    }

    /// <summary>
    /// Ends the slow motion and puts the camera straight back to how it looked before it leaned, at once
    /// (the winning shot's replay keeps and gives back the camera's pose: it must be the play's, not a lean's).
    /// </summary>
    public void StandStill()
    {
        EndSlowMotion();
        if (_lean == 0f) return;
        _lean = 0f;
        if (Camera.Main(World) is not { } cam) return;
        cam.Transform.Rotation = _baseRotation;
        cam.FieldOfView = _baseFov;
    }

    /// <summary>Ends the slow motion now (a click, or its time is up).</summary>
    public void EndSlowMotion()
    {
        _slowLeft = 0f;
        _leanGoal = 0f;
        if (!_slowing) return;
        _slowing = false;
        World.Clock.PhysicsTimeScale = 1f;
    }

    // The physics scale is ours to put back while this is set.
    private bool _slowing;

    // The camera turns a little towards the block and narrows its view, then comes back to exactly where it was.
    // Nothing else turns or zooms the play camera, so its own look is safe to keep and put back.
    private void Lean(float real)
    {
        if (_lean == _leanGoal || Camera.Main(World) is not { } cam) return;
        float step = real / LeanSeconds;
        _lean = _leanGoal > _lean ? MathF.Min(_leanGoal, _lean + step) : MathF.Max(_leanGoal, _lean - step);
        float k = Ease(_lean);
        cam.Transform.Rotation = Quaternion.Slerp(_baseRotation, _lookRotation, k * LeanShare);
        cam.FieldOfView = _baseFov * (1f - LeanZoom * k);
        if (_lean == 0f)
        {
            cam.Transform.Rotation = _baseRotation;
            cam.FieldOfView = _baseFov;
        }
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);
}
