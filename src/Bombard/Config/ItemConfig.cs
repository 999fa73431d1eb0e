using Bombard.App;

namespace Bombard.Config;

/// <summary>A kind of shop item with a count; no table fills it.</summary>
public class ItemConfig
{
    public ItemType mType;
    public int mNum;
}
