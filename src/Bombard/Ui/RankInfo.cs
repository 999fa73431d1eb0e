#pragma warning disable CA1051, IDE1006
using System.Globalization;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Ui;

/// <summary>One row of the rank list: medal or rank number, flag, name and score.</summary>
public class RankInfo : Component
{
    private static readonly string[] Medals = ["icon_1", "icon_2", "icon_3"];

    public Label? txtName;
    public Label? txtRank;
    public Label? txtScore;
    public Sprite? txtCountry;
    public Sprite? iSpriteRank;

    /// <summary>The row's own background: the player's row wears the own bar's colour so it stands out.</summary>
    public const string RowSprite = "frame", OwnRowSprite = "btn_yellow";

    public void SetData(UserRankInfo userRankInfo)
    {
        if (Owner.GetComponent<Sprite>() is { } bg) bg.SpriteName = userRankInfo.user_id == "0" ? OwnRowSprite : RowSprite;
        int rank = userRankInfo.rank_id;
        if (rank is >= 1 and <= 3)
        {
            if (txtRank is not null) txtRank.Text = "";
            if (iSpriteRank is not null)
            {
                iSpriteRank.Alpha = 1f;
                iSpriteRank.SetSprite(Medals[rank - 1]);
            }
        }
        else
        {
            if (txtRank is not null) txtRank.Text = rank.ToString(CultureInfo.InvariantCulture);
            if (iSpriteRank is not null) iSpriteRank.Alpha = 0f;
        }
        if (txtName is not null) txtName.Text = userRankInfo.user_name;
        if (txtScore is not null) txtScore.Text = userRankInfo.time.ToString(CultureInfo.InvariantCulture);
        txtCountry?.SetSprite(userRankInfo.country_id);
    }
}
