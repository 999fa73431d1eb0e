using System.Reflection;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Ui;

/// <summary>
/// A method a template binds to a button: component type name, method name and the path of the object that
/// carries the component. The path is looked up from the button's object and then from each of its parents
/// (templates give it from their root); without a path the nearest parent with such a component is used.
/// </summary>
public sealed class ButtonBinding
{
    public string Component { get; set; } = "";
    public string Method { get; set; } = "";
    public string Target { get; set; } = "";

    public override string ToString() => $"{Component}.{Method} on '{Target}'";

    /// <summary>Finds the object the binding's path names, searching from <paramref name="from"/> upwards.</summary>
    public SceneObject? FindTarget(SceneObject from)
    {
        if (string.IsNullOrEmpty(Target)) return null;
        for (var a = from; a is not null; a = a.Parent)
        {
            if (a.Find(Target) is { } hit) return hit;
            if (a.Parent is null && a.Name == Target) return a;
        }
        return null;
    }

    /// <summary>The component and method this binding names, or false with a reason.</summary>
    public bool TryResolve(SceneObject from, out Component? component, out MethodInfo? method, out string error)
    {
        component = null;
        method = null;
        if (string.IsNullOrEmpty(Component) || string.IsNullOrEmpty(Method))
        {
            error = "binding has no component or method";
            return false;
        }
        if (!string.IsNullOrEmpty(Target))
        {
            var target = FindTarget(from);
            if (target is null)
            {
                error = $"binding target '{Target}' not found";
                return false;
            }
            component = FindByTypeName(target, Component);
        }
        else
        {
            for (var a = from; a is not null && component is null; a = a.Parent) component = FindByTypeName(a, Component);
        }
        if (component is null)
        {
            error = $"no component {Component} for binding {this}";
            return false;
        }
        method = FindMethod(component.GetType(), Method);
        if (method is null)
        {
            error = $"{Component} has no method {Method}() for a button";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>A method callable from a button: no parameters, or one that takes the button's object.</summary>
    public static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? withObject = null;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) return m;
            if (ps.Length == 1 && ps[0].ParameterType == typeof(SceneObject)) withObject = m;
        }
        return withObject;
    }

    private static Component? FindByTypeName(SceneObject o, string typeName)
    {
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return c;
        }
        return null;
    }
}
