using System.Text.Json.Nodes;
using Bombard.Editor;

namespace StageGen;

/// <summary>
/// Writes the stage templates (and the other play-field models) into the game's BuildRes/Models folder.
/// Run from the repository root: dotnet run --project tools/StageGen [output folder]; with "catalogue" and the
/// survey's attempt files (by default the survey committed in tools/StageGen/survey) it writes the level
/// catalogue and ball table instead (see <see cref="Catalogue"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "catalogue")
        {
            // catalogue [--out DIR] [ATTEMPTS.csv...]: with no file, the survey committed beside the tool.
            var rest = args[1..].ToList();
            string tables = Path.Combine("src", "Bombard", "BuildRes", "Config");
            int at = rest.IndexOf("--out");
            if (at >= 0 && at + 1 < rest.Count)
            {
                tables = rest[at + 1];
                rest.RemoveRange(at, 2);
            }
            if (rest.Count == 0) rest.Add(Path.Combine("tools", "StageGen", "survey", "stages-attempts.csv"));
            return Catalogue.Run(rest, tables);
        }
        string models = args.Length > 0 ? args[0] : Path.Combine("src", "Bombard", "BuildRes", "Models");
        Directory.CreateDirectory(models);
        int count = 0;
        var stages = Recipes.All().ToList();
        var problems = stages.SelectMany(Checks.Problems).ToList();
        foreach (var p in problems) Console.Error.WriteLine(p);
        if (problems.Count > 0) return 1;
        foreach (var stage in stages)
        {
            Write(Path.Combine(models, stage.Name + ".json"),
                StageFile.Stage(stage.Name, [.. stage.Blocks.Select(b => b.ForWriter())], stage.BoomForce, stage.BoomRadius));
            Console.WriteLine($"{stage.Name}: {stage.Blocks.Count} blocks");
            count++;
        }
        Console.WriteLine($"{count} stages written to {models}");
        // Names for players and the recipe kind of every stage, for the level flow and the string tables.
        string config = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(models))!, "Config");
        Directory.CreateDirectory(config);
        var info = new System.Text.StringBuilder("levelName\trecipe\tnameEn\tnameZh\tnote\n");
        foreach (var s in stages) info.Append($"{s.Name}\t{s.Recipe}\t{s.English}\t{s.Chinese}\t{s.Note}\n");
        File.WriteAllText(Path.Combine(config, "stageInfo.txt"), info.ToString());
        // The names players see live in string tables of their own, one per language, that the game adds to
        // that language's table: a stage renamed here is renamed in play without touching the hand-kept texts.
        string lang = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(models))!, "Lang");
        Directory.CreateDirectory(lang);
        WriteNames(Path.Combine(lang, "stages_en.json"), stages.Select(s => (s.Name, s.English)));
        WriteNames(Path.Combine(lang, "stages_zh.json"), stages.Select(s => (s.Name, s.Chinese)));
        foreach (var (name, node) in ModelEmitter.All().Concat(EffectEmitter.All())) Write(Path.Combine(models, name + ".json"), node);
        string materials = Path.Combine(models, "Materials");
        Directory.CreateDirectory(materials);
        foreach (var (name, node) in MaterialEmitter.All()) Write(Path.Combine(materials, name + ".json"), node);
        string scenes = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(models))!, "Scenes");
        Directory.CreateDirectory(scenes);
        foreach (var (name, node) in SceneEmitter.All()) Write(Path.Combine(scenes, name + ".json"), node);
        return 0;
    }

    /// <summary>The game's key for each stage's name to that name, in stage order.</summary>
    private static void WriteNames(string path, IEnumerable<(string Stage, string Text)> names)
    {
        var table = new JsonObject();
        foreach (var (stage, text) in names) table[Bombard.Lang.Strings.StageKey + stage] = text;
        var options = new System.Text.Json.JsonSerializerOptions
        {
            WriteIndented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        File.WriteAllText(path, table.ToJsonString(options) + "\n");
    }

    public static void Write(string path, JsonNode node)
    {
        File.WriteAllText(path, StageFile.FileText(node));
    }
}
