/*
 * Checks the sprite atlas against what the game asks of it, working from source files on disk
 * without starting the game. Both tests parse a fresh atlas through the shared loader. One holds a
 * fixed list of names and compares the index with the PNG beside it; the other gathers names from
 * UI templates, data tables and C# source, then reports those the atlas lacks. Names built at run
 * time escape that text scan, so the fixed list has to carry them.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using Bombard.Engine.Ui;

namespace Bombard.Tests.Ui;

/// <summary>Every sprite name the game asks for must be in the atlas; a missing one draws nothing.</summary>
public sealed partial class SpriteCoverageTests
{
    private static SpriteAtlas LoadAtlas()
    {
        var atlas = new SpriteAtlas();
        atlas.Parse(File.ReadAllText(Path.Combine(CoverageSources.BuildRes, "UI", "atlas_index.txt")));
        return atlas;
    }

    /// <summary>
    /// Numbered families are spelled out by range, with `:00` padding to two digits: qizhi_01 to
    /// qizhi_30. A repeated name does no harm, since each entry is only looked up.
    /// </summary>
    private static readonly string[] Required =
    [
        "Interface_guankashu_1", "Interface_guankashu_2", "icon_shop", "icon_lock", "Receive", "unlock", "Interface_paoying_2", "Interface_suiij_1",
        "star_on", "star_off", "icon_diamond", "icon_ball", "btn_green", "btn_yellow", "btn_blue", "btn_red", "btn_grey", "btn_round",
        "panel", "panel_dark", "frame", "bar_bg", "bar_fill", "gauge_ring", "dim", "tip_box", "red_point", "check", "close",
        "sound_on", "sound_off", "vibrate_on", "vibrate_off", "settings", "home", "retry", "rank", "video", "arrow_left", "arrow_right",
        "lock_small", "new_tag", "box_closed", "box_open", "light_rays",
        .. Enumerable.Range(1, 3).Select(i => $"icon_{i}"),
        .. Enumerable.Range(1, 30).Select(i => $"qizhi_{i:00}"),
        .. Enumerable.Range(1, 5).Select(i => $"grade_{i}"),
        .. Enumerable.Range(1, 10).Select(i => $"skin_cannon_{i}"),
        .. Enumerable.Range(1, 5).Select(i => $"skin_scene_{i}"),
        "Interface_suiij_1", "Interface_paoying_2", "fullscreen_on", "fullscreen_off", "motion_on", "motion_off",
        .. Enumerable.Range(1, 4).Select(i => $"bullet_{i}"),
    ];

    [Fact]
    public void Atlas_holds_every_agreed_name_inside_its_image()
    {
        var atlas = LoadAtlas();
        // Comparing the missing names with an empty array, instead of counting them, makes a
        // failure print the names.
        Assert.Equal([], Required.Where(n => !atlas.Contains(n)).ToArray());

        // The index must match the image it describes.
        var png = File.ReadAllBytes(Path.Combine(CoverageSources.BuildRes, "UI", "atlas.png"));
        // A PNG opens with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte
        // type, so the big-endian width sits at byte 16 and the height at byte 20.
        int w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        Assert.Equal((atlas.ImageWidth, atlas.ImageHeight), (w, h));
        foreach (var name in atlas.Names)
        {
            Assert.True(atlas.TryGet(name, out var s));
            Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.Width <= w && s.Y + s.Height <= h, $"{name} lies outside the image");
            // Strictly less: borders of 10 and 10 need a width of at least 21, or nothing is left
            // to stretch between them.
            Assert.True(s.BorderLeft + s.BorderRight < s.Width && s.BorderTop + s.BorderBottom < s.Height, $"{name}: borders leave no middle");
        }
    }

    /// <summary>
    /// Group 1 takes any literal given directly to SpriteName or SetSprite; group 2 takes a bare
    /// literal with a known prefix, wherever it stands. An interpolated "icon_{i}" matches neither,
    /// because the brace breaks the pattern.
    /// </summary>
    [GeneratedRegex(@"(?:SpriteName\s*=\s*|SetSprite\(\s*)""([^""]+)""|""(Interface_[A-Za-z0-9_]+|icon_[A-Za-z0-9_]+|qizhi_\d\d)""")]
    private static partial Regex SpriteLiteral();

    private static readonly Regex Identifier = new("^[A-Za-z][A-Za-z0-9_]*$", RegexOptions.Compiled);
    /// <summary>
    /// Type names pass the identifier pattern too, so they are excluded by word. Keep entries in
    /// lower case: cells are lowered before the lookup.
    /// </summary>
    private static readonly HashSet<string> TypeWords = ["string", "int", "float", "bool", "text", "double", "long"];

    [Fact]
    public void Every_sprite_named_by_templates_tables_or_code_exists()
    {
        var atlas = LoadAtlas();
        var wanted = new List<(string where, string name)>();
        foreach (var (file, type, comp) in CoverageSources.TemplateComponents())
            if (type == "Sprite" && CoverageSources.StringProperty(comp, "SpriteName") is { Length: > 0 } n) wanted.Add((file, n));

        // Table columns whose header names an icon hold sprite names.
        foreach (var file in CoverageSources.TableFiles())
        {
            var rows = CoverageSources.ReadTable(file);
            if (rows.Count < 2) continue;
            var header = rows[0];
            for (int col = 0; col < header.Length; col++)
            {
                if (!header[col].Contains("icon", StringComparison.OrdinalIgnoreCase)) continue;
                // Rows may be shorter than the header, hence the length check. Empty cells and
                // plain numbers fail the identifier pattern and are skipped.
                foreach (var row in rows.Skip(1))
                    if (col < row.Length && Identifier.IsMatch(row[col].Trim()) && !TypeWords.Contains(row[col].Trim().ToLowerInvariant()))
                        wanted.Add(($"{Path.GetFileName(file)} [{header[col]}]", row[col].Trim()));
            }
        }

        foreach (var file in CoverageSources.CSharpFiles())
            foreach (Match m in SpriteLiteral().Matches(File.ReadAllText(file)))
                wanted.Add((Path.GetFileName(file), m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value));

        // Distinct runs on the finished "where: name" text, so a name repeated in one file is
        // listed once but still appears for each file that uses it.
        var missing = wanted.Where(x => !atlas.Contains(x.name)).Select(x => $"{x.where}: {x.name}").Distinct().ToList();
        Assert.True(missing.Count == 0, "sprites missing from the atlas (add them to tools/AtlasGen):\n" + string.Join("\n", missing));
    }
}
