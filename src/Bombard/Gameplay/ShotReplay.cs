using System.Numerics;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Input;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;
using Bombard.Ui;

namespace Bombard.Gameplay;

/// <summary>
/// The winning shot again: on the grade moment a "Replay" button puts the stage just cleared up again from
/// its recording (its seed, frame lengths and taps), runs it unseen up to just before the last tap, then
/// shows the last shot at half speed from the side, to the recorded end. The world then looks as the play
/// left it; the stage's hash at the end is kept to compare with the play's. Score, balls, grades and saved
/// data are the play's: the flow books nothing while the replay runs.
/// </summary>
public sealed class ShotReplay : Component
{
    /// <summary>The button's text, from the string tables.</summary>
    public const string ButtonTextKey = "level.replay";

    /// <summary>Speed of the shot shown, against the play's.</summary>
    public const float Speed = 0.5f;

    /// <summary>Recorded frames shown before the last tap, so the cannon is seen firing.</summary>
    public const int LeadFrames = 20;

    /// <summary>Recorded frames run per shown frame while catching up to the last shot.</summary>
    public const int CatchUpFrames = 240;

    /// <summary>Seconds the camera takes to swing round to the side.</summary>
    public const float SwingSeconds = 0.8f;

    private static readonly GameState<ShotReplay?> InstanceState = new();
    public static ShotReplay? Instance
    {
        get => InstanceState.Value;
        private set => InstanceState.Value = value;
    }

    /// <summary>True from the click until the world is back as the play left it.</summary>
    public bool Playing { get; private set; }

    /// <summary>The recording the button offers (the won play), or null.</summary>
    public Replay? Offered { get; private set; }

    /// <summary>How the last replay ended: its end frame and the stage's hash then (null: it did not reach an end).</summary>
    public (int Frame, ulong Hash)? LastEnd { get; private set; }

    /// <summary>Replays run to their end.</summary>
    public int Finished { get; private set; }

    private SceneObject? _button;
    private IEnumerator<float>? _run;
    private float _budget;
    private int _frame;
    private Saved _saved;

    protected override void OnCreate()
    {
        Instance = this;
        SingletonRegistry.Track(static () => Instance = null);
    }

    private static GameData Data => GameData.Instance;

    // ---------------- the button ----------------

    /// <summary>The grade moment: the button shows when the play just won can be shown again.</summary>
    public void Offer()
    {
        var rec = StageRecorder.Instance?.Current;
        Offered = rec is { Won: true, IsGameRecording: true, StageSeed: not null, Taps.Count: > 0 } && rec.FrameTimes.Count > rec.EndFrame ? rec : null;
        ShowButton(Offered is not null);
    }

    /// <summary>The grade moment is over: the button goes.</summary>
    public void Withdraw()
    {
        if (!Playing) Offered = null;
        ShowButton(false);
    }

    /// <summary>The shown button (null when hidden).</summary>
    public Button? ShownButton => _button is { IsDestroyed: false, ActiveInHierarchy: true } b ? b.GetComponent<Button>() : null;

    private void ShowButton(bool show)
    {
        if (!show)
        {
            if (_button is { IsDestroyed: false }) _button.SetActive(false);
            return;
        }
        if (GameEntry.uIManager.GetUIByName("MainForm") is not MainForm { StartForm: { } parent }) return;
        if (_button is null || _button.IsDestroyed || _button.Parent != parent) _button = MakeButton(parent);
        _button.SetActive(true);
        UiMotion.PopIn(_button);
    }

    // Low on the field, clear of the cannon, the tips banner and the special shot: green, as the other offers.
    private SceneObject MakeButton(SceneObject parent)
    {
        var button = World.CreateObject("ReplayShot", parent);
        button.Transform.LocalPosition = new Vector3(0, -450, 0);
        var sprite = button.AddComponent<Sprite>();
        sprite.SpriteName = "btn_green";
        sprite.Size = new Vector2(260, 92);
        sprite.Depth = 40;
        button.AddComponent<Button>().OnClick += Play;
        var text = World.CreateObject("Text", button);
        text.Transform.LocalPosition = new Vector3(0, 4, 0);
        var label = text.AddComponent<Label>();
        label.FontSize = 40;
        label.Colour = new UiColour(255, 248, 232);
        label.Outline = true;
        label.OutlineColour = new UiColour(36, 40, 70);
        label.Depth = 41;
        LangText.Set(label, ButtonTextKey);
        return button;
    }

    // ---------------- the replay ----------------

    /// <summary>Starts the replay of the offered recording (the button's click).</summary>
    public void Play()
    {
        if (Playing || Offered is not { } rec || GameControl.Instance is not { } flow) return;
        Playing = true;
        LastEnd = null;
        _budget = 0;
        _frame = 0;
        ShowButton(false);
        // The click ended the last block's slow motion; the camera is put back now, not half-way through its lean.
        PlayFeel.Instance?.StandStill();
        _saved = Saved.Take(World, flow);
        // The replay fires the gun and brings blocks down again: none of it is play, so nothing is sent.
        QuorvelLog.Instance.Held = true;
        _run = Run(rec, flow).GetEnumerator();
        World.FrameFeed = Feed;
    }

    /// <summary>The flow's last block of the replayed stage came down: the replay's end.</summary>
    internal void StageEnded(ulong hash) => LastEnd ??= (_frame, hash);

    // Each shown frame runs what the replay asks for; NaN from the run ends the shown frame.
    private IEnumerable<float> Feed(float realDelta)
    {
        _budget += realDelta * Speed;
        while (_run is { } run)
        {
            bool more;
            try { more = run.MoveNext(); }
            catch (InvalidOperationException ex)
            {
                // A replay that cannot go on gives the world back rather than stop the game.
                World.Log.Error($"replay stopped: {ex.Message}");
                more = false;
            }
            if (!more)
            {
                Finish();
                yield break;
            }
            if (float.IsNaN(run.Current)) yield break;
            yield return run.Current;
        }
    }

    private readonly ScriptedInput _taps = new();

    private IEnumerable<float> Run(Replay rec, GameControl flow)
    {
        var recorder = StageRecorder.Instance!;
        var clock = World.Clock;
        World.Input = _taps;
        // The catch-up is neither seen nor heard.
        World.Audio.Muted = true;
        // What the replay must not touch on screen: the grade badge would stand between the taps and the field.
        _saved.Badge?.SetActive(false);
        _saved.Tip?.SetActive(false);
        recorder.Suspended = true;
        recorder.NextSeed = rec.StageSeed;
        Data.paodanNum = rec.Balls ?? Data.paodanNum;
        Data.CurAchievement.mRewardNum = 0;
        Data.isGameing = true;
        GunControl.CanFire = true;
        GunControl.isFireSpecical = false;
        flow.PutUpAgain(rec.Stage);

        // Frame 0: the structure goes up and the recorded steps follow it, as the play had them.
        var start = rec.Start(clock.FixedDeltaTime);
        clock.TimeScale = start.TimeScale;
        clock.PhysicsTimeScale = 1f;
        clock.StepBacklog = start.Backlog;
        _taps.BeginFrame();
        yield return start.FrameTime;

        int lastTap = rec.Taps[^1].Frame;
        int shown = Math.Max(1, lastTap - LeadFrames);
        int nextTap = 0, nextScale = start.NextTimeScale;
        double swingStart = -1;
        var cam = Camera.Main(World);
        var (sidePos, sideRot) = SidePose(flow);
        for (_frame = 1; _frame <= rec.EndFrame + 120 && LastEnd is null; _frame++)
        {
            if (_frame < shown)
            {
                if (_frame % CatchUpFrames == 0) yield return float.NaN;
            }
            else
            {
                if (_frame == shown)
                {
                    _budget = 0;
                    World.Audio.Muted = _saved.Muted;
                }
                float length = _frame < rec.FrameTimes.Count ? rec.FrameTimes[_frame] : clock.FixedDeltaTime;
                while (_budget + 1e-6f < length) yield return float.NaN;
                _budget -= length;
            }
            if (nextScale < rec.TimeScales.Count && rec.TimeScales[nextScale].Frame == _frame)
                clock.TimeScale = rec.TimeScales[nextScale++].Scale;
            if (nextTap < rec.Taps.Count && rec.Taps[nextTap].Frame == _frame) Apply(rec.Taps[nextTap++]);
            _taps.BeginFrame();
            yield return _frame < rec.FrameTimes.Count ? rec.FrameTimes[_frame] : clock.FixedDeltaTime;

            // After the last tap the camera swings round to the side (nothing of the play reads it until the next tap).
            if (_frame >= lastTap && cam is not null)
            {
                if (swingStart < 0) swingStart = clock.UnscaledTime;
                float t = Math.Clamp((float)((clock.UnscaledTime - swingStart) / (SwingSeconds * Speed)), 0f, 1f);
                t = t * t * (3 - 2 * t);
                cam.Transform.SetWorldPose(Vector3.Lerp(_saved.CameraPos, sidePos, t), Quaternion.Slerp(_saved.CameraRot, sideRot, t));
            }
        }
        // Let the end be seen for a moment before the world goes back.
        for (int i = 0; i < 30; i++) yield return float.NaN;
    }

    // Side-on to the structure, a little above it, as far off as the play camera.
    private (Vector3, Quaternion) SidePose(GameControl flow)
    {
        var target = flow.EnemyPos?.Position ?? Vector3.Zero;
        target.Y += 2f;
        var from = _saved.CameraPos;
        float dist = MathF.Max(8f, Vector3.Distance(from, target));
        var right = Vector3.Transform(Vector3.UnitX, _saved.CameraRot);
        right.Y = 0;
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        var back = Vector3.Normalize(new Vector3(from.X - target.X, 0, from.Z - target.Z));
        var pos = target + right * dist * 0.8f + back * dist * 0.35f + Vector3.UnitY * dist * 0.2f;
        return (pos, MathUtil.LookRotation(Vector3.Normalize(target - pos), Vector3.UnitY));
    }

    // What the play's menus did between shots: the camera's pose, the balls and reward balls in hand, the special shot armed.
    private void Apply(ReplayTap tap)
    {
        if (Camera.Main(World) is { } cam && tap.CameraPosition is { } p && tap.CameraRotation is { } q)
            cam.Transform.SetWorldPose(p, q);
        if (tap.Balls is { } balls) Data.paodanNum = balls;
        if (tap.RewardBalls is { } reward) Data.CurAchievement.mRewardNum = reward;
        if (tap.Special is { } special)
        {
            Data.CurrentSuperFireId = special;
            GunControl.isFireSpecical = true;
        }
        _taps.Press(tap.Point);
    }

    // The world goes back to the grade moment: the replayed structure and balls go, everything else is the play's.
    private void Finish()
    {
        World.FrameFeed = null;
        _run = null;
        if (GameControl.Instance is { } flow) flow.ClearReplayed();
        if (StageRecorder.Instance is { } recorder) recorder.Suspended = false;
        // The replayed clear leaned the camera too: nothing of that lean may outlast the replay.
        PlayFeel.Instance?.StandStill();
        _saved.Restore(World);
        QuorvelLog.Instance.Held = false;
        if (LastEnd is not null) Finished++;
        Playing = false;
        GameControl.Instance?.FlushLeftPaoDan();
    }

    private struct Saved
    {
        public int Score, Balls, RewardBalls, SuperFireId, SpecialBallNum;
        public bool IsGameing, FightResult, Special, CanFire, SpecialBall, BadgeShown, Muted;
        public achievement? Grade;
        public Vector3 CameraPos;
        public Quaternion CameraRot;
        public float Fov, TimeScale, PhysicsScale, GunTimes;
        public IInput Input;
        public SceneObject? Badge, Tip;
        public bool TipShown;

        public static Saved Take(World world, GameControl flow)
        {
            var gd = GameData.Instance;
            var cam = Camera.Main(world);
            var mf = GameEntry.uIManager.GetUIByName("MainForm") as MainForm;
            var badge = mf?.acieveSP;
            return new Saved
            {
                Score = gd.score,
                Balls = gd.paodanNum,
                Grade = gd.CurAchievement,
                RewardBalls = gd.CurAchievement.mRewardNum,
                SuperFireId = gd.CurrentSuperFireId,
                IsGameing = gd.isGameing,
                FightResult = gd.fightResult,
                Special = GunControl.isFireSpecical,
                CanFire = GunControl.CanFire,
                SpecialBall = GameEntry.gameEntry?.specialBall ?? false,
                SpecialBallNum = GameEntry.gameEntry?.mSpecialBallNum ?? 0,
                CameraPos = cam?.Transform.Position ?? default,
                CameraRot = cam?.Transform.Rotation ?? Quaternion.Identity,
                Fov = cam?.FieldOfView ?? 60f,
                TimeScale = world.Clock.TimeScale,
                PhysicsScale = world.Clock.PhysicsTimeScale,
                GunTimes = flow.gunControl?.times ?? 0,
                Input = world.Input,
                Muted = world.Audio.Muted,
                Badge = badge,
                BadgeShown = badge?.ActiveSelf ?? false,
                Tip = mf?.firstTip,
                TipShown = mf?.firstTip?.ActiveSelf ?? false,
            };
        }

        public readonly void Restore(World world)
        {
            var gd = GameData.Instance;
            gd.score = Score;
            gd.paodanNum = Balls;
            if (Grade is not null)
            {
                gd.CurAchievement = Grade;
                Grade.mRewardNum = RewardBalls;
            }
            gd.CurrentSuperFireId = SuperFireId;
            gd.isGameing = IsGameing;
            gd.fightResult = FightResult;
            GunControl.isFireSpecical = Special;
            GunControl.CanFire = CanFire;
            if (GameEntry.gameEntry is { } ge)
            {
                ge.specialBall = SpecialBall;
                ge.mSpecialBallNum = SpecialBallNum;
            }
            if (Camera.Main(world) is { } cam)
            {
                cam.Transform.SetWorldPose(CameraPos, CameraRot);
                cam.FieldOfView = Fov;
            }
            world.Clock.TimeScale = TimeScale;
            world.Clock.PhysicsTimeScale = PhysicsScale;
            if (GameControl.Instance?.gunControl is { } gun) gun.times = GunTimes;
            world.Input = Input;
            world.Audio.Muted = Muted;
            if (Tip is { IsDestroyed: false }) Tip.SetActive(TipShown);
            GameControl.Instance?.AfterShotReplay(Badge, BadgeShown);
        }
    }
}
