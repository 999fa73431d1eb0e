using System.Reflection;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Assets;

/// <summary>
/// Component classes by the name templates use: the class name (or the full name when two share one).
/// Looks in the engine and every loaded assembly that references it, unless given a fixed list.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Lock _gate = new();
    private readonly List<Assembly>? _fixed;
    private readonly HashSet<Assembly> _scanned = [];
    private readonly Dictionary<string, Type?> _byName = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly>? assemblies = null)
    {
        if (assemblies is not null) _fixed = [typeof(Component).Assembly, .. assemblies];
    }

    /// <summary>The type named <paramref name="name"/>, or null (unknown, or two classes share the short name).</summary>
    public Type? Find(string name)
    {
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var t) || ScanNew() && _byName.TryGetValue(name, out t)) return t;
            return null;
        }
    }

    private bool ScanNew()
    {
        bool any = false;
        var engineName = typeof(Component).Assembly.GetName().Name;
        foreach (var asm in _fixed ?? [.. AppDomain.CurrentDomain.GetAssemblies()])
        {
            if (asm.IsDynamic || !_scanned.Add(asm)) continue;
            if (asm != typeof(Component).Assembly && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            any = true;
            foreach (var type in LoadableTypes(asm))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
                // Two classes with one short name make that name ambiguous; the full name still works.
                _byName[type.Name] = _byName.TryGetValue(type.Name, out var other) && other != type ? null : type;
                if (type.FullName is { } full) _byName[full] = type;
            }
        }
        return any;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.OfType<Type>(); }
    }
}
