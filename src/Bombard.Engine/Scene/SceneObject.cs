namespace Bombard.Engine.Scene;

/// <summary>
/// A node of the scene tree: name, tag, layer, active flag, transform, components and children.
/// An object is "live" once it hangs under a <see cref="World"/>; detached trees (templates, objects built
/// before they are added) run no callbacks until they are attached.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>One text; "Untagged" when none was given.</summary>
    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The world this object lives in, or null while detached.</summary>
    public World? World { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Marked to survive a scene change (only meaningful on root objects).</summary>
    public bool SurvivesSceneChange { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Root of a cached template: a shared read-only definition that is copied, never added to a world.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Set when a destroy at end of frame or after a delay has been requested; earliest request wins.</summary>
    internal double DestroyAt { get; set; } = double.PositiveInfinity;

    /// <summary>Live and active in the hierarchy: callbacks run.</summary>
    internal bool IsLiveActive => World is not null && !IsDestroyed && ActiveInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        if (World is { } w && w.IsStructureLocked)
        {
            DeferSetActive(w, active);
            return;
        }
        bool wasLive = IsLiveActive;
        _activeSelf = active;
        bool isLive = IsLiveActive;
        if (wasLive && !isLive) World!.Deactivate(this);
        else if (!wasLive && isLive) World!.Activate(this);
    }

    public void SetParent(SceneObject? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        if (parent is not null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"'{parent.Name}' is inside '{Name}'");
        if (IsTemplate && parent?.World is not null) throw new InvalidOperationException($"'{Name}' is a shared template: use Instantiate");
        var w = World ?? parent?.World;
        if (w is { IsStructureLocked: true })
        {
            DeferSetParent(w, parent, worldPositionStays);
            return;
        }
        var worldPose = (Transform.Position, Transform.Rotation);
        bool wasLive = IsLiveActive;
        var oldWorld = World;

        if (Parent is { } old) old._children.Remove(this);
        else oldWorld?.RemoveRoot(this);
        Parent = parent;
        if (parent is not null) parent._children.Add(this);

        var newWorld = parent is null ? oldWorld : parent.World;
        if (parent is null && newWorld is not null) newWorld.AddRoot(this);
        if (oldWorld != newWorld)
        {
            if (wasLive) oldWorld!.Deactivate(this);
            SetWorldRecursive(newWorld);
            wasLive = false;
        }
        if (worldPositionStays)
        {
            Transform.Rotation = worldPose.Rotation;
            Transform.Position = worldPose.Position;
        }
        else Transform.MarkDirty();

        bool isLive = IsLiveActive;
        if (wasLive && !isLive) World!.Deactivate(this);
        else if (!wasLive && isLive) World!.Activate(this);
    }

    // The deferred calls are made in methods of their own: a lambda in SetActive or SetParent would capture
    // their parameters, and C# makes that capture on entry, so every call would allocate even when nothing is deferred.
    private void DeferSetActive(World w, bool active) => w.Defer(() => SetActive(active));

    private void DeferSetParent(World w, SceneObject? parent, bool worldPositionStays) => w.Defer(() => SetParent(parent, worldPositionStays));

    internal void SetWorldRecursive(World? world)
    {
        World = world;
        for (int i = 0; i < _children.Count; i++) _children[i].SetWorldRecursive(world);
    }

    internal void DetachFromParentList()
    {
        if (Parent is { } p) p._children.Remove(this);
        Parent = null;
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = Parent; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    public int GetSiblingIndex() => Parent is { } p ? p._children.IndexOf(this) : World is { } w ? IndexOf(w.Roots, this) : 0;

    private static int IndexOf(IReadOnlyList<SceneObject> list, SceneObject o)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == o) return i;
        return -1;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is not { } p) return;
        p._children.Remove(this);
        p._children.Insert(Math.Clamp(index, 0, p._children.Count), this);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Button/Label").</summary>
    public SceneObject? Find(string path)
    {
        // Walked over the path's parts in place: blocks look their platform up every frame.
        var node = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            if (part.SequenceEqual("..")) { node = node.Parent; if (node is null) return null; continue; }
            SceneObject? next = null;
            foreach (var c in node._children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search for a descendant with this name (this object included).</summary>
    public SceneObject? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
            if (c.FindDeep(name) is { } hit) return hit;
        return null;
    }

    /// <summary>Path of this object from the root of its tree, names joined by '/'.</summary>
    public string PathFromRoot()
    {
        var parts = new Stack<string>();
        for (var o = this; o is not null; o = o.Parent) parts.Push(o.Name);
        return string.Join('/', parts);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Owner is not null) throw new InvalidOperationException("component already belongs to an object");
        component.Owner = this;
        _components.Add(component);
        if (IsLiveActive) World!.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or a descendant, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } mine) return mine;
        foreach (var c in _children)
        {
            if (!includeInactive && !c._activeSelf) continue;
            if (c.GetComponentInChildren<T>(includeInactive) is { } hit) return hit;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components found; no list is made.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var c in _children)
            if (includeInactive || c._activeSelf) c.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } hit) return hit;
        return null;
    }

    internal void RemoveComponentFromList(Component c) => _components.Remove(c);

    internal void AddChildRaw(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void SetActiveRaw(bool active) => _activeSelf = active;

    public override string ToString() => $"{Name} ({Tag}, layer {Layer}{(ActiveSelf ? "" : ", inactive")})";
}
