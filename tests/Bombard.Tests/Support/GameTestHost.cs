using System.Numerics;
using Bombard.App;
using Bombard.Engine.Hosting;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Tests.Support;

/// <summary>
/// The whole game booted headless in a temporary data folder with a fixed seed: step frames or seconds, click
/// the screen through the scripted input, read any object. Dispose removes the folder and resets the statics.
/// Each host runs its own game, so tests that boot one run in parallel.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    private GameTestHost(World world, string dataDir, bool ownsDataDir)
    {
        World = world;
        DataDir = dataDir;
        _ownsDataDir = ownsDataDir;
        Host = new HeadlessHost(world);
        Input = (ScriptedInput)world.Input;
        Context = Game.Of(world) ?? Game.Context;
    }

    private readonly bool _ownsDataDir;

    public World World { get; }
    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public string DataDir { get; }
    public EngineLog Log => World.Log;

    /// <summary>The booted game's state; the test's flow keeps it current (each test runs its own game).</summary>
    public GameContext Context { get; }

    /// <summary>
    /// Boots the game. <paramref name="configure"/> may change the options (ads mode, log level) before the boot;
    /// <paramref name="dataDir"/> reuses a folder (a second run over the same save), which is then left in place.
    /// </summary>
    /// <paramref name="screen"/> sizes the virtual screen; <paramref name="graphics"/> boots with GPU objects
    /// (the caller has opened a Raylib window of that size and draws the frames itself).
    public static GameTestHost Boot(int seed = 1, Action<Options>? configure = null, string? dataDir = null,
        (int Width, int Height)? screen = null, bool graphics = false)
    {
        Game.Reset();
        bool owns = dataDir is null;
        dataDir ??= Directory.CreateTempSubdirectory("bombard-test-").FullName;
        // English unless a test asks otherwise: the machine's locale must not change what the tests read.
        var options = new Options { DataDir = dataDir, Seed = seed, Headless = true, LogLevel = LogLevel.Warning, Lang = "en" };
        configure?.Invoke(options);
        var (w, h) = screen ?? (720, 1280);
        var world = GameBoot.Boot(options, graphics ? HostKind.Window : HostKind.Headless, new ScriptedInput(), screenWidth: w, screenHeight: h);
        world.Log.ToConsole = false;
        return new GameTestHost(world, dataDir, owns);
    }

    public void Step(int frames = 1)
    {
        Game.Enter(Context);
        Host.Step(frames);
    }

    public void StepSeconds(float seconds)
    {
        Game.Enter(Context);
        Host.StepSeconds(seconds);
    }

    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        Game.Enter(Context);
        return Host.StepUntil(condition, maxSeconds);
    }

    /// <summary>Presses and releases at a window pixel (origin top-left) and runs the two frames that carry it.</summary>
    public void ClickScreen(Vector2 pixel)
    {
        Input.Click(pixel);
        Step(2);
    }

    /// <summary>
    /// Clicks a widget of the interface the way a player does: at its centre on screen, through the real hit
    /// test (so a box lying over it takes the click). Fails when the widget is not shown.
    /// </summary>
    public void ClickUi(SceneObject widget)
    {
        var ui = UiSystem.Of(World) ?? throw new InvalidOperationException("no interface");
        if (!ui.TryGetScreenPoint(widget, out var pixel)) throw new InvalidOperationException($"'{widget.PathFromRoot()}' is not a shown widget");
        ClickScreen(pixel);
    }

    /// <summary>Clicks the widget at a path from a root ("UIRoot/UIRoot/MainForm/OpenForm/Start"), or under an open form ("MainForm:OpenForm/Start").</summary>
    public void ClickUi(string path) => ClickUi(Ui(path));

    /// <summary>An object by path from a root, or "Form:path" under the open form of that name.</summary>
    public SceneObject Ui(string path)
    {
        int colon = path.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0) return Get(path);
        var form = Bombard.App.GameEntry.uIManager.GetUIByName(path[..colon]) ?? throw new InvalidOperationException($"form '{path[..colon]}' is not open");
        string rest = path[(colon + 1)..];
        return rest.Length == 0 ? form.Owner : form.Owner.Find(rest) ?? throw new InvalidOperationException($"no '{rest}' in form '{path[..colon]}'");
    }

    /// <summary>Presses a key for one frame (the frame runs).</summary>
    public void PressKey(Key key)
    {
        Input.Tap(key);
        Step(1);
    }

    /// <summary>The object at a path from a root ("MainForm/Start"), or null.</summary>
    public SceneObject? Find(string path) => World.Find(path);

    /// <summary>The object at a path; fails with the list of roots when it is missing.</summary>
    public SceneObject Get(string path) =>
        World.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'; roots: {string.Join(", ", World.Roots.Select(r => r.Name))}");

    public T? FindComponent<T>() where T : class => World.FindComponent<T>();

    public void Dispose()
    {
        Game.Enter(Context);
        try
        {
            World.Shutdown();
        }
        finally
        {
            World.Log.Dispose();
            Game.Reset();
            if (_ownsDataDir)
            {
                try { Directory.Delete(DataDir, recursive: true); }
                catch (IOException) { }
            }
        }
    }
}
