/*
 * Checks how a rival's name is joined from two part tables and how a flag is drawn. Each test
 * makes its own RandomNameMgr and not the shared instance, so tables loaded here do not leak into
 * other tests.
 */
using Bombard.Config;
using Bombard.Engine.Timing;

namespace Bombard.Tests.Config;

public sealed class RandomNameMgrTests
{
    [Fact]
    public void Names_join_a_part_of_each_table_and_every_row_can_be_drawn()
    {
        var names = new RandomNameMgr();
        names.LoadNamePart0([["小"]]);
        names.LoadNamePart1([["龙"]]);
        var random = new GameRandom(5);
        // With one row in each table there is a single possible name, so any draw must give it.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("小龙", names.RandomName(random)));

        names.LoadNamePart0([["小"], ["老"]]);
        // Loading again replaces the old rows. "extra" must not appear in a name, because only the
        // first cell counts.
        names.LoadNamePart1([["龙", "extra"], ["虎"]]);
        var seen = Enumerable.Range(0, 200).Select(_ => names.RandomName(random)).ToHashSet();
        Assert.Equal(["小虎", "小龙", "老虎", "老龙"], seen.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Empty_tables_give_an_empty_name()
    {
        var names = new RandomNameMgr();
        Assert.Equal("", names.RandomName(new GameRandom(1)));
        // With only the second table loaded, the missing part adds nothing and the other still
        // appears.
        names.LoadNamePart1([["龙"]]);
        Assert.Equal("龙", names.RandomName(new GameRandom(1)));
    }

    [Fact]
    public void Flags_are_the_thirty_names_in_order_and_draws_stay_among_them()
    {
        var names = new RandomNameMgr();
        Assert.Equal(30, names.mCountry.Count);
        Assert.Equal("qizhi_01", names.mCountry[0]);
        Assert.Equal("qizhi_30", names.mCountry[29]);
        var random = new GameRandom(8);
        // 3000 draws over 30 flags make it very unlikely that one is missed, and the fixed seed
        // keeps the result the same.
        var drawn = Enumerable.Range(0, 3000).Select(_ => names.RandomCountry(random)).ToHashSet();
        Assert.Equal(names.mCountry.Order(StringComparer.Ordinal), drawn.Order(StringComparer.Ordinal));
    }
}
