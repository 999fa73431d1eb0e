#pragma warning disable CA1051, CA1707, IDE1006
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using static Bombard.Ui.ResultText;

namespace Bombard.Ui;

/// <summary>
/// The special-bullet panel shown after a special-bullet video on the victory panel: the bullet's icon and
/// its video progress, or the "got it" text and the bullet itself once no video is left.
/// </summary>
public class SuperFirePlane : Component
{
    private static readonly GameState<SuperFirePlane?> InstanceState = new();
    public static SuperFirePlane? Instance
    {
        get => InstanceState.Value;
        set => InstanceState.Value = value;
    }

    public Sprite? superFireIcon;
    public Label? superFireNum;

    protected override void OnCreate()
    {
        Instance = this;
        SingletonRegistry.Track(static () => Instance = null);
    }

    public void OpenUI()
    {
        var gd = GameData.Instance;
        var table = GameConfig.Instance.SuperFireInfoDict;
        int k = GameEntry.gameEntry?.SpecialId ?? 1;
        table.TryGetValue(k, out var info);
        if (info is not null) superFireIcon?.SetSprite(info.Icon, nativeSize: true);

        // A bullet without a video record is not granted: a lost record must not hand it out for free.
        if (!gd.bulletVideoDic.TryGetValue(k, out var video))
        {
            Debuger.LogWarning("special bullet {0} has no video record", k);
            Set(superFireNum, "");
            return;
        }
        int left = video.playCount;
        if (left != 0)
        {
            int need = info?.UnlockAd ?? 0;
            SetKey(superFireNum, "superfire.progress", need - left, need);
            return;
        }

        SetKey(superFireNum, "superfire.got");
        gd.CurrentSuperFireId = k;
        if (gd.bullets.TryGetValue(k, out var owned))
        {
            owned.cannonState = (int)CannonState.UnLock;
            owned.isBuy = 1;
            owned.redPoint = 0;
            gd.ModifyBulletSkin(owned);
        }
        gd.SaveData();
        if (GameEntry.uIManager.GetUIByName("MainForm") is MainForm mf)
        {
            var icon = table.TryGetValue(gd.CurrentSuperFireId, out var current) ? current : table.GetValueOrDefault(1);
            if (icon is not null) SpriteOf(mf.specialicon)?.SetSprite(icon.Icon);
        }
    }
}
