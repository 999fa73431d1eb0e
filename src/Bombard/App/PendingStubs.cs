// Temporary stand-ins until the owning code lands: only the members the entry and its helpers call.
// Each is removed as soon as the real class arrives.
using Bombard.App;
using Bombard.Engine.Scene;

namespace Bombard.Ads
{
    public sealed class RewardAd : Singleton<RewardAd>
    {
        public void LoadRewardAd() { }
    }

    public sealed class InterstitialAd : Singleton<InterstitialAd>
    {
        public void LoadInterstitialAd() { }
    }

    public sealed class CSJ_SDKManager : Singleton<CSJ_SDKManager>
    {
        public void InitializeSDK(Action<bool, string> callback) { }
        public void Update() { }
    }
}

namespace Bombard.Gameplay
{
    public sealed class GunControl : Component
    {
        public static bool isFireSpecical;
        public void Fire() { }
        public void FireEspecially() { }
    }

    public sealed class ScreenUnit : Component
    {
        public void CameraMove() { }
    }

    public sealed class ObjectPool : Singleton<ObjectPool>
    {
        public Transform? trans;
    }
}
