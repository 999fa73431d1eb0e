namespace Bombard.Config;

/// <summary>The number of balls the player gets for one stage.</summary>
public class bulletConsumption
{
    public int id;
    public string levelName = "";
    public int mNum;
}
