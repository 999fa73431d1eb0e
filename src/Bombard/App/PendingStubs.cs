// Temporary stand-ins until the owning code lands: only the members the entry and its helpers call.
// Each is removed as soon as the real class arrives.
using Bombard.App;

namespace Bombard.Ads;

public sealed class RewardAd : Singleton<RewardAd>
{
    public void LoadRewardAd() { }
    public void ShowRewardAd() { }
}

public sealed class InterstitialAd : Singleton<InterstitialAd>
{
    public void LoadInterstitialAd() { }
    public void ShowInterstitialAd() { }
}

public sealed class CSJ_SDKManager : Singleton<CSJ_SDKManager>
{
    public void InitializeSDK(Action<bool, string> callback) { }
    public void Update() { }
}
