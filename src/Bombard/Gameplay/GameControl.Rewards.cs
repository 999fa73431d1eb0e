/*
 * Pays out what ads and the victory box give, and carries a won big level over to the next one.
 * The ad handlers decide by Entry.adType alone, so whoever shows an ad must set it beforehand. The
 * box routes meet in OpenBox, which adds the diamonds and ends in GetNewPanel. There the flow
 * either starts the next big level or opens the new-item offer, depending on showNewItem,
 * newItemType and newItemId, which ShowNewgetAnim fills in before the victory panel appears.
 * Sequences with pauses are coroutines, so their steps run over several frames.
 */
using System.Collections;
using System.Numerics;
using Bombard.Ads;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Resources;
using Bombard.Engine.Timing;
using Bombard.Ui;

namespace Bombard.Gameplay;

// What a video or the victory box gives: revives, extra balls, the special shot, the diamonds of the box,
// new skins announced and offered, and the panels that show them.
public sealed partial class GameControl
{
    /// <summary>
    /// Neither argument is read: the ad kind stored on the entry picks the reward. A missing entry
    /// or a kind without a case grants nothing.
    /// </summary>
    public void OnVideoReward(GameEventType evt, object[] args)
    {
        switch (Entry?.adType)
        {
            case AdType.AT_Extra: OnExtraReward(); break;
            case AdType.AT_NewGet: OnNewGet(); break;
            case AdType.AT_DoubleReward: OnDoubleReward(); break;
            case AdType.AT_UnlockShell: OnUnlockShell(); break;
            case AdType.AT_HardLV: OnHardReward(); break;
        }
    }

    /// <summary>
    /// Only messages come from here; no balls, diamonds or unlocks change. The extra-ball notice
    /// goes to the battle form, the others to the main form.
    /// </summary>
    public void onRewardedVideoAdClosedEvent(GameEventType evt, object[] args)
    {
        switch (Entry?.adType)
        {
            case AdType.AT_Extra: ShowBattleMessage("notice.video_unfinished", "notice.no_extra_balls"); break;
            case AdType.AT_HardLV: ShowMainMessage("notice.video_unfinished", "notice.no_extra_balls"); break;
            case AdType.AT_NewGet:
            case AdType.AT_UnlockShell: ShowMainMessage("notice.video_unfinished", "notice.cant_unlock"); break;
            case AdType.AT_DoubleReward: ShowMainMessage("notice.video_unfinished", "notice.cant_get_reward"); break;
        }
    }

    /// <summary>
    /// Register also binds this handler to the events for an interstitial that is not ready or
    /// fails to show, and for a rewarded video that fails to show. The retry, the way home or the
    /// next level therefore goes ahead without an ad too.
    /// </summary>
    public void onInterstialVideoAdClosedEvent(GameEventType evt, object[] args)
    {
        switch (Entry?.adType)
        {
            case AdType.AT_Again: BattleFormAngin(); break;
            case AdType.AT_Clearance: BattleFormLoadMainMenu(); break;
            case AdType.AT_NextLV: EndBigLevel(); break;
        }
    }

    /// <summary>Revive: three more balls, and the failure no longer counts for plan A.</summary>
    public void OnExtraReward()
    {
        var gd = Data;
        gd.paodanNum += 3;
        Log("31002", "游戏失败界面，通过3颗额外球（revive）再次返回到游戏的次数", "1");
        // The guard keeps the count from dropping below zero.
        if (gd.playLevelNum > 0) gd.playLevelNum--;
        GameEntry.uIManager.CloseUIForm("BattleForm", null);
        GunControl.CanFire = true;
        // Back in play, whatever the pause box said when the loss came: a paused loss left play stopped.
        Panel?.HidePauseBox();
        gd.isGameing = true;
        FlushLeftPaoDan();
        FlushPaoDan();
    }

    /// <summary>One more charge of the special shot; full at the maximum.</summary>
    public void CaculateSpecialPaodan()
    {
        if (Entry is not { } ge) return;
        // The count stops at the maximum. With a maximum of 3, a count of 2 becomes 3 and arms the
        // shot in the same call; a further call leaves it at 3.
        if (ge.mSpecialBallNum < ge.mMaxSpecialBallNum) ge.mSpecialBallNum++;
        if (ge.mSpecialBallNum >= ge.mMaxSpecialBallNum)
        {
            ge.specialBall = true;
            Log("22001", "特殊子弹（火箭）出现的次数", "1");
        }
        ShowSpecialCharge(ge);
    }

    /// <summary>Announces every cannon and scene skin that the checkpoint and the diamonds now reach, once each.</summary>
    public IEnumerator ShowNewgetAnim()
    {
        var gd = Data;
        var cfg = GameConfig.Instance;
        int cp = gd.Checkpoints;
        // Ids are tried from 1 up to the table's count, so they are expected to run without gaps;
        // a missing id is skipped. An item needs both its checkpoint and its diamonds: with mPoint
        // 5 and mMoney 300, checkpoint 6 with 200 diamonds is not enough.
        for (int i = 1; i <= cfg.cannonSkinDict.Count; i++)
        {
            if (!cfg.cannonSkinDict.TryGetValue(i, out var skin) || cp < skin.mPoint || gd.money < skin.mMoney) continue;
            if (!Announce(gd.skins, i, gd.ModifyPaoSkin)) continue;
            if (Panels is not { } panels) continue;
            // Waits for this tip to finish before looking at the next item, so tips never overlap
            // within this pass.
            yield return StartRoutine(ShowTip(panels, skin.cannonIconName, i));
            (newItemType, newItemId, showNewItem) = ("cannon", i, true);
        }
        // Scenes come after cannons and write the same three fields, so the last announced item is
        // the one offered. If cannon 2 and scene 3 are both new, both get a tip but GetNewPanel
        // offers scene 3.
        for (int i = 1; i <= cfg.sceneSkinDict.Count; i++)
        {
            if (!cfg.sceneSkinDict.TryGetValue(i, out var scene) || cp < scene.mPoint || gd.money < scene.mMoney) continue;
            if (!Announce(gd.scenes, i, gd.ModifySceneSkin)) continue;
            if (Panels is not { } panels) continue;
            yield return StartRoutine(ShowTip(panels, scene.sceneIconName, i));
            (newItemType, newItemId, showNewItem) = ("scene", i, true);
        }
    }

    // Marks a newly reachable item as announced; false when it was announced before (or has no record).
    private static bool Announce(OrderedDictionary<int, Skinrate> items, int id, Action<Skinrate> modify)
    {
        // The record is found by its own id, not by its key; keys are walked from 1 to the count.
        Skinrate? record = null;
        for (int key = 1; key <= items.Count; key++)
            if (items.TryGetValue(key, out var r) && r.id == id) { record = r; break; }
        if (record is null || record.firstGet == 1) return false;
        record.firstGet = 1;
        record.redPoint = 1;
        // The changed record is handed back before saving, so a later pass finds firstGet at 1 and
        // stays silent.
        modify(record);
        Data.SaveData();
        return true;
    }

    private IEnumerator ShowTip(IRewardPanels panels, string icon, int id)
    {
        if (panels.NewItemTip is { } panel)
        {
            panels.SetNewItemTipIcon(icon);
            panel.Transform.LocalScale = new Vector3(0.01f);
            panel.SetActive(true);
            LocalTween.Scale(this, panel.Transform, Vector3.One, 0.5f);
            // The wait includes the 0.5 s of growing, which leaves about 1.5 s at full size. The
            // next wait matches the shrinking, so the panel is hidden only once it is small.
            yield return Wait.Seconds(2f);
            LocalTween.Scale(this, panel.Transform, new Vector3(0.01f), 0.5f);
            yield return Wait.Seconds(0.5f);
            panel.SetActive(false);
        }
        Bus?.SendEvent(GameEventType.ShowTips, [id]);
    }

    /// <summary>The victory box opened with "continue".</summary>
    public void BoxBtn()
    {
        int cp = Data.Checkpoints;
        Log("9000" + Dec(cp), Fmt("通关界面点击continue次数_等级{0}", cp), "1");
        // Continuing without a video pays a fixed 100 diamonds.
        StartRoutine(OpenBox(100));
    }

    public void DoubleReward()
    {
        // Set before the ad is shown, because OnVideoReward reads it to find its way to
        // OnDoubleReward.
        if (Entry is { } ge) ge.adType = AdType.AT_DoubleReward;
        RewardAd.Instance.ShowRewardAd();
    }

    public void OnDoubleReward()
    {
        Log("73001", "通关界面点击多倍钻石视频播放的总次数", "1");
        // GoNextBigLV sets randomNum to 500, against the 100 of the plain box.
        StartRoutine(OpenBox(randomNum));
    }

    /// <summary>The box: diamonds are added, then the new-item offer or the next big level.</summary>
    public IEnumerator OpenBox(int random)
    {
        yield return Wait.Seconds(0.5f);
        // Fetched once and used to the end of the routine. Without panels the show and its waits
        // are skipped, but the payout below still runs.
        var panels = Panels;
        if (panels is not null)
        {
            panels.ShowDim(true);
            panels.ShowVictoryPanel(false);
            panels.Box?.SetActive(true);
            MusicManager.Instance.PlayEffectBase(baoxiangMusicPath, false);
            PlayBoxAnimation(panels);
            yield return Wait.Seconds(1.5f);
            panels.Box?.SetActive(false);
            if (panels.DiamondFly is { } fly)
            {
                fly.SetActive(true);
                panels.SetDiamondGain(random);
                fly.Transform.LocalPosition = new Vector3(300, 450, 0);
                var to = panels.DiamondCounter?.Transform.LocalPosition ?? Vector3.Zero;
                LocalTween.Move(this, fly.Transform, to, 0.5f, () => fly.SetActive(false));
            }
            // As long as the flight, so the total changes about when the diamonds reach the
            // counter.
            yield return Wait.Seconds(0.5f);
        }
        // The saved record is raised first and the live value copied from it, which keeps the two
        // equal: 250 saved plus 100 makes both 350. Without a saved record nothing is added.
        if (SavedRecord() is { } saved)
        {
            saved.money += random;
            Data.Money = saved.money;
        }
        // Sent after the change, so listeners that read the total get the new one.
        Bus?.SendEvent(GameEventType.GoldUpdate, GameEventManager.NoArgs);
        FirstRunTips.Show(FirstRunTips.Diamonds);
        if (panels?.DiamondCounter is { } counter)
        {
            counter.Transform.LocalScale = Vector3.One;
            LocalTween.Scale(this, counter.Transform, new Vector3(1.5f), 0.2f,
                () => LocalTween.Scale(this, counter.Transform, Vector3.One, 0.2f));
        }
        GunControl.CanFire = true;
        panels?.ShowDim(false);
        // Comes last because it may draw the next big level at once.
        GetNewPanel();
    }

    public void BulletReward()
    {
        if (Entry is not { } ge) return;
        // Neither the reward nor the closed handler here has a case for this kind, so they do
        // nothing for this video.
        ge.adType = AdType.AT_Shop;
        Data.itemType = ItemType.BulletItem;
        ge.isPlayAds = true;
        RewardAd.Instance.ShowRewardAd();
    }

    /// <summary>A special-bullet video watched on the victory panel: one video less, then the bullet panel and the box.</summary>
    public void OnPlayBulletAds()
    {
        if (Entry is not { } ge) return;
        if (Data.bulletVideoDic.TryGetValue(ge.SpecialId, out var video)) video.playCount--;
        Data.SaveData();
        // The key ends in the id less one: SpecialId 3 logs under 35402.
        Log("3540" + Dec(ge.SpecialId - 1), Fmt("特殊子弹{0}的通关界面，看视频成功次数", ge.SpecialId), "1");
        StartRoutine(ShowSuperFire());
    }

    public void OnBulletReward() => StartRoutine(ShowSuperFire());

    public IEnumerator ShowSuperFire()
    {
        // The box waits until the bullet panel has gone. If that routine breaks off early for want
        // of a panel, the box still opens.
        yield return StartRoutine(SuperFireReward());
        StartRoutine(OpenBox(100));
    }

    public IEnumerator SuperFireReward()
    {
        if (Panels is not { } panels) yield break;
        panels.ShowVictoryPanel(false);
        if (panels.SuperFirePanel is not { } panel) yield break;
        panel.SetActive(true);
        OpenSuperFirePanel();
        panel.Transform.LocalScale = new Vector3(0.01f);
        LocalTween.Scale(this, panel.Transform, Vector3.One, 0.5f);
        yield return Wait.Seconds(2f);
        LocalTween.Scale(this, panel.Transform, new Vector3(0.01f), 0.5f);
        yield return Wait.Seconds(0.5f);
        panel.SetActive(false);
    }

    public void GetNewPanel()
    {
        if (Panels is null) return;
        if (!showNewItem)
        {
            StartNextLevel();
            HideNewItemPanel();
            return;
        }
        // Cleared before the offer opens, so the same item is not offered again after the next big
        // level.
        showNewItem = false;
        OpenNewItemPanel(newItemType, newItemId);
    }

    /// <summary>
    /// Leaves the offer without granting the item: the next big level starts and the panel closes.
    /// </summary>
    public void PassNewPanel()
    {
        if (Panels is null) return;
        StartNextLevel();
        HideNewItemPanel();
    }

    /// <summary>The special shot unlocked by a video.</summary>
    public void OnUnlockShell()
    {
        Log("35601", "特殊子弹1的获得人数", "1");
        if (Panel is not { } panel) return;
        // Saved before the button changes, so the unlock outlasts the session.
        Data.isUnlockSpecial = true;
        Data.SaveData();
        panel.UnlockSpecial();
        Debuger.Log("解锁了特殊炮弹");
    }

    /// <summary>Three extra balls for a video during play, flown in beside the cannon.</summary>
    public void OnHardReward()
    {
        if (Panel is not { } panel) return;
        panel.HideHardLevelOffer();
        // Shared by both routes below: run at once when there is no model to fly in, otherwise
        // when the flight ends after 0.5 s. The balls are added only then.
        void Grant()
        {
            panel.ExtraBalls?.SetActive(false);
            Data.paodanNum += 3;
            FlushLeftPaoDan();
            FlushPaoDan();
            if (Entry?.paodanNum is { } counter)
            {
                // The counter's normal scale is 0.02, not 1; the pulse goes to 0.03, half as large
                // again, and back.
                counter.Transform.LocalScale = new Vector3(0.02f, 0.02f, 1f);
                LocalTween.Scale(this, counter.Transform, new Vector3(0.03f, 0.03f, 1f), 0.2f,
                    () => LocalTween.Scale(this, counter.Transform, new Vector3(0.02f, 0.02f, 1f), 0.2f));
            }
        }
        if (panel.ExtraBalls is not { } fly)
        {
            Grant();
            return;
        }
        fly.SetActive(true);
        fly.Transform.LocalPosition = new Vector3(0, -300, 0);
        LocalTween.Move(this, fly.Transform, new Vector3(-187, -420, 0), 0.5f, Grant);
    }

    /// <summary>
    /// Goes to the new-item panel's own OnUnlockShell, not to the method of that name above, which
    /// unlocks the special shot.
    /// </summary>
    public void OnNewGet() => GrantNewItem();
}
