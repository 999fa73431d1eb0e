using System.Text.Json;
using System.Text.Json.Nodes;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Tools.FormGen;

/// <summary>
/// Builds the form templates in code and writes them as BuildRes/UI/UIForms/{MainForm,BulletForm,MessageFrom}.json,
/// then reads each back through the template store to be sure it loads.   dotnet run --project tools/FormGen
/// Panels that other templates provide (the victory, new-item and special-bullet panels) are nested by
/// reference as soon as their files exist.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var repo = FindRepo();
        var buildRes = Path.Combine(repo, "src", "Bombard", "BuildRes");
        var outDir = args.Length > 0 ? args[0] : Path.Combine(buildRes, "UI", "UIForms");
        Directory.CreateDirectory(outDir);
        bool Exists(string path) => File.Exists(Path.Combine(buildRes, path + ".json"));

        int failures = 0;
        foreach (var (name, root) in new[]
                 {
                     ("MainForm", MainFormBuilder.Build(Exists)),
                     ("BulletForm", SmallForms.BulletForm()),
                     ("MessageFrom", SmallForms.MessageFrom()),
                 })
        {
            var writer = new TemplateWriter();
            var json = Nest(writer.Write(root));
            foreach (var s in writer.Skipped) Console.Error.WriteLine($"{name}: not written: {s}");
            File.WriteAllText(Path.Combine(outDir, name + ".json"), json + "\n");
            var log = new EngineLog { ToConsole = false };
            var store = new TemplateStore(new AssetStore(buildRes, log), log,
                [typeof(Bombard.Ui.MainForm).Assembly, typeof(World).Assembly]);
            if (store.Parse(name, json, out var errors) is null || errors.Count > 0)
            {
                failures++;
                foreach (var e in errors) Console.Error.WriteLine($"{name}: {e}");
            }
            Console.WriteLine($"{name}: {json.Length} bytes");
        }
        return failures == 0 ? 0 : 1;
    }

    // Objects named "name@path" become nested instances of the template at path; colours become arrays.
    private static string Nest(string json)
    {
        var node = JsonNode.Parse(json)!;
        Nested.Clear();
        CollectNested(node.AsObject());
        Walk(node.AsObject());
        return node.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    private static void Walk(JsonObject o)
    {
        if (o["name"]?.GetValue<string>() is { } n && n.IndexOf('@') is var at and > 0)
        {
            o["name"] = n[..at];
            o["template"] = n[(at + 1)..];
        }
        if (o["components"] is JsonArray comps)
            foreach (var c in comps)
                if (c is JsonObject comp)
                    foreach (var key in comp.Select(p => p.Key).ToList())
                    {
                        if (comp[key] is JsonObject { Count: 4 } v && v["R"] is not null && v["A"] is not null)
                            comp[key] = new JsonArray(v["R"]!.GetValue<int>(), v["G"]!.GetValue<int>(), v["B"]!.GetValue<int>(), v["A"]!.GetValue<int>());
                        else UnNestRefs(comp[key]);
                    }
        if (o["children"] is JsonArray kids)
            foreach (var k in kids)
                if (k is JsonObject c) Walk(c);
    }

    // The "name@path" names of the tree, longest first, so references through them can be rewritten.
    private static readonly List<string> Nested = [];

    private static void CollectNested(JsonObject o)
    {
        if (o["name"]?.GetValue<string>() is { } n && n.IndexOf('@') > 0 && !Nested.Contains(n)) Nested.Add(n);
        if (o["children"] is JsonArray kids)
            foreach (var k in kids)
                if (k is JsonObject c) CollectNested(c);
        Nested.Sort(static (a, b) => b.Length.CompareTo(a.Length));
    }

    // A reference through a nested instance names it by its plain name.
    private static void UnNestRefs(JsonNode? value)
    {
        if (value is JsonObject { Count: 1 } r && r["ref"]?.GetValue<string>() is { } path && path.Contains('@', StringComparison.Ordinal))
        {
            foreach (var n in Nested) path = path.Replace(n, n[..n.IndexOf('@')], StringComparison.Ordinal);
            r["ref"] = path;
        }
        else if (value is JsonArray items)
            foreach (var item in items) UnNestRefs(item);
    }

    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bombard.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
