using System.Reflection;

namespace Bombard.Engine.Scene;

/// <summary>Which per-frame hooks a component type overrides; only those components are visited.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal static class HookCache
{
    private static readonly Dictionary<Type, Hooks> Cache = [];
    private static readonly Lock Gate = new();

    public static Hooks For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var h)) return h;
            h = Hooks.None;
            if (Overrides(type, "OnUpdate")) h |= Hooks.Update;
            if (Overrides(type, "OnLateUpdate")) h |= Hooks.LateUpdate;
            if (Overrides(type, "OnFixedUpdate")) h |= Hooks.FixedUpdate;
            Cache[type] = h;
            return h;
        }
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}

/// <summary>
/// Components visited by one hook. Removal during a pass leaves a hole that is compacted after the pass;
/// components added during a pass wait for the next one. No allocation in steady state.
/// </summary>
internal sealed class HookList
{
    // Room for a large stage's collapse (its shards and pieces each get a hook): growing mid-collapse is garbage.
    private const int Room = 512;
    private readonly List<Component?> _items = new(Room);
    private readonly Dictionary<Component, int> _index = new(Room, ReferenceEqualityComparer.Instance);
    private bool _holes;

    public int Count => _index.Count;

    public void Add(Component c)
    {
        if (_index.ContainsKey(c)) return;
        _index[c] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        if (!_index.Remove(c, out int i)) return;
        _items[i] = null;
        _holes = true;
    }

    public void ForEach(Action<Component> call, World world)
    {
        int n = _items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c is null) continue;
            try { call(c); }
            catch (Exception ex) { world.ReportException(ex, c); }
        }
        if (_holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            _index[c] = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }
}
