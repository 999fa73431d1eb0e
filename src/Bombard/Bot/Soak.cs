using System.Diagnostics;
using System.Globalization;
using System.Text;
using Bombard.Ads;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Gameplay;
using Bombard.Resources;

namespace Bombard.Bot;

/// <summary>What the soak measured after one stage.</summary>
public readonly record struct SoakSample(
    int Stage, string Name, bool Cleared, int Objects, int Bodies, long ManagedBytes, int Gen2, double MeanFrameMs,
    double MaxFrameMs, bool SaveValid, int Leaderboard, int Exceptions);

/// <summary>
/// "bot soak": one boot plays stage after stage through the level flow in the random ad mode: stages cleared
/// move on by themselves, a loss is met with a revive (a rewarded video) or a retry, big levels end through
/// the victory. The menus, shop and rank list are driven through their buttons where the forms exist. After
/// every stage it samples the scene (outside the stage on the platform), the bodies, managed memory after a
/// full collection, gen2 collections, frame times, the saved file and the leaderboard.
/// </summary>
public sealed class Soak
{
    public int Stages { get; set; } = 30;
    public int Seed { get; set; } = 1;
    public string Ads { get; set; } = "random";
    public string OutDir { get; set; } = "bot";
    public TextWriter Out { get; set; } = TextWriter.Null;

    /// <summary>
    /// Take each stage's memory figure after a full, forced collection (true: the floor of live memory). Off, the
    /// soak forces none, so its gen2 count is what a player's play would see; the memory figure is then the
    /// heap as it stands.
    /// </summary>
    public bool ForceCollections { get; set; } = true;

    /// <summary>Stop after this much game time (seconds), whatever <see cref="Stages"/> says; 0: no limit.</summary>
    public float StopAfterGameSeconds { get; set; }

    /// <summary>Stages played before the counts must stop rising (pools fill up first).</summary>
    public int WarmUp { get; set; } = 10;

    /// <summary>Revives tried on one stage before the big level is retried.</summary>
    public int MaxRevives { get; set; } = 4;

    /// <summary>Seconds a new stage stands before the counts are taken.</summary>
    public const float SettleSeconds = 3.5f;

    public const int LeaderboardSize = GameDataController.RivalCount + 1;

    public sealed record Result(bool Passed, IReadOnlyList<SoakSample> Samples, IReadOnlyList<string> Failures, IReadOnlyList<string> Skipped, double WallSeconds, double GameSeconds);

    private readonly List<string> _skipped = [];
    private StreamWriter? _trace;
    private int _stage;

    private void Skip(string what)
    {
        Trace("skipped: " + what);
        if (_skipped.Contains(what)) return;
        _skipped.Add(what);
        Out.WriteLine($"soak: skipped: {what} (first at stage {_stage}; every time in soak-trace.txt)");
    }

    /// <summary>One line of what the soak did, in soak-trace.txt: the place to look when a stage goes wrong.</summary>
    private void Trace(string what) => _trace?.WriteLine($"{_stage,5} {_frame?.Invoke() ?? 0,8} {what}");

    private Func<int>? _frame;

    public Result Run()
    {
        Directory.CreateDirectory(OutDir);
        string dataDir = Path.Combine(OutDir, "soak");
        var samples = new List<SoakSample>();
        var failures = new List<string>();
        long t0 = Stopwatch.GetTimestamp();
        double gameSeconds;
        using var trace = new StreamWriter(Path.Combine(OutDir, "soak-trace.txt"));
        _trace = trace;
        FormDriver.Trace = line => Trace(line);
        // The engine's log goes beside the trace: the boot wipes the soak's data folder.
        var log = new Engine.Hosting.EngineLog { MinLevel = Engine.Hosting.LogLevel.Info, ToConsole = false };
        log.OpenFile(Path.Combine(OutDir, "soak-logs"));
        log.LineWritten += (level, line) => { if (level >= Engine.Hosting.LogLevel.Info) Trace("log: " + line); };
        try
        {
            using (var game = BotGame.Boot(dataDir, Seed, Ads, log: log))
            {
                _frame = () => game.Frame;
                var rng = new Random(Seed);
                var player = new StagePlayer();
                StartFromMenu(game);
                int gen2Start = GC.CollectionCount(2);
                for (int n = 1; n <= Stages; n++)
                {
                    if (n == 1 && !WaitForStage(game)) { failures.Add("no first stage came up on the platform"); break; }
                    _stage = n;
                    string name = GameData.Instance.curLevelName ?? "?";
                    Trace($"stage {name} with {GameData.Instance.paodanNum} balls; open: {string.Join(", ", OpenForms())}");
                    int firstFrame = game.Frame;
                    long frameTicks = 0, maxTicks = 0;
                    game.FrameTimer = ticks => { frameTicks += ticks; maxTicks = Math.Max(maxTicks, ticks); };
                    bool cleared = PlayWithRevives(game, player, rng);
                    name = GameData.Instance.curLevelName ?? name;
                    game.FrameTimer = null;
                    int frames = Math.Max(1, game.Frame - firstFrame);
                    // Counted when the next stage stands settled on the platform: every stage is then measured at the
                    // same point, after the last one's pieces, shards and effects have gone.
                    bool next = WaitForStage(game);
                    if (next) game.StepSeconds(SettleSeconds);
                    int gen2 = GC.CollectionCount(2) - gen2Start;
                    long bytes;
                    if (ForceCollections)
                    {
                        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                        GC.WaitForPendingFinalizers();
                        bytes = GC.GetTotalMemory(forceFullCollection: true);
                    }
                    else bytes = GC.GetTotalMemory(forceFullCollection: false);
                    gen2Start = GC.CollectionCount(2);
                    var (objects, bodies) = CountOutsideStage(game);
                    var sample = new SoakSample(n, name, cleared, objects, bodies, bytes, gen2,
                        frameTicks * 1000.0 / Stopwatch.Frequency / frames, maxTicks * 1000.0 / Stopwatch.Frequency,
                        SaveIsValid(game), GameData.Instance.RankInfo.Count, game.World.ExceptionCount);
                    samples.Add(sample);
                    if (n == 1 || n % 10 == 0 || n == Stages) Out.WriteLine(Describe(sample));
                    if (sample.Exceptions > 0) { failures.Add($"stage {n}: {sample.Exceptions} unhandled exceptions (see the log)"); break; }
                    if (!sample.SaveValid) failures.Add($"stage {n}: the saved file is not a valid record");
                    if (sample.Leaderboard != LeaderboardSize) failures.Add($"stage {n}: the leaderboard has {sample.Leaderboard} entries, not {LeaderboardSize}");
                    if (!next) { failures.Add($"after stage {n}: no stage came up on the platform"); break; }
                    foreach (var p in Problems) failures.Add($"stage {n}: {p}");
                    Problems.Clear();
                    if (failures.Count > 20) break;
                    if (StopAfterGameSeconds > 0 && game.Seconds >= StopAfterGameSeconds) break;
                    if (n % 5 == 2 && n < Stages) VisitMenus(game);
                }
                gameSeconds = game.Seconds;
                foreach (var line in game.World.Log.Recent().Where(l => l.Contains("ERROR", StringComparison.Ordinal)).Take(5)) Out.WriteLine("  log: " + line);
            }
        }
        finally
        {
            FormDriver.Trace = null;
            _trace = null;
            _frame = null;
        }
        var notes = new List<string>();
        failures.AddRange(Growth(samples, WarmUp, notes));
        foreach (var note in notes) Out.WriteLine("soak: note: " + note);
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        var result = new Result(failures.Count == 0, samples, failures, _skipped, wall, gameSeconds);
        File.WriteAllText(Path.Combine(OutDir, "soak.csv"), Csv(samples));
        Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "soak: {0} stages in {1:0.0} s ({2:0.0} s of play, {3:0}x real time): {4}",
            samples.Count, wall, gameSeconds, wall > 0 ? gameSeconds / wall : 0, result.Passed ? "passed" : "FAILED"));
        if (samples.Count > 0)
            Out.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "soak: objects {0}..{1}, bodies {2}..{3}, managed after a full collection {4:0.0} MB first, {5:0.0} MB last, {6:0.0} MB highest; " +
                "{7} gen2 collections in play; frame {8:0.000} ms mean, {9:0.0} ms worst; {10} stages cleared; {11} shop or rank-list visits, {12} revives or retries through the failure panel",
                samples.Min(x => x.Objects), samples.Max(x => x.Objects), samples.Min(x => x.Bodies), samples.Max(x => x.Bodies),
                samples[0].ManagedBytes / 1048576.0, samples[^1].ManagedBytes / 1048576.0, samples.Max(x => x.ManagedBytes) / 1048576.0,
                samples.Sum(x => x.Gen2), samples.Average(x => x.MeanFrameMs), samples.Max(x => x.MaxFrameMs), samples.Count(x => x.Cleared), Visits, ButtonPresses));
        foreach (var f in failures) Out.WriteLine("  " + f);
        return result;
    }

    /// <summary>The main menu's start button when the main form has one; the level flow's own start otherwise.</summary>
    private void StartFromMenu(BotGame game)
    {
        if (FormDriver.Click(game, "MainForm", "StartGame")) return;
        Skip("the main form shows no start button: the level flow starts the first big level itself");
        game.Flow?.InitSection();
        GameData.Instance.isGameing = true;
        GameData.Instance.isCameraMove = false;
        GunControl.CanFire = true;
    }

    /// <summary>
    /// Out to the menu and back, as a player pausing does: the pause button and "home", the shop (a card
    /// looked at) and back, then start again. The rank list is opened from the failure panel when it is there.
    /// </summary>
    private void VisitMenus(BotGame game)
    {
        // The next big level may open with an interstitial: the menus take clicks once it has gone.
        WaitForAds(game);
        if (FormDriver.IsOpen("BattleForm") && FormDriver.Click(game, "BattleForm", "OpenRankForm"))
        {
            // The list pops in: its close button takes clicks once it is in place.
            bool closed = false;
            for (int i = 0; i < 8 && !closed; i++)
            {
                game.StepSeconds(0.25f);
                closed = FormDriver.Click(game, "RankForm", "CloseRank") && FormDriver.Find("RankForm", "CloseRank") is null;
            }
            if (closed) Visits++;
            else Problems.Add("the rank list did not close through its close button");
        }
        if (!FormDriver.Click(game, "MainForm", "QuitGame"))
        {
            Skip("the menus (the main form has no pause button in sight)");
            return;
        }
        game.StepSeconds(0.5f);
        WaitForAds(game);
        if (!FormDriver.Click(game, "MainForm", "ReturnMain"))
        {
            Skip("the menus (the pause box has no home button)");
            FormDriver.Click(game, "MainForm", "ContinueGame");
            return;
        }
        // Going home may show an interstitial first: the menu takes clicks once it has closed.
        game.StepSeconds(1f);
        WaitForAds(game);
        if (FormDriver.Click(game, "MainForm", "OpenSkinForm"))
        {
            game.StepSeconds(0.5f);
            WaitForAds(game);
            FormDriver.Click(game, "MainForm", "OnClickSelected");
            game.StepSeconds(0.3f);
            WaitForAds(game);
            // Back out of the shop as a player would, pressing again if a press went nowhere.
            for (int i = 0; i < 4 && FormDriver.IsShown("MainForm", "SkinForm"); i++)
            {
                FormDriver.Click(game, "MainForm", "ReturnMain");
                game.StepSeconds(0.5f);
                WaitForAds(game);
            }
            if (FormDriver.IsShown("MainForm", "SkinForm")) Problems.Add("the shop did not close through its back button");
            Visits++;
        }
        else Skip("the shop (no shop button on the menu)");
        // A press can still land while the menu comes back in: it is tried again for a few seconds.
        bool started = FormDriver.Click(game, "MainForm", "StartGame");
        for (int i = 0; i < 8 && !started; i++)
        {
            game.StepSeconds(0.5f);
            WaitForAds(game);
            started = FormDriver.Click(game, "MainForm", "StartGame");
        }
        if (!started)
        {
            Skip("the menu's start button after a visit: the level flow starts again itself");
            game.Flow?.InitSection();
            GameData.Instance.isGameing = true;
        }
        game.StepSeconds(0.5f);
    }

    /// <summary>Faults met in play (a form that will not close, taps that fire nothing); each fails the soak.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>Methods of the buttons that move a panel over the play field on (victory, new item, tips), in the order tried.</summary>
    private static readonly string[] PanelButtons = ["BoxBtn", "Cancel", "GetNewItem", "HideTips", "PassExtraBall", "ContinueGame"];

    /// <summary>Presses the first shown panel button of the main form; false when none is shown.</summary>
    private static bool PressPanelButton(BotGame game)
    {
        foreach (var method in PanelButtons)
            if (FormDriver.Click(game, "MainForm", method)) return true;
        return false;
    }

    private static string PathOf(SceneObject? o)
    {
        var parts = new List<string>();
        for (; o is not null; o = o.Parent) parts.Insert(0, o.Name);
        return parts.Count == 0 ? "nothing" : string.Join("/", parts);
    }

    private static IEnumerable<string> OpenForms() =>
        new[] { "MainForm", "BattleForm", "VictoryForm", "RankForm", "NewGetPanel", "SuperFirePlane", "BulletForm", "MessageFrom" }.Where(FormDriver.IsOpen);

    /// <summary>Revives and retries asked for through the failure panel's buttons.</summary>
    public int ButtonPresses { get; private set; }

    /// <summary>Visits to the shop or the rank list made through their buttons.</summary>
    public int Visits { get; private set; }

    /// <summary>Seconds with no stage, no ad and no button to press after which a player would be stuck.</summary>
    public const int QuietSeconds = 25;

    // An ad whose playback reported an error lets the flow go on, yet may stay on screen until it closes.
    private static bool AdPending => InterstitialAd.Instance.IsBusy || RewardAd.Instance.IsBusy
        || CSJ_SDKManager.Instance.Network.Player.IsShowing;

    /// <summary>Lets a loading or showing ad finish (each has its own time-outs) before the bot taps again.</summary>
    private void WaitForAds(BotGame game)
    {
        int frames = 0;
        // A shown video that never reports its close counts as closed after the show time-out (90 s).
        for (; frames < 60 * 100 && AdPending; frames++) game.Step();
        if (AdPending) Problems.Add("an ad was still loading or showing after 100 s");
        else if (frames > 0) Trace($"waited {frames} frames for an ad");
    }

    private bool WaitForStage(BotGame game)
    {
        // The fallback counts from the last button pressed: the box opening after "continue" and the new-item
        // offer after it take seconds, and moving on under them would leave the offer over the next stage.
        int quietSince = 0;
        for (int i = 0; i < 60 * 90; i++)
        {
            if (game.Flow?.enemyGroup is { enemys.Count: > 0 }) return true;
            // An interstitial between stages holds everything up until it closes or times out.
            if (AdPending)
            {
                quietSince = i;
                game.Step();
                continue;
            }
            // A big level's end waits on the victory panel: its continue button, or the flow's next big level.
            // The victory panel's continue, then the new-item offer's pass, as a player taps them.
            if (i % 60 == 59 && PressPanelButton(game))
            {
                quietSince = i;
                continue;
            }
            if (i == quietSince + 60 * QuietSeconds)
            {
                // A player would be stuck here: no stage, no ad and nothing to press.
                Problems.Add($"no stage came up and nothing could be pressed for {QuietSeconds} s (open forms: {string.Join(", ", OpenForms())}; " +
                    $"under the pointer {PathOf(Engine.Ui.UiSystem.Of(game.World)?.PointerWidget?.Owner)})");
                Trace($"stuck: no stage after {QuietSeconds} s; the level flow moves to the next big level itself");
                game.Flow?.StartNextLevel();
            }
            game.Step();
        }
        return false;
    }

    // A stage lost before offers three balls for a video when it stands again: take it or leave it.
    private void AnswerHardLevelOffer(BotGame game, Random rng)
    {
        if (FormDriver.Find("MainForm", "ShowHardLVAds") is null) return;
        bool watch = rng.Next(2) == 0;
        Trace($"hard-level offer: {(watch ? "watch" : "pass")}");
        if (FormDriver.Click(game, "MainForm", watch ? "ShowHardLVAds" : "PassExtraBall")) ButtonPresses++;
        WaitForAds(game);
        // Without a video a notice says so and covers the play field until it is closed.
        if (FormDriver.Click(game, "MainForm", "HideTips")) ButtonPresses++;
    }

    /// <summary>Plays the stage on the platform; on a loss a revive by video, then a retry of the big level.</summary>
    private bool PlayWithRevives(BotGame game, StagePlayer player, Random rng)
    {
        var gd = GameData.Instance;
        // A player revives while the videos pay out (a few times at most), then retries the big level.
        for (int round = 0; ; round++)
        {
            WaitForAds(game);
            AnswerHardLevelOffer(game, rng);
            int balls = gd.paodanNum;
            var (cleared, used, _) = player.PlayStage(game, rng, null, balls);
            Trace($"played {gd.curLevelName}: {(cleared ? "cleared" : "lost")} with {used} of {balls} balls; open: {string.Join(", ", OpenForms())}");
            if (cleared) return true;
            // Balls in hand and blocks in sight, yet no tap fired: something covers the play field.
            if (used == 0 && balls > 0 && player.RefusedTaps >= 10)
            {
                Problems.Add($"no shot could be fired at {gd.curLevelName} with {balls} balls (open forms: {string.Join(", ", OpenForms())}; " +
                    $"can fire {GunControl.CanFire}, in play {gd.isGameing}, pointer over the interface {GameEntry.gameEntry?.IsPointerOverUi()}, " +
                    $"menu start button shown {FormDriver.Find("MainForm", "StartGame") is not null}, under the pointer {PathOf(Engine.Ui.UiSystem.Of(game.World)?.PointerWidget?.Owner)})");
                // Go on as a player would: close what covers the field, start from the menu if it is up, else retry.
                if (!PressPanelButton(game) && !FormDriver.Click(game, "MainForm", "StartGame")) Retry(game);
                return false;
            }
            // Balls still in hand (nothing was in sight for a while): look again before giving the stage up.
            if (gd.paodanNum > 0 && round < MaxRevives)
            {
                Trace($"{gd.paodanNum} balls still in hand: playing on");
                continue;
            }
            if (round < MaxRevives && Revive(game)) continue;
            Retry(game);
            return false;
        }
    }

    private bool Revive(BotGame game)
    {
        var gd = GameData.Instance;
        int before = gd.paodanNum;
        WaitForFailurePanel(game);
        if (FormDriver.Click(game, "BattleForm", "ShowAdvertisement")) ButtonPresses++;
        else
        {
            // No revive on offer (the panel is not up, or shows no video button): the player retries.
            Trace($"no revive button; open: {string.Join(", ", OpenForms())}");
            return false;
        }
        // The random ad mode may fill, fail or hang: give the video time to play.
        for (int i = 0; i < 60 * 15 && gd.paodanNum <= before; i++) game.Step();
        return gd.paodanNum > before;
    }

    // The failure panel opens when the flow's count-down after the last ball ends, and pops in.
    private static void WaitForFailurePanel(BotGame game)
    {
        for (int i = 0; i < 60 * 4 && FormDriver.Find("BattleForm", "ReStart") is null; i++) game.Step();
        game.StepSeconds(0.5f);
    }

    private void Retry(BotGame game)
    {
        WaitForFailurePanel(game);
        if (FormDriver.Find("BattleForm", "ReStart") is not null)
        {
            // The retry may wait on an interstitial that never comes (the random ad mode): press again, as a player would.
            for (int press = 0; press < 4; press++)
            {
                if (FormDriver.Click(game, "BattleForm", "ReStart")) ButtonPresses++;
                for (int i = 0; i < 60 * 3 && FormDriver.Find("BattleForm", "ReStart") is not null; i++) game.Step();
                if (FormDriver.Find("BattleForm", "ReStart") is null) return;
            }
            Problems.Add("the failure panel stays open after four presses of its retry button");
            return;
        }
        Skip("the failure panel's retry button (the panel is not up): the level flow retries the big level itself");
        GameEntry.uIManager.CloseUIForm("BattleForm", null);
        GameData.Instance.isGameing = true;
        game.Flow?.AnginStartGame();
    }

    /// <summary>Scene objects and bodies outside the stage on the platform (its blocks come and go with the stage).</summary>
    internal static (int Objects, int Bodies) CountOutsideStage(BotGame game)
    {
        var stageRoots = game.Flow?.enemys.Values.Where(s => !s.IsDestroyed).ToHashSet() ?? [];
        int objects = 0, stageBodies = 0;
        foreach (var root in game.World.Roots) Count(root);
        int bodies = (game.Physics?.BodyCount ?? 0) - stageBodies;
        return (objects, bodies);

        void Count(SceneObject o)
        {
            if (stageRoots.Contains(o))
            {
                // Only a shown, enabled body is in the simulation; a stage's hidden glass pieces are not yet.
                foreach (var b in o.GetComponentsInChildren<Engine.Physics.RigidBody>(includeInactive: true))
                    if (b.IsActiveAndEnabled) stageBodies++;
                return;
            }
            objects++;
            foreach (var c in o.Children) Count(c);
        }
    }

    private static bool SaveIsValid(BotGame game)
    {
        if (GameEntry.gameEntry?.gameDataController is not { } saves) return false;
        saves.Flush();
        // Read into a pooled buffer: the file holds the whole leaderboard, and a fresh array of that size per
        // stage would be a large-object allocation of the soak's own, counted in its gen2 collections.
        if (Engine.Hosting.BoundedFile.TryReadPooled(saves.FullPath, Engine.Hosting.BoundedFile.DefaultCap, out var buffer, out int n, out _)
            != Engine.Hosting.FileReadResult.Read) return false;
        try
        {
            return AssetUtility.TryParse(buffer!.AsSpan(0, n), out SavedData? record, out _)
                && record is { RankInfo.Count: LeaderboardSize };
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer!);
        }
    }

    /// <summary>
    /// Growth that goes on: after the warm-up, the lowest count of each run of ten stages (its floor) is
    /// compared with the one before. A stage that leaves shards behind for a while lifts one sample, not the
    /// floor. A form built the first time it opens lifts the floor once, and the floor then holds: that is
    /// noted, not failed. A floor that steps up twice or more, or creeps up run after run, is a leak.
    /// </summary>
    public static List<string> Growth(IReadOnlyList<SoakSample> samples, int warmUp) => Growth(samples, warmUp, null);

    public static List<string> Growth(IReadOnlyList<SoakSample> samples, int warmUp, List<string>? notes)
    {
        var failures = new List<string>();
        if (samples.Count <= warmUp + 1) return failures;
        void Check(string what, Func<SoakSample, int> value)
        {
            var later = samples.Skip(warmUp).ToList();
            var floors = new List<(int Floor, int From, int To)>();
            for (int i = 0; i < later.Count; i += GrowthWindow)
            {
                var window = later.Skip(i).Take(GrowthWindow).ToList();
                // A short run at the end counts when it is at least half a window long.
                if (window.Count < Math.Min(GrowthWindow / 2, later.Count)) break;
                floors.Add((window.Min(value), window[0].Stage, window[^1].Stage));
            }
            int baseline = samples.Skip(warmUp / 2).Take(warmUp - warmUp / 2).Min(value);
            floors.Insert(0, (baseline, samples[warmUp / 2].Stage, samples[warmUp - 1].Stage));
            int slack = Math.Max(12, baseline / 20);
            var steps = new List<string>();
            int rising = 0;
            for (int i = 1; i < floors.Count; i++)
            {
                // A body or two either way is noise; creeping means a clear rise run after run.
                if (floors[i].Floor >= floors[i - 1].Floor + 2) rising++;
                if (floors[i].Floor > floors[i - 1].Floor + slack)
                    steps.Add($"{floors[i - 1].Floor} -> {floors[i].Floor} in stages {floors[i].From}-{floors[i].To}");
            }
            bool creeps = floors.Count >= 4 && floors[^1].Floor > floors[0].Floor + slack && rising >= 0.75 * (floors.Count - 1);
            if (steps.Count >= 2 || creeps)
                failures.Add($"{what} grew: floor {string.Join(", ", floors.Select(f => f.Floor))} over runs of {GrowthWindow} stages ({string.Join("; ", steps)})");
            else if (steps.Count == 1)
                notes?.Add($"{what} rose once and held: {steps[0]}");
        }
        Check("scene objects", s => s.Objects);
        Check("rigid bodies", s => s.Bodies);
        return failures;
    }

    /// <summary>Stages per run whose lowest count is compared.</summary>
    public const int GrowthWindow = 10;

    private static string Describe(SoakSample s) => string.Format(CultureInfo.InvariantCulture,
        "stage {0,5} {1,-9} {2,-7} objects {3,5} bodies {4,4} managed {5,6:0.0} MB gen2 {6,3} frame {7:0.00} ms (max {8:0.0}) save {9} leaderboard {10}",
        s.Stage, s.Name, s.Cleared ? "cleared" : "lost", s.Objects, s.Bodies, s.ManagedBytes / 1048576.0, s.Gen2, s.MeanFrameMs, s.MaxFrameMs,
        s.SaveValid ? "ok" : "INVALID", s.Leaderboard);

    private static string Csv(IReadOnlyList<SoakSample> samples)
    {
        var sb = new StringBuilder("stage,name,cleared,objects,bodies,managedBytes,gen2,meanFrameMs,maxFrameMs,saveValid,leaderboard,exceptions\n");
        foreach (var s in samples)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Stage},{s.Name},{s.Cleared},{s.Objects},{s.Bodies},{s.ManagedBytes},{s.Gen2},{s.MeanFrameMs:0.000},{s.MaxFrameMs:0.000},{s.SaveValid},{s.Leaderboard},{s.Exceptions}"));
        return sb.ToString();
    }
}
