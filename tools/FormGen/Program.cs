/*
 * Generates the form templates: it builds the object trees, turns each into JSON, writes the file
 * and parses the same text back as a check. Main drives this; Nest reworks the writer's JSON
 * through Walk and FixRefs before it is saved. Kit.Keys is static state that Main fills from the
 * English string table before any builder runs, so keep that order.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Tools.FormGen;

/// <summary>
/// Builds every form template in code and writes it under BuildRes/UI/UIForms (the result panels under Panels/),
/// then reads each back through the template store to be sure it loads.   dotnet run --project tools/FormGen [folder]
/// The main form nests the panels by reference as soon as their files exist.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 when every template parses and 1 otherwise. A template that fails does not stop
    /// the rest, and its file stays on disk.
    /// </summary>
    public static int Main(string[] args)
    {
        var repo = FindRepo();
        var buildRes = Path.Combine(repo, "src", "Bombard", "BuildRes");
        // The argument moves only the output; the string table, Exists and the check still use the
        // repository's BuildRes.
        var outDir = args.Length > 0 ? args[0] : Path.Combine(buildRes, "UI", "UIForms");
        Directory.CreateDirectory(outDir);
        bool Exists(string path) => File.Exists(Path.Combine(buildRes, path + ".json"));
        Kit.Keys = Bombard.Lang.StringTable.Parse(File.ReadAllText(Path.Combine(buildRes, "Lang", "en.json")), out var tableError)
                   ?? throw new InvalidOperationException($"Lang/en.json: {tableError}");

        int failures = 0;
        // The whole array is built before the first file is written, so Exists can only see panels
        // left by an earlier run.
        foreach (var (name, root) in new[]
                 {
                     ("MainForm", MainFormBuilder.Build(Exists)),
                     ("BulletForm", SmallForms.BulletForm()),
                     ("MessageFrom", SmallForms.MessageFrom()),
                     ("Panels/SuperFirePanel", Panels.SuperFirePanel()),
                     ("Panels/NewGetPanel", Panels.NewGetPanel()),
                     ("Panels/BaoxiangPanel", Panels.BaoxiangPanel()),
                     ("Panels/VictoryPanel", Panels.VictoryPanel()),
                     ("BattleForm", Panels.BattleForm()),
                     ("RankForm", Panels.RankForm()),
                 })
        {
            var writer = new TemplateWriter();
            var json = Nest(writer.Write(root));
            foreach (var s in writer.Skipped) Console.Error.WriteLine($"{name}: not written: {s}");
            string file = Path.Combine(outDir, name + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json + "\n");
            var log = new EngineLog { ToConsole = false };
            var store = new TemplateStore(new AssetStore(buildRes, log), log,
                [typeof(Bombard.Ui.MainForm).Assembly, typeof(World).Assembly]);
            // A null result counts as a failure even when no error was listed.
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
        Walk(node.AsObject());
        FixRefs(node);
        return node.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    private static void Walk(JsonObject o)
    {
        // "Win@Panels|VictoryPanel" becomes name "Win" and template "Panels/VictoryPanel". The '|'
        // stands in for '/', which separates the steps of a reference path. Names without '@', or
        // starting with it, stay as they are.
        if (o["name"]?.GetValue<string>() is { } n && n.IndexOf('@') is var at and > 0)
        {
            o["name"] = n[..at];
            o["template"] = n[(at + 1)..].Replace('|', '/');
        }
        // {"R":0,"G":0,"B":0,"A":150} becomes [0,0,0,150]. Only a component's direct properties
        // are checked; the keys are copied first because the loop replaces values.
        if (o["components"] is JsonArray comps)
            foreach (var c in comps)
                if (c is JsonObject comp)
                    foreach (var key in comp.Select(p => p.Key).ToList())
                        if (comp[key] is JsonObject { Count: 4 } v && v["R"] is not null && v["A"] is not null)
                            comp[key] = new JsonArray(v["R"]!.GetValue<int>(), v["G"]!.GetValue<int>(), v["B"]!.GetValue<int>(), v["A"]!.GetValue<int>());
        if (o["children"] is JsonArray kids)
            foreach (var k in kids)
                if (k is JsonObject c) Walk(c);
    }

    // References were written before the nested objects got their plain names.
    private static void FixRefs(JsonNode? n)
    {
        switch (n)
        {
            case JsonObject o:
                // "Board/Win@Panels|VictoryPanel/Text" becomes "Board/Win/Text", matching the
                // names Walk leaves.
                if (o["ref"] is JsonValue v && v.GetValue<string>() is { } path && path.Contains('@', StringComparison.Ordinal))
                    o["ref"] = string.Join('/', path.Split('/').Select(seg => seg.IndexOf('@') is var at and > 0 ? seg[..at] : seg));
                foreach (var (_, child) in o.ToList()) FixRefs(child);
                break;
            case JsonArray a:
                foreach (var child in a) FixRefs(child);
                break;
        }
    }

    /// <summary>
    /// Climbs from the program's own folder to the one holding Bombard.slnx, so the working
    /// directory matters only when none is found.
    /// </summary>
    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bombard.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
