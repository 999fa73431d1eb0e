using System.Numerics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Input;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Gameplay;

namespace Bombard.Bot;

/// <summary>
/// The whole game booted headless with a seed, for the bot and for replays: it counts frames, puts a stage on
/// the platform through the level flow's own operations and taps the screen through the scripted input, so a
/// tap takes the same path (entry → ray → cannon) as a player's click.
/// </summary>
public sealed class BotGame : IDisposable
{
    private BotGame(World world, string dataDir, int seed)
    {
        World = world;
        DataDir = dataDir;
        Seed = seed;
        Host = new HeadlessHost(world);
        Input = (ScriptedInput)world.Input;
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public string DataDir { get; }
    public int Seed { get; }

    /// <summary>Frames run since the boot; a replay addresses taps by it.</summary>
    public int Frame { get; private set; }

    /// <summary>Seconds of game time since the boot (fixed frame length).</summary>
    public float Seconds => Frame * Host.FrameTime;

    public GameControl? Flow => GameControl.Instance;

    public PhysicsSystem? Physics => World.GetSystem<PhysicsSystem>();

    public Camera? Camera => Camera.Main(World);

    /// <summary>
    /// Boots the game in <paramref name="dataDir"/> (wiped first when <paramref name="fresh"/>, so every run
    /// starts from the same first-run save) and runs its first frame.
    /// </summary>
    public static BotGame Boot(string dataDir, int seed, string ads = "fill", bool fresh = true, EngineLog? log = null,
        HostKind host = HostKind.Headless, int screenWidth = 720, int screenHeight = 1280, bool backgroundSaves = false)
    {
        Game.Reset();
        if (fresh && Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
        var options = new Options { DataDir = dataDir, Seed = seed, Headless = host == HostKind.Headless, LogLevel = LogLevel.Warning, Ads = ads };
        log ??= new EngineLog { MinLevel = LogLevel.Warning, ToConsole = false };
        // In a window (the bench's windowed figure) the frames are still fixed and scripted; the caller draws them.
        var world = GameBoot.Boot(options, host, new ScriptedInput(), log: log, screenWidth: screenWidth, screenHeight: screenHeight);
        var game = new BotGame(world, dataDir, seed);
        game.EnsurePlayField();
        // No background writer unless asked (a bench timing frames as the window game runs them): a save lands
        // before the next boot wipes the folder.
        if (GameEntry.gameEntry?.gameDataController is { } saves) saves.BackgroundWrites = backgroundSaves;
        game.Step();
        return game;
    }

    /// <summary>
    /// A start scene without the play field (an older build) gets the shipped one, wired to the entry the way
    /// the start scene wires it.
    /// </summary>
    private void EnsurePlayField()
    {
        if (World.FindComponent<GameControl>() is not null) return;
        if (World.GetService<TemplateStore>()?.Instantiate(World, "Scenes/PlayField") is not { } field)
        {
            World.Log.Error("bot: the play field does not load");
            return;
        }
        if (GameEntry.gameEntry is not { } entry) return;
        entry.gunControl = field.Find("Cannon")?.GetComponent<GunControl>();
        entry.tuopan = field.Find("tuopan");
        if (field.Find("paodanList") is { } l1) entry.paodanList.AddRange(l1.Children);
        if (field.Find("paodanList2") is { } l2) entry.paodanList2.AddRange(l2.Children);
        entry.paodanNum = field.Find("paodanNum");
        entry.rewardNum = field.Find("rewardRoot/rewardNum");
        entry.screenUnit ??= field.Find("Main Camera")?.GetComponent<ScreenUnit>();
    }

    /// <summary>Told the length of every frame in stopwatch ticks while set (the soak's frame times).</summary>
    public Action<long>? FrameTimer { get; set; }

    /// <summary>Called after every frame while set (the bot watches a shot with it).</summary>
    public Action<BotGame>? AfterFrame { get; set; }

    /// <summary>Run after every frame (a windowed run draws it here).</summary>
    public Action? AfterStep { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (FrameTimer is { } timer)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Host.Step();
                timer(System.Diagnostics.Stopwatch.GetTimestamp() - t0);
            }
            else Host.Step();
            AfterStep?.Invoke();
            Frame++;
            AfterFrame?.Invoke(this);
        }
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f)));

    /// <summary>A press at a window pixel on the next frame, the frame the entry turns into a shot; returns that frame.</summary>
    public int Tap(Vector2 pixel)
    {
        Input.Press(pixel);
        Step();
        return Frame;
    }

    /// <summary>
    /// Puts <paramref name="stage"/> on the platform as the level flow does between stages, with
    /// <paramref name="balls"/> balls (null: the stage's ball count) and no reward balls.
    /// </summary>
    public void StartStage(string stage, int? balls)
    {
        var gd = GameData.Instance;
        gd.isCameraMove = false;
        gd.LvNames.Clear();
        gd.LvNames.Add(stage);
        gd.curLvNames.Clear();
        gd.curLvNames.Add(stage);
        gd.bossLvName = "0";
        gd.CurAchievement.mRewardNum = 0;
        Flow?.LoadLV();
        if (balls is { } n) gd.paodanNum = n;
        Flow?.FlushLeftPaoDan();
        gd.isGameing = true;
        GunControl.CanFire = true;
    }

    /// <summary>The ball count of a stage in the table, or null.</summary>
    public static int? BallCount(string stage) =>
        GameConfig.Instance.bulletConsumptionDict.TryGetValue(stage, out var row) ? row.mNum : null;

    public ulong WorldHash() => Physics?.ComputeWorldHash() ?? 0;

    public void Dispose()
    {
        try
        {
            GameEntry.gameEntry?.gameDataController?.Flush();
            World.Shutdown();
        }
        finally
        {
            World.Log.Dispose();
            Game.Reset();
        }
    }
}
