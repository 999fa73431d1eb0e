namespace Bombard.Config;

/// <summary>An unlock condition (kind and amount); no table fills it.</summary>
public class UnlockingCondition
{
    public int mType;
    public int mNum;
}
