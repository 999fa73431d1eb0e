/*
 * Opens the rank list from the failure panel and checks its rows at the opening position, at the
 * top and at the end, then again after a win has changed the player's rank. OpenFromFailurePanel
 * loses a stage and clicks through to the form, and ShownRows turns the active grid rows into a
 * lookup by list index. Scrolling or reopening is followed by a few frames before the rows are
 * read again, so a lookup taken earlier must not be reused.
 */
using Bombard.App;
using Bombard.Engine.Ui;
using Bombard.Ui;

namespace Bombard.Tests.Ui;

/// <summary>The rank list over the whole leaderboard, opened from the failure panel.</summary>
public sealed class RankTests
{
    private static Bombard.Data.GameData Data => ResultRig.Data;

    private static RankForm OpenFromFailurePanel(ResultRig rig)
    {
        rig.Lose();
        rig.Click(rig.Form("BattleForm", "RankBtn"));
        Assert.True(rig.Field.Sent("32003"));
        return GameEntry.uIManager.GetUIByName(RankForm.FormName) as RankForm ?? throw new InvalidOperationException("no rank list");
    }

    /// <summary>
    /// Keys are zero-based list positions, with the sign of RealIndexOf dropped. Inactive rows are
    /// left out, and ToDictionary throws if two active rows claim the same position, so a doubled
    /// row fails the test.
    /// </summary>
    private static Dictionary<int, RankInfo> ShownRows(RankForm form) =>
        form.grids!.Rows.Where(r => r.ActiveSelf).ToDictionary(r => Math.Abs(form.grids.RealIndexOf(r)), r => r.GetComponent<RankInfo>()!);

    [Fact]
    public void The_list_opens_at_the_players_own_row_and_shows_medals_for_the_first_three_and_rank_1001_at_the_end()
    {
        var rig = new ResultRig();
        var form = OpenFromFailurePanel(rig);
        Assert.Equal(1001, form.amount);
        rig.Field.Host.Step(2);

        // A new player is last: the list opens there, the own row in the own bar's colour, no other row so.
        int mine = Data.RankInfo.FindIndex(e => e.user_id == "0");
        var opened = ShownRows(form);
        Assert.Contains(mine, opened.Keys);
        // Checks both directions at once: the own row must have the own sprite, and a neighbour
        // that wrongly kept it after row reuse would fail too.
        Assert.All(opened, r => Assert.Equal(r.Key == mine ? RankInfo.OwnRowSprite : RankInfo.RowSprite, r.Value.Owner.GetComponent<Sprite>()!.SpriteName));
        Assert.True(UiSystem.Of(rig.Field.World)!.TryGetScreenPoint(opened[mine].Owner, out _));

        form.iScrollView!.ResetPosition();
        rig.Field.Host.Step(2);
        var top = ShownRows(form);
        for (int rank = 1; rank <= 3; rank++)
        {
            // Ranks start at 1 and keys at 0, so rank 1 is row 0, with an empty number, an opaque
            // medal and the sprite "icon_1".
            var row = top[rank - 1];
            Assert.Equal(("", 1f, "icon_" + rank), (row.txtRank!.Text, row.iSpriteRank!.Alpha, row.iSpriteRank.SpriteName));
        }
        // From the fourth row the two swap: the number is written and the medal is transparent.
        Assert.Equal(("4", 0f), (top[3].txtRank!.Text, top[3].iSpriteRank!.Alpha));
        Assert.Equal(Data.RankInfo[3].user_name, top[3].txtName!.Text);
        Assert.StartsWith("qizhi_", top[3].txtCountry!.SpriteName, StringComparison.Ordinal);

        form.iScrollView!.ScrollToEnd();
        rig.Field.Host.Step(3);
        var end = ShownRows(form);
        // 1001 entries end at key 1000, whose row must read "1001".
        Assert.Equal(1000, end.Keys.Max());
        Assert.Equal("1001", end[1000].txtRank!.Text);
        Assert.Equal(Data.RankInfo[1000].time.ToString(System.Globalization.CultureInfo.InvariantCulture), end[1000].txtScore!.Text);
        Assert.Equal(0, rig.Field.World.ExceptionCount);
    }

    [Fact]
    public void After_a_win_the_reopened_list_shows_the_players_new_rank()
    {
        var rig = new ResultRig();
        var form = OpenFromFailurePanel(rig);
        var me = Data.getSelfInfo("0")!;
        Assert.Equal(me.rank_id.ToString(System.Globalization.CultureInfo.InvariantCulture), form.txtMyRank!.Text);
        Assert.Equal("MY", form.txtMyName!.Text);
        int before = me.rank_id;

        // The close button only hides the form.
        rig.Click(form.CloseBtn!.Owner);
        Assert.False(form.Owner.ActiveSelf);
        Assert.True(rig.Field.IsOpen(RankForm.FormName));

        // Enough play time to pass every rival, then a won stage books it.
        rig.Click(rig.Form("BattleForm", "Board/revive/ReviveBtn"));
        rig.WatchVideo(toEnd: true);
        // This is 3,600,000, which the list later shows as 60000, the value divided by 60. It must
        // be set before ClearStage, because the won stage is what books it.
        Data.playtimes = 60f * 60_000f;
        rig.Field.ClearStage();
        // The entry was fetched before the win, so this also requires the ranking to update the
        // same object in place.
        Assert.Equal(1, me.rank_id);
        Assert.NotEqual(before, me.rank_id);

        GameEntry.uIManager.OpenUIForm(RankForm.FormName, null);
        rig.Field.Host.Step(2);
        // Closing only hid the form, so opening it again must show the same instance with its
        // texts and rows refreshed.
        Assert.Same(form, GameEntry.uIManager.GetUIByName(RankForm.FormName));
        Assert.True(form.Owner.ActiveSelf);
        Assert.Equal(("1", "60000"), (form.txtMyRank.Text, form.txtMyScore!.Text));
        var first = ShownRows(form)[0];
        Assert.Equal(("MY", "qizhi_01", 1f), (first.txtName!.Text, first.txtCountry!.SpriteName, first.iSpriteRank!.Alpha));
    }
}
