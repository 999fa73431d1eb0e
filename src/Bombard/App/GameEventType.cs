namespace Bombard.App;

/// <summary>Kinds of game event. <see cref="Begin"/> and <see cref="End"/> are markers; End is the number of kinds.</summary>
public enum GameEventType
{
    Begin = 0,
    EnemyDie = 1,
    Fire = 2,
    ChangePaoSkin = 3,
    ChangeMapSkin = 4,
    GoldUpdate = 5,
    ShowTips = 6,
    onRewardedVideoAdOpenedEvent = 7,
    onRewardedVideoAdClosedEvent = 8,
    onRewardedVideoAvailabilityChangedEvent = 9,
    onRewardedVideoAdStartedEvent = 10,
    onRewardedVideoAdEndedEvent = 11,
    onRewardedVideoAdRewardedEvent = 12,
    onRewardedVideoAdClickedEvent = 13,
    onRewardedVideoAdShowFailedEvent = 14,
    SelectPaoSkin = 15,
    SelectMapSkin = 16,
    onInterstialVideoAdOpenedEvent = 17,
    onInterstialVideoAdClosedEvent = 18,
    isInterstitialReadyFailedEvent = 19,
    InterstitialAdShowFailedEvent = 20,
    End = 21,
}

/// <summary>A handler bound to one object and one method; two handlers on the same object and method are equal.</summary>
public delegate void GameEventHandler(GameEventType evt, object[] args);
