using System.Text.Json.Serialization;

namespace Bombard.Data;

/// <summary>One leaderboard entry: the player ("0", "MY") or a generated rival ("1" … "1000").</summary>
public class UserRankInfo
{
    public int rank_id;
    public string user_id = "";
    public string user_name = "";
    public string country_id = "";
    /// <summary>The entry's score.</summary>
    public float time;
    /// <summary>When the score last grew. Not stored: after a load it is the zero date (day of year 1).</summary>
    [JsonIgnore]
    public DateTime dataTime;
}
