using System.Numerics;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Assets;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Gameplay;

namespace Bombard.Editor;

public sealed partial class EditorScreen
{
    /// <summary>How long the structure must stand on its own: the generator's rule for every shipped stage.</summary>
    public const float TestSeconds = 10f;

    /// <summary>A block that moved further than this (or turned more than <see cref="TurnLimitDegrees"/>) during the test moved.</summary>
    public const float MoveLimit = 0.05f, TurnLimitDegrees = 3f;

    /// <summary>Balls a stage is played with before the bot has proved it.</summary>
    public const int UnprovedBalls = 10;

    private SceneObject? _run;
    private readonly List<(SceneObject Body, Vector3 Start, Quaternion Turn)> _testBodies = [];
    private float _runTime;
    private int _testShownSecond = -1;

    public bool TestDone { get; private set; }
    public List<int> TestMoved { get; } = [];
    public List<int> TestFell { get; } = [];

    // ---------------- test: the physics for 10 s ----------------

    public void StartTest()
    {
        if (Mode != EditorMode.Build || Draft.Blocks.Count == 0) return;
        Mode = EditorMode.Test;
        TestDone = false;
        TestMoved.Clear();
        TestFell.Clear();
        _runTime = 0;
        _testShownSecond = -1;
        _view?.SetActive(false);
        _run = World.CreateObject("StageEditorTest");
        _run.Transform.Position = StageOrigin;
        for (int i = 0; i < Draft.Blocks.Count; i++)
        {
            var b = Draft.Blocks[i];
            var o = World.CreateObject("test" + i, _run);
            o.Transform.LocalPosition = b.Centre;
            var (r, g, bl, a) = StageFile.Colour(b, i);
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = b.Barrel ? MeshShape.Cylinder : MeshShape.Box;
            mr.Size = b.Size;
            mr.Color = new Colour((byte)r, (byte)g, (byte)bl, (byte)a);
            mr.Transparent = a < 255;
            if (b.Barrel)
            {
                var c = o.AddComponent<CylinderCollider>();
                c.Height = b.Size.Y;
                c.Radius = b.Size.X / 2f;
            }
            else o.AddComponent<BoxCollider>().Size = b.Size;
            Decorate(o, b, i);
            // The same bodies the stage file gives the game.
            var body = o.AddComponent<RigidBody>();
            float volume = b.Barrel ? MathF.PI * b.Size.X * b.Size.X / 4f * b.Size.Y : b.Size.X * b.Size.Y * b.Size.Z;
            body.Mass = MathF.Max(0.15f, volume * (b.Kind switch { BlockKind.Glass => 0.6f, BlockKind.Bomb => 0.9f, BlockKind.Stone => 1.6f, _ => 1f }));
            body.Friction = b.Kind == BlockKind.Glass ? 0.45f : 0.7f;
            body.Restitution = 0.02f;
            _testBodies.Add((o, o.Transform.Position, o.Transform.Rotation));
        }
        Say(EditorTexts.Testing);
    }

    private void TickTest()
    {
        if (TestDone) return;
        _runTime += Time.DeltaTime;
        // The seconds are written out when they tick over, the bar moves every frame.
        int second = (int)MathF.Min(_runTime, TestSeconds);
        ShowProgress(_runTime / TestSeconds, second != _testShownSecond ? $"{second} / {TestSeconds:0} s" : null);
        _testShownSecond = second;
        if (_runTime < TestSeconds) return;
        TestDone = true;
        HideProgress();
        for (int i = 0; i < _testBodies.Count; i++)
        {
            var (o, start, turn) = _testBodies[i];
            var p = o.Transform.Position;
            float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(turn, o.Transform.Rotation)), 0f, 1f)) * 180f / MathF.PI;
            bool fell = p.Y < StageOrigin.Y - 0.5f;
            if (fell) TestFell.Add(i);
            else if (Vector3.Distance(p, start) > MoveLimit || angle > TurnLimitDegrees) TestMoved.Add(i);
            if (o.GetComponent<RigidBody>() is { } body) body.IsKinematic = true;
            if ((fell || TestMoved.Contains(i)) && o.GetComponent<MeshRenderer>() is { } mr)
            {
                mr.Color = Marked;
                mr.Transparent = false;
                Marker(o, Draft.Blocks[i], Marked, "moved");
            }
        }
        Say(EditorTexts.TestResult(TestMoved.Count, TestFell.Count));
    }

    // ---------------- play: the real cannon ----------------

    private (int Balls, bool Gaming, bool CanFire, bool CameraMove)? _before;
    private GameEventHandler? _onFire;
    private float _outOfBallsFor = -1;

    public bool? PlayWon { get; private set; }
    private (int Balls, int Left) _playShown = (-1, -1);
    public int PlayBalls => GameData.Instance.paodanNum;

    /// <summary>The blocks of the stage in play (the game's own, from the stage file).</summary>
    public List<EnemyControl> PlayBlocks { get; } = [];

    /// <summary>Plays the stage with the cannon and its balls (the proved count, else <see cref="UnprovedBalls"/>); false when its problems forbid it.</summary>
    public bool StartPlay()
    {
        if (Mode != EditorMode.Build) return false;
        if (Problems.Count > 0)
        {
            Say(EditorTexts.CannotPlay + " " + Problems[0].Text);
            return false;
        }
        List<string> errors = [];
        if (World.GetService<TemplateStore>()?.Parse(StageProof.StageName, StageFile.Write(Draft), out errors) is not { } template)
        {
            // The game's own writing of a checked stage always parses; if it ever does not, the log says why.
            World.Log.Error($"editor: the stage does not parse: {string.Join("; ", errors.Take(3))}");
            Say(EditorTexts.CannotPlay);
            return false;
        }
        Mode = EditorMode.Play;
        PlayWon = null;
        _playShown = (-1, -1);
        _outOfBallsFor = -1;
        var gd = GameData.Instance;
        _before = (gd.paodanNum, gd.isGameing, GunControl.CanFire, gd.isCameraMove);
        var flow = GameControl.Instance;
        flow?.PaoMove();
        // The level flow would book this as a stage of the campaign (score, grades, rewards): it sits out.
        if (flow is not null) flow.Enabled = false;
        _run = World.Instantiate(template, flow?.EnemyPos?.Owner);
        _run.Transform.LocalPosition = Vector3.Zero;
        PlayBlocks.Clear();
        PlayBlocks.AddRange(_run.GetComponentsInChildren<EnemyControl>(true));
        gd.paodanNum = Draft.ProvenBalls > 0 ? Draft.ProvenBalls : UnprovedBalls;
        gd.isGameing = true;
        gd.isCameraMove = false;
        GunControl.CanFire = true;
        _onFire = (_, _) => gd.paodanNum = Math.Max(0, gd.paodanNum - 1);
        GameEntry.gameEntry?.gameEvent?.AddHandler(_onFire, [GameEventType.Fire]);
        if (Bombard.Engine.Rendering.Camera.Main(World) is { } cam && GameEntry.gameEntry?.screenUnit is { } unit)
        {
            cam.Transform.LocalPosition = unit.startPos;
            cam.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 9f * MathF.PI / 180f, 0);
        }
        _view?.SetActive(false);
        _grid?.SetActive(false);
        ShowBuildControls(false);
        Say(EditorTexts.PlayState(gd.paodanNum, PlayBlocks.Count));
        return true;
    }

    public int PlayBlocksLeft => PlayBlocks.Count(e => e is { IsDestroyed: false, Dead: false } && e.Owner.ActiveInHierarchy);

    private void TickPlay()
    {
        if (PlayWon is not null) return;
        int left = PlayBlocksLeft;
        if (left == 0)
        {
            PlayWon = true;
            GunControl.CanFire = false;
            Say(EditorTexts.PlayCleared(PlayBalls));
            return;
        }
        if (PlayBalls > 0)
        {
            // Said again only when a ball or a block is gone.
            if ((PlayBalls, left) != _playShown)
            {
                _playShown = (PlayBalls, left);
                Message = EditorTexts.PlayState(PlayBalls, left);
                RefreshInterface();
            }
            return;
        }
        // Out of balls: the last ball may still bring the rest down (the flow waits as long).
        if (_outOfBallsFor < 0) _outOfBallsFor = 0;
        _outOfBallsFor += Time.DeltaTime;
        if (_outOfBallsFor < (GameControl.Instance?.failWaitSeconds ?? 5f)) return;
        PlayWon = false;
        Say(EditorTexts.PlayLost(left));
    }

    private void ShowBuildControls(bool on)
    {
        if (_ui is null) return;
        foreach (var c in _ui.Children)
            if (c.Name is not ("Top" or "Back" or "Progress" or "HelpOverlay")) c.SetActive(on);
    }

    /// <summary>Ends a test or a play and goes back to building.</summary>
    public void EndRun()
    {
        if (Mode == EditorMode.Build) return;
        if (Mode == EditorMode.Watch) EndWatch();
        if (Mode == EditorMode.Play)
        {
            if (_onFire is not null) GameEntry.gameEntry?.gameEvent?.DelHandler(GameEventType.Fire, _onFire);
            _onFire = null;
            var flow = GameControl.Instance;
            flow?.ReCycleBullet();
            if (flow is not null)
            {
                flow.Enabled = true;
                flow.PaoTuiHui();
            }
            if (_before is { } b)
            {
                var gd = GameData.Instance;
                gd.paodanNum = b.Balls;
                gd.isGameing = b.Gaming;
                gd.isCameraMove = b.CameraMove;
                GunControl.CanFire = b.CanFire;
            }
            _before = null;
            PlayBlocks.Clear();
            ShowBuildControls(true);
            ShowHelp(HelpShown);
        }
        _run?.Let(o => World.DestroyImmediate(o));
        _run = null;
        _testBodies.Clear();
        HideProgress();
        Mode = EditorMode.Build;
        _view?.SetActive(true);
        _grid?.SetActive(true);
        ApplyCamera();
        Refresh();
    }
}
