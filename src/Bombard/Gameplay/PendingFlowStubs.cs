// Minimal stand-ins for types that other parts of the game are still building. Each one is removed as
// soon as the real type lands; only the members the level flow, the cannon and the pool use are here.
#pragma warning disable CS0028, CS8981, CA1050, CA1707, CA1002, CA2211, CA1051, CA1711, CA1716, CA1822, IDE1006, CS0649
using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Physics
{
    public struct RaycastHit
    {
        public Collider Collider;
        public SceneObject Object;
        public Vector3 Point;
        public Vector3 Normal;
        public float Distance;
    }

    public class RigidBody : Component
    {
        public float Mass = 1;
        public bool IsKinematic;
        public bool UseGravity = true;
        public Vector3 Velocity;
        public Vector3 AngularVelocity;
        public void AddVelocityChange(Vector3 dv) => Velocity += dv;
    }

    public abstract class Collider : Component
    {
        public bool IsTrigger;
    }

    public class BoxCollider : Collider
    {
        public Vector3 Size = Vector3.One;
    }

    public class SphereCollider : Collider
    {
        public float Radius = 0.5f;
    }

    /// <summary>Ray casts against box colliders only, as axis-aligned boxes.</summary>
    public sealed class PhysicsSystem : IWorldSystem
    {
        private readonly World _world;
        public PhysicsSystem(World world) => _world = world;

        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0)
        {
            hit = default;
            float best = maxDistance;
            bool found = false;
            foreach (var root in _world.Roots)
                foreach (var box in root.GetComponentsInChildren<BoxCollider>())
                {
                    if (!box.IsActiveAndEnabled || box.IsTrigger || (layerMask & (1 << box.Owner.Layer)) == 0) continue;
                    var half = box.Size * box.Transform.LossyScale * 0.5f;
                    var c = box.Transform.Position;
                    if (RayBox(origin, direction, c - half, c + half, out float t) && t <= best)
                    {
                        best = t;
                        found = true;
                        hit = new RaycastHit { Collider = box, Object = box.Owner, Point = origin + direction * t, Normal = -direction, Distance = t };
                    }
                }
            return found;
        }

        private static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
        {
            float tmin = 0, tmax = float.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                float oi = o[i], di = d[i];
                if (MathF.Abs(di) < 1e-8f)
                {
                    if (oi < min[i] || oi > max[i]) { t = 0; return false; }
                    continue;
                }
                float a = (min[i] - oi) / di, b = (max[i] - oi) / di;
                if (a > b) (a, b) = (b, a);
                tmin = MathF.Max(tmin, a);
                tmax = MathF.Min(tmax, b);
                if (tmin > tmax) { t = 0; return false; }
            }
            t = tmin;
            return true;
        }
    }
}

namespace Bombard.Engine.Rendering
{
    public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

    public class Camera : Component
    {
        public float FieldOfView = 60;

        public static Camera? Main(World world) => world.FindComponent<Camera>();

        public Ray ScreenPointToRay(Vector2 screen)
        {
            float w = World.ScreenWidth, h = World.ScreenHeight;
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            float x = (2 * screen.X / w - 1) * tan * w / h;
            float y = (1 - 2 * screen.Y / h) * tan;
            var dir = Vector3.Normalize(Transform.TransformDirection(new Vector3(x, y, 1)));
            return new Ray(Transform.Position, dir);
        }

        public Vector2 WorldToScreenPoint(Vector3 p)
        {
            float w = World.ScreenWidth, h = World.ScreenHeight;
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            var local = Vector3.Transform(p - Transform.Position, Quaternion.Inverse(Transform.Rotation));
            float x = local.X / local.Z / (tan * w / h), y = local.Y / local.Z / tan;
            return new Vector2((x + 1) * w / 2, (1 - y) * h / 2);
        }
    }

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
