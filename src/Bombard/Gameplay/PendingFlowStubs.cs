// Minimal stand-ins for types that other parts of the game are still building. Each one is removed as
// soon as the real type lands; only the members the level flow, the cannon and the pool use are here.
#pragma warning disable CS0028, CS8981, CA1050, CA1707, CA1002, CA2211, CA1051, CA1711, CA1716, CA1822, IDE1006, CS0649
using Bombard.Engine.Scene;

namespace Bombard.Ui
{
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
        public SceneObject? getTipsPanel;
        public SceneObject? newGetIcon;
        public SceneObject? mengban;
        public SceneObject? baoxiangAnim;
        public SceneObject? addzuanshi;
        public SceneObject? zuanshiObj;
        public SceneObject? addpaodan;
        public SceneObject? hardLevelTips;
        public SceneObject? showSuperFire;
        public SceneObject? lockSp;
        public int ScoreRefreshes;
        public int PaoDanRefreshes;
        public void SetScore() => ScoreRefreshes++;
        public void SetPaoDanNum() => PaoDanRefreshes++;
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
