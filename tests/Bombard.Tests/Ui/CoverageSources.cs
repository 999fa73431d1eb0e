/*
 * Finds the repository from the test's output folder and reads the game's templates, tables,
 * string tables and C# sources as plain files, without booting the game. The coverage tests
 * enumerate these files and pick out the texts, keys and components they check. File lists are
 * sorted ordinally, so reports come out in the same order on each machine. Most sequences are lazy
 * and read a file only when they are enumerated. JSON values that leave a method are copied or
 * collected before their document is disposed.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Bombard.Tests.Ui;

/// <summary>The game's source tree as the coverage checks read it: templates, tables and C# files.</summary>
internal static partial class CoverageSources
{
    /// <summary>
    /// Worked out once, when the class is first used. If the search fails, the exception surfaces
    /// wrapped in a TypeInitializationException.
    /// </summary>
    public static string RepoRoot { get; } = FindRoot();
    public static string BuildRes => Path.Combine(RepoRoot, "src", "Bombard", "BuildRes");
    public static string GameSrc => Path.Combine(RepoRoot, "src", "Bombard");

    private static string FindRoot()
    {
        // Climbs from the folder the tests run in, such as bin/Debug under the test project, until
        // a parent holds the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bombard.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above the test folder");
    }

    /// <summary>
    /// Forward slashes keep the reported paths the same on Windows and elsewhere.
    /// </summary>
    private static string Rel(string path) => Path.GetRelativePath(RepoRoot, path).Replace('\\', '/');

    /// <summary>
    /// A missing folder gives an empty list here, not an exception, so a test that must not pass on
    /// nothing needs a minimum count of its own.
    /// </summary>
    public static IEnumerable<string> TemplateFiles() =>
        Directory.Exists(BuildRes) ? Directory.EnumerateFiles(BuildRes, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal) : [];

    public static IEnumerable<string> TableFiles()
    {
        var dir = Path.Combine(BuildRes, "Config");
        return Directory.Exists(dir) ? Directory.EnumerateFiles(dir, "*.txt", SearchOption.AllDirectories).Order(StringComparer.Ordinal) : [];
    }

    /// <summary>The string tables, one per language.</summary>
    public static IEnumerable<string> StringTableFiles()
    {
        var dir = Path.Combine(BuildRes, "Lang");
        return Directory.Exists(dir) ? Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal) : [];
    }

    /// <summary>The texts of a string table (its values).</summary>
    public static IEnumerable<string> StringTableTexts(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // The strings are collected into a list before the method returns. A lazy sequence would
        // be read after the document is disposed, and would throw.
        return [.. AllStrings(doc.RootElement)];
    }

    /// <summary>
    /// Build output under obj and bin is left out, so generated sources do not count as the game's
    /// own texts.
    /// </summary>
    public static IEnumerable<string> CSharpFiles() =>
        Directory.EnumerateFiles(GameSrc, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Order(StringComparer.Ordinal);

    /// <summary>Every component of every template: (file, component type, its JSON object).</summary>
    public static IEnumerable<(string file, string type, JsonElement component)> TemplateComponents()
    {
        foreach (var file in TemplateFiles())
        {
            JsonDocument doc;
            try { doc = JsonDocument.Parse(File.ReadAllText(file)); }
            catch (JsonException) { continue; } // broken templates are the template lint's finding
            // The document is disposed once its components are handed out, so each element is
            // cloned to stay readable for a caller that keeps it.
            using (doc)
                foreach (var c in Components(doc.RootElement))
                    yield return (Rel(file), c.type, c.element.Clone());
        }
    }

    /// <summary>
    /// Yields a node's own components first, then goes down through its children depth first.
    /// Entries that are not objects, or that have no string "type", are passed over silently.
    /// </summary>
    private static IEnumerable<(string type, JsonElement element)> Components(JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.Object) yield break;
        if (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
            foreach (var c in comps.EnumerateArray())
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String)
                    yield return (t.GetString()!, c);
        if (node.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array)
            foreach (var k in kids.EnumerateArray())
                foreach (var c in Components(k))
                    yield return c;
    }

    /// <summary>A property of a template component by name, ignoring the case of the first letter.</summary>
    public static string? StringProperty(JsonElement component, string name)
    {
        // The whole name is compared without regard to case. A property that matches but holds no
        // string is skipped, and null means that no string was found.
        foreach (var p in component.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == JsonValueKind.String)
                return p.Value.GetString();
        return null;
    }

    /// <summary>Every string value anywhere in a JSON document.</summary>
    public static IEnumerable<string> AllStrings(JsonElement e)
    {
        // Property names are not yielded, only values. Numbers, booleans and nulls give nothing.
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    foreach (var s in AllStrings(p.Value)) yield return s;
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray())
                    foreach (var s in AllStrings(x)) yield return s;
                break;
        }
    }

    /// <summary>
    /// Group 1 is the literal as written in the source, with escapes left undecoded. An escaped
    /// quote does not end the match, a line break cannot be inside it, and a quote directly after @
    /// does not start one.
    /// </summary>
    [GeneratedRegex("(?<!@)\"((?:[^\"\\\\\\r\\n]|\\\\.)*)\"")]
    public static partial Regex StringLiteral();

    /// <summary>The rows of a tab-separated table, cells split.</summary>
    public static List<string[]> ReadTable(string file) =>
        [.. File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => l.TrimEnd('\r').Split('\t'))];
}
