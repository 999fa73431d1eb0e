/*
 * Fills and drives one shop entry that unlocks and equips a scene. SetData has to run first: it
 * stores the skin, creates a missing record and draws price, level and lock fill, then
 * SetCannonBtnState has ShopPurchase.ShowState work out the state and correct the widgets. A click
 * acts on the state kept in the GameData record and leads to equipping, a video, the purchase
 * question or the missing terms. Paying and equipping both set the current scene in GameData and
 * send ChangeMapSkin.
 */
using System.Globalization;
using System.Numerics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using static Bombard.Ui.ShopRules;

namespace Bombard.Ui;

/// <summary>
/// One scene skin on the shop's second page. Like the cannon skin, with its own icon sizes, a "can be obtained"
/// mark shown for every entry not owned, and a one-second guard against repeated clicks (a click may reload
/// the whole scene).
/// </summary>
public sealed class SceneItem : Component
{
    public MainForm? mainForm;
    public MainMessageBox? mainMessageBox;
    public MainMessageBox? ShopNoAdsTips;
    public MainMessageBox? WantBuyPanel;
    public Sprite? icon;
    public Sprite? selected;
    public Label? choosetxt;
    public Sprite? unlcok;
    public Sprite? gettips;
    public Label? zuanshi;
    public SceneObject? zuanshiObj;
    public SceneObject? FreeTxt;
    public Label? level;
    public SceneObject? levelObj;
    public SceneObject? BuyBtn;
    public SceneObject? Using;
    public sceneSkin? sceneSkin;
    public Label? videoLB;
    public Sprite? bg;
    /// <summary>
    /// Level progress; 1 means the required level is passed or the entry was just bought. A
    /// required level of 0 gives 0, not 1, so such an entry takes the branch of SetData that shows
    /// its price.
    /// </summary>
    public float fulock;
    public bool canableclick = true;
    public float cdtime = 1f;
    public float deleTime;

    /// <summary>Key of the purchase question (the box shows it with the price).</summary>
    public string WantBuy = "shop.want_buy";

    private static GameData Data => GameData.Instance;

    /// <summary>
    /// A clone must not keep the template's skin or a running click guard. Until SetData is called
    /// Record is null, and a click gets no further than ShowUnlockTips, which returns without a
    /// skin.
    /// </summary>
    protected override void AfterClone()
    {
        sceneSkin = null;
        canableclick = true;
        deleTime = 0;
    }

    private Skinrate? Record => sceneSkin is not null && Data.scenes.TryGetValue(sceneSkin.id, out var r) ? r : null;

    public void SetData(sceneSkin scene, bool select)
    {
        sceneSkin = scene;
        if (select && mainForm is not null) mainForm.lastSelect2 = selected?.Owner;
        Show(selected, select);

        // Both counters start at mAdcout, since VideoWatched later copies playCount into
        // videoCount. Without the sceneVideoDic entry SetCannonBtnState would count 0 videos left
        // and go straight to the purchase.
        if (!Data.scenes.TryGetValue(scene.id, out var record))
        {
            record = new Skinrate { id = scene.id, redPoint = 0, isBuy = 0, videoCount = scene.mAdcout, cannonState = (int)CannonState.CantLock, firstGet = 0 };
            Data.scenes[scene.id] = record;
            Data.ModifySceneSkin(record);
            Data.sceneVideoDic[scene.id] = new VideoData { id = scene.id, playCount = scene.mAdcout };
            Data.SaveData();
        }

        Show(choosetxt, record.cannonState == (int)CannonState.UnLock);
        if (select)
        {
            Show(Using, true);
            Show(BuyBtn, false);
        }
        else
        {
            Show(BuyBtn, true);
            Show(Using, false);
            SetKey(choosetxt, "shop.equip");
        }

        // With mPoint 10 and checkpoint 6 the progress is (6 - 1) / 10 = 0.5; at checkpoint 11 it
        // reaches 1, the same point at which ShowState accepts the level.
        fulock = LevelProgress(Data.Checkpoints, scene.mPoint);

        if (icon is not null)
        {
            icon.SpriteName = scene.sceneIconName;
            float side = scene.sceneIconName == "Interface_suiij_1" ? 80 : 110;
            icon.Size = new Vector2(side, side);
        }

        float fill = 1f - fulock;
        if (unlcok is not null)
        {
            unlcok.FillAmount = fill;
            Show(unlcok, fill < 1f);
        }

        // Only a first version of the price: ShowState runs last and may change it. With price
        // 200, level 10 and checkpoint 12 the price is hidden here, but a balance of 150 makes
        // ShowState show it again.
        if (fulock < 1f)
        {
            if (scene.mMoney != 0)
            {
                SetText(zuanshi, Dec(scene.mMoney));
                Show(zuanshiObj, true);
            }
            else
            {
                Show(zuanshiObj, false);
                Show(FreeTxt, record.isBuy != 1f);
            }
            Show(levelObj, scene.mPoint != 0);
            if (scene.mPoint != 0) SetKey(level, "shop.level", scene.mPoint);
        }
        else
        {
            Show(zuanshiObj, false);
            Show(FreeTxt, false);
            Show(levelObj, false);
        }

        SetCannonBtnState();
    }

    private ShopEntryParts Parts => new(videoLB, bg, zuanshi, zuanshiObj, FreeTxt, gettips, unlcok);

    public void SetCannonBtnState()
    {
        if (sceneSkin is not { } s || Record is not { } r) return;
        // Every scene not owned yet shows that it can be obtained, even one still out of reach.
        if (r.cannonState != (int)CannonState.UnLock) Show(gettips, true);
        int left = Data.sceneVideoDic.TryGetValue(s.id, out var v) ? v.playCount : 0;
        ShopPurchase.ShowState(r, s.mMoney, s.mPoint, left, Parts, freeWithoutTerms: true, showGetTips: true);
    }

    protected override void OnUpdate()
    {
        if (canableclick) return;
        deleTime += Time.DeltaTime;
        // Time is added up only while clicks are blocked, so an idle entry costs one test per
        // frame.
        if (deleTime > cdtime)
        {
            deleTime = 0;
            canableclick = true;
        }
    }

    public void OnClickSelected()
    {
        if (!canableclick) return;
        canableclick = false;
        deleTime = 0;
        Data.itemType = ItemType.SceneItem;
        // Scene 1 counts as owned if it has no record; another scene without one shows its missing
        // terms.
        ShopPurchase.Click(Record, sceneSkin?.id == 1, new(ChangeSceneSkin, () =>
        {
            PlayADVideo();
            mainForm?.SelectMapSkin(this);
        }, WantBuyThis, ShowUnlockTips, MessageOk, MessageCancel));
    }

    public void WantBuyThis()
    {
        if (sceneSkin is { } s) OfferPurchase(s.mMoney, WantBuyPanel, WantBuy, buyok, ShowUnlockTips);
    }

    public void buyok() => UseMoneyUnlock();

    /// <summary>
    /// Expects the balance to be checked already, as OfferPurchase does before it hands out buyok.
    /// Scene 3 is logged under the key "15003".
    /// </summary>
    public void UseMoneyUnlock()
    {
        if (sceneSkin is not { } s) return;
        ShopPurchase.Unlock(s.mMoney, "1500" + Dec(s.id), string.Format(CultureInfo.InvariantCulture, "用户获取场景{0}的数量", s.id), Parts,
            () =>
            {
                fulock = 1f;
                if (selected is not null) selected.Alpha = 1f;
            },
            () =>
            {
                Data.secneSkin = s.id;
                // MarkBought changes or creates the record before it is passed on; Unlock saves
                // after this callback.
                Data.ModifySceneSkin(MarkBought(Data.scenes, s.id));
                GameEntry.gameEntry?.gameEvent?.SendEvent(GameEventType.ChangeMapSkin, [Owner]);
            });
    }

    public void ShowUnlockTips()
    {
        if (sceneSkin is not { } s) return;
        ShopRules.ShowUnlockTips(mainMessageBox, Data.Checkpoints, s.mPoint, Data.money, s.mMoney);
    }

    public void ChangeSceneSkin()
    {
        if (sceneSkin is not { } s) return;
        if (selected is not null) selected.Alpha = 1f;
        // Without a data controller the choice lives in GameData alone. Either way the id is set
        // before the event, so that its handlers can read the new scene.
        if (GameEntry.gameEntry?.gameDataController is { } saves)
        {
            saves.SavedData.mapSkinId = s.id;
            Data.secneSkin = s.id;
            saves.SaveData();
        }
        else Data.secneSkin = s.id;
        GameEntry.gameEntry?.gameEvent?.SendEvent(GameEventType.ChangeMapSkin, [Owner]);
    }

    public void PlayADVideo() => ShopPurchase.PlayVideo();

    public void MessageOk(object[] args) { }

    public void MessageCancel(object[] args) { }
}
