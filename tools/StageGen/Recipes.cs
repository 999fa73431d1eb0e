/*
 * Builds the game's stages in code: private iterators, one per family, describe their stages, and
 * All chains them with MoreStages into one sequence. A stage is made by handing Make a lambda that
 * places towers, walls, pyramids and the like on a fresh Builder; the blocks that Builder gathers
 * become the Stage record. Materials are chosen by small functions of a block's index, or of its
 * column and row, so the same layout can be plain, glass or stone. Program checks the finished
 * stages first, and only when no problem is found writes their models, info rows and name tables.
 * In the material names, Exploder is the shattering stone and Boom is the bomb.
 */
namespace StageGen;

/// <summary>
/// Every stage of the game as a recipe. Difficulty grows with the number inside each family: more blocks,
/// taller builds, tougher materials. Families: PT plain, BL with glass, ZD with bombs, CS with shattering stone,
/// YD mixed builds (bridges, castles), BOSS big castles of every material.
/// </summary>
public static class Recipes
{
    /// <summary>
    /// One stage: its name, the recipe kind it is built from (two neighbouring stages of a big level should not
    /// share one), its name for players in English and Chinese, and a line on how it is meant to play.
    /// </summary>
    public sealed record Stage(string Name, string Recipe, string English, string Chinese, string Note, List<Block> Blocks, float BoomForce, float BoomRadius);

    /// <summary>Every recipe kind a stage can be built from.</summary>
    public static readonly string[] Kinds =
    [
        "pyramid", "tower", "wall", "columns", "bridge", "castle", "arch", "dominoes", "stilts", "cage", "chain", "stairs",
        "leaning", "counterweight", "twins", "field",
    ];

    /// <summary>
    /// The one-argument pickers suit shapes that number their blocks along one line, such as
    /// columns; the two-argument ones take column and row for walls and pyramids. This one ignores
    /// the index, so a whole part gets one material.
    /// </summary>
    internal static ColliderType P(int _) => ColliderType.PuTong;
    internal static ColliderType P2(int _, int __) => ColliderType.PuTong;
    internal static ColliderType G(int _) => ColliderType.BoLi;
    internal static ColliderType S(int _) => ColliderType.Exploder;
    internal static ColliderType S2(int _, int __) => ColliderType.Exploder;
    /// <summary>
    /// Glass for remainder 0, stone for 1, plain for the rest. Row 0 runs glass, plain, plain,
    /// stone, plain and repeats; one column right and one row up adds 10, which leaves the
    /// remainder alone, so the pattern climbs diagonally. It never yields a bomb: a stage using it
    /// gets bombs only where it places them itself.
    /// </summary>
    internal static ColliderType Mix(int c, int r) => ((c * 7 + r * 3) % 5) switch { 0 => ColliderType.BoLi, 1 => ColliderType.Exploder, _ => ColliderType.PuTong };
    /// <summary>
    /// Repeats stone, plain, glass from index 0, so a part of three takes one of each.
    /// </summary>
    internal static ColliderType MixCol(int i) => (i % 3) switch { 0 => ColliderType.Exploder, 1 => ColliderType.PuTong, _ => ColliderType.BoLi };

    /// <summary>
    /// The order here is the order of the rows in stageInfo.txt and of the entries in the name
    /// tables. Stages are built lazily as the caller enumerates, so an exception from Make surfaces
    /// there. Names must be unique across families, since a stage's name is its file name and its
    /// key: a repeat would overwrite the earlier model.
    /// </summary>
    public static IEnumerable<Stage> All()
    {
        foreach (var s in Plain()) yield return s;
        foreach (var s in Glass()) yield return s;
        foreach (var s in Bombs()) yield return s;
        foreach (var s in Stone()) yield return s;
        foreach (var s in Mixed()) yield return s;
        foreach (var s in Bosses()) yield return s;
        foreach (var s in MoreStages.All()) yield return s;
    }

    /// <summary>
    /// The explosion force and radius hold for the whole stage, not for a single bomb; stages that
    /// leave them out get 14 and 3.2. Keep tabs and line breaks out of the name, texts and note,
    /// because Program writes them unescaped into a tab-separated table.
    /// </summary>
    internal static Stage Make(string name, string recipe, string english, string chinese, string note, Action<Builder> build,
        float boomForce = 14f, float boomRadius = 3.2f)
    {
        // Only the label is checked, not what the lambda builds: a stage labelled "pyramid" may
        // hold a tower as well. A new kind has to be added to Kinds before a stage can use it.
        if (!Kinds.Contains(recipe)) throw new ArgumentException($"{name}: unknown recipe kind {recipe}");
        var b = new Builder();
        // The lambda runs here, before the record is made, so the block list is already filled
        // when the stage is yielded.
        build(b);
        return new Stage(name, recipe, english, chinese, note, b.Blocks, boomForce, boomRadius);
    }

    /// <summary>
    /// For Pyramid, Tower and Wall the first three numbers are the place: across, depth (larger is
    /// further back) and the height of the base; Column takes its material before them. A pyramid's
    /// next number is its bottom row, and each row above is one shorter: 3 gives 3 + 2 + 1 = 6
    /// blocks, 4 gives 10 and 6 gives 21.
    /// </summary>
    private static IEnumerable<Stage> Plain()
    {
        // The small tower stages stand towards the back, so a tower that is hit goes over the back edge.
        yield return Make("PT1001", "pyramid", "First Pyramid", "小金字塔", "Six blocks in a heap: any ball brings some down.", b => b.Pyramid(0, 0, 0, 3, P2));
        yield return Make("PT1002", "tower", "Little Tower", "小塔", "One tower near the back: hit it high and it goes over the edge.", b => b.Tower(0, 0.8f, 0, 2, 1.4f, P, P));
        yield return Make("PT1003", "wall", "Brick Wall", "砖墙", "A low wall that comes down row by row.", b => b.Wall(0, 0, 0, 4, 3, P2));
        yield return Make("PT1004", "columns", "Two Columns", "双柱", "Two columns apart: one ball cannot take both.", b => { b.Column(P, -1.3f, 0, 0, 3); b.Column(P, 1.3f, 0, 0, 3); });
        yield return Make("PT1005", "pyramid", "Big Pyramid", "大金字塔", "Ten blocks; the top row first, then the base.", b => b.Pyramid(0, 0, 0, 4, P2));
        yield return Make("PT1006", "tower", "Twin Towers", "双塔", "Two towers far apart, one ball each at least.", b => { b.Tower(-1.8f, 1.5f, 0, 2, 1.2f, P, P); b.Tower(1.8f, 1.5f, 0, 2, 1.2f, P, P); });
        yield return Make("PT1007", "wall", "High Wall", "高墙", "A tall wall: the top rows fall, the bottom stays.", b => b.Wall(0, 0, 0, 5, 5, P2));
        yield return Make("PT1008", "pyramid", "Heap and Tower", "堆与塔", "A heap on the left, a tower on the right.", b => { b.Pyramid(-1.9f, 0, 0, 3, P2); b.Tower(2.0f, 0, 0, 3, 1.2f, P, P); });
        yield return Make("PT1009", "tower", "Guarded Tower", "护卫塔", "A tower flanked by two short columns.", b => { b.Tower(0, 0.6f, 0, 3, 1.6f, P, P); b.Column(P, -2.6f, 1.6f, 0, 2); b.Column(P, 2.6f, 1.6f, 0, 2); });
        // Wall returns the height of its top, which becomes the base of the column. Passing it on
        // keeps the post resting on the wall if the number of rows changes.
        yield return Make("PT1010", "wall", "Wall and Post", "墙与柱", "A wide wall with a column on top.", b => { float y = b.Wall(0, 0, 0, 6, 4, P2); b.Column(P, 0, 0, y, 2, 0.8f); });
        yield return Make("PT1011", "tower", "Three Towers", "三塔", "Three towers in a row, the middle one further back.", b => { b.Tower(-2.6f, 1.2f, 0, 3, 1.1f, P, P); b.Tower(0, 1.6f, 0, 3, 1.1f, P, P); b.Tower(2.6f, 1.2f, 0, 3, 1.1f, P, P); });
        yield return Make("PT1012", "pyramid", "Great Pyramid", "巨金字塔", "Twenty-one small blocks: chip it from the top.", b => b.Pyramid(0, 1.2f, 0, 6, P2, 0.85f));
    }

    private static IEnumerable<Stage> Glass()
    {
        // Glass where column plus row is even, so row 0 starts with glass and row 1 with plain; a
        // wall of 4 by 4 gets eight of each.
        static ColliderType Checker(int c, int r) => (c + r) % 2 == 0 ? ColliderType.BoLi : ColliderType.PuTong;
        // Odd rows are glass, so the bottom row 0 is plain. In a wall of four rows, rows 1 and 3
        // are glass, which makes the top row glass too.
        static ColliderType GlassRow(int c, int r) => r % 2 == 1 ? ColliderType.BoLi : ColliderType.PuTong;
        yield return Make("BL1001", "wall", "Windows", "窗户", "Glass panes that break at a touch.", b => { b.Wall(-1.6f, 0.6f, 0, 2, 2, (c, r) => ColliderType.BoLi, 1.0f, 0.7f, 0.6f); b.Wall(1.6f, 0.6f, 0, 2, 2, (c, r) => ColliderType.BoLi, 1.0f, 0.7f, 0.6f); });
        yield return Make("BL1002", "tower", "Glass Roofs", "玻璃顶", "Glass slabs on a tower: break them and the pillars fall.", b => b.Tower(0, 0.8f, 0, 2, 1.4f, P, G));
        yield return Make("BL1003", "wall", "Checkered Wall", "棋盘墙", "Glass and brick in turn: the glass goes, the bricks wobble.", b => b.Wall(0, 0, 0, 4, 4, Checker));
        yield return Make("BL1004", "pyramid", "Glass Belt", "玻璃带", "A glass row in a pyramid: break it and the top drops.", b => b.Pyramid(0, 0, 0, 4, (c, r) => r == 1 ? ColliderType.BoLi : ColliderType.PuTong));
        // A tower's first material is for its pillars and the second for its slabs: the left tower
        // has glass pillars under plain slabs, the right one the reverse.
        yield return Make("BL1005", "tower", "Glass Pillars", "玻璃柱", "Towers on glass pillars and under glass roofs.", b => { b.Tower(-1.8f, 1.5f, 0, 3, 1.2f, G, P); b.Tower(1.8f, 1.5f, 0, 3, 1.2f, P, G); });
        yield return Make("BL1006", "wall", "Glass Terrace", "玻璃台", "A wall with glass rows and a glass crown.", b => { float y = b.Wall(0, 0, 0, 5, 4, GlassRow); b.Wall(0, 0, y, 3, 2, (c, r) => ColliderType.BoLi, 1.0f, 0.7f, 0.6f); });
        yield return Make("BL1007", "columns", "Glass Posts", "玻璃桩", "A tower between two glass columns.", b => { b.Column(G, -2.5f, 0, 0, 4); b.Tower(0, 0, 0, 3, 1.4f, P, G); b.Column(G, 2.5f, 0, 0, 4); });
        yield return Make("BL1008", "pyramid", "Glass Heap", "玻璃堆", "A checkered heap beside an all-glass tower.", b => { b.Pyramid(-1.6f, 0, 0, 4, Checker, 0.8f); b.Tower(2.4f, 0, 0, 3, 1.0f, G, G); });
    }

    /// <summary>
    /// These stages pass their own explosion values, the force rising from 12 to 16 through the
    /// family. A bomb inside a wall or pyramid comes from a picker that returns Boom for one column
    /// and row, both counted from 0. If the layout shrinks until that cell is gone, the picker
    /// still returns plain for the others and the bomb vanishes without an error.
    /// </summary>
    private static IEnumerable<Stage> Bombs()
    {
        yield return Make("ZD1001", "pyramid", "First Bomb", "第一颗炸弹", "A bomb beside a heap: hit the bomb.", b => { b.Barrel(-1.5f, 0, 0); b.Pyramid(1.0f, 0.9f, 0, 3, P2, 0.8f); }, 12f, 3f);
        yield return Make("ZD1002", "wall", "Bomb in the Wall", "墙中弹", "A bomb in the bottom row blows the wall open.", b => b.Wall(0, 0, 0, 4, 3, (c, r) => r == 0 && c == 1 ? ColliderType.Boom : ColliderType.PuTong), 13f, 3f);
        yield return Make("ZD1003", "tower", "Bomb at the Foot", "脚下炸弹", "A bomb beside a tower.", b => { b.Barrel(1.5f, 0, 0.2f); b.Tower(-0.5f, 1.2f, 0, 3, 1.2f, P, P); }, 13f, 3f);
        // With 5 blocks at the base, row 1 holds four, so column 1 is the second of them: inside
        // the heap, not on its edge.
        yield return Make("ZD1004", "pyramid", "Bomb Heart", "炸弹之心", "A bomb inside a pyramid: dig for it.", b => b.Pyramid(0, 0, 0, 5, (c, r) => r == 1 && c == 1 ? ColliderType.Boom : ColliderType.PuTong), 14f, 3.2f);
        yield return Make("ZD1005", "tower", "Bomb Between", "中间炸弹", "A bomb between two towers reaches both.", b => { b.Tower(-2f, 0, 0, 3, 1.2f, P, P); b.Barrel(0, 0, 0); b.Tower(2f, 0, 0, 3, 1.2f, P, P); }, 15f, 3.4f);
        yield return Make("ZD1006", "wall", "Two Charges", "两包炸药", "Two bombs in a wide wall.", b => b.Wall(0, 0, 0, 6, 5, (c, r) => (r == 1 && c == 1) || (r == 3 && c == 3) ? ColliderType.Boom : ColliderType.PuTong), 15f, 3.2f);
        // The heap starts at the height returned by the wall. Its row 2 holds two blocks, and the
        // left one is the bomb; the wall's bomb is the middle of the five in its bottom row.
        yield return Make("ZD1007", "pyramid", "Bomb Stack", "炸弹堆", "A heap on a wall, a bomb in each.", b => { float y = b.Wall(0, 0, 0, 5, 2, (c, r) => c == 2 && r == 0 ? ColliderType.Boom : ColliderType.PuTong); b.Pyramid(0, 0, y, 4, (c, r) => r == 2 && c == 0 ? ColliderType.Boom : ColliderType.PuTong, 0.85f); }, 15f, 2.4f);
        yield return Make("ZD1008", "tower", "Bomb Yard", "炸弹场", "Three bombs among towers and a column.", b =>
        {
            b.Tower(-2.6f, 0, 0, 3, 1.0f, P, P);
            float y = b.Barrel(0, 0, 0);
            // Stands on the middle barrel by taking the height that Barrel returned as its base.
            b.Column(P, 0, 0, y, 3, 0.85f);
            b.Tower(2.6f, 0, 0, 3, 1.0f, P, P);
            b.Barrel(-1.3f, 0, 1.0f); b.Barrel(1.3f, 0, 1.0f);
        }, 16f, 3.4f);
    }

    private static IEnumerable<Stage> Stone()
    {
        // Stone for the bottom row only, plain above it.
        static ColliderType Base(int c, int r) => r == 0 ? ColliderType.Exploder : ColliderType.PuTong;
        yield return Make("CS1001", "columns", "Stone Posts", "石柱", "Two stone columns: a fast ball shatters a stone.", b => { b.Column(S, -1.7f, 0.6f, 0, 2, 1.0f); b.Column(S, 1.7f, 0.6f, 0, 2, 1.0f); });
        yield return Make("CS1002", "pyramid", "Stone Heap", "石堆", "Stone in a heap and a column apart.", b => { b.Pyramid(-1.3f, 0.6f, 0, 3, S2, 1.0f, 1.0f); b.Column(S, 2.6f, 0.6f, 0, 2, 1.0f); });
        yield return Make("CS1003", "wall", "Stone Footing", "石基", "A wall on a stone footing.", b => b.Wall(0, 0, 0, 4, 3, Base, 1.0f, 0.7f, 1.0f));
        yield return Make("CS1004", "tower", "Stone Pillars", "石柱塔", "A tower on stone pillars.", b => b.Tower(0, 0, 0, 3, 1.4f, S, P));
        yield return Make("CS1005", "columns", "Stone Tower", "石塔", "A tall stone column and a stone heap.", b => { b.Column(S, -1.8f, 0, 0, 4, 1.0f); b.Pyramid(1.2f, 0, 0, 3, S2, 0.95f); });
        // Stone where column plus row divides by 3, which gives diagonal lines: 8 of the 25
        // blocks.
        yield return Make("CS1006", "wall", "Flecked Wall", "斑纹墙", "Stone flecks in a wide wall.", b => b.Wall(0, 0, 0, 5, 5, (c, r) => (c + r) % 3 == 0 ? ColliderType.Exploder : ColliderType.PuTong, 1.0f, 0.7f, 1.0f));
        // The left tower is stone throughout, the right one has stone pillars with plain slabs.
        yield return Make("CS1007", "tower", "Stone Towers", "石头双塔", "Two towers of stone.", b => { b.Tower(-2f, 0, 0, 3, 1.2f, S, S); b.Tower(2f, 0, 0, 3, 1.2f, S, P); });
        // The heap's bottom row is stone as well, so stone reaches one row above the wall it
        // stands on.
        yield return Make("CS1008", "wall", "Stone Base", "石台", "A heap on a stone wall at the back.", b => { float y = b.Wall(0, 1.3f, 0, 6, 3, S2, 1.0f, 0.7f, 1.0f); b.Pyramid(0, 1.3f, y, 4, (c, r) => r == 0 ? ColliderType.Exploder : ColliderType.PuTong, 0.75f); });
    }

    /// <summary>
    /// A bridge's deck is a single material, while its piers and loads are picked by index and the
    /// last number is how many loads it carries. A load picker must therefore test an index below
    /// that count: with three loads, index 1 is the middle one.
    /// </summary>
    private static IEnumerable<Stage> Mixed()
    {
        yield return Make("YD1001", "bridge", "Small Bridge", "小桥", "A plank on two piers with a load.", b => b.Bridge(0, 0, 0, 3.0f, 2, P, ColliderType.PuTong, P, 3));
        yield return Make("YD1002", "bridge", "Powder Bridge", "火药桥", "A glass deck with a bomb on it.", b => b.Bridge(0, 0, 0, 3.4f, 3, MixCol, ColliderType.BoLi, i => i == 1 ? ColliderType.Boom : ColliderType.PuTong, 3), 13f, 3f);
        yield return Make("YD1003", "castle", "Little Castle", "小城堡", "Corner towers, a low wall and a keep.", b => b.Castle(0, 0, 0, 2.6f, 3, 2, Mix, MixCol, P, 2));
        yield return Make("YD1004", "bridge", "Bridge and Tower", "桥与塔", "A bridge of glass loads beside a tower.", b => { b.Bridge(-1.4f, 0, 0, 2.4f, 3, MixCol, ColliderType.PuTong, i => ColliderType.BoLi, 2); b.Tower(2.9f, 0, 0, 3, 0.9f, P, P); });
        yield return Make("YD1005", "castle", "Stone Castle", "石城堡", "A castle with stone in its walls.", b => b.Castle(0, 0, 0, 3.0f, 4, 3, Mix, MixCol, i => i == 0 ? ColliderType.Exploder : ColliderType.PuTong, 3), 14f, 3.2f);
        yield return Make("YD1006", "bridge", "Long Bridge", "长桥", "A stone deck, glass and a bomb on it.", b =>
        {
            // Of the four loads, index 2 is the bomb and the other three are glass. The returned
            // height carries the column placed next.
            float y = b.Bridge(0, 0, 0, 4.2f, 2, P, ColliderType.Exploder, i => i == 2 ? ColliderType.Boom : ColliderType.BoLi, 4);
            b.Column(P, 0, 0, y, 2, 0.8f);
        }, 14f, 3.2f);
        yield return Make("YD1007", "castle", "Powder Castle", "火药城堡", "A castle with a bomb at its gate.", b => { b.Castle(0, 0.2f, 0, 3.3f, 4, 3, Mix, MixCol, MixCol, 3); b.Barrel(0, 0, -0.2f); }, 15f, 3.4f);
        yield return Make("YD1008", "bridge", "Harbour", "港口", "A glass quay, a wall and a bridge above.", b =>
        {
            float y = b.Wall(0, 0.8f, 0, 7, 2, Mix, 1.0f, 0.6f, 0.9f);
            // The bridge rests on the wall through the returned height and shares its depth of
            // 0.8, so move both together. The glass wall after it sits at depth -1.0, in front of
            // them.
            b.Bridge(0, 0.8f, y, 3.6f, 2, MixCol, ColliderType.PuTong, i => i == 1 ? ColliderType.Boom : ColliderType.BoLi, 3);
            b.Wall(0, -1.0f, 0, 6, 2, (c, r) => ColliderType.BoLi, 1.0f, 0.7f, 0.6f);
        }, 15f, 3.4f);
    }

    /// <summary>
    /// Read by boss number minus 1, so it needs an entry for every number the loop in Bosses
    /// reaches; a missing one throws. The notes tell players' parts by level, so they have to
    /// follow the thresholds in that loop.
    /// </summary>
    private static readonly (string En, string Zh, string Note)[] BossNames =
    [
        ("Fort", "要塞", "The first castle: corner towers, a wall and a keep."),
        ("Powder Fort", "火药要塞", "A bomb in the yard takes the front wall."),
        ("Twin Charges", "双炸要塞", "A bomb on each side of the yard."),
        ("Pyramid Keep", "金字塔要塞", "A pyramid behind the keep."),
        ("Outposts", "前哨", "Side columns far out on both edges."),
        ("Watchtowers", "瞭望塔", "Tall mixed columns beside the pyramid."),
        ("Citadel", "城堡", "Inner columns too: a crowded castle."),
        ("Great Citadel", "大城堡", "The biggest castle, every material."),
    ];

    /// <summary>
    /// Builds BOSS1001 to BOSS1008 from one lambda in which parts are added as the level passes
    /// thresholds and then stay, so level 8 has them all. The force rises from 15.5 to 19 and the
    /// radius from 3.35 to 3.7.
    /// </summary>
    private static IEnumerable<Stage> Bosses()
    {
        // Hides the class's Mix inside this method and, unlike it, can return a bomb. Row 0 runs
        // glass, plain, plain, bomb, plain, stone, so castle walls can hold bombs besides the
        // barrels in the yard.
        static ColliderType Mix(int c, int r) => ((c * 5 + r * 2) % 6) switch { 0 => ColliderType.BoLi, 1 => ColliderType.Exploder, 3 => ColliderType.Boom, _ => ColliderType.PuTong };
        // Repeats stone, plain, glass, plain: a column of three has no second plain block, one of
        // four does.
        static ColliderType TowerMix(int i) => (i % 4) switch { 0 => ColliderType.Exploder, 2 => ColliderType.BoLi, _ => ColliderType.PuTong };
        for (int n = 1; n <= 8; n++)
        {
            // A for variable is shared by the whole loop, so the lambda captures this copy, which
            // keeps its value even if the lambda were run later.
            int level = n;
            yield return Make($"BOSS10{n:00}", "castle", BossNames[n - 1].En, BossNames[n - 1].Zh, BossNames[n - 1].Note, b =>
            {
                // Cycles rather than climbs: 3.3, 3.4, 3.2 for levels 1 to 3, then the same again.
                float half = 3.2f + 0.1f * (level % 3);
                // Corner towers and keep stop at the height the score bar leaves in view; bigger bosses grow sideways.
                int towers = 4;
                // Whole-number division sets the wall rows: 2 for levels 1 and 2, 3 for levels 3
                // to 5, 4 from level 6. The keep's three blocks go plain, glass, plain.
                b.Castle(0, 0.3f, 0, half, towers, 2 + level / 3, Mix, TowerMix, i => i % 2 == 0 ? ColliderType.PuTong : ColliderType.BoLi, 3);
                // Bombs in the yard between the front wall and the keep, a pyramid and side columns behind.
                if (level >= 2) b.Barrel(-1.8f, 0, -0.05f);
                if (level >= 3) b.Barrel(1.8f, 0, -0.05f);
                // The base is 4 blocks for levels 4 to 7 and 5 at level 8, so 10 or 15 in all,
                // with one stone in the bottom row.
                if (level >= 4) b.Pyramid(0, 2.2f, 0, 3 + level / 4, (c, r) => r == 0 && c == 1 ? ColliderType.Exploder : ColliderType.PuTong, 0.8f, 0.8f);
                if (level >= 6)
                {
                    b.Column(TowerMix, -2.6f, 2.2f, 0, 3, 0.8f);
                    b.Column(TowerMix, 2.6f, 2.2f, 0, 3, 0.8f);
                }
                if (level >= 7)
                {
                    // Three blocks at level 7 and four at level 8. The subtraction relies on the
                    // test above, which keeps it from going negative.
                    b.Column(TowerMix, -1.2f, 3.05f, 0, 3 + (level - 7), 0.8f);
                    b.Column(TowerMix, 1.2f, 3.05f, 0, 3 + (level - 7), 0.8f);
                }
                if (level >= 5)
                {
                    // Three blocks for levels 5 and 6, four for 7 and 8. The tests are
                    // independent, so this pair stays when the later levels add theirs.
                    b.Column(P, -3.8f, 2.6f, 0, 3 + level / 7, 0.8f);
                    b.Column(P, 3.8f, 2.6f, 0, 3 + level / 7, 0.8f);
                }
            }, 15f + level * 0.5f, 3.3f + level * 0.05f);
        }
    }
}
