using Bombard.Engine.Assets;
using Bombard.Engine.Audio;
using Bombard.Engine.Hosting;
using Bombard.Engine.Input;
using Bombard.Engine.Timing;

namespace Bombard.Engine.Scene;

/// <summary>A part of the engine that takes part in the frame (physics, tweens, rendering, UI).</summary>
public interface IWorldSystem
{
    /// <summary>At the top of each frame, before the fixed steps (the interface reads the pointer here).</summary>
    void BeginFrame(World world) { }

    /// <summary>Inside each fixed step, after the components' fixed steps. Structure is locked.</summary>
    void FixedStep(World world) { }

    /// <summary>After each fixed step, unlocked (contacts are delivered here).</summary>
    void AfterFixedStep(World world) { }

    /// <summary>After the per-frame steps and routines (tweens run here).</summary>
    void LateFrame(World world) { }

    /// <summary>When the world is torn down.</summary>
    void Shutdown(World world) { }
}

/// <summary>Everything a world is built from; the host fills it.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; }
    public EngineLog? Log { get; init; }
    public IInput? Input { get; init; }
    public IAudio? Audio { get; init; }
    public AssetStore? Assets { get; init; }
    public Clock? Clock { get; init; }
    /// <summary>True when a window and GPU exist; headless worlds never touch the GPU.</summary>
    public bool HasGraphics { get; init; }
    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;
}

/// <summary>
/// The scene: root objects, the component lifecycle, routines, destroys, scene changes and the frame order
/// (input → fixed steps (contacts after each) → per-frame steps → routines → late steps → systems' late
/// frame (tweens) → end-of-frame routines → deferred destroys). Drawing is the host's, after <see cref="Frame"/>.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _roots = [];
    private readonly HookList _update = new();
    private readonly HookList _lateUpdate = new();
    private readonly HookList _fixedUpdate = new();
    private readonly Queue<Component> _startQueue = new();
    private readonly List<Action> _deferred = [];
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<Component> _pendingComponentDestroy = [];
    private readonly List<IWorldSystem> _systems = [];
    private readonly Dictionary<Type, object> _services = [];
    // Made once: a lambda built in Frame would allocate on every frame.
    private Action<Exception>? _reportAssetError;
    private static readonly Action<Component> CallUpdate = static c => c.CallOnUpdate();
    private static readonly Action<Component> CallLateUpdate = static c => c.CallOnLateUpdate();
    private static readonly Action<Component> CallFixedUpdate = static c => c.CallOnFixedUpdate();

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new EngineLog();
        Clock = options.Clock ?? new Clock();
        Random = new GameRandom(options.Seed);
        CosmeticRandom = new GameRandom(unchecked(options.Seed * 31 + 17));
        Input = options.Input ?? new ScriptedInput();
        Audio = options.Audio ?? new SilentAudio();
        Assets = options.Assets ?? new AssetStore(AssetStore.DefaultRoot(), Log);
        HasGraphics = options.HasGraphics;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Routines = new RoutineRunner(this);
    }

    public EngineLog Log { get; }
    public Clock Clock { get; }
    /// <summary>What play depends on: shards, spreads of shots, stage draws. Reseeded per stage by the game.</summary>
    public GameRandom Random { get; }

    /// <summary>
    /// For looks only (sparks, popping score labels, menu flourishes): an effect still playing from an earlier
    /// stage must not shift what <see cref="Random"/> hands out in this one.
    /// </summary>
    public GameRandom CosmeticRandom { get; }
    public IInput Input { get; set; }
    public IAudio Audio { get; set; }
    public AssetStore Assets { get; }
    public RoutineRunner Routines { get; }
    public bool HasGraphics { get; }

    /// <summary>Colour the window is cleared with before anything draws (RGBA, 0–1); the sky of the scene.</summary>
    public System.Numerics.Vector4 ClearColor { get; set; } = new(0.53f, 0.75f, 0.92f, 1f);

    /// <summary>Set by <see cref="RequestQuit"/>: the host ends its loop after the current frame.</summary>
    public bool QuitRequested => Volatile.Read(ref _quitRequested);
    private bool _quitRequested;

    /// <summary>Asks the host to close the game after this frame (the quit confirmation's "yes", or Ctrl+C from any thread).</summary>
    public void RequestQuit() => Volatile.Write(ref _quitRequested, true);

    /// <summary>Fullscreen the game asks for (its settings panel); the window host applies it and clears it. Null: no request.</summary>
    public bool? FullscreenWanted { get; set; }

    /// <summary>Window title the game asks for (it follows the language); the window host applies it and clears it.</summary>
    public string? TitleWanted { get; set; }

    /// <summary>Whether the host shows the game fullscreen now (set by the host each frame, by key or by request).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Size of the drawing surface in pixels (the window, or a virtual one headless).</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<IWorldSystem> Systems => _systems;

    /// <summary>True inside a physics step: create, destroy, enable and re-parent are queued until it ends.</summary>
    public bool IsStructureLocked { get; private set; }

    /// <summary>Name of the scene last loaded with <see cref="LoadScene"/>.</summary>
    public string? SceneName { get; private set; }

    /// <summary>Exceptions thrown by callbacks: logged, counted, and the frame goes on.</summary>
    public int ExceptionCount { get; private set; }
    public Exception? LastException { get; private set; }
    public event Action<Exception, Component?>? ExceptionThrown;

    /// <summary>False while the window has lost the focus (the host reports it; headless worlds keep it).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when the focus comes or goes (services flush their buffers on loss).</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Called by the host each frame with the window's focus; raises <see cref="FocusChanged"/> on a change.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        try { FocusChanged?.Invoke(focused); }
        catch (Exception ex) { ReportException(ex, null); }
    }

    /// <summary>Raised after a scene change, with the new scene's name.</summary>
    public event Action<string>? SceneLoaded;

    // ---- services and systems ----

    public T AddSystem<T>(T system) where T : IWorldSystem
    {
        _systems.Add(system);
        _services[typeof(T)] = system;
        return system;
    }

    public T? GetSystem<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : FindSystem<T>();

    private T? FindSystem<T>() where T : class
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- objects ----

    /// <summary>Creates an empty live object at the root (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        Add(o, parent);
        return o;
    }

    /// <summary>Attaches a detached object (tree) to this world; its components come to life if it is active.</summary>
    public SceneObject Add(SceneObject obj, SceneObject? parent = null)
    {
        if (obj.World is not null && obj.World != this) throw new InvalidOperationException("object belongs to another world");
        if (obj.IsTemplate) throw new InvalidOperationException($"'{obj.Name}' is a shared template: use Instantiate");
        if (IsStructureLocked)
        {
            DeferAdd(obj, parent);
            return obj;
        }
        if (parent is not null)
        {
            if (parent.World != this) throw new InvalidOperationException($"parent '{parent.Name}' is not in this world");
            obj.SetParent(parent);
            return obj;
        }
        if (obj.Parent is not null) obj.SetParent(null);
        if (obj.World == this) return obj;
        AddRoot(obj);
        obj.SetWorldRecursive(this);
        if (obj.IsLiveActive) Activate(obj);
        return obj;
    }

    /// <summary>Clones a template (a detached or live tree) under <paramref name="parent"/> and brings the copy to life.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = SceneCloner.Clone(template);
        Add(copy, parent);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
    {
        var copy = SceneCloner.Clone(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        Add(copy, parent);
        return copy;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Finds a root by name, or an object by path from a root ("Root/Child").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string head = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != head || r.IsDestroyed) continue;
            if (slash < 0) return r;
            if (r.Find(path[(slash + 1)..]) is { } hit) return hit;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active objects carrying the tag; no list is made.</summary>
    public void FindWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        foreach (var r in _roots) CollectTag(r, tag, results);
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> list)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.Tag == tag) list.Add(o);
        // Indexed: foreach over the read-only list would box an enumerator at every object of the scene.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectTag(children[i], tag, list);
    }

    /// <summary>First live component of type T anywhere in the world (active objects only).</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var r in _roots)
            if (!r.IsDestroyed && r.GetComponentInChildren<T>() is { } hit) return hit;
        return null;
    }

    /// <summary>Counts every live object (for soak checks).</summary>
    public int CountObjects()
    {
        int n = 0;
        foreach (var r in _roots) n += Count(r);
        return n;

        static int Count(SceneObject o)
        {
            int k = 1;
            foreach (var c in o.Children) k += Count(c);
            return k;
        }
    }

    // ---- destroy ----

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> scaled seconds. The earliest request wins.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        double at = delay <= 0 ? double.NegativeInfinity : Clock.Time + delay;
        if (at < obj.DestroyAt)
        {
            bool wasQueued = !double.IsPositiveInfinity(obj.DestroyAt);
            obj.DestroyAt = at;
            if (!wasQueued) _pendingDestroy.Add(obj);
        }
    }

    /// <summary>Destroys now (queued until the end of a physics step if one is running).</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (IsStructureLocked) { DeferDestroyImmediate(obj); return; }
        if (obj.World != this && obj.World is not null) return;
        if (obj.World is null) { MarkDestroyedDetached(obj); return; }
        if (obj.IsLiveActive) Deactivate(obj);
        DestroyComponentsRecursive(obj);
        if (obj.Parent is not null) obj.DetachFromParentList();
        else RemoveRoot(obj);
        obj.SetWorldRecursive(null);
    }

    private static void MarkDestroyedDetached(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Children) MarkDestroyedDetached(c);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        _pendingComponentDestroy.Add(c);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsActiveAndEnabled) DisableComponent(c);
        Routines.StopAll(c);
        bool created = c.State == ComponentState.Created;
        c.State = ComponentState.Destroyed;
        if (created) Call(c, static x => x.CallOnDestroy());
        c.Owner.RemoveComponentFromList(c);
    }

    private void DestroyComponentsRecursive(SceneObject obj)
    {
        obj.IsDestroyed = true;
        using (var comps = new ListSnapshot<Component>(obj.Components))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                Routines.StopAll(c);
                bool created = c.State == ComponentState.Created;
                c.State = ComponentState.Destroyed;
                if (created) Call(c, static x => x.CallOnDestroy());
            }
        }
        using var children = new ListSnapshot<SceneObject>(obj.Children);
        for (int i = 0; i < children.Count; i++) DestroyComponentsRecursive(children[i]);
    }

    // ---- scene changes ----

    /// <summary>
    /// Replaces the scene: every root not marked to survive is destroyed now, then the scene template is
    /// instantiated at the root. Survivors keep running.
    /// </summary>
    public SceneObject? LoadScene(string name, SceneObject? sceneTemplate)
    {
        foreach (var r in _roots.ToArray())
            if (!r.SurvivesSceneChange) DestroyImmediate(r);
        SceneName = name;
        SceneObject? root = null;
        if (sceneTemplate is not null) root = Instantiate(sceneTemplate);
        SceneLoaded?.Invoke(name);
        return root;
    }

    // ---- lifecycle ----

    internal void Activate(SceneObject obj)
    {
        if (!obj.IsLiveActive) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c.State == ComponentState.Pending)
            {
                c.State = ComponentState.Created;
                Call(c, static x => x.CallOnCreate());
                if (!obj.IsLiveActive) return;
            }
            if (c.Enabled && !c.IsActiveAndEnabled && !c.IsDestroyed) EnableComponent(c);
            if (!obj.IsLiveActive) return;
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf) Activate(child);
            if (!obj.IsLiveActive) return;
        }
    }

    internal void Deactivate(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsActiveAndEnabled) DisableComponent(c);
        }
        Routines.StopAllOn(obj);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Deactivate(children[i]);
    }

    internal void OnComponentAdded(Component c)
    {
        if (IsStructureLocked) { DeferComponentAdded(c); return; }
        c.State = ComponentState.Created;
        Call(c, static x => x.CallOnCreate());
        if (c.Enabled && c.Owner.IsLiveActive && !c.IsDestroyed) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.IsActiveAndEnabled) return;
        c.IsActiveAndEnabled = true;
        var hooks = HookCache.For(c.GetType());
        if ((hooks & Hooks.Update) != 0) _update.Add(c);
        if ((hooks & Hooks.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((hooks & Hooks.FixedUpdate) != 0) _fixedUpdate.Add(c);
        Call(c, static x => x.CallOnEnable());
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Enqueue(c);
        }
    }

    internal void DisableComponent(Component c)
    {
        if (!c.IsActiveAndEnabled) return;
        c.IsActiveAndEnabled = false;
        _update.Remove(c);
        _lateUpdate.Remove(c);
        _fixedUpdate.Remove(c);
        Call(c, static x => x.CallOnDisable());
    }

    private void FlushStarts()
    {
        while (_startQueue.Count > 0)
        {
            var c = _startQueue.Dequeue();
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, static x => x.CallOnStart());
        }
    }

    private void Call(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception ex) { ReportException(ex, c); }
    }

    internal void ReportException(Exception ex, Component? c)
    {
        ExceptionCount++;
        LastException = ex;
        Log.Error($"{(c is null ? "" : $"[{c.GetType().Name} on '{c.Owner?.PathFromRoot()}'] ")}{ex}");
        ExceptionThrown?.Invoke(ex, c);
    }

    // Each deferral is made in a method of its own: a lambda in the calling method would capture its parameters,
    // and C# makes that capture on entry, so every call would allocate even when nothing is deferred.
    private void DeferAdd(SceneObject obj, SceneObject? parent) => Defer(() => Add(obj, parent));

    private void DeferDestroyImmediate(SceneObject obj) => Defer(() => DestroyImmediate(obj));

    private void DeferComponentAdded(Component c) =>
        Defer(() => { if (c.Owner.IsLiveActive && c.State == ComponentState.Pending) OnComponentAdded(c); });

    /// <summary>Queues a structural change to run once the physics step is over (or now, when unlocked).</summary>
    public void Defer(Action action)
    {
        if (!IsStructureLocked) { action(); return; }
        _deferred.Add(action);
    }

    private void RunDeferred()
    {
        for (int i = 0; i < _deferred.Count; i++)
        {
            try { _deferred[i](); }
            catch (Exception ex) { ReportException(ex, null); }
        }
        _deferred.Clear();
    }

    // ---- the frame ----

    /// <summary>
    /// When set, stands in for the host's frame: given the real frame length it yields the lengths of the
    /// frames to run instead (none leaves the world still for this frame). Code in it between two yields runs
    /// between those frames. Used to play a recorded stretch again frame for frame.
    /// </summary>
    public Func<float, IEnumerable<float>>? FrameFeed { get; set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds. Input must already be polled by the host.</summary>
    public void Frame(float realDelta)
    {
        if (FrameFeed is { } feed && !_feeding)
        {
            _feeding = true;
            try
            {
                foreach (float dt in feed(realDelta)) RunFrame(dt);
            }
            finally
            {
                _feeding = false;
            }
            return;
        }
        RunFrame(realDelta);
    }

    private bool _feeding;

    private void RunFrame(float realDelta)
    {
        int steps = Clock.Advance(realDelta);
        Assets.Pump(Clock.FrameCount, _reportAssetError ??= ex => ReportException(ex, null));
        FlushStarts();
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static (s, w) => s.BeginFrame(w));
        for (int s = 0; s < steps; s++) FixedStep();

        FlushStarts();
        _update.ForEach(CallUpdate, this);
        Routines.Tick(endOfFrame: false);
        _lateUpdate.ForEach(CallLateUpdate, this);
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static (s, w) => s.LateFrame(w));
        Routines.Tick(endOfFrame: true);
        ProcessDestroys();
    }

    private void FixedStep()
    {
        Clock.InFixedStep = true;
        try
        {
            _fixedUpdate.ForEach(CallFixedUpdate, this);
            IsStructureLocked = true;
            for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static (s, w) => s.FixedStep(w));
        }
        finally
        {
            IsStructureLocked = false;
        }
        RunDeferred();
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static (s, w) => s.AfterFixedStep(w));
        Clock.InFixedStep = false;
        FlushStarts();
    }

    private void SafeSystem(IWorldSystem s, Action<IWorldSystem, World> call)
    {
        try { call(s, this); }
        catch (Exception ex) { ReportException(ex, null); }
    }

    private void ProcessDestroys()
    {
        if (_pendingComponentDestroy.Count > 0)
        {
            using (var pending = new ListSnapshot<Component>(_pendingComponentDestroy))
                for (int i = 0; i < pending.Count; i++) DestroyComponentNow(pending[i]);
            _pendingComponentDestroy.Clear();
        }
        if (_pendingDestroy.Count == 0) return;
        double now = Clock.Time;
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var o = _pendingDestroy[i];
            if (o.IsDestroyed) { _pendingDestroy.RemoveAt(i--); continue; }
            if (o.DestroyAt <= now + Clock.TimeEpsilon)
            {
                _pendingDestroy.RemoveAt(i--);
                DestroyImmediate(o);
            }
        }
    }

    /// <summary>Tears everything down (systems first, then objects). The world is unusable afterwards.</summary>
    public void Shutdown()
    {
        foreach (var s in _systems) SafeSystem(s, static (x, w) => x.Shutdown(w));
        foreach (var r in _roots.ToArray()) DestroyImmediate(r);
    }
}
