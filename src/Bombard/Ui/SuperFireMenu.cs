/*
 * Builds and runs the list of special bullets. OnStart clones one entry per configured bullet, and
 * UpdateSelectedImg then marks the one whose id equals CurrentSuperFireId; entries call back
 * through OnSelectedItem after equipping or buying. For a video the entry first registers itself
 * as curBulletItem, and the reward event, heard only while the menu is enabled, is credited to
 * that entry. OnUpdate plays the shake and watches the back key.
 */
using System.Numerics;
using Bombard.Ads;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Gameplay;

namespace Bombard.Ui;

/// <summary>
/// The special-bullet menu (form "BulletForm"): one entry per special bullet, the selection follows the
/// equipped one, a locked tap shakes the menu, and shop videos for bullets are granted here while it is open.
/// </summary>
public sealed class SuperFireMenu : UIFormLogic, IAdTipForm
{
    public const string FormName = "BulletForm";

    public float ShakeDuration = 0.2f;
    public float ShakeLevel = 10f;
    public SceneObject? ScrollView;
    public Transform? ScrollContent;
    public SuperFireItem? fireItem;
    /// <summary>
    /// Holds a bullet id taken at the start, not a position in SuperFireList.
    /// </summary>
    public int selectedIndex;
    public bool isShaking;
    public float shakeEnterTime;
    public List<SuperFireItem> SuperFireList = [];
    public MainMessageBox? BulletnoAdsTips;
    /// <summary>
    /// The entry a video reward is credited to. It follows the equipped bullet until
    /// SelectBulletSkin names another, and the next UpdateSelectedImg turns it back.
    /// </summary>
    public SuperFireItem? curBulletItem;

    private GameEventHandler? _onVideoEnd;
    private GameEventHandler? _onVideoReward;

    private static GameData Data => GameData.Instance;

    /// <summary>
    /// A delegate copied from the template would still call the template, and the null checks in
    /// OnEnable would keep it, so both are cleared. The list is replaced for the same reason:
    /// entries belong to one menu.
    /// </summary>
    protected override void AfterClone()
    {
        SuperFireList = [];
        curBulletItem = null;
        isShaking = false;
        _onVideoEnd = _onVideoReward = null;
    }

    protected override void OnEnable()
    {
        if (GameEntry.gameEntry?.gameEvent is not { } bus) return;
        // The delegates are kept in fields so that OnDisable removes the very ones that were
        // added; enabling again reuses them.
        _onVideoEnd ??= OnVideoEnd;
        _onVideoReward ??= OnVideoReward;
        bus.AddHandler(_onVideoEnd, [GameEventType.onRewardedVideoAdClosedEvent]);
        bus.AddHandler(_onVideoReward, [GameEventType.onRewardedVideoAdRewardedEvent]);
    }

    protected override void OnDisable()
    {
        if (GameEntry.gameEntry?.gameEvent is not { } bus) return;
        if (_onVideoEnd is not null) bus.DelHandler(GameEventType.onRewardedVideoAdClosedEvent, _onVideoEnd);
        if (_onVideoReward is not null) bus.DelHandler(GameEventType.onRewardedVideoAdRewardedEvent, _onVideoReward);
    }

    protected override void OnStart()
    {
        selectedIndex = Data.CurrentSuperFireId;
        if (fireItem is not null && ScrollContent is not null)
        {
            int index = 0;
            foreach (var info in GameConfig.Instance.SuperFireInfoDict.Values)
            {
                var obj = World.Instantiate(fireItem.Owner, ScrollContent.Owner);
                obj.Transform.LocalPosition = Vector3.Zero;
                obj.Transform.LocalScale = Vector3.One;
                obj.SetActive(true);
                // Names count from 1 while the index passed to Init counts from 0.
                obj.Name = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var item = obj.GetComponent<SuperFireItem>()!;
                item.Init(index, info, this, info.Id == selectedIndex);
                if (info.Id == selectedIndex) curBulletItem = item;
                SuperFireList.Add(item);
                index++;
            }
            // The grid is laid out once, after the last entry is in, since each clone starts at
            // the origin.
            ScrollContent.Owner.GetComponent<Bombard.Engine.Ui.Grid>()?.Reposition();
        }
        // Init sets the buttons but not the selection mark; this pass adds it.
        UpdateSelectedImg();
        ScrollView?.SetActive(true);
    }

    public void UpdateSelectedImg()
    {
        foreach (var item in SuperFireList)
        {
            bool sel = item.SuperFireId == Data.CurrentSuperFireId;
            if (sel) curBulletItem = item;
            // Entries that are not selected are refreshed too, which clears old marks and works
            // out each state again.
            item.ShowSelected(sel);
        }
    }

    public void OnSelectedItem() => UpdateSelectedImg();

    public void SelectBulletSkin(SuperFireItem? item)
    {
        if (item is not null) curBulletItem = item;
    }

    public void OnClickLock()
    {
        isShaking = true;
        // A tap during a shake restarts its time.
        shakeEnterTime = (float)Time.Time;
    }

    protected override void OnUpdate()
    {
        if (isShaking)
        {
            if (Time.Time - shakeEnterTime >= ShakeDuration)
            {
                isShaking = false;
                // The offset replaces the position in each frame instead of adding to it, so the
                // menu cannot drift, and it ends at zero, which is taken as its resting place.
                Transform.LocalPosition = Vector3.Zero;
            }
            else Transform.LocalPosition = InsideUnitSphere() * ShakeLevel;
        }
        if (BackKey.Take(World)) OnClickBtnBack();
    }

    private Vector3 InsideUnitSphere()
    {
        var r = World.CosmeticRandom;
        // Draws points in a cube until one lies in the unit sphere: (0.9, 0.9, 0) has squared
        // length 1.62 and is drawn again, (0.5, 0.5, 0.5) has 0.75 and is returned.
        while (true)
        {
            var p = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public void OnClickBtnBack()
    {
        GameEntry.uIManager.CloseUIForm(FormName, null);
        GameEntry.uIManager.OpenUIForm("MainForm", null);
    }

    public static void ReLoadCurLv(string str1, string str2)
    {
        AdScreens.Tip(FormName, str1, str2);
    }

    public void NoPlayAds(string str1, string str2) => BulletnoAdsTips?.ShowTips(str1, str2);

    public void OnVideoEnd(GameEventType evt, object[] args) { }

    public void OnVideoReward(GameEventType evt, object[] args)
    {
        if (Data.itemType != ItemType.BulletItem) return;
        var entry = GameEntry.gameEntry;
        // The flag is cleared so that one ad triggers the game control once; the shop check below
        // still follows.
        if (entry is { isPlayAds: true })
        {
            GameControl.Instance?.OnPlayBulletAds();
            entry.isPlayAds = false;
        }
        if (entry?.adType != AdType.AT_Shop) return;
        if (curBulletItem is null)
        {
            Debuger.LogError("curBulletItem is null");
            return;
        }
        if (curBulletItem.UnlockInfo is not { } info) return;
        // Both the counter and the record must exist; a reward for a bullet lacking either changes
        // nothing.
        if (!Data.bulletVideoDic.TryGetValue(info.Id, out var video) || !Data.bullets.TryGetValue(info.Id, out var record)) return;
        // Going from 3 videos to 2 leaves the state at Viodeo; going from 1 to 0 applies this one,
        // owned for the Ad type and open to purchase for the others. VideoWatched also saves.
        var afterLast = info.UnlockType == UnlockType.Ad ? CannonState.UnLock : CannonState.CanLock;
        ShopRules.VideoWatched(video, record, afterLast, curBulletItem.videoNumLB, curBulletItem.bg);
    }
}
