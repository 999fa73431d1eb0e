/*
 * Turns template JSON into a scene tree in two passes. ReadObject walks the JSON recursively,
 * creating objects and handing component entries to ReadComponent, which fills members through
 * TemplateMembers and TryConvert. Values that point at other objects cannot be settled while the
 * tree is incomplete, so TryConvert queues them in _refs and _bindings with a setter for their
 * final place. ResolveLinks then works through both queues and writes the results. Errors go to
 * the caller's list and reading continues where it can; the tree is returned only if that list did
 * not grow.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Assets;

/// <summary>
/// Builds one template tree from its JSON text. Every problem is collected as "file: object path: field:
/// message" so a bad file reports all of its faults at once; any problem rejects the whole template.
/// References ({"ref": "path"}) are resolved after the tree is built, against the template root.
/// </summary>
internal sealed class TemplateReader
{
    private static readonly JsonDocumentOptions DocOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    /// <summary>
    /// ReadObject reports a key outside this set as an error. A new key needs an entry here and
    /// either a case in its switch or separate handling, as components, children and template have.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template"];

    private readonly string _file;
    private readonly ComponentTypes _types;
    /// <summary>
    /// Takes the template path and the location that asks for it; a null result becomes an error on
    /// the requesting object.
    /// </summary>
    private readonly Func<string, string, SceneObject?> _nested;
    /// <summary>
    /// Owned by the caller and possibly already holding entries, so success is judged by growth,
    /// not by emptiness.
    /// </summary>
    private readonly List<string> _errors;
    /// <summary>
    /// The type decides what is stored once the path is found: the object itself, its Transform or
    /// one of its components. The setter captures the destination, such as a member or an array
    /// slot.
    /// </summary>
    private readonly List<(SceneObject holder, string objPath, string field, string path, Type type, Action<object?> set)> _refs = [];
    /// <summary>Bindings to check once the tree is built; <c>set</c> is null for binding classes of other subsystems (checked only).</summary>
    private readonly List<(SceneObject holder, string objPath, string field, Binding binding, Action<object?>? set)> _bindings = [];

    private TemplateReader(string file, ComponentTypes types, Func<string, string, SceneObject?> nested, List<string> errors)
    {
        _file = file;
        _types = types;
        _nested = nested;
        _errors = errors;
    }

    /// <summary>
    /// Parses <paramref name="json"/>. <paramref name="nested"/> loads another template for a "template" entry
    /// (given its path and the location asking, for messages). Returns null when any error was found.
    /// </summary>
    public static SceneObject? Read(string file, string json, ComponentTypes types, Func<string, string, SceneObject?> nested, List<string> errors)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, DocOptions); }
        catch (JsonException ex)
        {
            errors.Add($"{file}: parse error: {ex.Message}");
            return null;
        }
        // The document passes to the private overload, which disposes it.
        return Read(file, doc, types, nested, errors);
    }

    /// <summary>The same from UTF-8 bytes (a leading byte-order mark is skipped); the bytes are not kept.</summary>
    public static SceneObject? Read(string file, ReadOnlyMemory<byte> utf8, ComponentTypes types, Func<string, string, SceneObject?> nested, List<string> errors)
    {
        // JsonDocument rejects a byte-order mark in UTF-8 input, so its three bytes are cut off
        // before parsing.
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8, DocOptions); }
        catch (JsonException ex)
        {
            errors.Add($"{file}: parse error: {ex.Message}");
            return null;
        }
        return Read(file, doc, types, nested, errors);
    }

    private static SceneObject? Read(string file, JsonDocument doc, ComponentTypes types, Func<string, string, SceneObject?> nested, List<string> errors)
    {
        // If the list already holds 2 errors and this read adds none, the count is still 2 and the
        // tree is accepted; a single new entry makes the result null.
        int before = errors.Count;
        // JSON elements become invalid when the document is disposed, so the queued references and
        // bindings hold only strings, scene objects and setters, never elements.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{file}: the root must be an object");
                return null;
            }
            var reader = new TemplateReader(file, types, nested, errors);
            var root = reader.ReadObject(doc.RootElement, null);
            // Runs even when the first pass found errors, so broken links are reported together
            // with the other faults.
            if (root is not null) reader.ResolveLinks(root);
            return errors.Count == before ? root : null;
        }
    }

    private void Error(string objPath, string? field, string message) =>
        _errors.Add(field is null ? $"{_file}: {objPath}: {message}" : $"{_file}: {objPath}: {field}: {message}");

    /// <summary>
    /// Gives null only when a template entry fails; the other faults are recorded and the object is
    /// still built, so that its descendants get checked too. The path is made of object names and
    /// serves the error messages only.
    /// </summary>
    private SceneObject? ReadObject(JsonElement e, string? parentPath)
    {
        // A name that is not text falls back to "Object" here, and the switch below reports it.
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";
        string path = parentPath is null ? name : parentPath + "/" + name;
        SceneObject obj;
        if (e.TryGetProperty("template", out var tpl))
        {
            if (tpl.ValueKind != JsonValueKind.String) { Error(path, "template", "expected a template path"); return null; }
            var src = _nested(tpl.GetString()!, $"{_file}: {path}");
            if (src is null) { Error(path, "template", $"template '{tpl.GetString()}' could not be loaded"); return null; }
            // The remaining keys are applied to a clone, so the object that _nested returned is
            // not modified by this entry. Components and children listed beside the template key
            // are added to the clone rather than replacing what it has. Without a name key the
            // clone's name is left alone, although error messages then call it "Object".
            obj = SceneCloner.Clone(src);
            if (e.TryGetProperty("name", out _)) obj.Name = name;
        }
        else obj = new SceneObject(name);

        foreach (var p in e.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name)) { Error(path, p.Name, "unknown object key"); continue; }
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    if (v.ValueKind != JsonValueKind.String) Error(path, "name", "expected text");
                    break;
                case "tag":
                    if (v.ValueKind == JsonValueKind.String) obj.Tag = v.GetString()!;
                    else Error(path, "tag", "expected text");
                    break;
                case "layer":
                    // TryGetInt32 refuses a fraction such as 1.5, and the range check refuses 32,
                    // so both end in the same error.
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int layer) && layer is >= 0 and <= 31) obj.Layer = layer;
                    else Error(path, "layer", "expected a whole number from 0 to 31");
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActiveRaw(v.GetBoolean());
                    else Error(path, "active", "expected true or false");
                    break;
                case "position":
                    // Floats has already reported the error when it gives null, and the transform
                    // then keeps its current value.
                    if (Floats(v, 3, path, "position") is { } pos) obj.Transform.LocalPosition = new Vector3(pos[0], pos[1], pos[2]);
                    break;
                case "rotation":
                    if (Floats(v, 3, path, "rotation") is { } rot) obj.Transform.LocalEulerAngles = new Vector3(rot[0], rot[1], rot[2]);
                    break;
                case "scale":
                    if (Floats(v, 3, path, "scale") is { } sc) obj.Transform.LocalScale = new Vector3(sc[0], sc[1], sc[2]);
                    break;
            }
        }

        // Components and children are handled after the loop, so the order of keys in the JSON
        // does not matter.
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) Error(path, "components", "expected an array");
            else foreach (var c in comps.EnumerateArray()) ReadComponent(c, obj, path);
        }
        if (e.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) Error(path, "children", "expected an array");
            else
                foreach (var k in kids.EnumerateArray())
                {
                    if (k.ValueKind != JsonValueKind.Object) { Error(path, "children", "each child must be an object"); continue; }
                    // A null child has already put its own error in the list, so it is just left
                    // out.
                    if (ReadObject(k, path) is { } child) obj.AddChildRaw(child);
                }
        }
        return obj;
    }

    /// <summary>
    /// Gives exactly the requested count of finite numbers, or reports one error and gives null.
    /// </summary>
    private float[]? Floats(JsonElement v, int count, string path, string field)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == count)
        {
            var r = new float[count];
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                // Stopping early leaves i below count. For [1, "x", 3] it stays at 1, so the check
                // after the loop fails and the error is reported.
                if (x.ValueKind != JsonValueKind.Number) break;
                r[i++] = x.GetSingle();
            }
            // A number too large for a float, such as 1e40, is read as infinity, which IsFinite
            // rejects.
            if (i == count && r.All(float.IsFinite)) return r;
        }
        Error(path, field, $"expected an array of {count} numbers");
        return null;
    }

    /// <summary>
    /// Creates the component, sets its members in JSON order and attaches it last, so its property
    /// setters run before AddComponent is called. A bad field does not stop the others from being
    /// read.
    /// </summary>
    private void ReadComponent(JsonElement c, SceneObject obj, string path)
    {
        if (c.ValueKind != JsonValueKind.Object) { Error(path, "components", "each component must be an object"); return; }
        if (!c.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String) { Error(path, "type", "component without a type"); return; }
        string typeName = tn.GetString()!;
        var type = _types.Find(typeName);
        if (type is null) { Error(path, "type", $"unknown component '{typeName}'"); return; }
        Component comp;
        // A non-public parameterless constructor is accepted too. An exception thrown inside the
        // constructor arrives wrapped, and GetBaseException brings its own message to the report.
        try { comp = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            Error(path, "type", $"component '{typeName}' cannot be created: {ex.GetBaseException().Message}");
            return;
        }
        foreach (var p in c.EnumerateObject())
        {
            if (p.Name == "type") continue;
            string field = $"{typeName}.{p.Name}";
            var member = TemplateMembers.Find(type, p.Name);
            if (member is null) { Error(path, field, "unknown field"); continue; }
            var target = comp;
            var m = member;
            // The lambda repeats the same assignment later for a reference or binding. Such a
            // member is therefore set twice: now with null or the binding as written, and again
            // from ResolveLinks with the resolved value. A property setter must cope with both
            // calls.
            if (TryConvert(p.Value, TemplateMembers.TypeOf(member), obj, path, field, v => TemplateMembers.Set(m, target, v), out var value))
            {
                try { TemplateMembers.Set(member, comp, value); }
                catch (Exception ex) when (ex is ArgumentException or TargetInvocationException)
                {
                    Error(path, field, $"cannot be set: {ex.GetBaseException().Message}");
                }
            }
        }
        // Attached even when some fields failed, so references to this component can still be
        // resolved and do not cause further errors.
        obj.AddComponent(comp);
    }

    /// <summary>
    /// Converts a JSON value to <paramref name="type"/>. References and bindings are noted and later written
    /// through <paramref name="late"/>; the immediate value is then null (or the binding as written).
    /// </summary>
    private bool TryConvert(JsonElement v, Type type, SceneObject holder, string path, string field, Action<object?> late, out object? value)
    {
        // False means an error has been reported. True with a null value means either a JSON null
        // or a reference still waiting in _refs.
        value = null;
        var under = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null suits classes and nullable structs: an int? accepts it, an int does not. Past
            // this point a nullable type is treated as its underlying type.
            if (!type.IsValueType || under is not null) return true;
            Error(path, field, $"null is not a {type.Name}");
            return false;
        }
        if (under is not null) type = under;

        // Tested before the other object forms because a reference is a JSON object as well. An
        // object with a "ref" key is taken as a reference whatever the member's type, so the key
        // cannot name an ordinary field in template data.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var refPath))
        {
            if (!IsReferenceType(type)) { Error(path, field, $"a reference cannot fill a {type.Name}"); return false; }
            if (refPath.ValueKind != JsonValueKind.String) { Error(path, field, "\"ref\" must be a path"); return false; }
            _refs.Add((holder, path, field, refPath.GetString()!, type, late));
            return true;
        }
        // Must come before the switch, where the general object case would otherwise fill the
        // struct member by member and never queue it for ResolveLinks.
        if (type == typeof(Binding))
        {
            if (v.ValueKind != JsonValueKind.Object) { Error(path, field, "a binding is {\"component\",\"method\",\"target\"}"); return false; }
            string Text(string key) => v.TryGetProperty(key, out var x) && x.ValueKind == JsonValueKind.String ? x.GetString()! : "";
            foreach (var p in v.EnumerateObject())
                if (p.Name is not ("component" or "method" or "target")) Error(path, field, $"unknown binding key '{p.Name}'");
            var b = new Binding(Text("component"), Text("method"), Text("target"));
            if (b.IsEmpty) { Error(path, field, "a binding needs a component and a method"); return false; }
            // The queued copy is checked later and written back with FromHolder filled in; the
            // value returned now lacks that path.
            _bindings.Add((holder, path, field, b, late));
            value = b;
            return true;
        }

        try
        {
            // The order of the cases matters: arrays and lists are tried before structs built from
            // numbers, and dictionaries before plain objects. A value whose guards all fail drops
            // through to the error at the end.
            switch (v.ValueKind)
            {
                case JsonValueKind.True or JsonValueKind.False when type == typeof(bool):
                    value = v.GetBoolean();
                    return true;
                case JsonValueKind.String when type == typeof(string):
                    value = v.GetString();
                    return true;
                case JsonValueKind.String when type.IsEnum:
                    // TryParse also accepts numeric text such as "99" and comma-separated names,
                    // so IsDefined is needed to refuse values the enum does not declare.
                    if (Enum.TryParse(type, v.GetString(), ignoreCase: false, out var ev) && Enum.IsDefined(type, ev!)) { value = ev; return true; }
                    Error(path, field, $"'{v.GetString()}' is not a {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
                    return false;
                case JsonValueKind.Number when type.IsEnum:
                    value = Enum.ToObject(type, v.GetInt64());
                    // A flags enum takes any whole number, because a combination of flags often
                    // has no declared name of its own.
                    if (type.IsDefined(typeof(FlagsAttribute), false) || Enum.IsDefined(type, value)) return true;
                    Error(path, field, $"{v.GetRawText()} is not a {type.Name}");
                    return false;
                case JsonValueKind.Number when IsNumber(type):
                    value = Number(v, type);
                    // A literal beyond the type's range is read as infinity instead of failing:
                    // 1e39 in a float member is caught here.
                    if (value is float f && !float.IsFinite(f) || value is double d && !double.IsFinite(d))
                    {
                        Error(path, field, $"{v.GetRawText()} does not fit a {type.Name}");
                        return false;
                    }
                    return true;
                // Only a string of exactly one char fits; "ab" fails the guard and ends in the
                // final error.
                case JsonValueKind.String when type == typeof(char) && v.GetString() is { Length: 1 } ch:
                    value = ch[0];
                    return true;
                case JsonValueKind.Array when type.IsArray:
                    return ReadArray(v, type, holder, path, field, out value);
                case JsonValueKind.Array when IsList(type, out var elem):
                    return ReadList(v, type, elem, holder, path, field, out value);
                case JsonValueKind.Array when type.IsValueType:
                    return ReadStructFromNumbers(v, type, path, field, out value);
                case JsonValueKind.Object when IsStringDictionary(type, out var valType):
                    return ReadDictionary(v, type, valType, holder, path, field, out value);
                // Scene objects, transforms and components are kept out of this case: they can be
                // pointed at with a reference but not written inline.
                case JsonValueKind.Object when !IsReferenceType(type) && type != typeof(string):
                    if (!ReadPlainObject(v, type, holder, path, field, out value)) return false;
                    if (IsBindingShaped(type)) NoteForeignBinding(v, holder, path, field);
                    return true;
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or InvalidOperationException)
        {
            // Turns exceptions from number conversion into an ordinary error, for example 1.5 or
            // 300 given to a byte.
            Error(path, field, $"bad value for {type.Name}: {ex.Message}");
            return false;
        }
        Error(path, field, $"a JSON {v.ValueKind.ToString().ToLowerInvariant()} cannot fill a {type.Name}");
        return false;
    }

    /// <summary>
    /// A class of another subsystem that names a call the way <see cref="Binding"/> does (text members Component,
    /// Method and Target), such as a button's own binding type: the lint checks it the same way.
    /// </summary>
    private static bool IsBindingShaped(Type t) =>
        new[] { "Component", "Method", "Target" }.All(n => TemplateMembers.Find(t, n) is { } m && TemplateMembers.TypeOf(m) == typeof(string));

    /// <summary>
    /// Queues only a check: the null setter tells ResolveLinks to write nothing back, since
    /// ReadPlainObject has already filled the object. Keys are compared ignoring case because
    /// TemplateMembers.Find also lets "component" fill a member called Component.
    /// </summary>
    private void NoteForeignBinding(JsonElement v, SceneObject holder, string path, string field)
    {
        string Text(string key)
        {
            foreach (var p in v.EnumerateObject())
                if (string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString()!;
            return "";
        }
        var b = new Binding(Text("component"), Text("method"), Text("target"));
        if (b.IsEmpty) { Error(path, field, "a binding needs a component and a method"); return; }
        _bindings.Add((holder, path, field, b, null));
    }

    /// <summary>
    /// These types are filled through a path into the tree, so TryConvert accepts "ref" for them
    /// alone.
    /// </summary>
    private static bool IsReferenceType(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Also decides which struct constructors ReadStructFromNumbers may use. Enums and char are not
    /// counted as numbers.
    /// </summary>
    private static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) ||
        t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(ulong) || t == typeof(decimal);

    private static object Number(JsonElement v, Type t)
    {
        if (t == typeof(float)) return v.GetSingle();
        if (t == typeof(double)) return v.GetDouble();
        if (t == typeof(decimal)) return v.GetDecimal();
        // Whole-number fields refuse 1.5 rather than silently cutting it.
        if (!v.TryGetInt64(out long l))
        {
            // Values above the long range still fit a ulong field: 18446744073709551615 fails
            // TryGetInt64 and is returned here. For other types such a value is refused.
            if (v.TryGetUInt64(out ulong ul) && t == typeof(ulong)) return ul;
            throw new FormatException($"{v.GetRawText()} is not a whole number");
        }
        // ChangeType checks the range, so 300 for a byte or -1 for a uint throws
        // OverflowException, which TryConvert reports.
        return Convert.ChangeType(l, t, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Matches List&lt;T&gt; itself, not its interfaces or subclasses. When it gives false, elem is
    /// only a filler.
    /// </summary>
    private static bool IsList(Type t, out Type elem)
    {
        elem = typeof(object);
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(List<>)) return false;
        elem = t.GetGenericArguments()[0];
        return true;
    }

    private static bool IsStringDictionary(Type t, out Type valueType)
    {
        valueType = typeof(object);
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(Dictionary<,>) || t.GetGenericArguments()[0] != typeof(string)) return false;
        valueType = t.GetGenericArguments()[1];
        return true;
    }

    /// <summary>
    /// Goes on after a bad element so that each one is reported under its own index, such as
    /// items[2], and gives false at the end if any failed.
    /// </summary>
    private bool ReadArray(JsonElement v, Type type, SceneObject holder, string path, string field, out object? value)
    {
        var elem = type.GetElementType()!;
        var arr = Array.CreateInstance(elem, v.GetArrayLength());
        bool ok = true;
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            // The late setter needs its own copy of the index. Capturing i would make each delayed
            // write use the value i has after the loop.
            int at = i;
            if (TryConvert(x, elem, holder, path, $"{field}[{at}]", o => arr.SetValue(o, at), out var item)) arr.SetValue(item, at);
            else ok = false;
            i++;
        }
        value = arr;
        return ok;
    }

    private bool ReadList(JsonElement v, Type type, Type elem, SceneObject holder, string path, string field, out object? value)
    {
        var list = (IList)Activator.CreateInstance(type)!;
        bool ok = true;
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            int at = i++;
            // A placeholder makes the slot exist before conversion, so both the immediate and the
            // late assignment can use the index, and a failed element does not shift the ones
            // after it. Value types need a default instance, because adding null to a list of int,
            // for example, throws.
            list.Add(elem.IsValueType ? Activator.CreateInstance(elem) : null);
            if (TryConvert(x, elem, holder, path, $"{field}[{at}]", o => list[at] = o, out var item)) list[at] = item;
            else ok = false;
        }
        value = list;
        return ok;
    }

    private bool ReadDictionary(JsonElement v, Type type, Type valType, SceneObject holder, string path, string field, out object? value)
    {
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        bool ok = true;
        foreach (var p in v.EnumerateObject())
        {
            string key = p.Name;
            // Assigning through the indexer lets a repeated key replace the earlier entry, where
            // Add would throw.
            if (TryConvert(p.Value, valType, holder, path, $"{field}.{key}", o => dict[key] = o, out var item)) dict[key] = item;
            else ok = false;
        }
        value = dict;
        return ok;
    }

    /// <summary>Vectors, quaternions, colours and any struct with a constructor taking that many numbers.</summary>
    private bool ReadStructFromNumbers(JsonElement v, Type type, string path, string field, out object? value)
    {
        value = null;
        var nums = new List<double>();
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) { Error(path, field, $"a {type.Name} is an array of numbers"); return false; }
            nums.Add(x.GetDouble());
        }
        if (nums.Any(d => !double.IsFinite(d))) { Error(path, field, "numbers must be finite"); return false; }
        // Three numbers for a quaternion are angles in degrees, so [0, 90, 0] goes through
        // FromEulerDegrees. Four numbers go on to the constructor search and are taken as its
        // components.
        if (type == typeof(Quaternion) && nums.Count == 3)
        {
            value = MathUtil.FromEulerDegrees(new Vector3((float)nums[0], (float)nums[1], (float)nums[2]));
            return true;
        }
        // The first public constructor with the right number of numeric parameters decides; later
        // ones are not tried. For a Vector2, [1, 2] passes over the one-float constructor and uses
        // the one taking two floats.
        foreach (var ctor in type.GetConstructors())
        {
            var ps = ctor.GetParameters();
            if (ps.Length != nums.Count || !ps.All(p => IsNumber(p.ParameterType))) continue;
            var args = new object[ps.Length];
            for (int i = 0; i < ps.Length; i++)
            {
                var pt = ps[i].ParameterType;
                double d = nums[i];
                // ChangeType would round a fraction, turning 1.5 into 2 for an int parameter, so
                // fractions are refused first. A whole number out of range throws there and is
                // reported by TryConvert.
                if (pt != typeof(float) && pt != typeof(double) && pt != typeof(decimal) && d != Math.Floor(d))
                {
                    Error(path, field, $"{type.Name} takes whole numbers");
                    return false;
                }
                args[i] = Convert.ChangeType(d, pt, CultureInfo.InvariantCulture);
            }
            value = ctor.Invoke(args);
            return true;
        }
        Error(path, field, $"a {type.Name} cannot be made from {nums.Count} numbers");
        return false;
    }

    private bool ReadPlainObject(JsonElement v, Type type, SceneObject holder, string path, string field, out object? value)
    {
        value = null;
        // Held as object so that a struct stays in one box: each reflection write changes that
        // box, and the members add up until it is returned.
        object target;
        try { target = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException)
        {
            Error(path, field, $"{type.Name} cannot be created from an object");
            return false;
        }
        bool ok = true;
        foreach (var p in v.EnumerateObject())
        {
            var m = TemplateMembers.Find(type, p.Name);
            // An unknown or bad member makes the result false, but the loop continues so the
            // remaining members are checked as well.
            if (m is null) { Error(path, $"{field}.{p.Name}", "unknown field"); ok = false; continue; }
            var boxed = target;
            if (TryConvert(p.Value, TemplateMembers.TypeOf(m), holder, path, $"{field}.{p.Name}", o => TemplateMembers.Set(m, boxed, o), out var item))
                TemplateMembers.Set(m, target, item);
            else ok = false;
        }
        value = target;
        return ok;
    }

    /// <summary>
    /// Needs the finished tree, since a path may lead to an object that comes later in the JSON
    /// than the one holding it. A link that fails is reported and skipped, and the rest are still
    /// checked.
    /// </summary>
    private void ResolveLinks(SceneObject root)
    {
        foreach (var (holder, objPath, field, refPath, type, set) in _refs)
        {
            // Reference paths start at the template root, not at the holder; an empty path or "."
            // means the root itself.
            var target = refPath is "" or "." ? root : root.Find(refPath);
            if (target is null) { Error(objPath, field, $"reference '{refPath}' does not resolve"); continue; }
            if (type == typeof(SceneObject)) set(target);
            else if (type == typeof(Transform)) set(target.Transform);
            else if (target.GetComponent(type) is { } comp) set(comp);
            else Error(objPath, field, $"reference '{refPath}' has no {type.Name}");
        }
        foreach (var (holder, objPath, field, binding, set) in _bindings)
        {
            // Our own bindings name their target from the template root; other binding classes search from
            // the holder upwards, and without a target leave the choice to run time.
            var target = set is not null
                ? (binding.Target is "" or "." ? root : root.Find(binding.Target))
                : binding.Target.Length == 0 ? holder : FindUpwards(holder, binding.Target);
            if (target is null) { Error(objPath, field, $"binding target '{binding.Target}' does not resolve"); continue; }
            var ctype = _types.Find(binding.Component);
            if (ctype is null) { Error(objPath, field, $"binding names unknown component '{binding.Component}'"); continue; }
            // Uses the same search as Binding.TryResolve, so the signatures accepted here are
            // those a call can find at run time.
            if (Binding.FindMethod(ctype, binding.Method) is null)
            {
                Error(objPath, field, $"{binding.Component} has no method '{binding.Method}' taking nothing or a SceneObject");
                continue;
            }
            // Stores a copy of the binding that carries the relative path, replacing the one
            // written in the first pass. Bindings without a setter end here, checked but
            // unchanged.
            set?.Invoke(binding with { FromHolder = RelativePath(holder, target) });
        }
    }

    /// <summary>
    /// Searches from the holder, then from each ancestor in turn, so the nearest match wins: for a
    /// button under Root/Menu, a Panel found from Menu is taken before one found from Root. The
    /// topmost object is also compared by its own name.
    /// </summary>
    private static SceneObject? FindUpwards(SceneObject from, string path)
    {
        for (var a = from; a is not null; a = a.Parent)
        {
            if (a.Find(path) is { } hit) return hit;
            if (a.Parent is null && a.Name == path) return a;
        }
        return null;
    }

    /// <summary>Path from <paramref name="from"/> to <paramref name="to"/> inside one tree, with ".." steps.</summary>
    internal static string RelativePath(SceneObject from, SceneObject to)
    {
        // For from = Root/A/Button and to = Root/Panel, up is Button, A, Root. The walk from Panel
        // adds "Panel" to down and stops at Root, whose index 2 gives two ".." steps:
        // "../../Panel".
        var up = new List<SceneObject>();
        for (var o = from; o is not null; o = o.Parent) up.Add(o);
        var down = new List<string>();
        var x = to;
        while (x is not null && !up.Contains(x))
        {
            down.Add(x.Name);
            x = x.Parent;
        }
        // The index of the first shared ancestor is the number of steps up. It is 0 when the
        // target lies below the start, and equal objects give an empty path, which
        // Binding.ResolveObject reads as the holder itself.
        int ups = x is null ? up.Count : up.IndexOf(x);
        // The names were gathered from the target upwards, so they are reversed to read downwards.
        var parts = Enumerable.Repeat("..", ups).Concat(Enumerable.Reverse(down));
        return string.Join('/', parts);
    }
}
