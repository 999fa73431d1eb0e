using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Resources;

/// <summary>
/// The one place the game reaches the engine's loaders for templates, materials, textures and clips, so the
/// registry and the stage loader do not care how assets are stored. Tests may swap the template loader.
/// </summary>
public static class Templates
{
    private static readonly GameState<Func<string, SceneObject?>?> LoaderState = new();
    private static Func<string, SceneObject?>? _loader
    {
        get => LoaderState.Value;
        set => LoaderState.Value = value;
    }

    /// <summary>Replaces the template loader (null restores the engine's); reset with the singletons.</summary>
    public static Func<string, SceneObject?>? Loader
    {
        get => _loader;
        set
        {
            _loader = value;
            SingletonRegistry.Track(static () => _loader = null);
        }
    }

    private static readonly GameState<int> LoadCountState = new();
    /// <summary>Counts template loads (tests check that lazy records load once).</summary>
    public static int LoadCount
    {
        get => LoadCountState.Value;
        private set => LoadCountState.Value = value;
    }

    /// <summary>A read-only template tree, or null (logged) when it is missing or invalid.</summary>
    public static SceneObject? Load(string path)
    {
        LoadCount++;
        if (_loader is { } custom) return custom(path);
        if (!Game.IsBooted) return null;
        return EngineLoad(path);
    }

    private static SceneObject? EngineLoad(string path)
    {
        if (Game.World.GetService<TemplateStore>() is { } store) return store.Load(path);
        Game.Log.Error($"no template store: {path} not loaded");
        return null;
    }

    /// <summary>
    /// Loads a template without blocking: the file is read on a worker and <paramref name="done"/> runs on the
    /// main thread on a later frame, with null when it is missing or invalid.
    /// </summary>
    public static void LoadAsync(string path, Action<SceneObject?> done)
    {
        LoadCount++;
        var world = Game.World;
        if (_loader is null && world.GetService<TemplateStore>() is { } store)
        {
            store.LoadAsync(path, done);
            return;
        }
        var custom = _loader;
        var assets = world.Assets;
        // Read on the worker, build on the main thread, as the store does.
        assets.LoadAsync<string>(path, p => assets.Exists(p) ? p : null, _ => done(custom is null ? EngineLoad(path) : custom(path)));
    }

    /// <summary>A material by path (shared by every renderer that wears it), or null when it is missing or invalid.</summary>
    public static Material? LoadMaterial(string path) => Game.IsBooted ? Material.Load(Game.World, path) : null;

    /// <summary>A texture's encoded bytes, or null.</summary>
    public static byte[]? LoadTexture(string path) =>
        Game.IsBooted && Game.World.Assets.Exists(path) ? Game.World.Assets.LoadBytes(path) : null;

    /// <summary>The clip's path when the packaged asset exists, else null.</summary>
    public static string? ResolveClip(string path) =>
        Game.IsBooted && Game.World.Assets.Exists(path) ? path : null;
}
