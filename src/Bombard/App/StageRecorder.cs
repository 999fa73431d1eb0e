using System.Globalization;
using System.Numerics;
using Bombard.Data;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Gameplay;

namespace Bombard.App;

/// <summary>
/// Records every stage the game plays as a replay: from the frame its structure goes up, the length of each
/// frame, the time scale, the stage's random seed and every tap that fired a shot. When play ends (cleared,
/// or the failure panel) the recording goes to replays/ in the data folder; a revive goes on recording into
/// the same file. <c>bot --replay FILE</c> plays one back on a fresh boot and checks the stage ends the same.
/// </summary>
public sealed class StageRecorder : Component
{
    private static readonly GameState<StageRecorder?> InstanceState = new();
    public static StageRecorder? Instance
    {
        get => InstanceState.Value;
        private set => InstanceState.Value = value;
    }

    /// <summary>Replay files kept in the folder; older ones are deleted.</summary>
    public const int KeptFiles = 20;

    /// <summary>Longest stretch recorded for one stage (ten minutes at 60 frames a second); the rest is not.</summary>
    public const int MaxFrames = 60 * 60 * 10;

    public const string Folder = "replays";

    /// <summary>Frame lengths a recording has room for when it starts (a minute at 60 frames a second).</summary>
    public const int RecordedFramesReserved = 60 * 60;

    /// <summary>Write the recordings to disk (off while a replay plays back).</summary>
    public bool Writes { get; set; } = true;

    /// <summary>While set, a stage going up is not recorded (the winning shot shown again).</summary>
    public bool Suspended { get; set; }

    /// <summary>The seed the next stage uses instead of drawing one (a replay sets the recorded one).</summary>
    public int? NextSeed { get; set; }

    /// <summary>The recording in progress, or the last one after play moved on.</summary>
    public Replay? Current { get; private set; }

    /// <summary>Frames recorded into <see cref="Current"/> so far, the placement frame being frame 0.</summary>
    public int Frame => Current is null ? -1 : (int)(Time.FrameCount - _startFrame);

    /// <summary>The end last booked: its frame and the stage's hash then.</summary>
    public (int Frame, ulong Hash)? LastEnd { get; private set; }

    /// <summary>Told of every end booked: the recording, its end frame and the stage's hash then.</summary>
    public event Action<Replay, int, ulong>? Ended;

    /// <summary>The file the current recording is written to.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The file last written (it stays set when the next stage begins).</summary>
    public string? LastWritten { get; private set; }

    private long _startFrame;
    private bool _firstFrameBooked;
    private int _stepsAfterPlacement;
    private int _sequence;
    private float _lastScale = 1f;

    protected override void OnCreate()
    {
        Instance = this;
        SingletonRegistry.Track(static () => Instance = null);
    }

    /// <summary>
    /// The structure of <paramref name="stage"/> went up: a new recording starts in this frame. The stage's
    /// play draws its random numbers from a seed of its own from here on, so it plays back alike wherever it
    /// came in a session.
    /// </summary>
    public void BeginStage(string stage)
    {
        int seed = NextSeed ?? World.Random.Range(0, int.MaxValue);
        NextSeed = null;
        World.Random.Reseed(seed);
        // A stage put up again to be watched takes its seed and leaves the recording of the play alone.
        if (Suspended) return;
        var gd = GameData.Instance;
        Current = new Replay
        {
            Source = Replay.GameSource,
            Seed = GameBoot.Seed,
            Ads = GameBoot.Options.Ads ?? "fill",
            Stage = stage,
            Balls = gd.paodanNum,
            StageSeed = seed,
            Screen = new Vector2(World.ScreenWidth, World.ScreenHeight),
            CannonSkin = gd.paoSkin,
            Scene = World.SceneName,
        };
        // Room for a minute of play, a tap per ball and a hit-stop per tap or so: the lists do not grow during
        // the play itself (a longer stage grows them as before).
        Current.FrameTimes.Capacity = RecordedFramesReserved;
        Current.Taps.Capacity = Math.Max(0, gd.paodanNum) + 8;
        Current.TimeScales.Capacity = 2 * Current.Taps.Capacity;
        _startFrame = Time.FrameCount;
        Current.FrameTimes.Add(Time.UnscaledDeltaTime);
        _lastScale = Time.TimeScale;
        if (_lastScale != 1f) Current.TimeScales.Add((0, _lastScale));
        _firstFrameBooked = false;
        _stepsAfterPlacement = 0;
        LastEnd = null;
        FilePath = null;
    }

    protected override void OnFixedUpdate()
    {
        if (Current is not null && Time.FrameCount == _startFrame) _stepsAfterPlacement++;
    }

    protected override void OnUpdate() => CatchUp();

    protected override void OnLateUpdate() => CatchUp();

    /// <summary>Books this frame (its length and time scale) once, whichever hook or tap comes first.</summary>
    private void CatchUp()
    {
        // A won stage is over: the frames of its celebration belong to no replay.
        if (Current is null || Current.Won) return;
        if (!_firstFrameBooked)
        {
            // The first frame's steps after the structure went up, and what was left owing, let a replay's
            // first frame run the same steps.
            Current.FirstFrameSteps = _stepsAfterPlacement;
            Current.FirstFrameBacklog = Time.StepBacklog;
            _firstFrameBooked = true;
        }
        int frame = Frame;
        if (frame >= MaxFrames || Current.FrameTimes.Count > frame) return;
        while (Current.FrameTimes.Count <= frame) Current.FrameTimes.Add(Time.UnscaledDeltaTime);
        // The scale the frame ran at: one set during the frame (a hit-stop, an ad) only tells from the next.
        if (Time.FrameTimeScale != _lastScale)
        {
            _lastScale = Time.FrameTimeScale;
            Current.TimeScales.Add((frame, _lastScale));
        }
    }

    /// <summary>A tap that fires a shot, with what a replay must restore before it.</summary>
    public void OnTap(Vector2 point, int? special)
    {
        CatchUp();
        if (Current is null || Frame <= 0 || Frame >= MaxFrames) return;
        // Only one tap a frame fires; a second in the same frame is not a shot of its own.
        if (Current.Taps.Count > 0 && Current.Taps[^1].Frame == Frame) return;
        var cam = Camera.Main(World);
        Current.Taps.Add(new ReplayTap(Frame, FrameSeconds(Frame), point)
        {
            Screen = new Vector2(World.ScreenWidth, World.ScreenHeight),
            CameraPosition = cam?.Transform.Position,
            CameraRotation = cam?.Transform.Rotation,
            Balls = GameData.Instance.paodanNum,
            Special = special,
            RewardBalls = GameData.Instance.CurAchievement?.mRewardNum,
        });
    }

    private float FrameSeconds(int frame)
    {
        double t = 0;
        if (Current is null) return 0;
        for (int i = 1; i <= frame && i < Current.FrameTimes.Count; i++) t += Current.FrameTimes[i];
        return (float)t;
    }

    /// <summary>Play of the stage ended (cleared, or lost and the failure panel up): the recording is booked and written.</summary>
    public void EndStage(bool won)
    {
        CatchUp();
        if (Current is null || Frame < 0 || Frame >= MaxFrames) return;
        ulong hash = StageHash(World);
        LastEnd = (Frame, hash);
        Current.EndFrame = Frame;
        Current.Hash = hash;
        Current.Won = won;
        if (Writes) Write(Current);
        Ended?.Invoke(Current, Frame, hash);
    }

    private void Write(Replay replay)
    {
        try
        {
            string dir = Path.Combine(Game.DataDir, Folder);
            Directory.CreateDirectory(dir);
            if (FilePath is null)
            {
                string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                // Stage names come from our own tables; anything else in a name is left out of the file name.
                string safe = new([.. replay.Stage.Where(char.IsAsciiLetterOrDigit)]);
                FilePath = Path.Combine(dir, $"{stamp}-{++_sequence:000}-{(safe.Length > 0 ? safe : "stage")}.json");
                Prune(dir);
            }
            string temp = FilePath + ".tmp";
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 16384))
                replay.WriteTo(file);
            File.Move(temp, FilePath, overwrite: true);
            LastWritten = FilePath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A replay is a convenience: a full or read-only disk must not disturb play.
            World.Log.Warning($"replay not written: {ex.Message}");
        }
    }

    private static void Prune(string dir)
    {
        var files = new DirectoryInfo(dir).GetFiles("*.json").OrderByDescending(f => f.Name, StringComparer.Ordinal).ToList();
        foreach (var old in files.Skip(KeptFiles - 1))
        {
            try { old.Delete(); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The stage's state: the live blocks' poses in the flow's order and the balls in play. Unlike the world's
    /// hash it does not depend on what else the session has put up and taken down before.
    /// </summary>
    public static ulong StageHash(World world)
    {
        _ = world;
        ulong h = 14695981039346656037UL;
        var flow = GameControl.Instance;
        if (flow?.enemyGroup is { } group)
        {
            Mix(ref h, group.enemys.Count);
            foreach (var e in group.enemys)
            {
                if (e is null || e.IsDestroyed) continue;
                Mix(ref h, e.Transform.Position, e.Transform.Rotation);
            }
        }
        if ((flow?.gunControl ?? GameEntry.gameEntry?.gunControl) is { } gun)
            foreach (var b in gun.bullets)
                if (b is { IsDestroyed: false, ActiveInHierarchy: true }) Mix(ref h, b.Transform.Position, b.Transform.Rotation);
        return h;
    }

    private static void Mix(ref ulong h, Vector3 p, Quaternion q)
    {
        Mix(ref h, p.X); Mix(ref h, p.Y); Mix(ref h, p.Z);
        Mix(ref h, q.X); Mix(ref h, q.Y); Mix(ref h, q.Z); Mix(ref h, q.W);
    }

    private static void Mix(ref ulong h, float f) => Mix(ref h, (int)BitConverter.SingleToUInt32Bits(f));

    private static void Mix(ref ulong h, int v)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (uint)(v >> (8 * i)) & 0xFF;
            h *= 1099511628211UL;
        }
    }
}
