namespace Bombard.App;

/// <summary>Placement of an ad request; its name is the trigger of ad analytics events.</summary>
public enum AdType
{
    AT_Extra = 0,
    AT_Again = 1,
    AT_Clearance = 2,
    AT_Shop = 3,
    AT_NewGet = 4,
    AT_DoubleReward = 5,
    AT_UnlockShell = 6,
    AT_NextLV = 7,
    AT_HardLV = 8,
    AT_PlanA = 9,
    AT_PlanB = 10,
}

public enum ItemType
{
    SkinItem = 1,
    SceneItem = 2,
    BulletItem = 3,
}

public enum UnlockType
{
    Unlocked = 0,
    Level = 1,
    Diamond = 2,
    LevelAndDiamond = 3,
    LevelDiamondAndAd = 4,
    Ad = 5,
}

/// <summary>State of a shop entry.</summary>
public enum CannonState
{
    UnLock = 1,
    Viodeo = 2,
    CanLock = 3,
    CantLock = 4,
}

public enum SuperFireType
{
    HuoJianBullet = 0,
    BigBullet = 1,
    ManyBullets = 2,
    Hole = 3,
}

public enum VideoType
{
    None = 0,
    Extra = 1,
    OneceMore = 2,
}

/// <summary>Kind of block.</summary>
public enum ColliderType
{
    PuTong = 0,
    BoLi = 1,
    Boom = 2,
    Exploder = 3,
}

/// <summary>Ad plan numbers.</summary>
public enum CloudType
{
    PlanA = 1,
    PlanB = 2,
    PlanC = 3,
    PlanD = 4,
}

public enum ADVType
{
    REWARD = 0,
    INTERSTITIAL = 1,
    BANNER = 2,
    NATIVE = 3,
}
