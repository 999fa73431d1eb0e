using System.Text.RegularExpressions;
using Bombard.Tests.Support;
using Raylib_cs;

namespace Bombard.Tests.Resources;

/// <summary>
/// Every content generator, run into a fresh folder, writes exactly what the repository holds: a change to a
/// recipe, a form builder, a painter or a synth that was not followed by a re-run of its tool fails here, and so
/// does a tool whose output drifts from run to run.
/// </summary>
[Collection("Process")]
public sealed class GeneratedContentTests
{
    /// <summary>
    /// A generator: how to run it into a folder, where each folder it writes lives in the repository, and the
    /// committed files it owns (each must be written again, so a stage or form dropped from its tool is caught).
    /// </summary>
    public sealed record Generator(string Name, Func<string, int> Run, (string Written, string Committed)[] Folders, (string Folder, string Pattern)[] Owns)
    {
        public override string ToString() => Name;
    }

    private static readonly string Repo = Ui.CoverageSources.RepoRoot;
    private static string BuildRes(string sub) => Path.Combine("src", "Bombard", "BuildRes", sub);

    private static readonly Generator[] All =
    [
        new("stages", dir => StageGen.Program.Main([Path.Combine(dir, "Models")]),
            [("Models", BuildRes("Models")), ("Models/Materials", BuildRes("Models/Materials")), ("Config", BuildRes("Config")), ("Scenes", BuildRes("Scenes")), ("Lang", BuildRes("Lang"))],
            [(BuildRes("Models"), @"^[A-Z]+10\d\d\.json$"), (BuildRes("Models/Materials"), @"\.json$"), (BuildRes("Scenes"), @"^Scene_.*\.json$"), (BuildRes("Lang"), @"^stages_")]),
        new("forms", dir => Bombard.Tools.FormGen.Program.Main([dir]),
            [("", BuildRes("UI/UIForms")), ("Panels", BuildRes("UI/UIForms/Panels"))],
            [(BuildRes("UI/UIForms"), @"\.json$"), (BuildRes("UI/UIForms/Panels"), @"\.json$")]),
        new("atlas", dir => Bombard.Tools.AtlasGen.Program.Main([dir, Path.Combine(dir, "icons")]),
            [("", BuildRes("UI")), ("icons", Path.Combine("packaging", "icons"))],
            [(BuildRes("UI"), @"^(atlas\.png|atlas_index\.txt|icon\.png)$"), (Path.Combine("packaging", "icons"), @"^bombard")]),
        // The catalogue and ball table follow from the stage survey committed beside the stage tool.
        new("catalogue", dir => StageGen.Program.Main(["catalogue", "--out", dir, Path.Combine(Repo, "tools", "StageGen", "survey", "stages-attempts.csv")]),
            [("", BuildRes("Config"))],
            [(BuildRes("Config"), @"^(gameLevels|bulletConsumption)\.txt$")]),
        new("sounds", dir => Bombard.Tools.SoundGen.Program.Main(["--out", dir]),
            [("", BuildRes("music"))],
            [(BuildRes("music"), @"\.wav$")]),
    ];

    public static TheoryData<string> Names() => [.. All.Select(g => g.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_fresh_run_of_the_generator_writes_what_is_committed(string name)
    {
        var gen = All.Single(g => g.Name == name);
        using var tmp = new TempFolder();
        Assert.Equal(0, gen.Run(tmp.Path));

        var written = new HashSet<string>(StringComparer.Ordinal);
        var stale = new List<string>();
        foreach (var (from, to) in gen.Folders)
        {
            string dir = Path.Combine(tmp.Path, from);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            {
                string committed = Path.Combine(Repo, to, Path.GetFileName(file));
                written.Add(Path.GetFullPath(committed));
                if (Difference(file, committed) is { } why) stale.Add($"{Path.Combine(to, Path.GetFileName(file))}: {why}");
            }
        }
        Assert.True(stale.Count == 0, $"run tools/{name switch { "stages" or "catalogue" => "StageGen", "forms" => "FormGen", "atlas" => "AtlasGen", _ => "SoundGen" }}:\n" + string.Join("\n", stale));

        var unwritten = gen.Owns
            .SelectMany(o => Directory.GetFiles(Path.Combine(Repo, o.Folder)).Where(f => Regex.IsMatch(Path.GetFileName(f), o.Pattern)))
            .Where(f => !written.Contains(Path.GetFullPath(f)))
            .Select(f => Path.GetRelativePath(Repo, f)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unwritten.Count == 0, "committed but no longer generated:\n" + string.Join("\n", unwritten));
    }

    /// <summary>Null when the files match; otherwise a short reason.</summary>
    private static string? Difference(string made, string committed)
    {
        if (!File.Exists(committed)) return "not committed";
        var a = File.ReadAllBytes(made);
        var b = File.ReadAllBytes(committed);
        if (a.AsSpan().SequenceEqual(b)) return null;
        // Maths libraries may round the last bit differently on other processors: pictures and sounds may
        // differ by a step or two, never more.
        return Path.GetExtension(made) switch
        {
            ".png" => PixelDifference(made, committed),
            ".wav" => SampleDifference(a, b),
            _ => FirstLineDifference(a, b),
        };
    }

    private static string? SampleDifference(byte[] a, byte[] b)
    {
        if (a.Length != b.Length) return $"{a.Length} bytes, committed {b.Length}";
        for (int i = 44; i + 1 < a.Length; i += 2)
            if (Math.Abs(BitConverter.ToInt16(a, i) - BitConverter.ToInt16(b, i)) > 2) return $"samples differ at byte {i}";
        return null;
    }

    private static unsafe string? PixelDifference(string made, string committed)
    {
        var x = Raylib.LoadImage(made);
        var y = Raylib.LoadImage(committed);
        try
        {
            if (x.Width != y.Width || x.Height != y.Height) return $"{x.Width}x{x.Height}, committed {y.Width}x{y.Height}";
            var p = Raylib.LoadImageColors(x);
            var q = Raylib.LoadImageColors(y);
            try
            {
                for (int i = 0; i < x.Width * x.Height; i++)
                    if (Math.Abs(p[i].R - q[i].R) > 2 || Math.Abs(p[i].G - q[i].G) > 2 || Math.Abs(p[i].B - q[i].B) > 2 || Math.Abs(p[i].A - q[i].A) > 2)
                        return $"pixel ({i % x.Width}, {i / x.Width}) differs";
                return null;
            }
            finally
            {
                Raylib.UnloadImageColors(p);
                Raylib.UnloadImageColors(q);
            }
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }

    private static string FirstLineDifference(byte[] a, byte[] b)
    {
        var x = System.Text.Encoding.UTF8.GetString(a).Split('\n');
        var y = System.Text.Encoding.UTF8.GetString(b).Split('\n');
        for (int i = 0; i < Math.Min(x.Length, y.Length); i++)
            if (x[i] != y[i]) return $"line {i + 1}: {x[i].Trim()} | committed: {y[i].Trim()}";
        return $"{x.Length} lines, committed {y.Length}";
    }
}
