namespace Bombard.Data;

/// <summary>Reward videos still to watch before one item unlocks.</summary>
public class VideoData
{
    public int id;
    public int playCount;
}
