using Bombard.App;

namespace Bombard.Ads;

/// <summary>Banner flow: the game shows no banners, so every operation does nothing.</summary>
public sealed class BannerAd : Singleton<BannerAd>
{
    public void LoadBannerAd() { }
    public void ShowBannerAd() { }
    public void OnAdImpressed() { }
    public void OnAdClicked() { }
    public void HideBanner() { }
}
