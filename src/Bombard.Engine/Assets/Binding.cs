using System.Collections.Concurrent;
using System.Reflection;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Assets;

/// <summary>
/// A button's call written in a template: the component type on the target object and the method to run.
/// <see cref="Target"/> is the path from the template root ("" is the root itself). When a template is
/// loaded the path is also stored relative to the object that holds the binding, so the call still finds its
/// target after the tree is instantiated under any parent.
/// </summary>
public readonly record struct Binding(string Component, string Method, string Target = "")
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>Path from the holder's object to the target ("../Panel"), set by the template loader.</summary>
    public string? FromHolder { get; init; }

    public bool IsEmpty => string.IsNullOrEmpty(Component) || string.IsNullOrEmpty(Method);

    /// <summary>The method a binding may call: instance, public or not, with no parameter or one SceneObject.</summary>
    public static MethodInfo? FindMethod(Type componentType, string method) =>
        Methods.GetOrAdd((componentType, method), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(SceneObject))) return m;
                }
            }
            return null;
        });

    /// <summary>The target object seen from <paramref name="holder"/> (the object carrying the binding).</summary>
    public SceneObject? ResolveObject(SceneObject holder)
    {
        if (FromHolder is { } rel) return rel.Length == 0 ? holder : holder.Find(rel);
        var root = holder;
        while (root.Parent is not null) root = root.Parent;
        return Target.Length == 0 ? root : root.Find(Target);
    }

    /// <summary>Finds the component and method to call; false (nothing found) when the binding does not resolve.</summary>
    public bool TryResolve(SceneObject holder, out Component? target, out MethodInfo? method)
    {
        target = null;
        method = null;
        if (IsEmpty || ResolveObject(holder) is not { } obj) return false;
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed || !IsNamed(c.GetType(), Component)) continue;
            target = c;
            method = FindMethod(c.GetType(), Method);
            return method is not null;
        }
        return false;
    }

    /// <summary>Runs the bound method; false when it does not resolve. <paramref name="sender"/> goes to a SceneObject parameter.</summary>
    public bool Invoke(SceneObject holder, SceneObject? sender = null)
    {
        if (!TryResolve(holder, out var target, out var method)) return false;
        method!.Invoke(target, method.GetParameters().Length == 0 ? null : [sender ?? holder]);
        return true;
    }

    private static bool IsNamed(Type t, string name)
    {
        for (var x = t; x is not null && x != typeof(Scene.Component); x = x.BaseType)
            if (x.Name == name || x.FullName == name) return true;
        return false;
    }

    public override string ToString() => $"{Component}.{Method} on '{Target}'";
}
