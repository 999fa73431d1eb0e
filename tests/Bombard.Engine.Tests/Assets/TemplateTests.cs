/*
 * Checks the path of a JSON template from file to live objects: reading and validating it, caching
 * the built tree, copying it into a world, writing it back and linting a whole folder. The small
 * component classes at the top exist to be named in the JSON, and each of their fields stands for
 * a kind of value or a fault. The tests write templates into a temporary folder with the File
 * helper, load them through a shared store and then inspect the copy or the logged errors. A
 * loaded template is a cached tree outside any world; only its copies are placed in one.
 */
using System.Numerics;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tests.Assets;

/// <summary>
/// The fault rows rely on these being the only values: both the name "Sleepy" and the number 7 must
/// be refused.
/// </summary>
public enum Mood
{
    Calm,
    Angry,
}

/// <summary>A component with one field of every kind a template can set.</summary>
public sealed class Gizmo : Component
{
    public int Count;
    /// <summary>
    /// The default differs from both zero and the 4.25 in the Tower template, so a value that was
    /// not read would show up.
    /// </summary>
    public float Speed = 1.5f;
    public string Label = "";
    public bool Armed;
    public Mood Mood;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public List<int> Numbers = [];
    public string[] Names = [];
    public SceneObject? Partner;
    public Transform? Anchor;
    public Gizmo? Twin;
    public List<SceneObject> Targets = [];
    /// <summary>
    /// Names a component, a method and a target object; the method is looked up when the template
    /// is checked and called through Invoke.
    /// </summary>
    public Binding OnPress;
    public Dictionary<string, float> Weights = [];
    public Settings Tuning = new();
    public int? Optional;
#pragma warning disable IDE0044 // set by templates through reflection
    /// <summary>
    /// The template sets this private field by its exact name, "_secret", and the test reads it
    /// through Secret: 9 after loading, 2 if the key was ignored.
    /// </summary>
    private float _secret = 2f;
#pragma warning restore IDE0044
    public float Secret => _secret;
    public int Calls;
    public SceneObject? LastSender;

    public void Press() => Calls++;
    /// <summary>
    /// Private and taking the sender: a binding must accept both, and LastSender records which
    /// object was passed in.
    /// </summary>
    private void PressFrom(SceneObject sender) { Calls++; LastSender = sender; }
    /// <summary>
    /// Two int parameters do not fit a binding, so naming this method must be reported as "no
    /// method", just like a name that does not exist.
    /// </summary>
    public void NeedsTwo(int a, int b) => Calls += a + b;
}

/// <summary>Shaped like a button's own binding class: checked by the lint like a Binding.</summary>
public sealed class PressCall
{
    public string Component { get; set; } = "";
    public string Method { get; set; } = "";
    public string Target { get; set; } = "";
}

public sealed class Clicker : Component
{
    /// <summary>
    /// A property and not a field, so the template reader has to fill both kinds of member.
    /// </summary>
    public PressCall? Call { get; set; }
}

/// <summary>
/// A plain class with no base, filled from a nested JSON object; Tower changes both defaults.
/// </summary>
public sealed class Settings
{
    public float Gain = 1f;
    public string Mode = "";
}

public sealed class TemplateTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("bombard-templates-").FullName;
    private readonly EngineLog _log = new() { ToConsole = false };
    private readonly TemplateStore _store;

    public TemplateTests()
    {
        // The store finds component types by their short name in the assemblies given here, so
        // without this assembly "Gizmo" would be an unknown component.
        _store = new TemplateStore(new AssetStore(_root, _log), _log, [typeof(TemplateTests).Assembly]);
    }

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        _log.Dispose();
    }

    /// <summary>
    /// Writes a template under the root and creates its folders first. The method's name hides the
    /// System.IO class of the same name within this type, which is why the call below is fully
    /// qualified.
    /// </summary>
    private void File(string path, string json)
    {
        var full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, json);
    }

    /// <summary>
    /// Sets every kind of field at once. The references are paths from the template's root: "" is
    /// Tower itself and "Top/Flag" its grandchild. Top is inactive and its Gizmo disabled, so both
    /// flags can be checked apart from their defaults. Several tests depend on these exact values,
    /// such as Count 3 and position (1, 2, 3).
    /// </summary>
    private const string Tower = """
        {
          "name": "Tower", "tag": "Cube", "layer": 29, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          "components": [{
            "type": "Gizmo", "Count": 3, "Speed": 4.25, "Label": "关卡 1", "Armed": true, "Mood": "Angry",
            "Offset": [0.5, -1, 2], "Numbers": [1, 2, 3], "Names": ["a", "b"], "Optional": 7,
            "Partner": {"ref": "Top"}, "Anchor": {"ref": "Top/Flag"}, "Twin": {"ref": "Top"}, "Targets": [{"ref": ""}, {"ref": "Top/Flag"}],
            "OnPress": {"component": "Gizmo", "method": "Press", "target": "Top"},
            "Weights": {"glass": 0.5}, "Tuning": {"Gain": 3, "Mode": "hard"}, "_secret": 9
          }],
          "children": [
            {"name": "Top", "active": false, "components": [{"type": "Gizmo", "Enabled": false}],
             "children": [{"name": "Flag"}]}
          ]
        }
        """;

    [Fact]
    public void Every_kind_of_value_is_read_and_references_point_into_the_copy()
    {
        File("Models/Tower.json", Tower);
        var world = new World();
        var template = _store.Load("BuildRes/Models/Tower");
        Assert.NotNull(template);
        // With or without the BuildRes/ prefix, the path must lead to one cache entry, so the same
        // tree comes back and not an equal one.
        Assert.Same(template, _store.Load("Models/Tower"));

        var copy = world.Instantiate(template);
        var g = copy.GetComponent<Gizmo>()!;
        var top = copy.Find("Top")!;
        Assert.Equal(("Cube", 29, false), (copy.Tag, copy.Layer, top.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), copy.Transform.LocalScale);
        // Compared to three decimals, because the angle is worked out from the stored quaternion
        // and need not be exactly 90.
        Assert.Equal(90f, copy.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal((3, 4.25f, "关卡 1", true, Mood.Angry), (g.Count, g.Speed, g.Label, g.Armed, g.Mood));
        Assert.Equal(new Vector3(0.5f, -1, 2), g.Offset);
        Assert.Equal([1, 2, 3], g.Numbers);
        Assert.Equal(["a", "b"], g.Names);
        Assert.Equal(7, g.Optional);
        Assert.Equal(0.5f, g.Weights["glass"]);
        Assert.Equal((3f, "hard"), (g.Tuning.Gain, g.Tuning.Mode));
        Assert.Equal(9f, g.Secret);
        // The references must lead to objects of this copy. One still pointing into the template
        // would have equal values but fail the identity check.
        Assert.Same(top, g.Partner);
        Assert.Same(top.Find("Flag")!.Transform, g.Anchor);
        Assert.Same(top.GetComponent<Gizmo>(), g.Twin);
        Assert.Equal([copy, top.Find("Flag")!], g.Targets);
        Assert.False(top.GetComponent<Gizmo>()!.Enabled);
        // The cached template is not the copy and is never changed by using the copy.
        Assert.NotSame(template.GetComponent<Gizmo>()!.Numbers, g.Numbers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Templates_read_on_a_worker_are_taken_over_only_when_none_had_a_fault(bool oneBroken)
    {
        File("Models/Tower.json", Tower);
        // Holder includes Tower, so preloading Holder alone must also bring Tower into the result.
        File("Models/Holder.json", """{"name": "Holder", "children": [{"template": "Models/Tower"}]}""");
        if (oneBroken) File("Models/Bad.json", """{"name": "Bad", "components": [{"type": "NoSuchComponent"}]}""");
        string[] paths = oneBroken ? ["Models/Holder", "Models/Bad"] : ["Models/Holder"];
        var read = await TemplateStore.PreloadAsync(new AssetStore(_root, _log), _log, [typeof(TemplateTests).Assembly], paths);

        // Adopting is all or nothing: with Bad among the paths, even the sound Holder and Tower
        // are refused.
        _store.Adopt(read);
        var holder = _store.Load("Models/Holder");
        var tower = _store.Load("Models/Tower");
        // Taken over: the very trees the worker built, included ones too; refused: read again here.
        Assert.Equal(!oneBroken, ReferenceEquals(holder, read.Load("Models/Holder")));
        Assert.Equal(!oneBroken, ReferenceEquals(tower, read.Load("Models/Tower")));
        // Holds in both cases, since a refused preload only means that this store reads the files
        // itself.
        Assert.Equal(3, holder!.Children[0].GetComponent<Gizmo>()!.Count);
    }

    [Fact]
    public void A_binding_calls_its_method_after_the_copy_is_placed_anywhere()
    {
        // The button and the form's root both carry a Gizmo, so the test can tell which of them
        // the empty target reaches.
        File("UI/UIForms/Form.json", """
            {"name": "Form", "components": [{"type": "Gizmo"}],
             "children": [{"name": "Panel", "children": [{"name": "Button", "components": [
                {"type": "Gizmo", "OnPress": {"component": "Gizmo", "method": "PressFrom", "target": ""}}]}]}]}
            """);
        var world = new World();
        var holder = world.CreateObject("UIRoot");
        // The form is placed two levels down, under UIRoot/Layer. The binding must stop at the
        // form and not look for its target from the top of the world.
        var form = world.Instantiate(_store.Load("UI/UIForms/Form")!, world.CreateObject("Layer", holder));
        var button = form.Find("Panel/Button")!;
        var binding = button.GetComponent<Gizmo>()!.OnPress;
        Assert.True(binding.Invoke(button));
        var formLogic = form.GetComponent<Gizmo>()!;
        // The call lands on the form's Gizmo while the sender is the button: the object passed to
        // Invoke is the argument, not the receiver.
        Assert.Equal(1, formLogic.Calls);
        Assert.Same(button, formLogic.LastSender);
    }

    /// <summary>A faulty template, and the words its message must contain (file, object path, field).</summary>
    public static TheoryData<string, string[]> Faults => new()
    {
        { """{"name": "R", "components": [{"type": "NoSuchThing"}]}""", ["Bad.json", "R", "unknown component 'NoSuchThing'"] },
        { """{"name": "R", "children": [{"name": "C", "components": [{"type": "Gizmo", "Cuont": 1}]}]}""", ["Bad.json", "R/C", "Gizmo.Cuont", "unknown field"] },
        { """{"name": "R", "components": [{"type": "Gizmo", "Partner": {"ref": "Missing/Child"}}]}""", ["R", "Gizmo.Partner", "'Missing/Child' does not resolve"] },
        { """{"name": "R", "components": [{"type": "Gizmo", "Twin": {"ref": "C"}}], "children": [{"name": "C"}]}""", ["Gizmo.Twin", "has no Gizmo"] },
        { """{"name": "R", "components": [{"type": "Gizmo", "OnPress": {"component": "Gizmo", "method": "Nope"}}]}""", ["R", "Gizmo.OnPress", "no method 'Nope'"] },
        { """{"name": "R", "components": [{"type": "Gizmo", "OnPress": {"component": "Gizmo", "method": "NeedsTwo"}}]}""", ["Gizmo.OnPress", "no method 'NeedsTwo'"] },
        { """{"name": "R", "components": [{"type": "Gizmo", "OnPress": {"component": "Gizmo", "method": "Press", "target": "X"}}]}""", ["Gizmo.OnPress", "target 'X' does not resolve"] },
        { """{"name": "R", "components": [{"type": "Gizmo", "OnPress": {"component": "Ghost", "method": "Press"}}]}""", ["unknown component 'Ghost'"] },
        { """{"name": "R", "components": [{"type": "Gizmo"}], "children": [{"name": "B", "components": [{"type": "Clicker", "Call": {"component": "Gizmo", "method": "Pres", "target": "R"}}]}]}""", ["R/B", "Clicker.Call", "no method 'Pres'"] },
        { """{"name": "R", "children": [{"name": "B", "components": [{"type": "Clicker", "Call": {"component": "Gizmo", "method": "Press", "target": "Panel"}}]}]}""", ["Clicker.Call", "target 'Panel' does not resolve"] },
        { """{"name": "R", "components": [{"type": "Gizmo", "Count": 1.5}]}""", ["Gizmo.Count", "not a whole number"] },
        { """{"name": "R", "components": [{"type": "Gizmo", "Mood": "Sleepy"}]}""", ["Gizmo.Mood", "'Sleepy' is not a Mood"] },
        { """{"name": "R", "components": [{"type": "Gizmo", "Mood": 7}]}""", ["Gizmo.Mood", "7 is not a Mood"] },
        { """{"name": "R", "components": [{"type": "Gizmo", "Speed": 1e39}]}""", ["Gizmo.Speed", "does not fit a Single"] },
        { """{"name": "R", "components": [{"type": "Gizmo", "Offset": [1, 2]}]}""", ["Gizmo.Offset", "Vector3"] },
        { """{"name": "R", "components": [{"type": "Gizmo", "Label": 5}]}""", ["Gizmo.Label", "cannot fill a String"] },
        { """{"name": "R", "layer": 32}""", ["R", "layer", "0 to 31"] },
        { """{"name": "R", "position": [0, 0]}""", ["R", "position"] },
        { """{"name": "R", "colour": "red"}""", ["R", "colour", "unknown object key"] },
        { """{"name": "R", "template": "Models/Nowhere"}""", ["Models/Nowhere", "not found"] },
        { """{"name": "R", "children": [{"name": "Me", "template": "Models/Bad"}]}""", ["includes itself"] },
        { """{"name": "R", """, ["Bad.json", "parse error"] },
        { """[1, 2]""", ["Bad.json", "root must be an object"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_template_is_rejected_naming_file_path_and_field(string json, string[] words)
    {
        // The file name is fixed because some rows depend on it: the row that includes
        // "Models/Bad" is a cycle only when it is stored under this name.
        File("Models/Bad.json", json);
        Assert.Null(_store.Load("Models/Bad"));
        // Keeps only the template messages, so a word found in some other log line cannot satisfy
        // the check.
        var errors = _log.Recent().Where(l => l.Contains("template:", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(errors);
        // Each word must occur in some error, but they need not all be in the same one.
        foreach (var w in words) Assert.Contains(errors, e => e.Contains(w, StringComparison.Ordinal));
    }

    [Fact]
    public void A_binding_class_of_another_subsystem_is_read_and_accepted_when_sound()
    {
        // Parse works on the text alone and returns the faults as a list, so no file is needed.
        // The two calls cover a target that names the root itself and one that is left out, the
        // latter with a private method that takes the sender.
        var root = _store.Parse("Form", """
            {"name": "Form", "components": [{"type": "Gizmo"}],
             "children": [{"name": "B", "components": [{"type": "Clicker", "Call": {"component": "Gizmo", "method": "Press", "target": "Form"}}]},
                          {"name": "C", "components": [{"type": "Clicker", "Call": {"component": "Gizmo", "method": "PressFrom"}}]}]}
            """, out var errors);
        Assert.Empty(errors);
        var call = root!.Find("B")!.GetComponent<Clicker>()!.Call!;
        Assert.Equal(("Gizmo", "Press", "Form"), (call.Component, call.Method, call.Target));
    }

    [Fact]
    public void Mangled_templates_are_rejected_without_an_exception()
    {
        // Pieces of JSON syntax and of the template's own keywords, so that many edits give text
        // that is nearly valid and get past the parser into the later checks.
        const string tokens = "{}[]\":,.-0123456789eE truefalsnul\"ref\"\"type\"\"Gizmo\"\"template\"";
        // A fixed seed makes a run repeat the same edits on the same runtime, so a failure can be
        // reproduced.
        var random = new Random(7);
        int accepted = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Each round starts again from the intact template, so damage does not add up over the
            // rounds.
            var chars = new List<char>(Tower);
            // The upper bound is exclusive: 1 to 5 edits a round.
            for (int edits = random.Next(1, 6); edits > 0; edits--)
            {
                int at = random.Next(chars.Count);
                // 0 removes a character, 1 inserts one and 2 overwrites one.
                switch (random.Next(3))
                {
                    case 0: chars.RemoveAt(at); break;
                    case 1: chars.Insert(at, tokens[random.Next(tokens.Length)]); break;
                    default: chars[at] = tokens[random.Next(tokens.Length)]; break;
                }
            }
            var root = _store.Parse("Mangled", new string([.. chars]), out var errors);
            // Either a tree and no faults, or no tree and at least one fault. A tree with faults,
            // or a silent null, fails here, and an exception from Parse fails the test by itself.
            Assert.True(root is null == errors.Count > 0, "a template is either built or has faults");
            if (root is not null) accepted++;
        }
        // Both outcomes must have occurred. With 0 or 3000 accepted, the loop would have tested
        // only one side of the rule above.
        Assert.InRange(accepted, 1, 2999);
    }

    [Fact]
    public void A_missing_template_is_logged_once_and_gives_null()
    {
        Assert.Null(_store.Load("Models/Absent"));
        // The second request must remember the failure: it gives null again but adds no second
        // line, so a template asked for repeatedly does not flood the log.
        Assert.Null(_store.Load("Models/Absent"));
        Assert.Single(_log.Recent(), l => l.Contains("Models/Absent", StringComparison.Ordinal));
        // TryLoad hands the fault to the caller, even though the path has already failed.
        Assert.Null(_store.TryLoad("Models/Absent", out var errors));
        Assert.Single(errors);
        Assert.Null(_store.Instantiate(new World(), "Models/Absent"));
        Assert.Contains(_log.Recent(), l => l.Contains("Models/Absent", StringComparison.Ordinal) && l.Contains("not found", StringComparison.Ordinal));
    }

    [Fact]
    public void A_nested_template_is_copied_in_place_and_may_be_renamed_and_moved()
    {
        File("Models/Tower.json", Tower);
        // The first entry overrides the name and position of the included root; the second
        // overrides nothing and so keeps "Tower" and (1, 2, 3).
        File("Scenes/Level.json", """
            {"name": "Level", "children": [
              {"template": "Models/Tower", "name": "Left", "position": [-5, 0, 0]},
              {"template": "Models/Tower"}]}
            """);
        var level = new World().Instantiate(_store.Load("Scenes/Level")!);
        var left = level.Find("Left")!;
        Assert.Equal(new Vector3(-5, 0, 0), left.Transform.LocalPosition);
        Assert.Equal("Tower", level.Children[1].Name);
        Assert.Equal(new Vector3(1, 2, 3), level.Children[1].Transform.LocalPosition);
        // References inside each nested copy stay inside that copy.
        Assert.Same(left.Find("Top"), left.GetComponent<Gizmo>()!.Partner);
        Assert.Same(level.Children[1].Find("Top"), level.Children[1].GetComponent<Gizmo>()!.Partner);
    }

    [Fact]
    public void A_cached_template_cannot_be_added_to_a_world()
    {
        File("Models/Tower.json", Tower);
        var world = new World();
        var template = _store.Load("Models/Tower")!;
        // Both ways into a world are closed, adding directly and hanging under an object already
        // there. Otherwise play could change the tree from which later copies are made.
        Assert.Throws<InvalidOperationException>(() => world.Add(template));
        Assert.Throws<InvalidOperationException>(() => template.SetParent(world.CreateObject("parent")));
    }

    [Fact]
    public void Written_templates_read_back_the_same()
    {
        File("Models/Tower.json", Tower);
        var original = _store.Load("Models/Tower")!;
        var writer = new TemplateWriter();
        string json = writer.Write(original);
        // Nothing may be skipped, or the comparison below could pass with the same field missing
        // from both texts.
        Assert.Empty(writer.Skipped);
        var back = _store.Parse("RoundTrip", json, out var errors);
        Assert.Empty(errors);
        // Writing, parsing and writing again must give identical text. The checks that follow look
        // at the objects, since a loss made equally in both writings would not show in the text.
        Assert.Equal(json, writer.Write(back!));

        var g = back!.GetComponent<Gizmo>()!;
        Assert.Same(back.Find("Top"), g.Partner);
        Assert.Equal("Top", g.OnPress.Target);
        // Compared without tolerance, so the rotation must survive being written and read with no
        // rounding drift.
        Assert.Equal(original.Transform.LocalRotation, back.Transform.LocalRotation);
        Assert.False(back.Find("Top")!.ActiveSelf);
        Assert.False(back.Find("Top")!.GetComponent<Gizmo>()!.Enabled);
    }

    [Fact]
    public void A_reference_leaving_the_tree_is_reported_not_written()
    {
        // Has no parent and is not under root, so no path from root can name it.
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        root.AddComponent(new Gizmo { Partner = outside });
        var writer = new TemplateWriter();
        var json = writer.Write(root);
        // The entry gives the object's path and then the component and field. The writer goes on
        // and leaves the key out, so the JSON holds no reference that could not be resolved on
        // reading.
        Assert.Equal(["root: Gizmo.Partner"], writer.Skipped);
        Assert.DoesNotContain("Partner", json, StringComparison.Ordinal);
    }

    [Fact]
    public void The_lint_checks_every_template_and_skips_data_folders()
    {
        File("Models/Tower.json", Tower);
        // This file and the material below are valid JSON but not templates. If the lint did not
        // pass over their folders, "infoList" and "colour" would be reported as unknown keys.
        File("Config/brisvanecontrol.json", """{"infoList": []}""");
        File("Models/Materials/Glass.json", """{"colour": [1, 1, 1, 0.5]}""");
        File("UI/UIForms/Broken.json", """{"name": "Broken", "components": [{"type": "Gizmo", "Nope": 1}]}""");
        var errors = _store.LintAll();
        // Exact equality also shows that the sound Tower adds no error. The message runs from file
        // to object path to field.
        Assert.Equal(["UI/UIForms/Broken.json: Broken: Gizmo.Nope: unknown field"], errors);
    }

    [Fact]
    public void Asynchronous_template_load_completes_on_a_later_frame()
    {
        File("Models/Tower.json", Tower);
        var world = new World(new WorldOptions { Assets = new AssetStore(_root, _log), Log = _log });
        // Uses the world's own asset store and not the one behind _store, because it is this
        // world's frame that delivers the callback.
        var store = new TemplateStore(world.Assets, _log, [typeof(TemplateTests).Assembly]);
        SceneObject? got = null;
        bool called = false;
        store.LoadAsync("Models/Tower", t => { got = t; called = true; });
        Assert.True(world.Assets.WaitForWorkers(TimeSpan.FromSeconds(5)));
        // The worker has finished by now, but the callback must wait for the frame.
        Assert.False(called);
        world.Frame(1 / 60f);
        Assert.True(called);
        Assert.Equal("Tower", got!.Name);
    }
}
