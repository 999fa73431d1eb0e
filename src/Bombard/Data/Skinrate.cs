namespace Bombard.Data;

/// <summary>Owned state of one shop item (cannon skin, scene skin or special bullet).</summary>
public class Skinrate
{
    public int id;
    /// <summary>1 when owned, 0 when not.</summary>
    public float isBuy;
    /// <summary>Reward videos still to watch.</summary>
    public int videoCount;
    /// <summary>A <see cref="Bombard.App.CannonState"/> value.</summary>
    public int cannonState;
    /// <summary>1 once announced as newly available (or owned from the start).</summary>
    public int firstGet;
    /// <summary>1 while the shop shows the new-item dot.</summary>
    public int redPoint;
}
