using System.Collections;
using System.Reflection;

namespace Bombard.Engine.Scene;

/// <summary>
/// Deep copy of an object tree for instantiation. Components are copied field by field; fields that point at
/// objects, transforms or components inside the copied tree are redirected to their copies (also inside lists,
/// arrays and dictionary values); lists, arrays, dictionaries and hash sets are copied, readonly fields included,
/// so instances never share them. Other references (plain objects, services) are shared: replace them in
/// <c>AfterClone</c> when a copy needs its own.
/// </summary>
public static class SceneCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];
    private static readonly Lock Gate = new();

    public static SceneObject Clone(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(source, map);
        foreach (var (from, to) in map)
            if (from is Component && to is Component c) Remap(c, map);
        return copy;
    }

    private static SceneObject CloneTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer, SurvivesSceneChange = false };
        dst.SetActiveRaw(src.ActiveSelf);
        dst.Transform.CopyFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneUnbound();
            map[c] = cc;
            dst.AddComponent(cc);
        }
        foreach (var child in src.Children)
        {
            if (child.IsDestroyed) continue;
            dst.AddChildRaw(CloneTree(child, map));
        }
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (Gate)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var type = t; type is not null && type != typeof(Component); type = type.BaseType)
                foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    // Readonly fields too: "private readonly List<T> _items = []" must not be shared by copies.
                    if (!fi.FieldType.IsValueType && fi.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(fi.FieldType))
                        list.Add(fi);
            f = [.. list];
            FieldCache[t] = f;
            return f;
        }
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    private static bool IsGeneric(object v, Type definition) =>
        v.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == definition;

    private static object RemapValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case SceneObject or Transform or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(RemapValue(e, map), i);
                return copy;
            }
            case IList list when IsGeneric(v, typeof(List<>)):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e is null ? null : RemapValue(e, map));
                return copy;
            }
            case IDictionary dict when IsGeneric(v, typeof(Dictionary<,>)):
            {
                var copy = (IDictionary)Activator.CreateInstance(v.GetType())!;
                foreach (DictionaryEntry e in dict) copy[e.Key] = e.Value is null ? null : RemapValue(e.Value, map);
                return copy;
            }
            case IEnumerable when IsGeneric(v, typeof(HashSet<>)):
                // Same elements, a set of its own (elements are not remapped: sets of scene objects are rare).
                return Activator.CreateInstance(v.GetType(), v)!;
            default:
                return v;
        }
    }
}
