namespace Bombard.Config;

#pragma warning disable CS8981 // the record keeps the lower-case name the game was designed with
/// <summary>A grade of a cleared stage: the first row (in table order) whose ball bound reaches the balls left.</summary>
public class achievement
#pragma warning restore CS8981
{
    public int id;
    /// <summary>Ball-count bound of the grade.</summary>
    public int mNum;
    /// <summary>The grade's wording.</summary>
    public string evaluate = "";
    /// <summary>Reward (double-shot) balls the grade grants.</summary>
    public int mRewardNum;
    /// <summary>Sprite name of the grade.</summary>
    public string evaluateIcon = "";
}
