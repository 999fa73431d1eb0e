#pragma warning disable CA1002, CA1051, IDE1006
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using static Bombard.Ui.ResultText;

namespace Bombard.Ui;

/// <summary>
/// The leaderboard: a wrap-around list of recycled rows over every entry (best first) and the player's own
/// bar. Its close button only hides it, so the next open shows it again with fresh rows.
/// </summary>
public class RankForm : UIFormLogic
{
    public const string FormName = "RankForm";

    public Button? CloseBtn;
    public RankInfo? temp;
    public WrapList? grids;
    public ScrollView? iScrollView;
    public List<RankInfo> mItemList = [];
    public Label? txtMyName;
    public Label? txtMyRank;
    public Label? txtMyScore;
    public Sprite? txtMyCountry;
    public List<UserRankInfo> RankInfos = [];
    public int amount;

    protected override void AfterClone() => mItemList = [];

    public override void OnInit(object? userData)
    {
        RankInfos = GameData.Instance.RankInfo;
        amount = RankInfos.Count;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        ActiveRankList();
        if (grids is not null)
        {
            // Rows never run past the entries the form was created with.
            grids.SetCount(amount);
            grids.OnInitializeItem = OnInitializeItem;
        }
        ScrollToPlayer();
    }

    /// <summary>Scrolls the list so that the player's own row is in view, about in the middle.</summary>
    public void ScrollToPlayer()
    {
        if (iScrollView is null || grids is null) return;
        int index = RankInfos.FindIndex(static e => e.user_id == "0");
        if (index < 0) return;
        iScrollView.ResetPosition();
        float view = iScrollView.Panel.Size.Y;
        iScrollView.MoveBy(new System.Numerics.Vector3(0, MathF.Max(0, index * grids.ItemSize - (view - grids.ItemSize) / 2), 0));
        grids.UpdateRows();
    }

    public override void OnRecycle() => base.OnRecycle();

    public void ActiveRankList()
    {
        iScrollView?.MoveBy(System.Numerics.Vector3.Zero);
        ActiveMyRankInfo();
    }

    public void ActiveMyRankInfo()
    {
        if (GameData.Instance.getSelfInfo("0") is not { } me) return;
        Set(txtMyName, me.user_name);
        Set(txtMyRank, Dec(me.rank_id));
        Set(txtMyScore, me.time.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void OnInitializeItem(SceneObject go, int wrapIndex, int realIndex)
    {
        Debuger.Log("{0} realIndex", Dec(realIndex));
        int index = Math.Abs(realIndex);
        if (index >= RankInfos.Count) return;
        go.GetComponent<RankInfo>()?.SetData(RankInfos[index]);
    }

    /// <summary>Close button: hidden, not closed, so the form manager reopens this instance.</summary>
    public void CloseRank() => Owner.SetActive(false);
}
