using System.Runtime.InteropServices;
using Bombard.Engine.Assets;
using Bombard.Engine.Audio;
using Bombard.Engine.Hosting;
using Bombard.Engine.Input;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Engine.Tweens;
using Bombard.Engine.Ui;
using Bombard.Lang;

namespace Bombard.App;

/// <summary>Where a run draws: a desktop window, or nowhere (tests, tools, CI).</summary>
public enum HostKind
{
    Headless,
    Window,
}

/// <summary>
/// Builds the world for one run: the data folder, the log file (previous run kept), the crash hook, the seed,
/// the engine systems and services, <see cref="Game.World"/> and <see cref="Game.DataDir"/>, then the start
/// scene. <see cref="Run(Options)"/> is the executable's play path: it boots, drives the host's loop and tears down.
/// </summary>
public static class GameBoot
{
    private static readonly GameState<Options> OptionsState = new(static () => new());
    /// <summary>The options of the current run (the ad stand-in reads <see cref="Options.Ads"/>).</summary>
    public static Options Options
    {
        get => OptionsState.Value;
        private set => OptionsState.Value = value;
    }

    private static readonly GameState<int> SeedState = new();
    /// <summary>The seed the current run was booted with (drawn when none was given).</summary>
    public static int Seed
    {
        get => SeedState.Value;
        private set => SeedState.Value = value;
    }

    /// <summary>Creates and starts the world. The caller owns the returned log (dispose it at the end of the run).</summary>
    /// <param name="announced">The caller has already written the start line (<see cref="Announce"/>), and drawn the seed with it.</param>
    /// <param name="preloaded">Work done on workers while the window opened: taken over (templates) or waited for (the physics warm-up).</param>
    public static World Boot(Options options, HostKind host, IInput? input = null, IAudio? audio = null, AssetStore? assets = null,
        int screenWidth = 720, int screenHeight = 1280, EngineLog? log = null, bool announced = false, StartPreload? preloaded = null)
    {
        Options = options;
        string dataDir = DataDirOf(options);
        log ??= OpenLog(options, dataDir);
        int seed = announced ? Seed : Announce(log, options, host, audio?.IsAvailable ?? false, dataDir);

        assets ??= new AssetStore(AssetStore.DefaultRoot(), log);
        var world = new World(new WorldOptions
        {
            Seed = seed,
            Log = log,
            Input = input,
            Audio = audio,
            Assets = assets,
            HasGraphics = host == HostKind.Window,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        Game.DataDir = dataDir;
        Game.World = world;
        LoadLanguage(options, dataDir, assets, log, world, preloaded?.TextsRead());

        var templates = new TemplateStore(assets, log, ComponentAssemblies);
        if (preloaded?.TemplatesRead() is { } read) templates.Adopt(read);
        if (preloaded?.TablesRead() is { } tables) Config.GameConfig.Adopt(tables);
        world.SetService(templates);
        TweenSystem.Of(world);

        // Engine systems, in frame order: physics, then rendering, then the interface on top.
        preloaded?.WaitForPhysics();
        PhysicsSystem.Of(world);
        RenderSystem.Of(world);
        UiSystem.Install(world);

        BuildStartScene(world);
        return world;
    }

    /// <summary>
    /// The language of the run: --lang for this run only; else the one kept in the desktop settings; else, at
    /// the first start, the system's, which is then kept.
    /// </summary>
    private static void LoadLanguage(Options options, string dataDir, AssetStore assets, EngineLog log, World world, Strings.ReadTables? read)
    {
        var settings = DesktopSettings.Current;
        string lang = Language.Choose(options.Lang, settings.Language, Language.SystemLocale());
        if (options.Lang is null && settings.Language is null)
        {
            settings.Language = lang;
            settings.Save(dataDir);
        }
        Strings.Load(assets, log, lang, read);
        log.Info($"language: {lang}");
        world.TitleWanted = Strings.Get("window.title");
    }

    /// <summary>
    /// The window title in the language the run will choose (the window opens before the boot), and the tables
    /// read for it (the boot takes them over). Run on a worker of its own: its strings are not the game's.
    /// </summary>
    private static TitleTexts TitleOf(Options options, DesktopSettings desktop, AssetStore assets, EngineLog log)
    {
        string lang = Language.Choose(options.Lang, desktop.Language, Language.SystemLocale());
        Strings.Load(assets, log, lang);
        return new TitleTexts(Strings.Get("window.title"), Strings.TablesRead());
    }

    /// <summary>The window's title and the string tables read for it.</summary>
    internal sealed record TitleTexts(string Title, Strings.ReadTables? Read);

    /// <summary>
    /// Writes the run's first log line (version, host, whether sound is on, seed, data folder) and returns the
    /// seed. Without --seed each run differs; the seed is logged so any run can be replayed.
    /// </summary>
    public static int Announce(EngineLog log, Options options, HostKind host, bool sound, string dataDir)
    {
        int seed = options.Seed ?? Environment.TickCount;
        Seed = seed;
        log.Info(StartLine(host, sound, seed, dataDir));
        return seed;
    }

    public static string StartLine(HostKind host, bool sound, int seed, string dataDir) =>
        $"Bombard {GameVersion.Text} starting: {host}, sound {(sound ? "on" : "off")}, seed {seed}, data in {dataDir}";

    /// <summary>The run's data folder, made if it is not there.</summary>
    private static string DataDirOf(Options options)
    {
        string dir = Path.GetFullPath(options.DataDir ?? DataFolders.Default());
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The run's log: console and logs/bombard.log (the previous run's file kept), plus the crash hook.</summary>
    private static EngineLog OpenLog(Options options, string dataDir)
    {
        var log = new EngineLog { MinLevel = options.LogLevel ?? LogLevel.Info };
        log.OpenFile(DataFolders.Logs(dataDir));
        CrashLog.Install(DataFolders.Logs(dataDir), log, $"Bombard {GameVersion.Text}");
        return log;
    }

    /// <summary>
    /// What a window start does on workers while the window opens: the first screen's templates read into a
    /// store of their own, the configuration tables read and split into rows, the physics solver compiled on a
    /// world of its own and the save format on a record of its own (no file read). None of it touches the game;
    /// the boot takes the templates and tables over and waits for the physics.
    /// </summary>
    public sealed class StartPreload
    {
        public required Task<TemplateStore> Templates { get; init; }
        public required Task Physics { get; init; }
        public Task<Config.GameConfig.PrereadTables>? Tables { get; init; }

        /// <summary>The window title and the string tables read for it, on a worker while the window opens.</summary>
        internal Task<TitleTexts>? Texts { get; set; }

        /// <summary>The string tables read for the title, or null when none were (the boot then reads them itself).</summary>
        public Strings.ReadTables? TextsRead() => ResultOrNull(Texts)?.Read;

        /// <summary>The tables read, or null when the worker failed (the boot then reads them itself).</summary>
        public Config.GameConfig.PrereadTables? TablesRead() => ResultOrNull(Tables);

        /// <summary>The templates read, or null when the worker failed (the boot then reads them itself, as without it).</summary>
        public TemplateStore? TemplatesRead() => ResultOrNull(Templates);

        /// <summary>Waits for the warm-up: no game world may number bodies while it still does.</summary>
        public void WaitForPhysics()
        {
            try { Physics.GetAwaiter().GetResult(); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { }
        }

        /// <summary>What a worker made, or null when it failed or there was none (the boot then does it itself).</summary>
        internal static T? ResultOrNull<T>(Task<T>? work) where T : class
        {
            if (work is null) return null;
            try { return work.GetAwaiter().GetResult(); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { return null; }
        }

        public static StartPreload Start(AssetStore assets, EngineLog log)
        {
            Task physics;
            Task<Config.GameConfig.PrereadTables> tables;
            using (ExecutionContext.SuppressFlow())
            {
                physics = Task.Run(() =>
                {
                    PhysicsSystem.WarmUp();
                    Resources.AssetUtility.WarmUpSaveFormat();
                });
                tables = Task.Run(() => Config.GameConfig.PrereadTables.Read(assets));
            }
            return new StartPreload { Templates = TemplateStore.PreloadAsync(assets, log, ComponentAssemblies, StartTemplates), Physics = physics, Tables = tables };
        }
    }

    private static readonly System.Reflection.Assembly[] ComponentAssemblies = [typeof(Component).Assembly, typeof(GameBoot).Assembly];

    /// <summary>
    /// The templates of the first screen: the start scene (the play field and cannon), the main form, the muzzle
    /// flash every cannon pools when its stage goes up and the first cannon's ball (the ball icons beside it).
    /// </summary>
    public static readonly string[] StartTemplates = [StartScene, "UI/UIForms/MainForm", "Models/HuoPao2_kaipao", "Models/HuoPao1_fashe_1"];

    /// <summary>The window's icon (drawn by the atlas tool with the release icons).</summary>
    public const string IconAsset = "UI/icon.png";

    /// <summary>The scene the game starts in (the entry component and the play field).</summary>
    public const string StartScene = "Scenes/Start";

    /// <summary>Loads the start scene; without one (a stripped build), a lit placeholder (sky, ground, a few blocks).</summary>
    private static void BuildStartScene(World world)
    {
        var templates = world.GetService<TemplateStore>()!;
        if (world.Assets.Exists(StartScene) && templates.Load(StartScene) is { } start)
        {
            world.LoadScene(StartScene, start);
            return;
        }
        world.LoadScene("Placeholder", null);
        PlaceholderScene.Build(world);
    }

    /// <summary>Plays: boots in a window (or headless) and runs until the window closes, the game quits or --frames is reached.</summary>
    public static int Run(Options options) => Run(options, null);

    /// <summary>As <see cref="Run(Options)"/>; a window run also ends on the frame <paramref name="stopWhen"/> first holds before.</summary>
    public static int Run(Options options, Func<bool>? stopWhen)
    {
        // A data folder that cannot be made or written would lose every save: refuse to start instead.
        DataFolderLock? held;
        string folder = options.DataDir ?? DataFolders.Default();
        try
        {
            folder = DataDirOf(options);
            held = DataFolderLock.TryAcquire(folder);
            if (held is not null)
            {
                string probe = Path.Combine(folder, ".write-test");
                try
                {
                    File.WriteAllText(probe, "");
                    File.Delete(probe);
                }
                catch
                {
                    held.Dispose();
                    throw;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Bombard: the data folder cannot be used ({ex.Message}); choose another with --data-dir DIR");
            return CommandLine.UsageError;
        }
        // Two games on one folder would overwrite each other's progress.
        if (held is null)
        {
            Console.Error.WriteLine($"Bombard: {DataFolderLock.InUseMessage(folder)}");
            return CommandLine.UsageError;
        }
        using var folderLock = held;
        using var stop = new SignalStop();
        if (options.Headless)
        {
            if (options.Screenshot is not null) Console.Error.WriteLine("--screenshot needs the window; it is ignored with --headless");
            var world = Boot(options, HostKind.Headless);
            stop.Attach(world);
            try
            {
                if (options.Frames is null) world.Log.Info("running headless until the game quits (--frames N stops earlier)");
                new HeadlessHost(world).Run(options.Frames);
                return 0;
            }
            finally
            {
                ShutDown(world);
            }
        }

        StartupTrace.Mark("window path");
        // The desktop settings are read on a worker while the display is asked and the log opens: the first
        // JSON read of a run costs some 20 ms, and the window needs them only when it is made.
        Task<DesktopSettings> settingsRead;
        string dataDir = folder;
        using (ExecutionContext.SuppressFlow()) settingsRead = Task.Run(() => DesktopSettings.Load(dataDir));
        if (WindowHost.DisplayProblem() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return CommandLine.UsageError;
        }
        var log = OpenLog(options, dataDir);
        var assets = new AssetStore(AssetStore.DefaultRoot(), log);
        // The font and the sprite atlas get ready on a worker while the window opens and the game boots.
        UiTexturePreload.Start(assets, log);
        // So do the first screen's templates (parsed, and the reader compiled, on another core) and the physics.
        var preloaded = StartPreload.Start(assets, log);
        // Read once for what the window needs before the game boots (the boot reads its own copy).
        var desktop = settingsRead.GetAwaiter().GetResult();
        // The title's string table is read on a worker while the window opens (hidden until it has its title);
        // the boot takes the tables over.
        using (ExecutionContext.SuppressFlow()) preloaded.Texts = Task.Run(() => TitleOf(options, desktop, assets, log));
        var window = new WindowHost(new WindowHostOptions
        {
            LateTitle = () => preloaded.Texts.GetAwaiter().GetResult().Title,
            DisplayChecked = true,
            DataDir = dataDir,
            Log = log,
            Frames = options.Frames,
            MaxFps = options.MaxFps,
            ScreenshotPath = options.Screenshot,
            // A fixed-length run is a check or a capture: it must not stall behind another window.
            PauseWhenUnfocused = options.Frames is null,
            Antialiasing = desktop.Antialiasing,
            StopWhen = stopWhen,
            IconPath = assets.Resolve(IconAsset),
        });
        World? w = null;
        Task<World>? booting = null;
        try
        {
            // Sound first, so that the first line can say whether it is on.
            var audio = window.OpenAudio(assets);
            Announce(log, options, HostKind.Window, audio.IsAvailable, dataDir);
            // The game boots on a worker (in this run's game state) while this thread opens the window: nothing
            // in the boot draws, the window thread makes every GPU object at its first frame. The boot gets the
            // size the window opens at; the loop gives the world the real one before every frame.
            var (width, height) = window.OpeningSize();
            booting = Task.Run(() => Boot(options, HostKind.Window, window.Input, audio, assets, width, height, log, announced: true, preloaded: preloaded));
            try
            {
                window.Open(assets);
            }
            catch (WindowUnavailableException ex)
            {
                log.Error(ex.Message);
                Console.Error.WriteLine(ex.Message);
                return CommandLine.UsageError;
            }
            StartupTrace.Mark("window open");
            Splash.Draw("BOMBARD", options.MaxFps);
            StartupTrace.Mark("splash drawn");
            w = booting.GetAwaiter().GetResult();
            StartupTrace.Mark("booted");
            stop.Attach(w);
            return window.Run(w);
        }
        finally
        {
            // A run that stops before the loop still waits for its boot and shuts that world down.
            w ??= BootedOrNull(booting);
            // GPU objects go before the window does.
            w?.Shutdown();
            window.Dispose();
            log.Info("Bombard stopped");
            log.Dispose();
        }
    }

    // The boot's own failure is already on its way out (or the window's is): that world was never made.
    private static World? BootedOrNull(Task<World>? booting) => StartPreload.ResultOrNull(booting);

    /// <summary>
    /// Ctrl+C and a polite kill end the loop normally, so the window placement, logs and pending writes are
    /// saved. Registered before the boot: a signal that comes while booting stops the run right after it.
    /// </summary>
    private sealed class SignalStop : IDisposable
    {
        private readonly List<PosixSignalRegistration> _registrations = [];
        private World? _world;
        private volatile bool _asked;

        public SignalStop()
        {
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            {
                try
                {
                    _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                    {
                        // A second signal before the loop runs ends the process at once: start-up can always be interrupted.
                        ctx.Cancel = !(_asked && _world is null);
                        _asked = true;
                        _world?.RequestQuit();
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }
        }

        public void Attach(World world)
        {
            _world = world;
            if (_asked) world.RequestQuit();
        }

        public void Dispose() => _registrations.ForEach(r => r.Dispose());
    }

    private static void ShutDown(World world)
    {
        world.Shutdown();
        world.Log.Info("Bombard stopped");
        world.Log.Dispose();
    }
}
