namespace Bombard.Config;

/// <summary>A cannon skin of the shop: the material it puts on the cannon and what unlocks it.</summary>
public class cannonSkin
{
    public int id;
    /// <summary>Material name put on the cannon's parts.</summary>
    public string cannonName = "";
    public string cannonIconName = "";
    /// <summary>Checkpoint that must be passed first.</summary>
    public int mPoint;
    /// <summary>Price in diamonds.</summary>
    public int mMoney;
    /// <summary>Reward videos that unlock it.</summary>
    public int mAdcout;
}
