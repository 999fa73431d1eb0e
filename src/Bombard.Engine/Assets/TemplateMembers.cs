/*
 * Finds by reflection the members of a type that template data can fill, and reads or writes them
 * without the caller caring whether each is a field or a property. Find serves loading: it looks a
 * name up in a map that Build makes for the type on first use. Public serves saving and keeps a
 * separate list under stricter rules, so a member can be settable from a template yet absent from
 * the saved list.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Assets;

/// <summary>
/// The members a template may set on a type: public fields and settable properties, plus non-public instance
/// fields (components often keep tunables private). Names match exactly, or ignoring case when that is unique.
/// On components, the engine's own base members are off limits except <c>Enabled</c>.
/// </summary>
public static class TemplateMembers
{
    /// <summary>
    /// Both caches are static and hand out the stored map or array itself, not a copy, so callers
    /// must not change what they get.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> Cache = new();
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> Writable = new();

    public static MemberInfo? Find(Type type, string name)
    {
        var map = Cache.GetOrAdd(type, Build);
        if (map.TryGetValue(name, out var m)) return m;
        // No exact match, so the names are scanned ignoring case. With members speed and Speed,
        // asking for SPEED meets two different members and gives null, while speed was already
        // answered by the exact look-up.
        MemberInfo? hit = null;
        foreach (var (k, v) in map)
        {
            if (!string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (hit is not null && hit != v) return null;
            hit = v;
        }
        return hit;
    }

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static object? Get(MemberInfo m, object target) => m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);

    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    /// <summary>The public members the writer saves, in declaration order (base class first).</summary>
    public static MemberInfo[] Public(Type type) => Writable.GetOrAdd(type, static t =>
    {
        var chain = new Stack<Type>();
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object) && x != typeof(ValueType); x = x.BaseType) chain.Push(x);
        var list = new List<MemberInfo>();
        foreach (var x in chain)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !IsDelegate(f.FieldType)) list.Add(f);
            foreach (var p in x.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0 && !IsDelegate(p.PropertyType)) list.Add(p);
        }
        return [.. list];
    });

    private static Dictionary<string, MemberInfo> Build(Type type)
    {
        var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        bool isComponent = typeof(Component).IsAssignableFrom(type);
        // Goes from the derived type down to its bases. TryAdd keeps the first entry, so a derived
        // member hides a base member of the same name.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            if (isComponent && t == typeof(Component))
            {
                map.TryAdd("Enabled", typeof(Component).GetProperty(nameof(Component.Enabled))!);
                break;
            }
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Compiler-made backing fields are reached through their property.
                if (f.IsInitOnly || f.Name.Contains('<', StringComparison.Ordinal) || IsDelegate(f.FieldType)) continue;
                map.TryAdd(f.Name, f);
            }
            // A public property with a private setter is accepted here, whereas Public demands a
            // public getter and setter.
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (p.SetMethod is not null && p.GetIndexParameters().Length == 0 && !IsDelegate(p.PropertyType)) map.TryAdd(p.Name, p);
        }
        return map;
    }

    private static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t);
}
