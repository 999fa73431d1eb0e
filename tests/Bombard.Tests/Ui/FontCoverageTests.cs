/*
 * Compares the characters of the shipped font files with the texts the game can show, and checks
 * the runtime font built from them. ShownTexts gathers texts from templates, C# literals, string
 * tables and config tables through CoverageSources. Missing then reports the characters for which
 * a given lookup has no glyph. The same Missing serves the raw character set read from the files
 * and the loaded UiFont. Other tests make sure that the check reads what it should and can notice
 * a gap.
 */
using System.Text;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Ui;

namespace Bombard.Tests.Ui;

/// <summary>Every character the game can put on screen must be in the shipped font: a missing one shows as a blank or "?".</summary>
public sealed class FontCoverageTests
{
    /// <summary>
    /// Parsed once and shared by the tests of this class, which only read it.
    /// </summary>
    private static readonly HashSet<int> FontCharacters = LoadFontCharacters();

    private static HashSet<int> LoadFontCharacters()
    {
        var set = new HashSet<int>();
        // A character counts as covered if either file has it, since the runtime font is merged
        // from both.
        foreach (var f in new[] { UiFont.LatinPath, UiFont.ChinesePath })
            set.UnionWith(TrueTypeCmap.ReadCodepoints(File.ReadAllBytes(Path.Combine(CoverageSources.BuildRes, f))));
        return set;
    }

    /// <summary>
    /// Sources and table cells are taken only when they hold a character above 0x7F, because plain
    /// ASCII has a test of its own. String table texts and label texts are taken whole.
    /// </summary>
    private static IEnumerable<(string where, string text)> ShownTexts()
    {
        foreach (var (file, type, comp) in CoverageSources.TemplateComponents())
        {
            if (type is "Label" or "WorldLabel" && CoverageSources.StringProperty(comp, "Text") is { } t) yield return ($"{file} ({type})", t);
            // Looks at all strings of the component, whatever the property. A label text with a
            // character above 0x7F is therefore yielded twice, and the caller's Distinct drops the
            // repeat.
            foreach (var s in CoverageSources.AllStrings(comp))
                if (s.Any(ch => ch > 0x7F)) yield return ($"{file} ({type})", s);
        }
        foreach (var file in CoverageSources.CSharpFiles())
        {
            var src = File.ReadAllText(file);
            foreach (System.Text.RegularExpressions.Match m in CoverageSources.StringLiteral().Matches(src))
                if (m.Groups[1].Value.Any(ch => ch > 0x7F)) yield return (Path.GetFileName(file), m.Groups[1].Value);
        }
        // Every text of both string tables, whether or not a screen shows it yet.
        foreach (var file in CoverageSources.StringTableFiles())
            foreach (var text in CoverageSources.StringTableTexts(file))
                yield return (Path.GetFileName(file), text);
        // Table cells can reach the screen too (rival names, grade wording).
        foreach (var file in CoverageSources.TableFiles())
            foreach (var row in CoverageSources.ReadTable(file))
                foreach (var cell in row)
                    if (cell.Any(ch => ch > 0x7F)) yield return (Path.GetFileName(file), cell);
    }

    private static string Missing(IEnumerable<(string where, string text)> texts, Func<int, bool> has)
    {
        var sb = new StringBuilder();
        foreach (var (where, text) in texts)
        {
            // Runes are used instead of chars so that a character stored as a surrogate pair is
            // looked up as one code point. White space and control characters need no glyph and
            // are skipped.
            var missing = text.EnumerateRunes().Where(r => !Rune.IsWhiteSpace(r) && !Rune.IsControl(r) && !has(r.Value)).Select(r => r.ToString()).Distinct().ToList();
            if (missing.Count > 0) sb.AppendLine($"{where}: \"{text}\" lacks {string.Join(" ", missing)}");
        }
        return sb.ToString();
    }

    [Fact]
    public void Font_files_cover_every_text_of_templates_sources_and_tables()
    {
        var report = Missing(ShownTexts().Distinct(), FontCharacters.Contains);
        Assert.True(report.Length == 0, "characters missing from BuildRes/UI/Fonts (re-run tools/FontSubset):\n" + report);
    }

    [Fact]
    public void The_check_reads_both_string_tables()
    {
        // Guards the coverage test against passing on files it never read. Adding or renaming a
        // string table means changing this list.
        var files = CoverageSources.StringTableFiles().Select(Path.GetFileName).ToList();
        Assert.Equal(["en.json", "stages_en.json", "stages_zh.json", "zh.json"], files);
        // Ordinal order puts zh.json last, so Last picks the main Chinese table.
        Assert.Contains("最 佳 纪 录\n{0}", CoverageSources.StringTableTexts(CoverageSources.StringTableFiles().Last()));
    }

    [Fact]
    public void Font_files_cover_ascii_and_the_kept_character_list()
    {
        var kept = File.ReadAllText(Path.Combine(CoverageSources.BuildRes, "UI", "Fonts", "charset.txt"));
        // 0x5E is a count, not an end: 94 characters from 0x21 "!" up to 0x7E "~".
        var ascii = new string([.. Enumerable.Range(0x21, 0x5E).Select(i => (char)i)]);
        Assert.Equal("", Missing([("ASCII", ascii), ("charset.txt", kept)], FontCharacters.Contains));
        Assert.Contains("lacks ☃", Missing([("probe", "关卡☃")], FontCharacters.Contains)); // the check does see a gap
    }

    [Fact]
    public void Runtime_font_merges_both_files_and_measures_text()
    {
        using var log = new EngineLog { ToConsole = false };
        var font = UiFont.Load(new AssetStore(CoverageSources.BuildRes, log), log);
        Assert.True(font.HasGlyphs);
        Assert.Equal("", Missing([("mixed", "Lv.12 最 佳 纪 录：990 Score?!")], font.HasGlyph));
        var one = font.Measure("最", 40);
        var two = font.Measure("最\n最", 40);
        Assert.InRange(one.X, 30, 44);
        // A second line must nearly double the height and leave the width alone, because the width
        // is that of the widest line.
        Assert.True(two.Y > one.Y * 1.9f && two.X == one.X, $"{one} {two}");
        Assert.True(font.Measure("iiii", 40).X < font.Measure("WWWW", 40).X); // real advances, not fixed ones

        // Without a window, text is drawn onto a CPU picture in the given colour, within its measured box.
        var img = Raylib_cs.Raylib.GenImageColor(200, 60, Raylib_cs.Color.Black);
        try
        {
            font.DrawText(ref img, "Lv 12", new System.Numerics.Vector2(10, 10), 30, Raylib_cs.Color.Red);
            float width = font.MeasureLine("Lv 12", 30, 0);
            int inside = 0, outside = 0;
            for (int y = 0; y < 60; y++)
            for (int x = 0; x < 200; x++)
            {
                var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                // Only clearly red pixels count: faint blended edges over the black ground fall
                // under the red limit, and white or grey text is dropped by the green limit. Text
                // in a wrong colour would leave the inside count at zero and fail.
                if (c.R < 128 || c.G > 40) continue;
                // The text starts at (10, 10), so the box allows two pixels of slack on the left,
                // on top and past the measured width. Downwards it ends at 46, six pixels below
                // the size of 30.
                if (x >= 8 && x <= 12 + width && y >= 8 && y <= 46) inside++;
                else outside++;
            }
            Assert.True(inside > 100 && outside == 0, $"{inside} red pixels inside, {outside} outside");
        }
        finally
        {
            // The picture lives in native memory that the garbage collector does not free, so it
            // is released even when an assertion fails.
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}
