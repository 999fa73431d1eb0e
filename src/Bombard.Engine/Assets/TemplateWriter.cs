/*
 * Turns a live object tree into indented JSON by walking it recursively and reading component
 * members through reflection. Write fixes the root, then WriteObject emits each object's header,
 * components and children. WriteComponent drops members equal to those of a newly built component
 * and, through CanWrite, those that have no form in the template; WriteValue then picks the JSON
 * shape from the value's runtime type. The root and the Skipped list are instance state shared by
 * these steps, so one writer handles one Write at a time.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Assets;

/// <summary>
/// Writes an object tree in the template format (content tools generate stages and forms with it). Public
/// fields and settable properties are written when they differ from a new component's value; references to
/// objects inside the tree become {"ref": path}; references leaving the tree cannot be written and are
/// reported in <see cref="Skipped"/>.
/// </summary>
public sealed class TemplateWriter
{
    private static readonly JsonWriterOptions Options = new() { Indented = true };
    /// <summary>
    /// Set by each Write; InTree and Ref measure against it, so neither means anything before the
    /// first call.
    /// </summary>
    private SceneObject _root = null!;

    /// <summary>"object path: field" of every value that could not be written on the last call.</summary>
    public List<string> Skipped { get; } = [];

    public string Write(SceneObject root)
    {
        // The same list is reused, so a caller must read or copy it before writing another tree.
        Skipped.Clear();
        _root = root;
        using var ms = new MemoryStream();
        // The JSON writer buffers its output; disposing it here flushes the rest into the stream
        // before ToArray reads it.
        using (var w = new Utf8JsonWriter(ms, Options)) WriteObject(w, root);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        if (o.Tag != "Untagged") w.WriteString("tag", o.Tag);
        if (o.Layer != 0) w.WriteNumber("layer", o.Layer);
        if (!o.ActiveSelf) w.WriteBoolean("active", false);
        var t = o.Transform;
        if (t.LocalPosition != Vector3.Zero) Vec(w, "position", t.LocalPosition);
        // Compared as a quaternion but written as three Euler angles, unlike a Quaternion member
        // of a component, which WriteValue writes as four raw numbers.
        if (t.LocalRotation != Quaternion.Identity) Vec(w, "rotation", t.LocalEulerAngles);
        if (t.LocalScale != Vector3.One) Vec(w, "scale", t.LocalScale);
        // Destroyed components are filtered before the count, so an object with no others gets no
        // "components" array.
        var comps = o.Components.Where(c => !c.IsDestroyed).ToList();
        if (comps.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in comps) WriteComponent(w, c);
            w.WriteEndArray();
        }
        if (o.Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var child in o.Children)
                if (!child.IsDestroyed) WriteObject(w, child);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void Vec(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    private void WriteComponent(Utf8JsonWriter w, Component c)
    {
        var type = c.GetType();
        w.WriteStartObject();
        w.WriteString("type", type.Name);
        object? fresh = null;
        // Non-public parameterless constructors count too. A type without one leaves fresh null,
        // and then no member is dropped as unchanged.
        try { fresh = Activator.CreateInstance(type, nonPublic: true); } catch (MissingMethodException) { }
        if (!c.Enabled) w.WriteBoolean("Enabled", false);
        foreach (var m in TemplateMembers.Public(type))
        {
            var value = TemplateMembers.Get(m, c);
            // Tested before CanWrite, so an unwritable value that still equals the default is not
            // reported as skipped.
            if (fresh is not null && SameValue(value, TemplateMembers.Get(m, fresh))) continue;
            // Must precede the property name, which JSON requires a value to follow. One
            // unwritable element drops the whole member.
            if (!CanWrite(value, c.Owner)) { Skipped.Add($"{c.Owner.PathFromRoot()}: {type.Name}.{m.Name}"); continue; }
            w.WritePropertyName(m.Name);
            WriteValue(w, value, c.Owner);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Collections match by elements in order, so two separate lists holding 1, 2 are the same.
    /// Elements are compared with Equals, so a list of lists counts as changed even when the
    /// contents agree.
    /// </summary>
    private static bool SameValue(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a is IEnumerable ea && a is not string && b is IEnumerable eb)
            return ea.Cast<object?>().SequenceEqual(eb.Cast<object?>());
        return a.Equals(b);
    }

    /// <summary>
    /// Arm order matters: strings and dictionaries are also IEnumerable and must be matched first.
    /// Dictionaries pass only with string keys, and collections only if each element passes.
    /// </summary>
    private bool CanWrite(object? v, SceneObject holder) => v switch
    {
        null => true,
        SceneObject o => InTree(o),
        Transform t => InTree(t.Owner),
        Component c => InTree(c.Owner),
        string or bool or Enum or Binding => true,
        IDictionary d => d.Keys.Cast<object>().All(k => k is string) && d.Values.Cast<object?>().All(x => CanWrite(x, holder)),
        IEnumerable e => e.Cast<object?>().All(x => CanWrite(x, holder)),
        Delegate => false,
        _ => true,
    };

    /// <summary>
    /// The root itself counts as inside; Ref gives it an empty path.
    /// </summary>
    private bool InTree(SceneObject o) => o == _root || o.IsDescendantOf(_root);

    /// <summary>
    /// Writes a value only, so inside an object the caller has already written the property name.
    /// Specific types come before IDictionary, IEnumerable and the member-by-member default.
    /// </summary>
    private void WriteValue(Utf8JsonWriter w, object? v, SceneObject holder)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            // JSON has no NaN or infinity; the writer throws on them, here and for doubles.
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case int or long or short or byte or sbyte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)); break;
            // Kept apart from the other integers because values above 9223372036854775807 would
            // overflow the Int64 conversion.
            case ulong ul: w.WriteNumberValue(ul); break;
            case char ch: w.WriteStringValue(ch.ToString()); break;
            case Vector2 v2: Numbers(w, v2.X, v2.Y); break;
            case Vector3 v3: Numbers(w, v3.X, v3.Y, v3.Z); break;
            case Vector4 v4: Numbers(w, v4.X, v4.Y, v4.Z, v4.W); break;
            case Quaternion q: Numbers(w, q.X, q.Y, q.Z, q.W); break;
            case SceneObject o: Ref(w, o); break;
            case Transform t: Ref(w, t.Owner); break;
            // Only the owner's path is written; which component was meant is not recorded.
            case Component c: Ref(w, c.Owner); break;
            case Binding bd:
                w.WriteStartObject();
                w.WriteString("component", bd.Component);
                w.WriteString("method", bd.Method);
                w.WriteString("target", bd.Target);
                w.WriteEndObject();
                break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry kv in dict)
                {
                    w.WritePropertyName((string)kv.Key);
                    WriteValue(w, kv.Value, holder);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var x in list) WriteValue(w, x, holder);
                w.WriteEndArray();
                break;
            default:
                // Other types become an object with all their listed members, defaults included,
                // as no fresh instance is compared here.
                w.WriteStartObject();
                foreach (var m in TemplateMembers.Public(v.GetType()))
                {
                    w.WritePropertyName(m.Name);
                    WriteValue(w, TemplateMembers.Get(m, v), holder);
                }
                w.WriteEndObject();
                break;
        }
    }

    private static void Numbers(Utf8JsonWriter w, params ReadOnlySpan<float> xs)
    {
        w.WriteStartArray();
        foreach (var x in xs) w.WriteNumberValue(x);
        w.WriteEndArray();
    }

    private void Ref(Utf8JsonWriter w, SceneObject target)
    {
        w.WriteStartObject();
        // Cuts the root's own path and one separator off the target's: with root "Stage" (5
        // characters) and target "Stage/Wall/Door", the slice starts at 6 and leaves "Wall/Door".
        // The target must lie in the tree.
        string path = target == _root ? "" : target.PathFromRoot()[(_root.PathFromRoot().Length + 1)..];
        w.WriteString("ref", path);
        w.WriteEndObject();
    }

    /// <summary>Member lookup used by tools that want to list what a template may set on a type.</summary>
    public static IReadOnlyList<MemberInfo> WritableMembers(Type type) => TemplateMembers.Public(type);
}
