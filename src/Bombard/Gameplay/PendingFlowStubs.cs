// Minimal stand-ins for types that other parts of the game are still building. Each one is removed as
// soon as the real type lands; only the members the level flow, the cannon and the pool use are here.
#pragma warning disable CS0028, CS8981, CA1050, CA1707, CA1002, CA2211, CA1051, CA1711, CA1716, CA1822, IDE1006, CS0649
using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Rendering
{
    public enum MeshShape { Box, Sphere, Cylinder, Cone, Plane, Custom }

    public readonly record struct Colour(byte R, byte G, byte B, byte A);

    public class MeshRenderer : Component
    {
        public MeshShape Mesh;
        public Vector3 Size = Vector3.One;
        public Colour Color = new(255, 255, 255, 255);
        public bool Transparent;
        public string Material = "";
    }
}

namespace Bombard.Engine.Effects
{
    public class TrailRenderer : Component { }

    public class WorldLabel : Component
    {
        public string Text = "";
        public float Size = 1;
        public Rendering.Colour Colour = new(255, 255, 255, 255);
    }
}

namespace Bombard.App
{
    using Bombard.Data;
    using Bombard.Gameplay;
    using Bombard.Resources;
    using Bombard.Ui;

    public class GameEntry : Component
    {
        public static GameEntry? gameEntry;
        public static UIManager uIManager { get; set; } = new();
        public LocalResMgr? localResMgr;
        public GameDataController? gameDataController;
        public SceneObject? objects;
        public GunControl? gunControl;
        public IGameEventMamager gameEvent = new GameEventManager();
        public List<SceneObject> paodanList = [];
        public SceneObject? paodanNum;
        public List<SceneObject> paodanList2 = [];
        public SceneObject? rewardNum;
        public SceneObject? tuopan;
        public ScreenUnit? screenUnit;
        public AdType adType = AdType.AT_Extra;
        public int mMaxStarNum;
        public int mSpecialBallNum;
        public int mMaxSpecialBallNum = 5;
        public int mMaxGoLevel = 3;
        public int mGoLevelNum;
        public bool specialBall;
        public bool isPlayAds;
        public int SpecialId = 1;

        protected override void OnCreate()
        {
            gameEntry = this;
            SingletonRegistry.Track(() => { gameEntry = null; uIManager = new UIManager(); });
        }
    }

    public static class Debuger
    {
        public static bool EnableLog = true;
        public static void Log(string format, params object[] args) { if (EnableLog && Game.IsBooted) Game.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args)); }
        public static void LogError(string format, params object[] args) { if (EnableLog && Game.IsBooted) Game.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args)); }
    }
}

namespace Bombard.Resources
{
    using Bombard.App;

    /// <summary>Templates by short name; until the registry lands, tests and the boot register them here.</summary>
    public static class ResourceManager
    {
        public static readonly Dictionary<string, SceneObject> Models = [];
        public static SceneObject? GetModel(string name)
        {
            if (Models.TryGetValue(name, out var t)) return t;
            if (Game.IsBooted) Game.Log.Error($"model '{name}' not found");
            return null;
        }
        public static object? GetMaterial(string name) => name;
    }

    public class LocalResMgr : Component
    {
        /// <summary>Hands the stage template over on a later frame.</summary>
        public void GetLocalResource(string name, ResourceReadyCallback? callback)
        {
            var t = ResourceManager.GetModel(name);
            if (t is null) return;
            Invoke(() => callback?.Invoke(name, t), 0.001f);
        }
    }

    public delegate void ResourceReadyCallback(string name, object? obj);

    public sealed class MusicManager
    {
        public static MusicManager Instance { get; } = new();
        public readonly List<string> Played = [];
        public void PlayEffectBase(string path, bool loop) => Played.Add(path);
        public void PlayEffectBase(string path, float volume, bool loop) => Played.Add(path);
    }
}

namespace Bombard.Ads
{
    using Bombard.App;

    public sealed class InterstitialAd : Singleton<InterstitialAd>
    {
        public int Requests;
        public AdType LastPlacement;
        public void ShowInterstitialAd() { Requests++; LastPlacement = GameEntry.gameEntry?.adType ?? AdType.AT_Extra; }
    }

    public sealed class RewardAd : Singleton<RewardAd>
    {
        public void ShowRewardAd() { }
    }
}

namespace Bombard.Ui
{
    public class UIFormLogic : Component { }

    public class MainForm : UIFormLogic
    {
        public SceneObject? countDownTrans;
        public SceneObject? confirm;
        public SceneObject? specialBtn;
        public SceneObject? victoryPanel;
        public SceneObject? acieveSP;
        public SceneObject? bossPanel;
        public SceneObject? StartForm;
        public SceneObject? scroeLB;
        public SceneObject? bigScoreLB;
        public List<SceneObject> stars = [];
        public int ScoreRefreshes;
        public int PaoDanRefreshes;
        public void SetScore() => ScoreRefreshes++;
        public void SetPaoDanNum() => PaoDanRefreshes++;
    }

    public class UIManager
    {
        public readonly Dictionary<string, UIFormLogic> Open = [];
        public readonly List<string> Opened = [];
        public void OpenUIForm(string name, object? userData) { Opened.Add(name); Open.TryAdd(name, new UIFormLogic()); }
        public void CloseUIForm(string name, object? userData) => Open.Remove(name);
        public UIFormLogic? GetUIByName(string name) => Open.GetValueOrDefault(name);
    }
}

namespace Bombard.Gameplay
{
    using Bombard.App;

    public class EnemyControl : Component
    {
        public bool Dead { get; private set; }
        public void DieEnemy()
        {
            if (Dead) return;
            Dead = true;
            GameEntry.gameEntry?.gameEvent.SendEvent(GameEventType.EnemyDie, [Owner.Name]);
            World.Destroy(Owner, 3f);
        }
    }

    public class EnemyGroup : Component
    {
        public List<EnemyControl> enemys = [];
        public void GetEnemys()
        {
            enemys.Clear();
            var all = Owner.GetComponentsInChildren<EnemyControl>(true);
            for (int i = 0; i < all.Count; i++)
            {
                all[i].Owner.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                enemys.Add(all[i]);
            }
        }
    }

    public class EffectControl : Component
    {
        public void DestroyEffect(float time) => Invoke(RecycleEffect, time);
        public void RecycleEffect() => ObjectPool.Instance.RecycleGameBoj(Owner);
    }
}
