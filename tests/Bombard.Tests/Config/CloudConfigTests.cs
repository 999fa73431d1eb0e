/*
 * Checks how GameConfig turns the ad plan JSON into cloudDict, whose keys are plan numbers counted
 * from 1. The world set up for each test carries a log of its own, which lets the tests tell a
 * clean parse from one that reported trouble. Game holds static state, so it is reset before and
 * after every test.
 */
using Bombard.App;
using Bombard.Config;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Tests.Config;

/// <summary>Ad plans: file order gives the plan number, values as numbers or digit texts, and the four plans always exist.</summary>
public sealed class CloudConfigTests : IDisposable
{
    private readonly EngineLog _log = new() { ToConsole = false };
    private readonly GameConfig _config = new();

    public CloudConfigTests()
    {
        Game.Reset();
        // GameConfig is given no log directly; its messages reach _log through this world, so it
        // must be in place before a text is analysed.
        Game.World = new World(new WorldOptions { Log = _log });
    }

    public void Dispose()
    {
        Game.Reset();
        _log.Dispose();
    }

    /// <summary>
    /// Keeps the dictionary's own order, so comparing the result checks the order of the plans as
    /// well as their values.
    /// </summary>
    private (int level, int isOpen, int argX)[] Plans() =>
        [.. _config.cloudDict.Values.Select(p => (p.level, p.isOpen, p.argX))];

    [Fact]
    public void Plans_follow_file_order_whatever_the_member_order()
    {
        _config.AnalyzeCloudConfig("""
            {"other":1,"infoList":[
              {"CheckPointOpen":3,"IsOpen":1,"Parameter":4},
              {"Parameter":180,"IsOpen":0,"CheckPointOpen":5},
              {"IsOpen":1,"CheckPointOpen":6,"Parameter":3,"note":"x"},
              {"CheckPointOpen":4,"Parameter":2,"IsOpen":1},
              {"CheckPointOpen":9,"IsOpen":1,"Parameter":9}]}
            """);
        Assert.Equal([1, 2, 3, 4, 5], _config.cloudDict.Keys);
        Assert.Equal([(3, 1, 4), (5, 0, 180), (6, 1, 3), (4, 1, 2), (9, 1, 9)], Plans());
        Assert.All(_config.cloudDict, p => Assert.Equal(p.Key, p.Value.id));
        Assert.All(_config.cloudDict.Values, p => Assert.Null(p.type));
        // The extra members "other" and "note" are passed over without a log line.
        Assert.Empty(_log.Recent());
    }

    [Theory]
    [InlineData("1", "\"1\"")]
    [InlineData("12", "\"+12\"")]
    [InlineData("-3", "\"-3\"")]
    [InlineData("2", "2.0")]
    public void A_value_as_number_or_as_text_gives_the_same_plan(string number, string text)
    {
        // Puts the same value in all three members, so one comparison covers each of them.
        string Plan(string v) => $$"""{"infoList":[{"CheckPointOpen":{{v}},"IsOpen":{{v}},"Parameter":{{v}}}]}""";
        _config.AnalyzeCloudConfig(Plan(number));
        var a = Plans()[0];
        _config.AnalyzeCloudConfig(Plan(text));
        Assert.Equal(a, Plans()[0]);
    }

    [Fact]
    public void A_second_text_replaces_the_plans_of_the_first()
    {
        _config.AnalyzeCloudConfig("""{"infoList":[{"CheckPointOpen":1,"IsOpen":1,"Parameter":1},{"CheckPointOpen":2,"IsOpen":1,"Parameter":2},{"CheckPointOpen":3,"IsOpen":1,"Parameter":3},{"CheckPointOpen":4,"IsOpen":1,"Parameter":4},{"CheckPointOpen":5,"IsOpen":1,"Parameter":5}]}""");
        // Four entries after five: plan 5 of the first text must disappear, not just plans 1 to 4
        // be overwritten.
        _config.AnalyzeCloudConfig("""{"infoList":[{"CheckPointOpen":7,"IsOpen":0,"Parameter":70},{"CheckPointOpen":8,"IsOpen":1,"Parameter":80},{"CheckPointOpen":9,"IsOpen":1,"Parameter":90},{"CheckPointOpen":6,"IsOpen":1,"Parameter":60}]}""");
        Assert.Equal([(7, 0, 70), (8, 1, 80), (9, 1, 90), (6, 1, 60)], Plans());
    }

    /// <summary>
    /// The number is how many plans end up not open. In the row with 3, the bare 7 spoils plan 1,
    /// the next entry opens plan 2 although its other members are absent, and plans 3 and 4 are
    /// filled in as off. In the last row 1.5 is not a whole number, so that plan stays off too.
    /// </summary>
    [Theory]
    [InlineData("", 4)]
    [InlineData("not json", 4)]
    [InlineData("[1,2]", 4)]
    [InlineData("""{"infoList":{}}""", 4)]
    [InlineData("""{"infoList":[]}""", 4)]
    [InlineData("""{"infoList":[7,{"IsOpen":1}]}""", 3)]
    [InlineData("""{"infoList":[{"CheckPointOpen":"x","IsOpen":1.5,"Parameter":99999999999}]}""", 4)]
    public void A_broken_text_leaves_plans_1_to_4_present_and_the_broken_ones_off(string json, int plansOff)
    {
        _config.AnalyzeCloudConfig(json);
        Assert.Equal([1, 2, 3, 4], _config.cloudDict.Keys.Take(4));
        Assert.Equal(plansOff, _config.cloudDict.Values.Count(p => p.isOpen != 1));
        Assert.NotEmpty(_log.Recent());
    }

    [Fact]
    public void Only_the_ad_plan_file_is_read_as_json()
    {
        // The name decides, not the content: the same text under another name adds nothing, not
        // even the four plans that are otherwise filled in.
        _config.AnalyzeJsonConfig("""{"infoList":[{"CheckPointOpen":1,"IsOpen":1,"Parameter":1}]}""", "other");
        Assert.Empty(_config.cloudDict);
        _config.AnalyzeJsonConfig("""{"infoList":[{"CheckPointOpen":1,"IsOpen":1,"Parameter":1}]}""", "brisvanecontrol");
        Assert.Equal(1, _config.cloudDict[1].isOpen);
    }
}
