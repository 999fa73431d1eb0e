// Temporary stand-ins until the owning code lands: only the members the entry and its helpers call.
// Each is removed as soon as the real class arrives.
using Bombard.App;
using Bombard.Engine.Scene;

namespace Bombard.Data
{
    public sealed class SavedData
    {
        public float playtimes;
    }

    public sealed class GameDataController : Component
    {
        private SavedData? _saved;
        public int SaveCount;

        public SavedData SavedData
        {
            get => _saved ??= new SavedData();
            set => _saved = value;
        }

        public void SaveData() => SaveCount++;
    }

    public sealed class GameData : Singleton<GameData>
    {
        public float playtimes;
        public bool isMusicOn = true;
        public bool isZhendong = true;

        public void InitData() { }
    }
}

namespace Bombard.Config
{
    public sealed class GameConfig : Singleton<GameConfig>
    {
        public void StartLoad() { }
        public void GetLockCloudFileContent() { }
        public void AnalyzeCloudConfig(string json) { }
    }
}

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
