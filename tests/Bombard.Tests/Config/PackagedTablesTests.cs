/*
 * Loads the shipped tables once per test through StartLoad and GetLockCloudFileContent, then
 * checks rules that tie one table to another. The parser accepts a row by its own columns, so
 * mistakes across tables, such as a pool too small for its draw or a stage without a ball count,
 * show up here. The stage names in stageInfo.txt are the reference for the others. Whoever edits
 * the data should expect these tests to state the limits the game code relies on.
 */
using Bombard.App;
using Bombard.Config;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;

namespace Bombard.Tests.Config;

/// <summary>The tables shipped with the game load completely and make a playable, consistent catalogue.</summary>
[Collection("Game")]
public sealed class PackagedTablesTests : IDisposable
{
    private readonly GameConfig _config = new();
    private readonly EngineLog _log = new() { ToConsole = false };

    public PackagedTablesTests()
    {
        Game.Reset();
        var assets = new AssetStore(AssetStore.DefaultRoot(), _log);
        _config.StartLoad(assets);
        _config.GetLockCloudFileContent(assets);
    }

    public void Dispose()
    {
        Game.Reset();
        _log.Dispose();
    }

    [Fact]
    public void Every_table_loads_with_its_content()
    {
        // A missing table or a refused row leaves a warning, so an empty log means that the load
        // dropped nothing it reports. The counts below could not show that by themselves, as
        // several are only lower bounds.
        Assert.Empty(_log.Recent());
        Assert.True(_config.achievementDict.Count >= 5);
        Assert.True(_config.cannonSkinDict.Count >= 8);
        Assert.True(_config.sceneSkinDict.Count >= 5);
        Assert.Equal(4, _config.SuperFireInfoDict.Count);
        Assert.Equal(120, _config.bulletConsumptionDict.Count);
        // Row 11 must exist because the level selection answers 11 when no level qualifies for the
        // checkpoint.
        Assert.Contains(11, _config.LevelConfigDict.Keys);
        Assert.Equal(4, _config.cloudDict.Count);
        Assert.True(RandomNameMgr.Instance.mNamePart0.Count >= 20);
        Assert.True(RandomNameMgr.Instance.mNamePart1.Count >= 20);
    }

    // The stage tool lists every stage it writes in stageInfo, so the tables are checked against its list.
    private static IEnumerable<string> AgreedStages() =>
        File.ReadAllLines(Path.Combine(AssetStore.DefaultRoot(), "Config", "stageInfo.txt")).Skip(1)
            .Where(l => l.Length > 0).Select(l => l.Split('\t')[0]);

    [Fact]
    public void Ball_counts_cover_exactly_the_agreed_stages()
    {
        // Sorted lists are compared instead of sets, so a stage listed twice in stageInfo fails as
        // well as one missing on either side.
        Assert.Equal(AgreedStages().Order(StringComparer.Ordinal), _config.bulletConsumptionDict.Keys.Order(StringComparer.Ordinal));
        Assert.All(_config.bulletConsumptionDict.Values, b => Assert.InRange(b.mNum, 3, 20));
    }

    [Fact]
    public void Every_catalogue_row_can_always_draw_its_stages()
    {
        var stages = AgreedStages().ToHashSet();
        // A lowest level of 1 lets the first checkpoint find a row without the fallback.
        Assert.Equal(1, _config.levellists.Min());
        // The selection takes the last qualifying row in table order, so levels must not go down.
        // With 5, 2, 9 and checkpoint 6 it would pick level 2 instead of 5.
        Assert.Equal(_config.levellists.Order(), _config.levellists);
        foreach (var row in _config.LevelConfigDict.Values)
        {
            var ordinary = row.levelName.ToHashSet();
            var middle = row.midlevelName.ToHashSet();
            Assert.All(ordinary.Concat(middle), n => Assert.Contains(n, stages));
            // A boss is either "0" for none or a listed stage whose name starts with BOSS; the
            // name itself is the failure message.
            Assert.All(row.bosslevelName, n => Assert.True(n == "0" || (stages.Contains(n) && n.StartsWith("BOSS", StringComparison.Ordinal)), n));
            Assert.DoesNotContain(ordinary, n => n.StartsWith("YD", StringComparison.Ordinal) || n.StartsWith("BOSS", StringComparison.Ordinal));
            Assert.NotEmpty(row.levelNum);
            Assert.NotEmpty(row.midlevelNum);
            // Both columns list possible counts, so the pool has to cover the largest: "2;3;4"
            // needs four distinct names.
            int n = row.levelNum.Max(), m = row.midlevelNum.Max();
            Assert.True(ordinary.Count >= n, $"row {row.id}: ordinary pool too small");
            // Middle draws skip names already drawn, so shared names count once.
            Assert.True(middle.Except(ordinary).Count() >= m, $"row {row.id}: middle pool too small");
        }
    }

    [Fact]
    public void Difficulty_and_length_grow_with_the_checkpoint()
    {
        // First and last follow the order in which the dictionary yields its rows, so this
        // compares the two ends of the catalogue and not the steps between them.
        var first = _config.LevelConfigDict.Values.First();
        var last = _config.LevelConfigDict.Values.Last();
        Assert.Equal(["0"], first.bosslevelName);
        Assert.True(last.levelNum.Max() + last.midlevelNum.Max() > first.levelNum.Max() + first.midlevelNum.Max());
        // Averages the whole pool, so the result does not depend on a draw. A stage without a ball
        // count would throw here.
        double Balls(LevelConfig r) => r.levelName.Average(n => _config.bulletConsumptionDict[n].mNum);
        Assert.True(Balls(last) > Balls(first));
    }

    [Fact]
    public void Shop_items_unlock_in_a_sensible_progression()
    {
        var cannons = _config.cannonSkinDict.Values.ToList();
        var scenes = _config.sceneSkinDict.Values.ToList();
        // Ids must run 1, 2, 3 and on without a gap and in table order, because the checks below
        // treat list position as progression.
        Assert.Equal(Enumerable.Range(1, cannons.Count), cannons.Select(c => c.id));
        Assert.Equal(Enumerable.Range(1, scenes.Count), scenes.Select(c => c.id));
        Assert.All(cannons, c => Assert.Equal($"skin_cannon_{c.id}", c.cannonIconName));
        // The random scene has its own card.
        Assert.All(scenes, c => Assert.Equal(c.sceneName == "Scene_suiji" ? "Interface_suiij_1" : $"skin_scene_{c.id}", c.sceneIconName));
        // The first cannon and the first scene cost nothing in any of the three ways.
        Assert.Equal((0, 0, 0), (cannons[0].mPoint, cannons[0].mMoney, cannons[0].mAdcout));
        Assert.Equal((0, 0, 0), (scenes[0].mPoint, scenes[0].mMoney, scenes[0].mAdcout));
        for (int i = 1; i < cannons.Count; i++)
        {
            Assert.True(cannons[i].mPoint > cannons[i - 1].mPoint);
            Assert.True(cannons[i].mMoney > cannons[i - 1].mMoney);
            // Points and money must rise at each step, while the ad count may stay level but not
            // drop.
            Assert.True(cannons[i].mAdcout >= cannons[i - 1].mAdcout);
        }
        // The random scene draws among ids 2 .. N-1, so it is the last row.
        Assert.Equal("Scene_suiji", scenes[^1].sceneName);
        Assert.Equal(scenes.Count, scenes.Select(s => s.sceneName).Distinct().Count());

        var bullets = _config.SuperFireInfoDict.Values.ToList();
        // Both sides are in ascending order, so a missing type or one used twice breaks the match.
        Assert.Equal(Enum.GetValues<SuperFireType>(), bullets.Select(b => b.SuperFireType).Order());
        Assert.Equal(UnlockType.Unlocked, _config.SuperFireInfoDict[1].UnlockType);
        Assert.All(bullets, b => Assert.Equal($"bullet_{b.Id}", b.Icon));
    }

    [Fact]
    public void Grades_rise_with_the_balls_left_and_reward_more()
    {
        var grades = _config.achievementDict.Values.ToList();
        Assert.All(grades, g => Assert.Equal($"grade_{g.id}", g.evaluateIcon));
        Assert.All(grades, g => Assert.False(string.IsNullOrEmpty(g.evaluate)));
        for (int i = 1; i < grades.Count; i++)
        {
            // The balls left must rise strictly, so no two grades share a threshold; the reward
            // may repeat.
            Assert.True(grades[i].mNum > grades[i - 1].mNum);
            Assert.True(grades[i].mRewardNum >= grades[i - 1].mRewardNum);
        }
    }

    [Fact]
    public void Interstitial_plans_are_spaced_out()
    {
        var a = _config.cloudDict[1];
        var c = _config.cloudDict[3];
        var d = _config.cloudDict[4];
        // The limit counts only for an open plan: with isOpen other than 1 the first half is true
        // and argX may hold anything. The three checks below follow the same pattern.
        Assert.True(a.isOpen != 1 || a.argX >= 3, "plan A: at least a few stages between interstitials");
        Assert.True(_config.cloudDict[2].isOpen != 1 || _config.cloudDict[2].argX >= 120, "plan B: minutes between interstitials");
        Assert.True(c.isOpen != 1 || c.argX >= 2);
        Assert.True(d.isOpen != 1 || d.argX >= 2);
        Assert.All(_config.cloudDict.Values, p => Assert.True(p.level >= 2, "no interstitial in the very first checkpoint"));
    }

    [Theory]
    [InlineData(false, 2, 6)]
    [InlineData(true, 4, 14)]
    public void Rival_names_are_varied_and_their_characters_are_in_the_font_list(bool latin, int shortest, int longest)
    {
        var names = RandomNameMgr.Instance;
        // The flag sits on the shared instance, so each case sets it before drawing.
        names.UseLatin = latin;
        var random = new Bombard.Engine.Timing.GameRandom(4);
        var drawn = Enumerable.Range(0, 1000).Select(_ => names.RandomName(random)).ToList();
        // Names may repeat by chance, so more than half of the 1000 draws being different is
        // enough.
        Assert.True(drawn.Distinct().Count() > 500);
        Assert.All(drawn, n => Assert.InRange(n.Length, shortest, longest));
        string charset = File.ReadAllText(Path.Combine(AssetStore.DefaultRoot(), "UI", "Fonts", "charset-extra.txt"));
        // Only the first cell of a row is used in a name, so its characters are the ones
        // collected. Codes up to 127 are left out, and what remains must be in the extra character
        // list.
        var used = names.mNamePart0.Concat(names.mNamePart1).SelectMany(r => r[0]).Where(ch => ch > 127).ToHashSet();
        Assert.All(used, ch => Assert.Contains(ch, charset));
        // The Latin names are plain letters, which the Latin font always has.
        Assert.All(names.mLatinPart0.Concat(names.mLatinPart1), r => Assert.Matches("^[A-Z][a-z]+$", r[0]));
    }
}
