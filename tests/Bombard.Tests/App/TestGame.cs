using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Audio;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Tests.App;

/// <summary>Sound output that remembers every clip with its volume.</summary>
public sealed class RecordingAudio : IAudio
{
    public List<(string clip, float volume)> Played { get; } = [];
    public List<string> Music { get; } = [];
    public List<(string clip, float volume)> MusicVolumes { get; } = [];
    public bool IsAvailable => true;
    public bool Muted { get; set; }
    public float MasterVolume { get; set; } = 1f;
    public IReadOnlyList<string> History => Played.ConvertAll(p => p.clip);
    public void PlayOnce(string clipPath, float volume = 1f) => Played.Add((clipPath, volume));
    public void PlayMusic(string clipPath, float volume = 1f)
    {
        Music.Add(clipPath);
        MusicVolumes.Add((clipPath, volume));
    }
    public void StopMusic() => Music.Add("(stop)");
    public void Update() { }
}

/// <summary>
/// A headless game world over a temporary asset folder and data folder. Disposing it drops its game.
/// Each one is its own game, so tests that use it run in parallel.
/// </summary>
public sealed class TestGame : IDisposable
{
    /// <param name="fillAssets">Writes the test's own packaged files into a fresh asset folder.</param>
    /// <param name="packaged">Use the build's packaged assets instead of a fresh folder.</param>
    public TestGame(Action<string>? fillAssets = null, bool packaged = false)
    {
        Game.Reset();
        Root = Path.Combine(Path.GetTempPath(), "bombard-test-" + Guid.NewGuid().ToString("N"));
        AssetRoot = packaged ? AssetStore.DefaultRoot() : Path.Combine(Root, "BuildRes");
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(AssetRoot);
        Directory.CreateDirectory(DataDir);
        fillAssets?.Invoke(AssetRoot);
        Log = new EngineLog { ToConsole = false, MinLevel = LogLevel.Debug };
        World = new World(new WorldOptions { Log = Log, Audio = Audio, Assets = new AssetStore(AssetRoot, Log) });
        Host = new HeadlessHost(World);
        Game.World = World;
        Game.DataDir = DataDir;
    }

    public string Root { get; }
    public string AssetRoot { get; }
    public string DataDir { get; }
    public EngineLog Log { get; }
    public RecordingAudio Audio { get; } = new();
    public World World { get; }
    public HeadlessHost Host { get; }

    /// <summary>Serves templates from the asset folder through the engine's store, with the game's and the tests' components.</summary>
    public TemplateStore UseTemplateStore()
    {
        var store = new TemplateStore(World.Assets, Log, [typeof(Component).Assembly, typeof(GameEntry).Assembly, typeof(TestGame).Assembly]);
        World.SetService(store);
        return store;
    }

    /// <summary>Writes a packaged asset (path relative to BuildRes, with extension).</summary>
    public void WriteAsset(string relativePath, string content)
    {
        var full = Path.Combine(AssetRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
    }

    /// <summary>Log lines written since the last call, without their time and level prefix.</summary>
    public List<string> TakeLog()
    {
        var lines = Log.Recent().ConvertAll(static l => l.Length > 19 ? l[19..] : l);
        var fresh = lines.Skip(_seen).ToList();
        _seen = lines.Count;
        return fresh;
    }

    private int _seen;

    /// <summary>Loads the build's start scene (with its play field) through the template store and runs its first frame. Needs the packaged assets.</summary>
    public SceneObject Boot()
    {
        var store = World.GetService<TemplateStore>() ?? UseTemplateStore();
        var template = store.Load("Scenes/Start") ?? throw new InvalidOperationException("the start scene does not load: " + string.Join(" | ", Log.Recent().TakeLast(5)));
        var root = World.LoadScene("Start", template)!;
        Host.Step();
        return root;
    }

    public void Dispose()
    {
        Game.Reset();
        World.Shutdown();
        Log.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
