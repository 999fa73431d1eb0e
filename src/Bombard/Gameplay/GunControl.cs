using System.Globalization;
using System.Numerics;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Resources;

namespace Bombard.Gameplay;

/// <summary>
/// The player's cannon: aims the barrel at the tapped point, launches a ball (or the armed special bullet)
/// from the muzzle, plays recoil, muzzle flash, sound and vibration, and announces the shot with Fire.
/// </summary>
public sealed class GunControl : Component
{
    public int GunForForce = 500;
    public int StarNum = 3;
    public string BulletName = "HuoPao1_fashe_";
    public string BulletName2 = "11004_paodan_S";
    public string fireMusicPath = "BuildRes/music/sheji_02";
    public float fireTimeJianGe = 0.3f;
    public float maxYRotation = 100;
    public float maxXRotation = 20;

    private static readonly GameState<bool> IsStartFireState = new();
    public static bool isStartFire
    {
        get => IsStartFireState.Value;
        set => IsStartFireState.Value = value;
    }
    private static readonly GameState<bool> CanFireState = new();
    public static bool CanFire
    {
        get => CanFireState.Value;
        set => CanFireState.Value = value;
    }
    private static readonly GameState<bool> CanDoubleFireState = new();
    public static bool CanDoubleFire
    {
        get => CanDoubleFireState.Value;
        set => CanDoubleFireState.Value = value;
    }
    private static readonly GameState<bool> IsFireSpecicalState = new();
    public static bool isFireSpecical
    {
        get => IsFireSpecicalState.Value;
        set => IsFireSpecicalState.Value = value;
    }

    public Transform? paoguan;
    public Transform? paotai;
    public Transform? Pos1;
    public Transform? Pos2;
    public Transform? Pos3;
    public SceneObject? dapao;
    public SceneObject? dapaodizuo;
    public SceneObject? dapaopaoguan;
    public List<SceneObject> bullets = [];
    public int mTime = 20;
    public float times;
    public float minYRotation;
    public float minXRotation;
    public float time;
    public RigidBody? rigid;
    public Vector3 pos1;
    public Quaternion rotate1;
    public Vector3 pos2;
    public Vector3 pos11;
    public Vector3 pos12;
    public Vector3 pos13;

    /// <summary>Shots closer together than this (engine seconds) are refused.</summary>
    public const float ShotInterval = 0.2f;

    /// <summary>A tap aimed below this height hits the abyss: nothing is fired.</summary>
    public const float LowestAimY = -7f;

    private const float RayLength = 10000f;
    private GameEventHandler _changeSkin;

    public GunControl() => _changeSkin = ChangePaoSkin;

    // A copy made from a template gets its own list and a handler bound to itself.
    protected override void AfterClone()
    {
        bullets = [];
        _changeSkin = ChangePaoSkin;
        _recoil = null;
        _recoilCall = null;
        _recoilMotion = null;
        _recoilRoutine = null;
    }

    protected override void OnCreate()
    {
        SingletonRegistry.Track(static () =>
        {
            isStartFire = false;
            CanFire = false;
            CanDoubleFire = false;
            isFireSpecical = false;
        });
    }

    protected override void OnStart()
    {
        rigid = GetComponent<RigidBody>();
        if (rigid is not null) rigid.UseGravity = true;
        // The entry may have made its bus after this cannon was enabled.
        Bus?.AddHandler(_changeSkin, [GameEventType.ChangePaoSkin]);
    }

    protected override void OnEnable() => Bus?.AddHandler(_changeSkin, [GameEventType.ChangePaoSkin]);

    protected override void OnDisable() => Bus?.DelHandler(GameEventType.ChangePaoSkin, _changeSkin);

    private static IGameEventMamager? Bus => GameEntry.gameEntry?.gameEvent;

    // What every normal shot sends and schedules, made once (handlers only read the event's arguments).
    private static readonly object[] OneShot = [1];
    private Action? _recoil;
    private DelayedCall? _recoilCall;

    /// <summary>A normal shot at the tapped point.</summary>
    public void Fire()
    {
        var gd = GameData.Instance;
        if (!CanFire) return;
        if (Time.Time - times <= ShotInterval) return;
        if (gd.paodanNum <= 0) return;
        CanDoubleFire = gd.CurAchievement.mRewardNum > 0;
        if (!gd.isGameing) return;
        times = (float)Time.Time;

        if (Aim(out var aimPoint) && aimPoint.Y < LowestAimY) return;

        var ball = Spawn(BallName(gd.paoSkin), pooled: true);
        if (ball is null) return;
        var forward = ball.Transform.Forward;
        Launch(ball, forward * GunForForce);
        Record(aimPoint);

        Invoke(ref _recoilCall, _recoil ??= PaoAnimator, 0.01f);
        bullets.Add(ball);
        MuzzleEffect("HuoPao2_kaipao");
        Vibrate();
        Bus?.SendEvent(GameEventType.Fire, OneShot);
        MusicManager.Instance.PlayEffectBase(fireMusicPath, false);

        if (CanDoubleFire && ObjectPool.Instance.GetObject(BulletName2) is { } second)
        {
            second.SetActive(true);
            StopBody(second);
            if (Pos3 is not null) second.Transform.SetWorldPose(Pos3.Position, Pos3.Rotation);
            Launch(second, forward * GunForForce);
            bullets.Add(second);
        }
    }

    /// <summary>The armed special shot (rocket, big bullet, several bullets or a hole).</summary>
    public void FireEspecially()
    {
        QuorvelLog.Instance.LogCustomEvent("22002", "玩家使用特殊子弹（火箭）的次数", "1");
        if (!CanFire) return;
        if (Time.Time - times <= ShotInterval) return;
        times = (float)Time.Time;

        Aim(out var aimPoint);
        var gd = GameData.Instance;
        var known = GameConfig.Instance.SuperFireInfoDict.TryGetValue(gd.CurrentSuperFireId, out var info);
        var bullet = Spawn(known ? info!.Name : "11004_huojiandan_01");
        if (bullet is null) return;
        Record(aimPoint);
        var forward = bullet.Transform.Forward;

        string? effect = null;
        if (!known)
        {
            Launch(bullet, forward * GunForForce);
            effect = "HuoPao_teshu_kaipao";
        }
        else
        {
            switch (info!.SuperFireType)
            {
                case SuperFireType.HuoJianBullet:
                    Launch(bullet, forward * GunForForce);
                    effect = "HuoPao_teshu_kaipao";
                    QuorvelLog.Instance.LogCustomEvent("35701", "特殊子弹1使用次数", "1");
                    break;
                case SuperFireType.BigBullet:
                    Launch(bullet, forward * GunForForce);
                    effect = "bloomblue";
                    QuorvelLog.Instance.LogCustomEvent("35702", "特殊子弹2使用次数", "1");
                    break;
                case SuperFireType.ManyBullets:
                    foreach (var child in bullet.Children)
                        if (child.GetComponent<RigidBody>() is { } body)
                            body.AddVelocityChange(forward * GunForForce * World.Random.Range(1f, 1.5f));
                    QuorvelLog.Instance.LogCustomEvent("35703", "特殊子弹3使用次数", "1");
                    break;
                case SuperFireType.Hole:
                    QuorvelLog.Instance.LogCustomEvent("35704", "特殊子弹4使用次数", "1");
                    break;
                default:
                    // A kind this cannon cannot launch: nothing flies and nothing is left behind.
                    World.Destroy(bullet);
                    return;
            }
        }

        Invoke(PaoAnimator, 0.01f);
        bullets.Add(bullet);
        if (effect is not null) MuzzleEffect(effect);
        Vibrate();
        Bus?.SendEvent(GameEventType.Fire, [1]);
        MusicManager.Instance.PlayEffectBase(fireMusicPath, false);
    }

    /// <summary>Recoil: back along local z, then home again.</summary>
    public void PaoAnimator()
    {
        // A recoil still under way keeps its motion; the next one runs beside it with its own.
        if (_recoilRoutine is { IsDone: false } || _recoilMotion is null) _recoilMotion = new Recoil(this);
        else _recoilMotion.Reset();
        StartRoutine(_recoilMotion, ref _recoilRoutine);
    }

    private Recoil? _recoilMotion;
    private Routine? _recoilRoutine;

    // The recoil's two moves of the cannon's local position (0.1 s each, eased out) as one routine body that
    // starts over for every shot. Each move starts where the cannon is when it begins.
    private sealed class Recoil(GunControl gun) : System.Collections.IEnumerator
    {
        private const float MoveSeconds = 0.1f;
        private int _move;
        private float _t;
        private Vector3 _from;
        private Vector3 _to;

        public object? Current => null;

        public bool MoveNext()
        {
            var tr = gun.Transform;
            if (_move == 0)
            {
                Begin(1, tr.LocalPosition with { Z = -3.4f });
                return true;
            }
            if (_move > 2) return false;
            _t += gun.Time.DeltaTime;
            tr.LocalPosition = Vector3.Lerp(_from, _to, LocalTween.Apply(LocalTween.Ease.OutQuad, Math.Clamp(_t / MoveSeconds, 0f, 1f)));
            if (_t < MoveSeconds) return true;
            tr.LocalPosition = _to;
            if (_move == 2)
            {
                _move = 3;
                return false;
            }
            Begin(2, tr.LocalPosition with { Z = -2.4f });
            return true;
        }

        private void Begin(int move, Vector3 to)
        {
            _move = move;
            _t = 0;
            _from = gun.Transform.LocalPosition;
            _to = to;
        }

        public void Reset() => _move = 0;
    }

    public void ShootDirection() { }

    /// <summary>Dresses the cannon in the selected skin's material.</summary>
    public void ChangePaoSkin(GameEventType evt, object[] args)
    {
        int id = GameData.Instance.paoSkin;
        string name = GameConfig.Instance.GetCannonSkin(id);
        var material = ResourceManager.GetMaterial(name);
        foreach (var part in new[] { dapao, dapaodizuo, dapaopaoguan })
            if (part is not null && material is not null) WearSkin(part, material, name);
        string ids = id.ToString(CultureInfo.InvariantCulture);
        QuorvelLog.Instance.LogCustomEvent("1600" + ids, string.Format(CultureInfo.InvariantCulture, "大炮皮肤{0}的使用次数)", ids), "1");
    }

    // The part's own mesh wears the skin; its trims and wheels keep their colours.
    private void WearSkin(SceneObject part, object material, string name)
    {
        var m = material as Material ?? (material is string json ? Material.Parse(json, name, World.Log) : null);
        if (m is not null && part.GetComponent<MeshRenderer>() is { } r) r.Material = m;
    }

    // Turns barrel and muzzle towards the point under the pointer; without a hit they keep their aim.
    private bool Aim(out Vector3 point)
    {
        point = default;
        var cam = Camera.Main(World);
        var physics = World.GetSystem<PhysicsSystem>();
        if (cam is null || physics is null) return false;
        var ray = cam.ScreenPointToRay(World.Input.PointerPosition);
        if (!physics.Raycast(ray.Origin, ray.Direction, RayLength, out var hit)) return false;
        point = hit.Point;
        paoguan?.LookAt(point);
        Pos1?.LookAt(point);
        Pos2?.LookAt(point);
        return true;
    }

    /// <summary>Most balls made ready when a stage goes up: about as many as can be in the air at once.</summary>
    public const int ReservedBalls = 16;

    /// <summary>
    /// Fills the pool with idle balls of the current skin (up to <paramref name="shots"/>, at most
    /// <see cref="ReservedBalls"/>), so shots during play take a ready ball instead of building one.
    /// </summary>
    public void ReserveBalls(int shots)
    {
        var pool = ObjectPool.Instance;
        string name = BallName(GameData.Instance.paoSkin);
        int want = Math.Clamp(shots, 0, ReservedBalls) - (pool.pool.TryGetValue(name, out var idle) ? idle.Count : 0);
        if (want <= 0) return;
        var made = new List<SceneObject>(want);
        for (int i = 0; i < want && pool.GetObject(name) is { } ball; i++) made.Add(ball);
        foreach (var ball in made) pool.RecycleObj(ball);
    }

    // The name of the skin's ball, made once per skin (a shot builds no string).
    private string BallName(int skin)
    {
        if (skin != _ballNameSkin || _ballName is null)
        {
            _ballName = BulletName + skin.ToString(CultureInfo.InvariantCulture);
            _ballNameSkin = skin;
        }
        return _ballName;
    }

    private string? _ballName;
    private int _ballNameSkin;

    // A normal ball comes from the pool (a landed ball goes back there) instead of being built from its template
    // for every shot; a ball taken again is stopped and placed at the muzzle exactly like a new one.
    private SceneObject? Spawn(string template, bool pooled = false)
    {
        SceneObject? obj;
        if (pooled)
        {
            obj = ObjectPool.Instance.GetObject(template);
            if (obj is null) return null;
        }
        else
        {
            var model = ResourceManager.GetModel(template);
            if (model is null) return null;
            var root = ObjectPool.Instance.trans?.Owner;
            obj = World.Instantiate(model, root is { IsDestroyed: false, World: not null } ? root : null);
        }
        obj.SetActive(true);
        StopBody(obj);
        if (Pos1 is not null) obj.Transform.SetWorldPose(Pos1.Position, Pos1.Rotation);
        return obj;
    }

    private static void StopBody(SceneObject obj)
    {
        if (obj.GetComponent<RigidBody>() is not { } body) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    private static void Launch(SceneObject obj, Vector3 velocityChange)
    {
        if (obj.GetComponent<RigidBody>() is { } body) body.AddVelocityChange(velocityChange);
    }

    private void Record(Vector3 aimPoint)
    {
        if (Pos1 is null) return;
        pos11 = Pos1.Position;
        pos12 = Pos1.Forward * 10000f;
        pos13 = aimPoint;
    }

    private void MuzzleEffect(string name)
    {
        var fx = ObjectPool.Instance.GetObject(name);
        if (fx is null) return;
        fx.GetComponent<EffectControl>()?.DestroyEffect(0.5f);
        if (Pos3 is not null) fx.Transform.SetWorldPose(Pos3.Position, Pos3.Rotation);
    }

    private void Vibrate()
    {
        if (GameData.Instance.isZhendong) XFlurryAgent.OnSetVibrator(mTime, 5);
    }
}
